namespace Plentifax;

// What the machines and gift boxes call on the game flow, waiting for the flows that own them.
// Each does the least that keeps the factory honest (stock follows production, a gift box opens
// its advertisement); whoever builds the flow replaces its placeholder here.
public sealed partial class GameController
{
    /// <summary>The gift box whose rewarded advertisement is pending.</summary>
    public GiftBoxController? lastClickedGiftBox;

    /// <summary>A machine counted a product: the stock follows, capped by the machine's storage.</summary>
    public void OnProductFinished(ProductType product)
    {
        InventoryManager.instance.IncreaseProducts(product, 1);
        machinesByProduct[product].UpdateStorage();
    }

    /// <summary>A tap on a machine in the workshop; the close-up flow is not in the game yet.</summary>
    public void OnMachineClicked(MachineController machine) { }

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
