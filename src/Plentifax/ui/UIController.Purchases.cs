using System.Globalization;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The panels that spend coins on the machines: the buy panel over a locked machine in the
/// workshop, the upgrade window with one row per machine (speed, storage and sell price, and the
/// next level or the unlock), the upgrade button of the machine view with its attention mark, and
/// the tutorial's ring around that button. A click records the row it belongs to and forwards to
/// the game flow, which buys and calls back to refill these panels.
/// </summary>
/// <remarks>
/// Child paths the panels fill. The buy panel: "Unlock", "Unlock/UnlockWithCoins/UnlockPrice/PriceTxt",
/// "Unlock/UnlockWithCoins/NotEnoughCoinsBg", "Unlock/UnlockFree/PriceTxt", "NotUnlockable/NotUnlockableTxt".
/// A row of the window: "MachineNameTxt", "SpeedInfo/SpeedCurrentAmountTxt", "SpeedInfo/SpeedDifferenceTxt",
/// "StorageInfo/StorageCurrentAmountTxt", "StorageInfo/StorageDifferenceTxt", "SellPriceInfo/StorageCurrentAmountTxt",
/// "Locked/Unlock/UnlockWithCoins/UnlockPrice/PriceTxt", "Locked/Unlock/UnlockWithCoins/NotEnoughCoinsBg", "Locked/Unlock/UnlockFree/PriceTxt",
/// "Locked/NotUnlockable/NotUnlockableTxt", and under "Unlocked/SpeedUpgrade" and "Unlocked/StorageUpgrade"
/// the buttons "UpgradeWithCoins" (with "LevelTxt" and "UpgradePrice/PriceTxt"), "UpgradeFree" (with
/// "LevelTxt") and the badge "MaxLevel" shown at the top level.
/// </remarks>
public sealed partial class UIController
{
    public const string notUnlockableText = "Unlock {0} machine first!";
    /// <summary>Shown for the last machine, which is not for sale yet, instead of asking for the one before it.</summary>
    public const string comingSoonText = "Coming soon";
    public const string adCountText = "{0}/{1}";
    public const string levelText = "Level {0}";
    /// <summary>Shown where the next level would be once a track has reached the top.</summary>
    public const string maxLevelText = "Max";
    static readonly LabelFormat notUnlockableFormat = new(notUnlockableText);
    static readonly LabelFormat adCountFormat = new(adCountText);
    static readonly LabelFormat levelFormat = new(levelText);

    /// <summary>The tutorial's ring around the upgrade button.</summary>
    public CanvasGroup upgradeButtonHighlight = null!;
    /// <summary>The buy panel over a locked machine in the workshop.</summary>
    public RectTransform buyMachineButton = null!;
    public Text buyMachineCoinPriceTxt = null!;
    public Text buyMachineAdPriceTxt = null!;
    public CanvasGroup buyMachineGroup = null!;
    /// <summary>The window's list; child i is the row of machine i.</summary>
    public GameObject upgradeMachinesParent = null!;
    /// <summary>The upgrade button of the machine view; its child "Exclamation" is the attention mark.</summary>
    public GameObject upgradeButon = null!;
    /// <summary>The upgrade window; open while its alpha is above 0.</summary>
    public CanvasGroup upgradeGroup = null!;
    /// <summary>The window's card, which grows in and shrinks away.</summary>
    public RectTransform upgradePopup = null!;
    /// <summary>Row of the last purchase click; the game flow buys for this machine. -1 until a row is used.</summary>
    public int currentUpgradeTabIndex = -1;
    public bool isBuyMachineButtonFadingOut;

    const float buyPanelShowTime = 0.25f;
    const float buyPanelHideTime = 0.15f;
    const float buyPanelHiddenScale = 0.4f;
    const float upgradePopupTime = 0.3f;
    const float upgradePopupFromScale = 0.2f;
    /// <summary>The attention mark looks at the first machines only, the ones a player upgrades first.</summary>
    const int attentionMachines = 3;

    static UpgradeManager Prices => UpgradeManager.instance;

