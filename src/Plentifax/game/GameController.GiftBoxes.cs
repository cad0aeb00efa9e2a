namespace Plentifax;

// What the gift boxes call on the game flow: a gift box opens its advertisement and, watched to
// the end, rains its products.
public sealed partial class GameController
{
    /// <summary>The gift box whose rewarded advertisement is pending.</summary>
    public GiftBoxController? lastClickedGiftBox;
    // What the clicked box held and which of its lives it was in: the box may be gone and let go again by the time the reward comes.
    ProductType lastClickedContent;
    int lastClickedGeneration;

    public void OnGiftBoxClicked(GiftBoxController giftBox)
    {
        lastClickedGiftBox = giftBox;
        lastClickedContent = giftBox.content;
        lastClickedGeneration = giftBox.generation;
        KavroAdManager.instance.SetRewardHandler(HandleGiftBoxRewardedAdCompleted);
        KavroAdManager.instance.ShowRewardedAd("GetGiftBox");
        AnalyticsController.instance.LogGiftBoxClicked();
    }

    public void HandleGiftBoxRewardedAdCompleted(bool isReceivedReward)
    {
        if (!isReceivedReward || lastClickedGiftBox == null) return;
        machinesByProduct[lastClickedContent].RainProducts();
        if (lastClickedGiftBox.generation == lastClickedGeneration) lastClickedGiftBox.OnGiftOpen();
    }
}
