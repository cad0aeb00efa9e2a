using System.Collections;
using System.Globalization;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The coin and storage counters, the floating plus and minus texts, and the coin shower that
/// flies coins from the sale to the coin counter. They only show changes; they never make one.
/// </summary>
public sealed partial class UIController
{
    /// <summary>The shower's coin images, all inactive at rest; the shower never makes more.</summary>
    public RectTransform[] coins = [];
    public RectTransform coinsInitPos = null!;
    public RectTransform coinsFlyTarget = null!;
    public List<Text> coinAmountTxts = new();
    public List<Text> hangerAmountTxts = new();
    public List<Text> paperClipAmountTxts = new();
    public List<Text> hairPinAmountTxts = new();
    public List<Text> nailAmountTxts = new();
    public List<Text> starAmountTxts = new();
    public ProductIncrementor coinDecrementTxt = null!;
    public List<ProductIncrementor> hangerIncrementTxts = new();
    public List<ProductIncrementor> paperClipIncrementTxts = new();
    public List<ProductIncrementor> hairPinIncrementTxts = new();
    public List<ProductIncrementor> nailIncrementTxts = new();
    public List<ProductIncrementor> starIncrementTxts = new();
    public Dictionary<ProductType, List<Text>> amountTextsByProduct = new();
    public Dictionary<ProductType, List<ProductIncrementor>> incrementorsByProduct = new();
    public Color storageFullTxtColor = Color.Hex("#E5484D");
    public Color normalStorageTxtColor;

    /// <summary>
    /// How far (world units) the coins burst out before they fly. The overlay's world unit is one
    /// canvas unit, so the scene sets the burst it wants.
    /// </summary>
    public float coinSpreadRadius = 2f;

    /// <summary>
    /// Plays the coin chime at a pitch; by default the coin sound of the sound effects.
    /// </summary>
    public Action<float>? playCoinChime;

    public const float CoinSpreadTime = 0.5f;
    public const float CoinFlightTime = 1f;
    public const float CoinFlightStagger = 0.05f;
    public const float FirstCoinPitch = 0.9f;
    public const float CoinPitchStep = 0.02f;
    const float CoinSpreadScale = 1.85f;

    /// <summary>
    /// Coins added to the balance whose images have not reached the counter yet, over every shower
    /// in the air. The counter shows the balance less these, so a coin spent or earned mid-flight
    /// shows at once and every shower lands on the balance of the moment it lands.
    /// </summary>
    int coinsInFlight;

    partial void AwakeCounters()
    {
        amountTextsByProduct = new Dictionary<ProductType, List<Text>>
        {
            [ProductType.Hanger] = hangerAmountTxts,
            [ProductType.PaperClip] = paperClipAmountTxts,
            [ProductType.HairPin] = hairPinAmountTxts,
            [ProductType.Nail] = nailAmountTxts,
            [ProductType.Star] = starAmountTxts,
        };
        incrementorsByProduct = new Dictionary<ProductType, List<ProductIncrementor>>
        {
            [ProductType.Hanger] = hangerIncrementTxts,
            [ProductType.PaperClip] = paperClipIncrementTxts,
            [ProductType.HairPin] = hairPinIncrementTxts,
            [ProductType.Nail] = nailIncrementTxts,
            [ProductType.Star] = starIncrementTxts,
        };
        // The scene colours the counters once; the full colour is the only other one they take.
        normalStorageTxtColor = paperClipAmountTxts[0].color;
    }

    public void UpdateCoinAmount(int amount)
    {
        foreach (var t in coinAmountTxts) t.SetNumber(amount);
    }

    /// <summary>Owned over capacity, in the full colour once storage is full.</summary>
    public void UpdateProductAmount(ProductType type, int amount)
    {
        calls.Record($"UpdateProductAmount({type}, {amount})");
        // The storages changed under an open welcome-back window: tripling may have stopped (or started) paying.
        if (offlineEarningGroup.gameObject.ActiveSelf) RefreshOfflineTripleOffer();
        if (!amountTextsByProduct.TryGetValue(type, out var labels)) return;
        int storage = GameController.instance.machinesByProduct[type].currentStorage;
        var color = amount < storage ? normalStorageTxtColor : storageFullTxtColor;
        foreach (var t in labels)
        {
            t.SetRatio(amount, storage);
            t.color = color;
        }
    }

    public void OnProductIncrement(ProductType type, int amount)
    {
        calls.Record($"OnProductIncrement({type}, {amount})");
        if (!incrementorsByProduct.TryGetValue(type, out var incrementors)) return;
        foreach (var i in incrementors) i.Increment(amount);
    }

    public void OnCoinIncrement(int increment, int totalCoin)
    {
        calls.Record($"OnCoinIncrement({increment}, {totalCoin})");
        CoinShower(increment, totalCoin);
    }

    public void OnCoinDecrement(int decrement, int totalCoin)
    {
        calls.Record($"OnCoinDecrement({decrement}, {totalCoin})");
        coinDecrementTxt.Increment(-decrement);
        UpdateCoinAmount(totalCoin - coinsInFlight);
    }

    /// <summary>Shows or hides the storage counters of a product (its machine opens or closes).</summary>
    public void ToggleProductAmountTxts(ProductType type, bool isEnabled)
    {
        if (!amountTextsByProduct.TryGetValue(type, out var labels)) return;
        foreach (var t in labels) t.transform.parent?.gameObject.SetActive(isEnabled);
    }