    // The coins each panel was last filled with: coins that change while a panel shows (a sale,
    // wages, the debug gift) refill it, so its prices and shading never lie.
    MachineController? buyPanelMachine;
    int buyPanelFilledCoins = -1;
    int upgradeWindowFilledCoins = -1;

    partial void AwakePurchases()
    {
        buyMachineCoinPriceTxt = buyMachineButton.Find("Unlock/UnlockWithCoins/UnlockPrice/PriceTxt")!.GetComponent<Text>()!;
        buyMachineAdPriceTxt = buyMachineButton.Find("Unlock/UnlockFree/PriceTxt")!.GetComponent<Text>()!;
        buyMachineGroup = buyMachineButton.GetComponent<CanvasGroup>()!;
        RegisterBackWindow(upgradeGroup, OnUpgradeCloseClicked);
    }

    // ---- Number formats ----------------------------------------------------------------------

    static Text Label(Transform parent, string path) => parent.Find(path)!.GetComponent<Text>()!;

    static void Write(Transform parent, string path, string text) => Label(parent, path).text = text;

    // The window's numbers are written into each label's own characters, so refilling it for new
    // coins (every sale while it shows) makes no strings.

    /// <summary>Speeds and sell prices: a float with at most seven significant digits (1.5, 0.3, 12).</summary>
    static void WriteDecimal(Transform parent, string path, float value)
    {
        Span<char> chars = stackalloc char[32];
        value.TryFormat(chars, out int n, "G7", CultureInfo.CurrentCulture);
        Label(parent, path).SetChars(chars[..n]);
    }

    /// <summary>A gain in digits after a plus sign, as "+" and the digits.</summary>
    static void WritePlus(Transform parent, string path, int value)
    {
        Span<char> chars = stackalloc char[16];
        chars[0] = '+';
        value.TryFormat(chars[1..], out int n, default, CultureInfo.InvariantCulture);
        Label(parent, path).SetChars(chars[..(n + 1)]);
    }

    static void Show(Transform parent, string path, bool value) => parent.Find(path)!.gameObject.SetActive(value);

    // ---- The buy panel -----------------------------------------------------------------------

    /// <summary>Fills the panel for a locked machine other than the first.</summary>
    public void FillBuyMachineButton(MachineController machine)
    {
        calls.Record($"FillBuyMachineButton({machine.product})");
        buyPanelMachine = machine;
        buyPanelFilledCoins = InventoryManager.instance.GetCoinAmount();
        var flow = GameController.instance;
        int index = flow.GetMachineIndex(machine.product);
        var previous = flow.machines[index - 1];
        var panel = buyMachineButton.transform;
        if (previous.isUnlocked)
        {
            Show(panel, "Unlock", true);
            Show(panel, "NotUnlockable", false);
            buyMachineAdPriceTxt.transform.parent!.gameObject.SetActive(Prices.IsUnlockableWithAd(machine.product));
            int price = Prices.GetMachineUnlockPrice(flow.lastViewedMachineIndex);
            buyMachineCoinPriceTxt.SetNumber(price);
            adCountFormat.Write(buyMachineAdPriceTxt, machine.watchedAdToUnlock, Prices.GetRewardedAdPrice(machine.product));
            Show(panel, "Unlock/UnlockWithCoins/NotEnoughCoinsBg", InventoryManager.instance.GetCoinAmount() < price);
        }
        else
        {
            Show(panel, "Unlock", false);
            Show(panel, "NotUnlockable", true);
            WriteNotUnlockable(Label(panel, "NotUnlockable/NotUnlockableTxt"), machine, previous);
        }
        RefreshUiElement(panel.Find("Unlock/UnlockWithCoins/UnlockPrice")!.gameObject);
    }

    /// <summary>Pops the panel in; a show during a hide takes over.</summary>
    public void ShowBuyMachineButton()
    {
        calls.Record("ShowBuyMachineButton()");
        isBuyMachineButtonFadingOut = false;
        buyMachineGroup.FadeIn();
        buyMachineButton.localScale = System.Numerics.Vector3.Zero;
        Tween.Scale(buyMachineButton, 1f, buyPanelShowTime).SetRecyclable().SetEase(Ease.OutBack);
    }

