using System.Globalization;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>The game flow steps the offer panels hand their clicks to.</summary>
public interface IOfferFlow
{
    void AcceptCurrentOffer();
    void RejectCurrentOffer();
    void SellProductsToCurrentOffer();
    void AcceptPremiumOffer();
    void GoToDesk();
    void OnInterstitialBreakPoint();
    void ShowWorkerTutorialIfPossible();
}

/// <summary>The game controller of the running scene.</summary>
public sealed class GameControllerOfferFlow : IOfferFlow
{
    public static readonly GameControllerOfferFlow shared = new();

    public void AcceptCurrentOffer() => GameController.instance.AcceptCurrentOffer();
    public void RejectCurrentOffer() => GameController.instance.RejectCurrentOffer();
    public void SellProductsToCurrentOffer() => GameController.instance.SellProductsToCurrentOffer();
    public void AcceptPremiumOffer() => GameController.instance.AcceptPremiumOffer();
    public void GoToDesk() => GameController.instance.GoToDesk();
    public void OnInterstitialBreakPoint() => GameController.instance.OnInterstitialBreakPoint();
    public void ShowWorkerTutorialIfPossible() => GameController.instance.ShowWorkerTutorialIfPossible();
}

/// <summary>
/// The offer card that faces the player at the desk and the compact side card that keeps the
/// offer in view in the workshop.
/// </summary>
public sealed partial class UIController
{
    public RectTransform offerPopupInitLocation = null!;
    public RectTransform offerPopupHideLocation = null!;
    public RectTransform sideOfferPopupHideLocation = null!;
    /// <summary>Seconds the card takes to fly in or out.</summary>
    public float offerShowAnimTime = 0.5f;
    public RectTransform offerPopupShowLocation = null!;
    public RectTransform sideOfferPopupShowLocation = null!;
    public CanvasGroup offerGroup = null!;
    public CanvasGroup sideOfferGroup = null!;
    public CanvasGroup sideOfferCompletedGroup = null!;
    public Image offerApprovedTick = null!;
    public Image sellButtonShine = null!;
    public CanvasGroup sideOfferHighlight = null!;
    /// <summary>Product icons: the icon of product type T is entry T - 1 (Hanger first).</summary>
    public List<Sprite> spritesByProductOrder = new();
    /// <summary>Product colours, indexed like the icons.</summary>
    public List<Color> colorsByProductOrder = new();

    /// <summary>Where the clicks go: the game controller unless a test puts a stand-in here.</summary>
    public IOfferFlow offerFlow = GameControllerOfferFlow.shared;

    /// <summary>
    /// The offer the card shows. The game flow fills the card with its current offer every time
    /// that offer or the stock changes, so this is the current offer as far as the card knows.
    /// </summary>
    public OfferData? filledOffer { get; private set; }

    public const float SideOfferOneLineHeight = 83.7f;
    public const float SideOfferTwoLineHeight = 130f;

    const float SideOfferMoveTime = 0.25f;
    const float TickStampTime = 0.25f;
    const float HighlightTime = 0.5f;
    const float HighlightAwayScale = 12f;

    GameObject premiumOffer = null!, premiumBg = null!;
    GameObject sellButton = null!, acceptButton = null!;
    Transform offerItems = null!, offerQuality = null!;
    Text offerPriceTxt = null!;
    Image offerBackground = null!;
    RectTransform sideOfferItems = null!;

    partial void AwakeOffers()
    {
        var card = offerGroup.transform;
        premiumOffer = Child(card, "PremiumOffer").gameObject;
        premiumBg = Child(card, "PremiumBg").gameObject;
        sellButton = Child(card, "StandartOffer/SellButton").gameObject;
        acceptButton = Child(card, "StandartOffer/AcceptButton").gameObject;
        offerItems = Child(card, "StandartOffer/OfferItems");
        offerQuality = Child(card, "StandartOffer/OfferQuality");
        offerPriceTxt = Child(card, "StandartOffer/OfferPrice/CoinAmountTxt").GetComponent<Text>()!;
        offerBackground = offerGroup.GetComponent<Image>()!;
        sideOfferItems = (RectTransform)Child(sideOfferGroup.transform, "OfferItems");

        // The glint breathes for ever; it shows only while selling is possible.
        Tween.Alpha(sellButtonShine, 0.5f, 0.5f).SetRecyclable().SetLoops(-1, LoopType.PingPong);
        sellButtonShine.gameObject.SetActive(false);

        var cardRect = (RectTransform)card;
        offerPopupShowLocation = NewLocation("OfferPopupShowLocation", cardRect, keepRotation: true);
        card.SetPositionAndRotation(offerPopupInitLocation.position, offerPopupInitLocation.rotation);
        card.gameObject.SetActive(true);

        var side = (RectTransform)sideOfferGroup.transform;
        // The side card's show place is upright whatever the layout's own tilt.
        sideOfferPopupShowLocation = NewLocation("SideOfferPopupShowLocation", side, keepRotation: false);
        side.SetPositionAndRotation(sideOfferPopupHideLocation.position, sideOfferPopupHideLocation.rotation);
    }

