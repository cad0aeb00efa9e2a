using System.Globalization;

namespace Plentifax.Engine;

/// <summary>
/// The saved form of a moment on the player's clock (last active time, last applicant refresh): the
/// decimal text of a 64-bit integer whose bit 63 is set and bit 62 clear, bits 0 to 61 holding the
/// moment as UTC ticks (100 ns units since 1 January of year 1). The number is therefore negative.
/// Storing the UTC instant keeps a saved time right when the player travels or the clocks change for
/// summer time; reading turns it back into the local clock time of this device.
/// </summary>
public static class TickDate
{
    const long LocalFlag = unchecked((long)0x8000000000000000);
    const long UtcFlag = 0x4000000000000000;
    const long TickMask = 0x3FFFFFFFFFFFFFFF;

    /// <summary>
    /// The saved text of <paramref name="localTime"/>. A UTC time is taken as the same instant; a time of
    /// unspecified kind is taken as local clock time. Moments before year 1 in UTC (possible only for
    /// <see cref="DateTime.MinValue"/> east of Greenwich) are saved as tick 0.
    /// </summary>
    public static string Write(DateTime localTime)
    {
        long utcTicks = localTime.Kind == DateTimeKind.Utc ? localTime.Ticks : localTime.ToUniversalTime().Ticks;
        long saved = utcTicks | LocalFlag;
        // The same moment saved again (the clock has not moved since) gives the same text, not a new one.
        var last = lastWritten;
        if (last != null && last.value == saved) return last.text;
        var text = saved.ToString(CultureInfo.InvariantCulture);
        lastWritten = new Written(saved, text);
        return text;
    }

    sealed record Written(long value, string text);
    static Written? lastWritten;

    /// <summary>
    /// The local clock time saved in <paramref name="text"/>. Text that holds no usable time (empty,
    /// not a number, out of range) reads as <see cref="DateTime.MinValue"/>, the same earliest date the
    /// game uses for a time never saved: a damaged value then behaves like a missing one instead of
    /// stopping the game. Callers that must tell the two apart use <see cref="TryRead"/>.
    /// </summary>
    public static DateTime Read(string text) => TryRead(text, out var t) ? t : DateTime.MinValue;

    /// <summary>
    /// Decodes <paramref name="text"/> into a local clock time; false when it holds no usable time.
    /// Besides the saved local form, the two other 64-bit date forms are understood: bit 62 set for a
    /// UTC instant, neither bit for a clock time of unspecified kind (taken as local, as it stands).
    /// </summary>
    public static bool TryRead(string? text, out DateTime localTime)
    {
        localTime = DateTime.MinValue;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return false;
        long ticks = value & TickMask;
        if (ticks > DateTime.MaxValue.Ticks)
            return false;
        if ((value & LocalFlag) != 0 || (value & UtcFlag) != 0)
            localTime = new DateTime(ticks, DateTimeKind.Utc).ToLocalTime();
        else
            localTime = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }
}