    /// <summary>Shrinks the panel out; further hides while it shrinks are ignored.</summary>
    public void HideBuyMachineButton()
    {
        calls.Record("HideBuyMachineButton()");
        if (isBuyMachineButtonFadingOut) return;
        buyMachineGroup.FadeOut(buyPanelHideTime);
        isBuyMachineButtonFadingOut = true;
        Tween.Scale(buyMachineButton, buyPanelHiddenScale, buyPanelHideTime).SetRecyclable().SetEase(Ease.OutSine)
            .OnComplete(static ui => ui.isBuyMachineButtonFadingOut = false, this);
    }

    // ---- The upgrade window ------------------------------------------------------------------

    /// <summary>Refills the whole window; the machine is the one the window was opened or clicked for.</summary>
    public void FillUpgradeWindow2(MachineController machine) => FillUpgradeWindow3();

    /// <summary>Refills every row from the machines, their levels and the coins.</summary>
    public void FillUpgradeWindow3()
    {
        calls.Record("FillUpgradeWindow3()");
        var machines = GameController.instance.machines;
        int coins = InventoryManager.instance.GetCoinAmount();
        upgradeWindowFilledCoins = coins;
        var rows = upgradeMachinesParent.transform;
        for (int i = 0; i < rows.childCount && i < machines.Count; i++)
            FillUpgradeRow(rows.GetChild(i), i, machines, coins);
        RefreshUiElement(upgradeMachinesParent);
    }

    void FillUpgradeRow(Transform row, int i, List<MachineController> machines, int coins)
    {
        var m = machines[i];
        Write(row, "MachineNameTxt", m.productName);
        if (row.Find("Icon/Image")?.GetComponent<Image>() is { } icon && m.product is >= ProductType.Hanger and <= ProductType.Star)
            icon.sprite = spritesByProductOrder[(int)m.product - 1];
        WriteDecimal(row, "SpeedInfo/SpeedCurrentAmountTxt", m.currentSpeed);
        Label(row, "StorageInfo/StorageCurrentAmountTxt").SetNumber(m.currentStorage);
        WriteDecimal(row, "SellPriceInfo/StorageCurrentAmountTxt", Prices.GetProductSellPrice(m.product));

        if (m.isUnlocked)
        {
            Show(row, "Locked", false);
            Show(row, "Unlocked", true);
            var levels = m.machineUpgradeData;
            if (levels.speedLevel < GameController.topLevel)
                WriteDecimal(row, "SpeedInfo/SpeedDifferenceTxt", Prices.GetSpeedValue(m.product, levels.speedLevel + 1) - m.currentSpeed);
            else Write(row, "SpeedInfo/SpeedDifferenceTxt", "");
            FillLevelPurchase(row.Find("Unlocked/SpeedUpgrade")!, levels.speedLevel, Prices.GetSpeedPrice(m.product, Math.Min(levels.speedLevel, GameController.topLevel) + 1), coins);
            if (levels.storageLevel < GameController.topLevel)
                WritePlus(row, "StorageInfo/StorageDifferenceTxt", Prices.GetStorageValue(m.product, levels.storageLevel + 1) - m.currentStorage);
            else Write(row, "StorageInfo/StorageDifferenceTxt", "");
            FillLevelPurchase(row.Find("Unlocked/StorageUpgrade")!, levels.storageLevel, Prices.GetStoragePrice(m.product, Math.Min(levels.storageLevel, GameController.topLevel) + 1), coins);
            return;
        }

        Show(row, "Locked", true);
        Show(row, "Unlocked", false);
        Write(row, "SpeedInfo/SpeedDifferenceTxt", "");
        Write(row, "StorageInfo/StorageDifferenceTxt", "");
        if (i > 0 && !machines[i - 1].isUnlocked)
        {
            Show(row, "Locked/Unlock", false);
            Show(row, "Locked/NotUnlockable", true);
            WriteNotUnlockable(Label(row, "Locked/NotUnlockable/NotUnlockableTxt"), m, machines[i - 1]);
        }
        else
        {
            Show(row, "Locked/Unlock", true);
            Show(row, "Locked/NotUnlockable", false);
            int price = Prices.GetMachineUnlockPrice(i);
            Label(row, "Locked/Unlock/UnlockWithCoins/UnlockPrice/PriceTxt").SetNumber(price);
            // A coin unlock the coins do not cover looks as disabled as the buy panel's.
            Show(row, "Locked/Unlock/UnlockWithCoins/NotEnoughCoinsBg", coins < price);
            adCountFormat.Write(Label(row, "Locked/Unlock/UnlockFree/PriceTxt"), m.watchedAdToUnlock, Prices.GetRewardedAdPrice(m.product));
        }
    }

