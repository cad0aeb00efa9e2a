using System.Collections;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The steps of a sale at the desk, one wait apart: the products go and the coins come in, the card
/// hides, the next offer is drawn onto it, and it shows again. A sale's steps are kept and used for
/// the next sale once they are over, so selling makes no new objects.
/// </summary>
public sealed partial class GameController
{
    readonly Stack<SaleSteps> spareSales = new();

    SaleSteps TakeSale(OfferData offer)
    {
        var sale = spareSales.TryPop(out var kept) ? kept : new SaleSteps(this);
        sale.Begin(offer);
        return sale;
    }

    void SellStock(OfferData offer)
    {
        if (!Tutorial.isFirstTutorialPassed) Tutorial.OnFirstTutorialPassed();
        // Nothing may be pressed until the machine-buy tutorial takes over.
        if (!Tutorial.isMachineBuyTutorialPassed) Ui.ToggleClickObstacle(true);
        foreach (var line in offer.items)
        {
            Inventory.DecreaseProducts(line.type, line.amount);
            machinesByProduct[line.type].UpdateStorage();
        }
        Inventory.IncreaseCoins(offer.totalPrice);
        EarningRate.instance?.Record(offer.totalPrice);
        CustomerManager.instance.OnFirstCustomerHappy();
        Ui.MarkOfferApproved();
    }

    void ReplaceSoldOffer(OfferData offer)
    {
        Offers.RefreshOffers();
        offersBeingSold.Remove(offer);
        Ui.FillOffer(Offers.currentOffer);
    }

    void ShowOfferAfterSale()
    {
        if (Tutorial.isMachineBuyTutorialPassed)
        {
            ShowOffer();
        }
        else
        {
            Ui.ToggleClickObstacle(false);
            Tutorial.StartMachineBuyTutorial();
        }

        HighlightNextAffordableMachine();
    }

    /// <summary>One sale's steps as a sequence; a sale stopped halfway (its owner switched off) is not used again.</summary>
    sealed class SaleSteps(GameController game) : IEnumerator
    {
        OfferData offer = null!;
        int step;

        public object? Current { get; private set; }

        public void Begin(OfferData sold)
        {
            offer = sold;
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    game.SellStock(offer);
                    Current = WaitForSeconds.Of(sellHideDelay);
                    return true;
                case 1:
                    game.HideOffer();
                    Current = WaitForSeconds.Of(sellReplaceDelay);
                    return true;
                case 2:
                    game.ReplaceSoldOffer(offer);
                    Current = WaitForSeconds.Of(showNewOfferDelay);
                    return true;
                case 3:
                    game.ShowOfferAfterSale();
                    Over();
                    return false;
                default:
                    return false;
            }
        }

        void Over()
        {
            offer = null!;
            Current = null;
            step = 4;
            game.spareSales.Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
