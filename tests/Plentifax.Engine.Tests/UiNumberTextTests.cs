/*
 * Checks that a Text given its content through SetNumber, SetSigned, SetRatio or SetChars behaves
 * as one given the same string. Counters builds two equal sets of labels; set 0 takes the string
 * and set 1 the setter, and after a frame their texts, counter widths and draw commands must
 * match. The second test compares the counter's version to see whether setting the same characters
 * disturbs the layout.
 */
using System.Globalization;
using System.Numerics;
using static Plentifax.Engine.Tests.UiScene;

namespace Plentifax.Engine.Tests;

public class UiNumberTextTests
{
    /// <summary>
    /// Fed to the headless parameter: true keeps the measurer the UI comes with, false puts
    /// MonoMeasurer in its place.
    /// </summary>
    public static TheoryData<bool> Measurers => new() { true, false };

    // Two coin counters (icon and amount in a row that fits its content) and two auto-sized labels:
    // one of each pair is given its number as a string, the other through SetNumber (or SetSigned, SetRatio).
    static UiScene Counters(bool headless) => new(new Vector2(540, 960), root =>
    {
        for (int i = 0; i < 2; i++)
        {
            var counter = Box(root, "Counter" + i, new Vector2(10, 40), new Vector2(0, 100 * i));
            var row = counter.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.childControlWidth = true;
            row.childForceExpandWidth = false;
            counter.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            Box(counter, "Icon", Vector2.Zero).gameObject.AddComponent<LayoutElement>().preferredWidth = 40;
            Box(counter, "Amount", Vector2.Zero).gameObject.AddComponent<Text>().fontSize = 20;
            var fit = Box(root, "Fit" + i, new Vector2(60, 40), new Vector2(200, 100 * i)).gameObject.AddComponent<Text>();
            fit.autoSize = true;
            fit.autoSizeMin = 8;
            fit.autoSizeMax = 60;
        }
    }, headless ? null : new MonoMeasurer());

    static Text Label(UiScene s, string path) => s.host.Find("Canvas/" + path).GetComponent<Text>()!;

    [Theory]
    [MemberData(nameof(Measurers))]
    public void A_number_label_lays_out_and_draws_as_the_same_text_would(bool headless)
    {
        using var s = Counters(headless);
        // The minus sign depends on the culture, so the expected digits are written with the
        // invariant one.
        static string Of(int v) => v.ToString(CultureInfo.InvariantCulture);
        var shown = new List<(string digits, Action<Text> set)>();
        // int.MinValue is the case with no positive counterpart: negating it overflows. The
        // entries are applied to the same labels in turn, so a short text such as 0 follows a long
        // one and must leave nothing of it behind.
        foreach (int value in new[] { 7, 12345, -40, int.MinValue, 0 })
            shown.Add((Of(value), t => t.SetNumber(value)));
        // Only a value above zero gets a plus sign; 0 stays bare.
        foreach (int value in new[] { 3, 0, -3, int.MaxValue, int.MinValue })
            shown.Add((value > 0 ? "+" + Of(value) : Of(value), t => t.SetSigned(value)));
        foreach (var (part, whole) in new[] { (12, 40), (0, 0), (40, 40), (-1, 7), (int.MinValue, int.MinValue) })
            shown.Add((Of(part) + "/" + Of(whole), t => t.SetRatio(part, whole)));
        // Characters of any length, past what the label's buffer held before.
        foreach (var chars in new[] { "00:04:59", "4 min 59 s left before the next applicants", "x" })
            shown.Add((chars, t => t.SetChars(chars)));
        foreach (var (digits, set) in shown)
        {
            Label(s, "Counter0/Amount").text = digits;
            Label(s, "Fit0").text = digits;
            set(Label(s, "Counter1/Amount"));
            set(Label(s, "Fit1"));
            s.host.Frame();

            Assert.Equal(digits, Label(s, "Counter1/Amount").text);
            Assert.Equal(s.Find("Canvas/Counter0").rect.width, s.Find("Canvas/Counter1").rect.width);
            // Both amount labels are named Amount, so the parent's name is added to the key;
            // ToDictionary throws on a repeated one.
            var drawn = s.Draw().ToDictionary(d => d.source.name + d.source.transform.parent!.name);
            foreach (var (a, b) in new[] { ("AmountCounter0", "AmountCounter1"), ("Fit0Canvas", "Fit1Canvas") })
            {
                Assert.Equal(drawn[a].text, drawn[b].text);
                Assert.Equal(drawn[a].fontSize, drawn[b].fontSize);
                Assert.Equal(drawn[a].lineCount, drawn[b].lineCount);
                Assert.Equal(drawn[a].width, drawn[b].width);
            }
        }
    }

    [Fact]
    public void A_number_label_takes_text_again_and_changes_only_when_what_it_shows_changes()
    {
        using var s = Counters(headless: true);
        var counter = s.Find("Canvas/Counter1");
        var amount = Label(s, "Counter1/Amount");
        amount.SetNumber(12);
        s.host.Frame();
        int version = counter.version;

        // The same characters, either way, leave the layout alone.
        amount.text = "12";
        amount.SetNumber(12);
        s.host.Frame();
        Assert.Equal(version, counter.version);
        Assert.Equal("12", amount.text);

        amount.text = "Sold out";
        s.host.Frame();
        Assert.Equal("Sold out", amount.text);
        // Two labels are named Amount and DrawOf accepts just one match, so this relies on
        // Counter0's label, never given a text, having no draw command.
        Assert.Equal("Sold out", s.DrawOf("Amount").text);
        amount.SetNumber(99);
        s.host.Frame();
        Assert.Equal("99", amount.text);
        Assert.True(amount.textSpan.SequenceEqual("99"));
    }
}