    /// <summary>Why a locked machine cannot be bought yet: the one before it first, or, for the last machine, not yet at all.</summary>
    static void WriteNotUnlockable(Text label, MachineController machine, MachineController previous)
    {
        if (machine.product == ProductType.Product6) label.text = comingSoonText;
        else notUnlockableFormat.Write(label, previous.productName);
    }

    /// <summary>
    /// The next level for coins, or for an advertisement while the coins fall short of it. A track at
    /// the top level shows it as reached: no price and nothing to press.
    /// </summary>
    static void FillLevelPurchase(Transform purchase, int level, int price, int coins)
    {
        bool atTop = level >= GameController.topLevel;
        bool affordable = coins >= price;
        Show(purchase, "MaxLevel", atTop);
        Show(purchase, "UpgradeWithCoins", !atTop && affordable);
        Show(purchase, "UpgradeFree", !atTop && !affordable);
        if (atTop) return;
        if (affordable)
        {
            levelFormat.Write(Label(purchase, "UpgradeWithCoins/LevelTxt"), level + 2);
            Label(purchase, "UpgradeWithCoins/UpgradePrice/PriceTxt").SetNumber(price);
        }
        else levelFormat.Write(Label(purchase, "UpgradeFree/LevelTxt"), level + 2);
    }

    /// <summary>Opens the window; the machine view's own buttons go meanwhile.</summary>
    public void ShowUpgradeWindow2()
    {
        calls.Record("ShowUpgradeWindow2()");
        workshopButtonInMachine.SetActive(false);
        upgradeButon.SetActive(false);
        Tween.Cancel(upgradePopup.gameObject);
        upgradeGroup.FadeIn();
        upgradePopup.localScale = new System.Numerics.Vector3(upgradePopupFromScale);
        Tween.Scale(upgradePopup, 1f, upgradePopupTime).SetRecyclable().SetEase(Ease.OutBack);
    }

    /// <summary>Closes the window and gives the machine view its buttons and the machine its touches back.</summary>
    public void HideUpgradeWindow2()
    {
        calls.Record("HideUpgradeWindow2()");
        GameController.instance.OnUpgradeWindowHide();
        workshopButtonInMachine.SetActive(true);
        ToggleUpdateButton(true);
        upgradeGroup.FadeOut();
        Tween.Cancel(upgradePopup.gameObject);
        Tween.Scale(upgradePopup, 0f, upgradePopupTime).SetRecyclable().SetEase(Ease.InBack);
    }

    /// <summary>Refills the buy panel and the upgrade window while they show, once the coins differ from those they were filled with.</summary>
    public void RefillPurchasePanelsForCoins()
    {
        var inventory = InventoryManager.instance;
        if (inventory == null) return;
        int coins = inventory.GetCoinAmount();
        if (coins != buyPanelFilledCoins && buyPanelMachine is { isUnlocked: false } && buyMachineGroup.gameObject.ActiveSelf && !isBuyMachineButtonFadingOut)
            FillBuyMachineButton(buyPanelMachine);
        if (coins != upgradeWindowFilledCoins && upgradeGroup.gameObject.ActiveSelf && upgradeGroup.alpha > 0f)
            FillUpgradeWindow3();
        GameController.instance?.RefreshCloseViewForCoins();
    }

    // ---- The upgrade button ------------------------------------------------------------------

