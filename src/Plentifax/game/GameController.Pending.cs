namespace Plentifax;

// Entry points that the screen and other parts already call, waiting for the flows that fill them.
// Whoever builds a flow deletes its placeholder here.
public sealed partial class GameController
{
    public void AcceptCurrentOffer() { }
    public void RejectCurrentOffer() { }
    public void SellProductsToCurrentOffer() { }
    public void AcceptPremiumOffer() { }
    public void GoToDesk() { }
    public void GoToWorkshop() { }
    public void OnInterstitialBreakPoint() { }
    public void ShowWorkerTutorialIfPossible() { }
}
