namespace Plentifax.Engine;

/// <summary>
/// A sequence of tracks in time, built in code: keyed transforms, activations, keyed numbers and
/// signal calls. One asset can be played by many players; each binds the tracks below its own object.
/// </summary>
public sealed class TimelineAsset : KeyframedAnimation
{
    double? durationV;
    public readonly List<SignalMarker> markers = new();

    public TimelineAsset(string name = "Timeline", double? duration = null)
    {
        this.name = name;
        durationV = duration;
    }

    /// <summary>Seconds of the timeline: the set value, or else the end of its last key or marker.</summary>
    public double duration
    {
        get
        {
            if (durationV is double d) return d;
            double end = ContentEnd;
            foreach (var m in markers) end = Math.Max(end, m.time);
            return end;
        }
        set => durationV = value;
    }

    /// <summary>Calls <paramref name="action"/> when playback passes <paramref name="time"/>.</summary>
    public TimelineAsset AddSignal(double time, Action<TimelinePlayer> action)
    {
        int i = markers.Count;
        while (i > 0 && markers[i - 1].time > time) i--;
        markers.Insert(i, new SignalMarker(time, action));
        return this;
    }

    public TimelineAsset AddSignal(double time, Action action) => AddSignal(time, _ => action());
}