    /// <summary>Shows or hides the upgrade button; shown, its mark says whether one of the first machines has a level the coins cover.</summary>
    public void ToggleUpdateButton(bool value)
    {
        calls.Record($"ToggleUpdateButton({value})");
        upgradeButon.SetActive(value);
        if (!value) return;
        int coins = InventoryManager.instance.GetCoinAmount();
        var machines = GameController.instance.machines;
        bool any = false;
        for (int i = 0; i < attentionMachines && i < machines.Count && !any; i++)
        {
            var m = machines[i];
            var levels = m.machineUpgradeData;
            // A track at the top has nothing left to buy.
            any = (levels.speedLevel < GameController.topLevel && coins >= Prices.GetSpeedPrice(m.product, levels.speedLevel + 1))
                || (levels.storageLevel < GameController.topLevel && coins >= Prices.GetStoragePrice(m.product, levels.storageLevel + 1));
        }
        upgradeButon.transform.Find("Exclamation")!.gameObject.SetActive(any);
    }

    public void HighlightUpgradeButton()
    {
        var ring = upgradeButtonHighlight.gameObject;
        // A ring still leaving must not switch itself off after it was asked back.
        Tween.Cancel(ring);
        ring.SetActive(true);
        Tween.Scale(ring.transform, 1f, highlightTime).SetRecyclable().SetEase(Ease.InSine);
    }

    public void UnhighlightUpgradeButton()
    {
        var ring = upgradeButtonHighlight.gameObject;
        Tween.Cancel(ring);
        Tween.Scale(ring.transform, highlightAwayScale, highlightTime).SetRecyclable().SetEase(Ease.InSine)
            .OnComplete(static r => r.SetActive(false), ring);
    }

    // ---- Layout refresh ----------------------------------------------------------------------

    /// <summary>At the end of this frame the element is switched off and on, so its layout takes the new texts.</summary>
    public void RefreshUiElement(GameObject element)
    {
        calls.Record($"RefreshUiElement({element.name})");
        refreshes.Start(this, element);
    }

    readonly EndOfFrameCalls<GameObject> refreshes = new(static element =>
    {
        // An element switched off meanwhile stays off.
        if (element.ActiveSelf)
        {
            element.SetActive(false);
            element.SetActive(true);
        }
    });

    // ---- Clicks ------------------------------------------------------------------------------

    static bool ShiftHeld => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    public void OnBuyMachineClicked() => GameController.instance.OnBuyMachineClicked(-1, false);

    public void OnBuyMachineOnUpgradeScreenClicked(int index) => GameController.instance.OnBuyMachineClicked(index, false);

    public void OnUnlockMachineForFreeAtWorkshopClicked()
    {
        currentUpgradeTabIndex = GameController.instance.lastViewedMachineIndex;
        GameController.instance.UnlockMachineFree();
    }

    public void OnUnlockMachineForFreeClicked(int index)
    {
        currentUpgradeTabIndex = index;
        GameController.instance.UnlockMachineFree();
    }

    public void OnUpgradeClicked() => GameController.instance.ShowUpgradeWindowForActiveMachine();

    public void OnUpgradeCloseClicked() => HideUpgradeWindow2();

    public void OnUpgradeTabClicked(int index) => GameController.instance.FillUpgradeWindowForMachine(index);

    /// <summary>One speed level; with shift held, as many as the coins allow.</summary>
    public void OnUpgradeSpeedClicked(int index)
    {
        currentUpgradeTabIndex = index;
        if (ShiftHeld) GameController.instance.UpgradeSpeedOfActiveMachineAsFarAsCoinsGo();
        else GameController.instance.UpgradeSpeedOfActiveMachine(false);
    }

    /// <summary>One storage level; with shift held, as many as the coins allow.</summary>
    public void OnUpgradeStorageClicked(int index)
    {
        currentUpgradeTabIndex = index;
        if (ShiftHeld) GameController.instance.UpgradeStorageOfActiveMachineAsFarAsCoinsGo();
        else GameController.instance.UpgradeStorageOfActiveMachine(false);
    }

    public void OnUpgradeSpeedForFreeClicked(int index)
    {
        currentUpgradeTabIndex = index;
        GameController.instance.UpgradeSpeedOfActiveMachineFree();
    }

    public void OnUpgradeStorageForFreeClicked(int index)
    {
        currentUpgradeTabIndex = index;
        GameController.instance.UpgradeStorageOfActiveMachineFree();
    }
}
