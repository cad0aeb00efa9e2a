/*
 * Checks that LabelFormat writes into a Text just what string.Format makes of the same format and
 * values. string.Format serves as the reference, so the expected texts follow the current culture
 * by themselves. The remaining tests cover formats the constructor refuses and holes that get no
 * value.
 */
using System.Globalization;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class LabelFormatTests
{
    /// <summary>
    /// The set covers zero, one and several digits, negatives and both ends of the range.
    /// int.MinValue matters because it has no positive counterpart, so code that negates before
    /// writing digits would fail on it.
    /// </summary>
    static readonly int[] Numbers = [0, 1, 7, 19, -3, 1234567, int.MinValue, int.MaxValue];

    // The culture's minus sign is the part of a whole number's text that a culture changes.
    [Theory]
    [InlineData("-")]
    [InlineData("\u2212")]
    [InlineData("minus ")]
    public void A_label_reads_what_the_same_format_makes_of_its_values_in_the_current_culture(string negativeSign)
    {
        var before = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so its minus sign can only be changed on a clone.
        // The finally block restores the old culture, or later tests on this thread would inherit
        // the odd sign.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NegativeSign = negativeSign;
        CultureInfo.CurrentCulture = culture;
        try
        {
            var label = new GameObject("Label").AddComponent<Text>();
            foreach (var text in new[] { UIController.levelText, UIController.adCountText, "{1} of {0}", "{0}{0}", "no holes" })
            {
                var format = new LabelFormat(text);
                foreach (int a in Numbers)
                    foreach (int b in Numbers)
                    {
                        // One label is reused for every pair, so characters left behind by a
                        // longer text would show up in the next comparison.
                        format.Write(label, a, b);
                        Assert.Equal(string.Format(CultureInfo.CurrentCulture, text, a, b), label.text);
                    }
                // Formats with a second hole are skipped here, since writing them with one value
                // throws.
                if (!text.Contains("{1}"))
                    foreach (int a in Numbers)
                    {
                        format.Write(label, a);
                        Assert.Equal(string.Format(CultureInfo.CurrentCulture, text, a), label.text);
                    }
            }
            var named = new LabelFormat(UIController.notUnlockableText);
            var composite = System.Text.CompositeFormat.Parse(UIController.notUnlockableText);
            // The name with braces must go in as it stands and not be read as a hole; the empty
            // and the very long name test the two ends of the length.
            foreach (var name in new[] { "Nail", "", "Paper {clip}", new string('x', 300) })
            {
                named.Write(label, name);
                Assert.Equal(string.Format(CultureInfo.CurrentCulture, composite, name), label.text);
            }
            // Longer than the label's room for characters, it is still written whole.
            var wide = new LabelFormat(new string('-', 126) + "{0}");
            // int.MinValue takes 11 characters with a plain minus sign, so the whole text is 126 +
            // 11 = 137 long, and longer still with "minus ".
            wide.Write(label, int.MinValue);
            Assert.Equal(new string('-', 126) + int.MinValue.ToString(CultureInfo.CurrentCulture), label.text);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("{0,5}")]
    [InlineData("{0:D3}")]
    [InlineData("{{0}}")]
    [InlineData("{0")]
    [InlineData("0}")]
    [InlineData("{x}")]
    public void A_format_with_more_than_plain_holes_is_refused_when_made(string text)
    {
        // LabelFormat accepts less than string.Format does: "{{0}}", "{0,5}" and "{0:D3}" are
        // valid there but refused here.
        Assert.Throws<FormatException>(() => new LabelFormat(text));
    }

    [Fact]
    public void A_hole_without_a_value_is_an_error_as_in_a_format()
    {
        var label = new GameObject("Label").AddComponent<Text>();
        string oneHole = "{1}";
        Assert.Throws<FormatException>(() => new LabelFormat(oneHole).Write(label, 3));
        Assert.Throws<FormatException>(() => string.Format(CultureInfo.InvariantCulture, oneHole, 3));
    }
}
