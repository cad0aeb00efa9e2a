namespace Plentifax;

// Entry points that the screen and other parts already call, waiting for the flows that fill them.
// Whoever builds a flow deletes its placeholder here.
public sealed partial class GameController
{
    /// <summary>How many customers stand at the desk when the factory opens.</summary>
    public int customerCount = 3;

    public void AcceptCurrentOffer() { }
    public void RejectCurrentOffer() { }
    public void SellProductsToCurrentOffer() { }
    public void AcceptPremiumOffer() { }
    public void GoToDesk() { }
    public void GoToWorkshop() { }
    public void OnInterstitialBreakPoint() { }
    public void ShowWorkerTutorialIfPossible() { }
}
