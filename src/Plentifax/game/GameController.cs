using System.Collections;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The central flow of the main scene: the machine registry (the machines in workshop order, a
/// machine's position being its machine index, and the same machines by product), the start of
/// play, and the offer cycle at the desk. Navigation, purchases and the rewarded extras live in the
/// other files of this class.
/// </summary>
public sealed partial class GameController : Component
{
    public static GameController instance = null!;

    /// <summary>How many customers queue at the desk when the factory opens.</summary>
    public int customerCount = 3;
    public List<MachineController> machines = new();
    public Dictionary<ProductType, MachineController> machinesByProduct = new();
    /// <summary>The machine last brought into close-up view; stays set after the view leaves it.</summary>
    public MachineController? activeMachine;
    /// <summary>Machine index of the locked machine last shown in the workshop view.</summary>
    public int lastViewedMachineIndex;

    // Seconds of the offer cycle.
    const float firstOfferDelay = 1f;
    const float rejectReplaceDelay = 1f;
    const float sellHideDelay = 1f;
    const float sellReplaceDelay = 1f;
    const float showNewOfferDelay = 0.25f;

    // Offers whose sale is running. The card can come back while a sale runs (going to the
    // workshop and back shows it again), and a second press must not sell the same offer twice.
    readonly HashSet<OfferData> offersBeingSold = new(ReferenceEqualityComparer.Instance);

    static OfferManager Offers => OfferManager.instance;
    static UIController Ui => UIController.instance;
    static TutorialController Tutorial => TutorialController.instance;
    static InventoryManager Inventory => InventoryManager.instance;

    protected override void Awake()
    {
        instance = this;
        InitMachines();
    }

    protected override void Start()
    {
        GetFirstOffers();
        if (Tutorial.isFirstTutorialPassed)
        {
            Invoke(ShowOffer, firstOfferDelay);
        }
        else
        {
            // A new player starts at the first machine with nothing else to press.
            OnMachineClicked(machines[0]);
            Ui.HideNavigationArrows();
            Ui.workshopButton.SetActive(false);
            Ui.workshopButtonInMachine.SetActive(false);
            Ui.upgradeButon.SetActive(false);
            Ui.workersBtn.SetActive(false);
            Offers.currentOffer = Offers.tutorialOffers[0];
        }
        Ui.FillOffer(Offers.currentOffer);
        if (!Tutorial.isFirstTutorialPassed) Tutorial.StartFirstTutorial();
        ApplySettings();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Builds the registry; a machine opens when it was bought before or is the one every game starts with.</summary>
    public void InitMachines()
    {
        machinesByProduct = new Dictionary<ProductType, MachineController>();
        foreach (var machine in machines)
        {
            if (UpgradeManager.instance.IsMachineUnlocked(machine.product) || machine.isUnlockedAtStartup) machine.Unlock(celebrate: false);
            else machine.Lock();
            machinesByProduct.Add(machine.product, machine);
        }
    }

    public void GetFirstOffers() => Offers.RefreshOffers();

    /// <summary>Sound and vibration as the player left them. The sound state is reported at every start.</summary>
    public void ApplySettings()
    {
        var settings = ApplicationController.instance;
        VibrationController.instance.vibrationEnabled = settings.vibrationEnabled;
        if (settings.soundEnabled)
        {
            GlobalAudio.volume = 1f;
            AnalyticsController.instance.LogButtonClick("SoundOn");
        }
        else
        {
            GlobalAudio.volume = 0f;
            AnalyticsController.instance.LogButtonClick("SoundOff");
        }
    }

    /// <summary>Only at the desk; elsewhere the card comes when the player returns there.</summary>
    public void ShowOffer()
    {
        if (CameraController.instance.currentState == CameraState.Desk) Ui.ShowOffer();
    }

    public void HideOffer() => Ui.HideOffer();

    public void RejectCurrentOffer()
    {
        StartCoroutine(_RejectCurrentOffer());
        AnalyticsController.instance.LogOfferDeclined();
    }

    IEnumerator _RejectCurrentOffer()
    {
        CustomerManager.instance.OnFirstCustomerRejected();
        HideOffer();
        yield return WaitForSeconds.Of(rejectReplaceDelay);

        Offers.RefreshOffers();
        // The first tutorial keeps its own offer; the new one still counts as made.
        if (!Tutorial.isFirstTutorialPassed) Offers.currentOffer = Offers.tutorialOffers[0];
        Ui.FillOffer(Offers.currentOffer);
        yield return WaitForSeconds.Of(showNewOfferDelay);

        ShowOffer();
    }

    public void AcceptCurrentOffer()
    {
        StartCoroutine(_AcceptCurrentOffer());
        AnalyticsController.instance.LogOfferAccepted();
    }

    IEnumerator _AcceptCurrentOffer()
    {
        var offer = Offers.currentOffer;
        offer.isAccepted = true;
        // Off to the machine of the last line still short; with nothing short, the first machine.
        int index = 0;
        foreach (var line in offer.items)
            if (Inventory.GetProductAmount(line.type) < line.amount) index = GetMachineIndex(line.type);
        CameraController.instance.SetWorkshopCameraByMachineIndex(index);
        GoToWorkshop(index);
        yield return WaitForSeconds.Of(1f);

        Ui.FillOffer(Offers.currentOffer);
    }

    /// <summary>Sells the stock to the current offer, which the card only offers once it is covered.</summary>
    public void SellProductsToCurrentOffer()
    {
        var offer = Offers.currentOffer;
        if (!offersBeingSold.Add(offer)) return;
        // The first step of the sale runs now: the products are gone and the coins in before the report.
        StartCoroutineUnkept(TakeSale(offer));
        AudioManager.instance.PlayClip(AudioType.CashRegister);
        var settings = ApplicationController.instance;
        settings.CountSale();
        AnalyticsController.instance.LogProductSold(settings.soldOfferCount, Inventory.GetCoinAmount());
    }

    /// <summary>
    /// The first locked machine from index 2 on (the first two belong to the tutorials, the last is
    /// never for sale) is shown once in its lifetime, as soon as the coins cover it.
    /// </summary>
    void HighlightNextAffordableMachine()
    {
        int i = 2;
        while (i < machines.Count - 1 && machines[i].isUnlocked) i++;
        if (i >= machines.Count - 1) return;

        var machine = machines[i];
        if (Inventory.GetCoinAmount() < UpgradeManager.instance.GetMachineUnlockPrice(i) || machine.isHighlighted) return;
        machine.isHighlighted = true;
        CameraController.instance.SetWorkshopCameraByMachineIndex(i);
        GoToWorkshop(i);
        OnWorkshopViewLockedMachine(i);
    }

    /// <summary>A premium offer is accepted by watching an advertisement.</summary>
    public void AcceptPremiumOffer()
    {
        var ads = KavroAdManager.instance;
        ads.SetRewardHandler(HandlePremiumOfferRewardedAdCompleted);
        ads.ShowRewardedAd("AcceptPremiumOffer");
        AnalyticsController.instance.LogPremiumOfferAccepted();
    }

    public void HandlePremiumOfferRewardedAdCompleted(bool isReceivedReward)
    {
        if (!isReceivedReward) return;
        Offers.currentOffer.isAccepted = true;
        Ui.FillOffer(Offers.currentOffer);
    }

    /// <summary>A machine finished a product while its storage had room.</summary>
    public void OnProductFinished(ProductType product)
    {
        Inventory.IncreaseProducts(product, 1);
        Ui.FillOffer(Offers.currentOffer);
        machinesByProduct[product].UpdateStorage();
    }

    /// <summary>Called once the unlock is saved; the next customer asks for the new machine's product.</summary>
    public void OnMachineUnlocked(ProductType type)
    {
        machinesByProduct[type].Unlock();
        Offers.IncreaseOfferLevel();
        Ui.UpdateProductAmount(type, 0);
        Offers.currentOffer = Offers.GetTutorialOfferForProduct(type)!;
        Ui.FillOffer(Offers.currentOffer);
        UpdateMachineZones();
        // By the third machine a player has bought twice and knows the game: a fair moment to ask.
        if (type == ProductType.HairPin) GameServices.Current.adKit.RequestReview();
        AudioManager.instance.PlayClip(AudioType.UnlockMachine);
    }

    /// <summary>Marks the machines whose products the current offer asks for; markers of locked machines stay as they are.</summary>
    public void UpdateMachineZones()
    {
        foreach (var machine in machines)
            if (machine.isUnlocked) machine.zoneParticle?.SetActive(false);
        foreach (var line in Offers.currentOffer.items)
            machinesByProduct[line.type].zoneParticle?.SetActive(true);
    }

    public int GetMachineIndex(ProductType product) => machines.IndexOf(machinesByProduct[product]);

    /// <summary>One interstitial attempt; the ad placements decide whether one really shows.</summary>
    public void OnInterstitialBreakPoint()
    {
        KavroAdManager.instance.TryShowInterstitial();
        AnalyticsController.instance.LogInterstitialShowAttempt();
    }
}
