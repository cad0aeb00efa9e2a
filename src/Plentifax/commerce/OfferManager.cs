using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Makes the offers the customers bring to the desk. One offer is current at a time; amounts follow
/// what the player owns, totals follow the products' sell prices and the offer's quality, and every
/// few offers of a run is a premium one, paid for by watching an advertisement.
/// </summary>
public sealed class OfferManager : Component
{
    public static OfferManager instance = null!;
    public static string offerLevelPrefsKey = "OFFER_LEVEL";

    public ProductConfig productConfig = null!;
    public OfferConfig offerConfig = null!;
    /// <summary>Machine unlocks so far; saved, not used by the draw.</summary>
    public int offerLevel;
    public OfferData currentOffer = null!;
    /// <summary>One single-line offer per machine, in workshop order.</summary>
    public List<OfferData> tutorialOffers = new();
    public OfferSystem offerSystem;
    /// <summary>Only under <see cref="OfferSystem.StatisticallyRandom"/>.</summary>
    public PoissonValueSource? statisticallyRandomValue;
    /// <summary>Offers made since the factory opened in this run; premium offers are counted on it.</summary>
    public int offerCountThisSession;

    struct Candidate
    {
        public ProductType product;
        public int weight;
        public int runningTotal;
    }

    // Kept between offers: a new offer is drawn at every sale.
    readonly List<Candidate> candidates = new();
    readonly List<ProductType> picked = new();

    protected override void Awake()
    {
        instance = this;
        offerLevel = GetOfferLevel();
        GetOfferDataFromAbConfig();
        if (offerSystem == OfferSystem.StatisticallyRandom) statisticallyRandomValue = new PoissonValueSource();
    }

    // The machine registry is complete by now.
    protected override void Start() => PrepareTutorialOffers();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void GetOfferDataFromAbConfig() => offerSystem = ABTestManager.instance.offerSystem;

    public int GetOfferLevel() => StoredValue.Count(offerLevelPrefsKey);

    public void IncreaseOfferLevel()
    {
        offerLevel++;
        Prefs.SetInt(offerLevelPrefsKey, offerLevel);
    }

    public void RefreshOffers()
    {
        offerCountThisSession++;
        int frequency = KavroAdManager.instance.premiumOfferFrequency;
        bool isPremium = frequency != 0 && offerCountThisSession % frequency == 0;
        var outgoing = currentOffer;
        var offer = DrawInto(freeOffer ?? new OfferData(), isPremium);
        // An offer this draw replaced is used again two draws later, when nothing holds it any more
        // (the sale that sold it is over by then).
        freeOffer = retiredOffer;
        retiredOffer = outgoing != null && ReferenceEquals(outgoing, lastDrawnOffer) ? outgoing : null;
        lastDrawnOffer = offer;
        currentOffer = offer;
    }

    // The offers drawn by RefreshOffers, kept so that a draw at each sale makes no new objects; the
    // spare lines are made ahead, enough for every line of the kept offers, so an offer with more lines
    // than any before finds them ready.
    OfferData? lastDrawnOffer, retiredOffer, freeOffer;
    readonly Stack<OfferItemData> spareItems = MakeSpareItems(16);

    static Stack<OfferItemData> MakeSpareItems(int count)
    {
        var spare = new Stack<OfferItemData>(count);
        for (int i = 0; i < count; i++) spare.Push(new OfferItemData());
        return spare;
    }

    /// <summary>A new offer, drawn as at a refresh.</summary>
    public OfferData GetSingleOffer(bool isPremium) => DrawInto(new OfferData(), isPremium);

    OfferData DrawInto(OfferData offer, bool isPremium)
    {
        foreach (var item in offer.items) spareItems.Push(item);
        offer.items.Clear();
        offer.totalPrice = 0;
        // The quality comes first: it must not depend on how many draws the lines took.
        offer.isPremium = isPremium;
        offer.isAccepted = false;
        offer.quality = isPremium ? OfferQuality.Premium : GetRandomOfferQuality();

        var game = GameController.instance;
        var upgrades = UpgradeManager.instance;
        var inventory = InventoryManager.instance;

        // Every open machine may be asked for, more likely the more its stock is worth. A product
        // nobody owns still counts as owned once, so a new machine gets its first orders.
        candidates.Clear();
        int total = 0;
        foreach (var machine in game.machines)
        {
            if (!machine.isUnlocked) continue;
            int owned = Clamp(inventory.GetProductAmount(machine.product), 1, 10000);
            int weight = upgrades.GetProductSellPrice(machine.product) * owned / 2;
            total += weight;
            candidates.Add(new Candidate { product = machine.product, weight = weight, runningTotal = total });
        }

        // The upper bound wins the clamp, so no candidate at all gives no line.
        int lineCount = Clamp(Rng.Range(1, 3), 1, candidates.Count);

        picked.Clear();
        for (int n = 0; n < lineCount; n++)
        {
            int r = Rng.Range(0, total);
            int at = 0;
            while (candidates[at].runningTotal < r) at++;
            var chosen = candidates[at];
            candidates.RemoveAt(at);
            total -= chosen.weight;
            for (int i = at; i < candidates.Count; i++)
            {
                var c = candidates[i];
                c.runningTotal -= chosen.weight;
                candidates[i] = c;
            }
            picked.Add(chosen.product);
        }

        foreach (var product in picked)
        {
            int owned = inventory.GetProductAmount(product);
            int amount;
            if (offerSystem == OfferSystem.RandomBasedOnOwnedAmount)
            {
                int low = (int)(offerConfig.offerAmountMinMultiplier * owned);
                int high = (int)(offerConfig.offerAmountMaxMultiplier * owned);
                amount = Clamp(Rng.Range(low, high), offerConfig.minOfferAmount, offerConfig.maxOfferAmount);
            }
            else
            {
                int capacity = game.machinesByProduct[product].currentStorage;
                amount = GetRandomOfferAmount(offerConfig.offerAmountLambdaRatio, offerConfig.minOfferAmount, (capacity + 3 * owned) / 4);
            }
            var line = spareItems.TryPop(out var kept) ? kept : new OfferItemData();
            line.type = product;
            line.amount = amount;
            line.price = upgrades.GetProductSellPrice(product);
            offer.items.Add(line);
        }

        float worth = 0f;
        foreach (var item in offer.items) worth += item.price * item.amount;
        offer.totalPrice = (int)PriceFor(offer.quality, worth);
        return offer;
    }

