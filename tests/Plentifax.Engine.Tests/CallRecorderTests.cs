/*
 * Checks CallRecorder, which keeps a fixed number of call texts and drops the oldest when a new
 * one comes in. Calls and the indexer count from the oldest text kept. Interpolated strings must
 * read back just as ordinary interpolation writes them, whether the text is long or the recorder
 * has already wrapped; Shade and Label supply an enum and a self-formatting value for that.
 */
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class CallRecorderTests
{
    [Fact]
    public void Keeps_the_newest_calls_in_order_once_full()
    {
        var recorder = new CallRecorder(3);
        foreach (var call in new[] { "A()", "B()", "C()", "D()", "E()" }) recorder.Record(call);

        Assert.Equal(new[] { "C()", "D()", "E()" }, recorder.Calls);
        Assert.True(recorder.Contains("D()"));
        Assert.False(recorder.Contains("A()"));

        recorder.Clear();
        Assert.Empty(recorder.Calls);
    }

    enum Shade { Red, DeepBlue }

    /// <summary>A value that writes itself, longer than a fresh slot holds.</summary>
    readonly struct Label(int n) : ISpanFormattable
    {
        public string ToString(string? format, IFormatProvider? provider) => new('#', n);
        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
        {
            // Returning false with nothing written is how a span formatter asks for more room,
            // which the 200-character Label depends on.
            charsWritten = 0;
            if (destination.Length < n) return false;
            destination[..n].Fill('#');
            charsWritten = n;
            return true;
        }
    }

    [Fact]
    public void Interpolated_calls_read_back_as_written_also_when_long_and_after_wrapping()
    {
        var recorder = new CallRecorder(2);
        var longName = new string('x', 300);
        recorder.Record($"Fill({Shade.DeepBlue}, {42}, {1.5}, {true}, {longName})");
        recorder.Record($"Show({Shade.Red})");
        recorder.Record($"Hide({-7})");

        Assert.Equal(new[] { "Show(Red)", "Hide(-7)" }, recorder.Calls);
        // The recorder holds two calls, so this one pushes out Show(Red): Hide(-7) is now at index
        // 0 and the long call at index 1.
        recorder.Record($"Fill({Shade.DeepBlue}, {42}, {1.5}, {true}, {longName})");
        Assert.Equal($"Fill(DeepBlue, 42, {1.5}, True, {longName})", recorder[1]);
        Assert.True(recorder.Contains("Hide(-7)"));
        recorder.Record($"Move({7L}, {2.5f}, {new Label(200)}, {new Label(2)})");
        Assert.Equal($"Move(7, {2.5f}, {new string('#', 200)}, ##)", recorder[1]);
        Assert.False(recorder.Contains("Hide(-"));
    }
}
