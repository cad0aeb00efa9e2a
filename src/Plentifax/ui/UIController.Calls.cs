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

    /// <summary>"PaperClip x3 + Nail x5 = 120", with "premium" and "accepted" when they hold; written where it is recorded.</summary>
    readonly struct OfferText(OfferData offer) : ISpanFormattable
    {
        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
        {
            charsWritten = 0;
            var rest = destination;
            bool ok = true;
            void Put(ref Span<char> into, ReadOnlySpan<char> text, ref int written, ref bool fits)
            {
                if (!fits || !text.TryCopyTo(into)) { fits = false; return; }
                into = into[text.Length..];
                written += text.Length;
            }
            void Number<TNumber>(ref Span<char> into, TNumber value, ref int written, ref bool fits) where TNumber : ISpanFormattable
            {
                if (!fits || !value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture)) { fits = false; return; }
                into = into[n..];
                written += n;
            }
            var items = offer.items;
            for (int i = 0; i < items.Count; i++)
            {
                if (i > 0) Put(ref rest, " + ", ref charsWritten, ref ok);
                // The names are kept strongly: the runtime's own cache of an enum's names can be
                // collected, and then naming one allocates it all again.
                Put(ref rest, EnumNames.Of(items[i].type), ref charsWritten, ref ok);
                Put(ref rest, " x", ref charsWritten, ref ok);
                Number(ref rest, items[i].amount, ref charsWritten, ref ok);
            }
            if (items.Count == 0) Put(ref rest, "nothing", ref charsWritten, ref ok);
            Put(ref rest, " = ", ref charsWritten, ref ok);
            Number(ref rest, offer.totalPrice, ref charsWritten, ref ok);
            if (offer.isPremium) Put(ref rest, " premium", ref charsWritten, ref ok);
            if (offer.isAccepted) Put(ref rest, " accepted", ref charsWritten, ref ok);
            if (!ok) charsWritten = 0;
            return ok;
        }

        public string ToString(string? format, IFormatProvider? formatProvider)
        {
            Span<char> buffer = stackalloc char[256];
            return TryFormat(buffer, out int n, default, formatProvider) ? new string(buffer[..n]) : "";
        }

        public override string ToString() => ToString(null, null);
    }
}
