using System.Globalization;

namespace Plentifax;

// The screen keeps a short log of what the game flow asked of it, newest last. The debug panel
// shows it and tests read it to check the order and timing of the flow.
public sealed partial class UIController
{
    const int TraceCapacity = 256;

    /// <summary>The latest calls of the game flow, written as "Method(arguments)".</summary>
    public readonly List<string> received = new();

    void Trace(string call)
    {
        if (received.Count >= TraceCapacity) received.RemoveRange(0, TraceCapacity / 2);
        received.Add(call);
    }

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