    // Bounds the other way round give the upper one instead of failing.
    static int Clamp(int v, int lo, int hi) => v < lo ? lo : v > hi ? hi : v;

    float PriceFor(OfferQuality quality, float worth)
    {
        float spread = offerConfig.priceRandomization;
        switch (quality)
        {
            case OfferQuality.Normal:
            {
                int sign = GetRandomSign();
                float u = Rng.Range(0f, spread * 0.5f);
                return worth + sign * worth * u;
            }
            case OfferQuality.Bad:
                return worth - worth * Rng.Range(spread * 0.5f, spread);
            case OfferQuality.Good:
                return worth + worth * Rng.Range(spread * 0.5f, spread);
            case OfferQuality.Premium:
            {
                // The bonus is taken on the true worth; only the base is raised to the floor of 10.
                float bonus = worth * offerConfig.premiumOfferPriceMultiplier;
                if (worth < 10f) worth = 10f;
                return worth + bonus;
            }
            default:
                return worth;
        }
    }

    /// <summary>Bad, Normal or Good in proportion to their weights.</summary>
    public OfferQuality GetRandomOfferQuality()
    {
        // On the stack: a quality is drawn for every offer.
        Span<float> weights = [offerConfig.badOfferChance, offerConfig.averageOfferChance, offerConfig.goodOfferChance];
        Span<float> running = stackalloc float[3];
        float total = 0f;
        for (int i = 0; i < 3; i++)
        {
            total += weights[i];
            running[i] = total;
        }

        // One draw per quality over what is left, so each is taken with its share of the rest.
        for (int i = 0; i < 3; i++)
        {
            float r = Rng.Range(0f, total);
            if (r <= running[i]) return i switch { 0 => OfferQuality.Bad, 1 => OfferQuality.Normal, _ => OfferQuality.Good };
            for (int j = 0; j < 3; j++) running[j] -= weights[i];
            total -= weights[i];
        }
        return OfferQuality.None;
    }

    /// <summary>A Poisson count mapped onto [lower, upper]; an upper below lower becomes lower + 1.</summary>
    public int GetRandomOfferAmount(float lambdaRatio, int lower, int upper)
    {
        var source = statisticallyRandomValue ??= new PoissonValueSource();
        double lambda = lambdaRatio * PoissonValueSource.limit;
        source.lambda = lambda > 0.0 ? lambda : 0.1;
        source.lower = lower;
        source.upper = upper < lower ? lower + 1 : upper;
        return source.Next();
    }

    public int GetRandomSign() => Rng.Range(0, 2) * 2 - 1;

    public void PrepareTutorialOffers()
    {
        var upgrades = UpgradeManager.instance;
        foreach (var machine in GameController.instance.machines)
        {
            float price = upgrades.GetProductSellPrice(machine.product);
            int amount = offerConfig.tutorialOfferAmount;
            int total = (int)(price * amount * (offerConfig.priceRandomization + 1f));
            tutorialOffers.Add(new OfferData
            {
                items = { new OfferItemData { type = machine.product, amount = amount, price = price } },
                isAccepted = false,
                isPremium = false,
                quality = OfferQuality.Good,
                totalPrice = Clamp(total, offerConfig.minTutorialOfferTotalPrice, 1000),
            });
        }
    }

    /// <summary>The tutorial offer that asks for <paramref name="product"/>, or null.</summary>
    public OfferData? GetTutorialOfferForProduct(ProductType product)
    {
        foreach (var offer in tutorialOffers)
            if (offer.items.Count > 0 && offer.items[0].type == product) return offer;
        return null;
    }
}