    /// <summary>
    /// Flies up to one coin image per coin from the sale to the counter, which climbs as each one
    /// lands and settles on the balance at the end. Large amounts spread over the pool: each image
    /// then carries several coins and the last step takes the remainder.
    /// </summary>
    void CoinShower(int increment, int totalCoin)
    {
        foreach (var c in coins) c.gameObject.SetActive(false);
        int count = Math.Clamp(increment, 1, coins.Length);
        int perCoin = increment >= 2 * coins.Length ? increment / count : 1;
        int toLand = Math.Max(0, increment);
        coinsInFlight += toLand;

        var shower = TakeShower(perCoin, toLand, totalCoin);
        var start = coinsInitPos.position;
        for (int i = 0; i < count; i++)
        {
            var coin = coins[i];
            coin.gameObject.SetActive(true);
            coin.position = start;
            coin.localRotation = Quaternion.Identity;
            coin.localScale = Vector3.One;

            var r = InsideUnitCircle();
            var burst = new Vector3(start.X + coinSpreadRadius * r.X, start.Y + coinSpreadRadius * r.Y, start.Z);
            Tween.Scale(coin, CoinSpreadScale, CoinSpreadTime).SetRecyclable().SetEase(Ease.OutExpo);
            Tween.Move(coin, burst, CoinSpreadTime).SetRecyclable().SetEase(Ease.OutExpo)
                .OnComplete(static f => f.shower.ui.CoinBurst(f), TakeFlight(shower, coin, i));
        }

        // The counter settles once every coin had its time: one kept call per shower object, not a sequence each sale.
        InvokeUnkept(shower.end ??= shower.End, CoinFlightTime + CoinSpreadTime + CoinFlightStagger * (count + 1));
    }

    /// <summary>A shower's time is up: the counter settles on the balance, whatever is still flying.</summary>
    void CoinShowerOver(Shower shower)
    {
        coinsInFlight -= shower.toLand;
        shower.toLand = 0;
        UpdateCoinAmount(LiveBalance(shower.totalCoin) - coinsInFlight);
        PulseCoinCounters(1.3f, 0.3f, Ease.OutExpo);
        shower.over = true;
        if (shower.flying == 0) spareShowers.Push(shower);
    }

    /// <summary>What one shower still has to land, shared by its coins; kept for later showers once over and all landed.</summary>
    sealed class Shower
    {
        public UIController ui = null!;
        public int perCoin, toLand, totalCoin, flying;
        public bool over;
        public Action? end;
        public void End() => ui.CoinShowerOver(this);
    }

    /// <summary>One coin of a shower on its way; kept for later coins once it landed.</summary>
    sealed class CoinFlight
    {
        public Shower shower = null!;
        public RectTransform coin = null!;
        public int index;
    }

    // Showers and flights are made once and used again: a sale would otherwise make a closure or
    // two for every coin. One whose coin never lands (its tween cancelled) is simply not reused.
    readonly Stack<Shower> spareShowers = new();
    readonly Stack<CoinFlight> spareFlights = new();

    Shower TakeShower(int perCoin, int toLand, int totalCoin)
    {
        var s = spareShowers.TryPop(out var kept) ? kept : new Shower();
        s.ui = this;
        s.perCoin = perCoin;
        s.toLand = toLand;
        s.totalCoin = totalCoin;
        s.flying = 0;
        s.over = false;
        return s;
    }

    CoinFlight TakeFlight(Shower shower, RectTransform coin, int index)
    {
        var f = spareFlights.TryPop(out var kept) ? kept : new CoinFlight();
        f.shower = shower;
        f.coin = coin;
        f.index = index;
        shower.flying++;
        return f;
    }

    /// <summary>A coin has burst out: it turns and flies to the counter, the later ones a little after.</summary>
    void CoinBurst(CoinFlight f)
    {
        Tween.RotateLocal(f.coin, new Vector3(0, 0, -0.3f), CoinSpreadTime).SetRecyclable();
        Tween.Move(f.coin, coinsFlyTarget.position, CoinFlightTime).SetRecyclable().SetEase(Ease.InSine)
            .SetDelay(CoinFlightStagger * f.index)
            .OnComplete(static f => f.shower.ui.CoinLanded(f), f);
    }

    /// <summary>A coin reached the counter: the counter climbs by its share and chimes.</summary>
    void CoinLanded(CoinFlight f)
    {
        var shower = f.shower;
        // Never more than the shower brought, whatever the rounding.
        int step = Math.Min(shower.perCoin, shower.toLand);
        shower.toLand -= step;
        coinsInFlight -= step;
        UpdateCoinAmount(LiveBalance(shower.totalCoin) - coinsInFlight);
        PlayCoinChime(FirstCoinPitch + CoinPitchStep * f.index);
        f.coin.gameObject.SetActive(false);
        PulseCoinCounters(1.2f, 0.1f, Ease.OutSine);
        shower.flying--;
        f.shower = null!;
        f.coin = null!;
        spareFlights.Push(f);
        if (shower.over && shower.flying == 0) spareShowers.Push(shower);
    }

    // The balance now: coins may have been spent or earned since the shower began.
    static int LiveBalance(int fallback) => InventoryManager.instance is { } inventory && inventory.Alive()
        ? inventory.GetCoinAmount()
        : fallback;

    static Vector2 InsideUnitCircle()
    {
        float angle = Rng.Range(0f, 2f * MathF.PI);
        float radius = MathF.Sqrt(Rng.value);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    void PlayCoinChime(float pitch)
    {
        if (playCoinChime != null) playCoinChime(pitch);
        else if (AudioManager.instance.Alive()) AudioManager.instance.PlayClipWithCustomPitch(AudioType.Coin, pitch);
    }

    void PulseCoinCounters(float scale, float time, Ease ease)
    {
        foreach (var t in coinAmountTxts)
        {
            Tween.Cancel(t.gameObject);
            t.transform.localScale = Vector3.One;
            Tween.Scale(t.transform, scale, time).SetRecyclable().SetEase(ease).SetLoops(2, LoopType.PingPong);
        }
    }
}