    /// <summary>An empty box standing where <paramref name="source"/> stands in the layout, beside it under the same parent.</summary>
    static RectTransform NewLocation(string name, RectTransform source, bool keepRotation)
    {
        var rt = GameObject.CreateUI(name).rectTransform!;
        rt.pivot = source.pivot;
        rt.anchorMax = source.anchorMax;
        rt.anchorMin = source.anchorMin;
        rt.position = source.position;
        if (keepRotation) rt.rotation = source.rotation;
        rt.SetParent(source.parent, true);
        return rt;
    }

    static Transform Child(Transform t, string path) =>
        t.Find(path) ?? throw new InvalidOperationException($"'{t.gameObject.Path}' has no '{path}'.");

    // ---- Filling -----------------------------------------------------------------------

    /// <summary>Writes the offer into the card and the side card; changes contents only, never places.</summary>
    public void FillOffer(OfferData offer)
    {
        calls.Record($"FillOffer({new OfferText(offer)})");
        filledOffer = offer;
        bool waitingForPremium = offer.isPremium && !offer.isAccepted;
        if (offer.isPremium)
        {
            premiumOffer.SetActive(!offer.isAccepted);
            sellButton.SetActive(offer.isAccepted);
            offerBackground.enabled = false;
            premiumBg.SetActive(true);
            acceptButton.SetActive(false);
        }
        else
        {
            premiumOffer.SetActive(false);
            offerBackground.enabled = true;
            premiumBg.SetActive(false);
        }

        // Every line is shown, even once one of them falls short.
        bool covered = offer.IsFulfilled();
        FillRows(offerItems, offer, (row, line) =>
        {
            row.SetNumber(line.amount);
        });

        sellButtonShine.gameObject.SetActive(false);
        GameObject offered;
        if (covered)
        {
            sellButton.SetActive(true);
            sellButton.GetComponent<Button>()!.interactable = true;
            sellButtonShine.gameObject.SetActive(true);
            acceptButton.SetActive(false);
            offered = sellButton;
        }
        else
        {
            sellButton.SetActive(false);
            acceptButton.SetActive(true);
            offered = acceptButton;
        }
        // A premium offer is taken through its own button first; the glint keeps its state.
        if (waitingForPremium) offered.SetActive(false);

        for (int i = 0; i < offerQuality.childCount; i++) offerQuality.GetChild(i).gameObject.SetActive(false);
        int badge = offer.quality switch
        {
            OfferQuality.Bad => 0,
            OfferQuality.Normal => 1,
            OfferQuality.Good => 2,
            OfferQuality.Premium => 3,
            _ => -1,
        };
        if (badge >= 0 && badge < offerQuality.childCount) offerQuality.GetChild(badge).gameObject.SetActive(true);

        offerPriceTxt.SetNumber(offer.totalPrice);

        sideOfferItems.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical,
            offer.items.Count == 1 ? SideOfferOneLineHeight : SideOfferTwoLineHeight);
        FillRows(sideOfferItems, offer, (row, line) =>
        {
            row.SetRatio(InventoryManager.instance.GetProductAmount(line.type), line.amount);
        });

