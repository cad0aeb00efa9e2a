namespace Plentifax;

// What the gift boxes call on the game flow: a gift box opens its advertisement and, watched to
// the end, rains its products.
public sealed partial class GameController
{
    /// <summary>The gift box whose rewarded advertisement is pending.</summary>
    public GiftBoxController? lastClickedGiftBox;

    public void OnGiftBoxClicked(GiftBoxController giftBox)
    {
        lastClickedGiftBox = giftBox;
        KavroAdManager.instance.SetRewardHandler(HandleGiftBoxRewardedAdCompleted);
        KavroAdManager.instance.ShowRewardedAd("GetGiftBox");
        AnalyticsController.instance.LogGiftBoxClicked();
    }

    public void HandleGiftBoxRewardedAdCompleted(bool isReceivedReward)
    {
        if (!isReceivedReward || lastClickedGiftBox == null) return;
        machinesByProduct[lastClickedGiftBox.content].RainProducts();
        lastClickedGiftBox.OnGiftOpen();
    }
}
