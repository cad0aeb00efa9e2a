using System.Globalization;
using Plentifax.Engine;

namespace Plentifax;

// The offer cycle and the trips between desk and workshop ask the panels for their moves in a fixed
// order and at fixed moments: hide, fill and show; the products before the coins; the stamp last.
// Nothing on the screen keeps that order once the moves have played, so the screen records those
// calls, and the placeholders of windows still to come record theirs. Tests read the record;
// nothing in the game does.
public sealed partial class UIController
{
    /// <summary>The panel calls of the game flow lately, newest last, as "Method(arguments)".</summary>
    public readonly CallRecorder calls = new(256);

    /// <summary>"PaperClip x3 + Nail x5 = 120", with "premium" and "accepted" when they hold.</summary>
    static string Describe(OfferData offer)
    {
        var lines = string.Join(" + ", offer.items.Select(i => i.type + " x" + i.amount.ToString(CultureInfo.InvariantCulture)));
        var text = (lines.Length == 0 ? "nothing" : lines) + " = " + offer.totalPrice.ToString(CultureInfo.InvariantCulture);
        if (offer.isPremium) text += " premium";
        if (offer.isAccepted) text += " accepted";
        return text;
    }
}