        if (covered) sideOfferCompletedGroup.FadeIn();
        else sideOfferCompletedGroup.FadeOut();
    }

    /// <summary>Shows line i in row i, with its product's icon and colour; rows past the last line are hidden.</summary>
    void FillRows(Transform rows, OfferData offer, Action<Text, OfferItemData> writeAmount)
    {
        for (int i = 0; i < rows.childCount; i++) rows.GetChild(i).gameObject.SetActive(false);
        for (int i = 0; i < offer.items.Count && i < rows.childCount; i++)
        {
            var line = offer.items[i];
            var row = rows.GetChild(i);
            Child(row, "ItemIcon").GetComponent<Image>()!.sprite = ProductSprite(line.type);
            var amount = Child(row, "ItemAmountTxt").GetComponent<Text>()!;
            writeAmount(amount, line);
            amount.color = ProductColor(line.type);
            row.gameObject.SetActive(true);
        }
    }

    public Sprite? ProductSprite(ProductType type)
    {
        int i = (int)type - 1;
        return i >= 0 && i < spritesByProductOrder.Count ? spritesByProductOrder[i] : null;
    }

    public Color ProductColor(ProductType type)
    {
        int i = (int)type - 1;
        return i >= 0 && i < colorsByProductOrder.Count ? colorsByProductOrder[i] : Color.black;
    }


    // ---- Moving ------------------------------------------------------------------------

    /// <summary>Flies the card in from its waiting place; every show starts there again.</summary>
    public void ShowOffer()
    {
        calls.Record("ShowOffer()");
        offerGroup.interactable = true;
        var card = offerGroup.transform;
        Tween.Cancel(card.gameObject);
        card.SetPositionAndRotation(offerPopupInitLocation.position, offerPopupInitLocation.rotation);
        Tween.Move(card, offerPopupShowLocation.position, offerShowAnimTime).SetRecyclable().SetEase(Ease.OutBack);
        Tween.Rotate(card, offerPopupShowLocation.eulerAngles, offerShowAnimTime).SetRecyclable().SetEase(Ease.OutBack);
    }

    /// <summary>Flies the card out; a stamped tick leaves with it and goes once the card has turned away.</summary>
    public void HideOffer()
    {
        calls.Record("HideOffer()");
        var card = offerGroup.transform;
        Tween.Cancel(card.gameObject);
        Tween.Move(card, offerPopupHideLocation.position, offerShowAnimTime).SetRecyclable().SetEase(Ease.InBack);
        Tween.Rotate(card, offerPopupHideLocation.eulerAngles, offerShowAnimTime).SetRecyclable().SetEase(Ease.InBack)
            .OnComplete(static tick => tick.gameObject.SetActive(false), offerApprovedTick);
    }

    /// <summary>Stamps the tick on a sold offer: it drops from three times its size and fades in.</summary>
    public void MarkOfferApproved()
    {
        calls.Record("MarkOfferApproved()");
        offerApprovedTick.color = Color.white with { a = 0f };
        offerApprovedTick.gameObject.SetActive(true);
        offerApprovedTick.transform.localScale = new Vector3(3f);
        Tween.Alpha(offerApprovedTick, 1f, TickStampTime).SetRecyclable();
        Tween.Scale(offerApprovedTick.transform, 1f, TickStampTime).SetRecyclable().SetEase(Ease.InSine);
    }

    public void ShowSideOffer()
    {
        calls.Record("ShowSideOffer()");
        MoveSideOffer(sideOfferPopupShowLocation);
    }

    public void HideSideOffer()
    {
        calls.Record("HideSideOffer()");
        MoveSideOffer(sideOfferPopupHideLocation);
    }

    // The side card slides from wherever it is; it has no starting place of its own.
    void MoveSideOffer(RectTransform to)
    {
        var side = sideOfferGroup.transform;
        Tween.Cancel(side.gameObject);
        Tween.Move(side, to.position, SideOfferMoveTime).SetRecyclable().SetEase(Ease.OutSine);
        Tween.Rotate(side, to.eulerAngles, SideOfferMoveTime).SetRecyclable().SetEase(Ease.OutSine);
    }

    /// <summary>Shrinks the ring onto the side card.</summary>
    public void HighlightSideOffer()
    {
        sideOfferHighlight.gameObject.SetActive(true);
        Tween.Scale(sideOfferHighlight.transform, 1f, HighlightTime).SetRecyclable().SetEase(Ease.InSine);
    }

    /// <summary>Blows the ring up and away; the next highlight shrinks it in from there.</summary>
    public void UnhighlightSideOffer()
    {
        Tween.Scale(sideOfferHighlight.transform, HighlightAwayScale, HighlightTime).SetRecyclable().SetEase(Ease.InSine)
            .OnComplete(static ring => ring.SetActive(false), sideOfferHighlight.gameObject);
    }

    // ---- Clicks ------------------------------------------------------------------------

    public void OnAcceptOfferClicked()
    {
        offerFlow.AcceptCurrentOffer();
        offerFlow.ShowWorkerTutorialIfPossible();
    }

    public void OnRejectOfferClicked()
    {
        // One answer per card: it takes clicks again at the next show.
        offerGroup.interactable = false;
        offerFlow.RejectCurrentOffer();
        offerFlow.OnInterstitialBreakPoint();
    }

    public void OnSellOfferClicked()
    {
        offerGroup.interactable = false;
        offerFlow.SellProductsToCurrentOffer();
    }

    public void OnAcceptPremiumOfferClicked() => offerFlow.AcceptPremiumOffer();

    public void OnSideOfferClicked()
    {
        offerFlow.GoToDesk();
        // Only a trip back that sells nothing is a break in play.
        if (CurrentOffer() is not { } offer || !offer.IsFulfilled())
        {
            offerFlow.OnInterstitialBreakPoint();
            AnalyticsController.instance.LogButtonClick("SideOffer");
        }
        navigationArrows?.FadeOut();
    }

    // The offer manager's current offer; the card's own copy serves screens built without one.
    OfferData? CurrentOffer() => OfferManager.instance.Alive() ? OfferManager.instance.currentOffer : filledOffer;
}
