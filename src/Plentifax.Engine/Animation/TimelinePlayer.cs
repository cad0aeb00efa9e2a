namespace Plentifax.Engine;

/// <summary>What a timeline player does when its time passes the end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Shows the last frame, goes back to time 0 and stops.</summary>
    None,
    /// <summary>Stays on the last frame, still playing.</summary>
    Hold,
    /// <summary>Starts over from time 0.</summary>
    Loop,
}

public enum PlayState { Stopped, Paused, Playing }

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the objects below its own. While playing it advances by
/// the frame's game time × <see cref="speed"/> and applies the tracks after the components'
/// updates; game code may instead set <see cref="time"/> and call <see cref="Evaluate"/> itself.
/// </summary>
public sealed class TimelinePlayer : Component
{
    TimelineAsset? assetV;
    readonly Dictionary<AnimationTrack, GameObject> bindings = new();
    readonly Dictionary<AnimationTrack, GameObject?> overrides = new();
    bool fireMarkersAtStart;
    // Each track's binding kept by its place in the asset, so a frame's evaluation looks nothing up
    // while nothing was bound anew; tracks past the slots are looked up each time.
    readonly TrackSlot[] slots = new TrackSlot[16];
    int bindingRound;

    /// <summary>Timeline seconds; setting it moves nothing until the next evaluation.</summary>
    public double time;
    /// <summary>Playback speed: timeline seconds per second of game time.</summary>
    public double speed = 1.0;
    public TimelineWrapMode wrapMode = TimelineWrapMode.Hold;
    /// <summary>Starts playing as soon as the object is live.</summary>
    public bool playOnAwake;
    /// <summary>Advances by real time, ignoring the game's time scale.</summary>
    public bool useUnscaledTime;

    public PlayState state { get; private set; } = PlayState.Stopped;
    public bool isPlaying => state == PlayState.Playing;

    /// <summary>Raised when playback stops: by <see cref="Stop"/>, or at the end with wrap mode None.</summary>
    public event Action<TimelinePlayer>? stopped;

    public TimelineAsset? asset
    {
        get => assetV;
        set
        {
            if (assetV == value) return;
            assetV = value;
            bindings.Clear();
            bindingRound++;
        }
    }

    public double duration => assetV?.duration ?? 0.0;

    /// <summary>Binds a track to an object for this player only, over its path.</summary>
    public void SetBinding(AnimationTrack track, GameObject? target)
    {
        overrides[track] = target;
        bindings.Remove(track);
        bindingRound++;
    }

    public GameObject? GetBinding(AnimationTrack track)
    {
        if (overrides.TryGetValue(track, out var o)) return o;
        // A missing or destroyed object is looked up again next time: it may have been made since.
        if (!bindings.TryGetValue(track, out var go) || go == null || go.IsDestroyed)
        {
            go = track.Resolve(gameObject);
            if (go != null) bindings[track] = go;
        }
        return go;
    }

    public void Play(TimelineAsset newAsset)
    {
        asset = newAsset;
        Play();
    }

    /// <summary>Starts playing from the current time (from 0 when it stands at the end); nothing when already playing.</summary>
    public void Play()
    {
        if (state == PlayState.Playing) return;
        if (time >= duration || time < 0) time = 0;
        fireMarkersAtStart = time == 0;
        state = PlayState.Playing;
    }

    public void Pause()
    {
        if (state == PlayState.Playing) state = PlayState.Paused;
    }

    public void Resume()
    {
        if (state == PlayState.Paused) state = PlayState.Playing;
    }

    /// <summary>Stops and goes back to time 0; what the tracks last applied stays.</summary>
    public void Stop()
    {
        bool wasRunning = state != PlayState.Stopped;
        state = PlayState.Stopped;
        time = 0;
        if (wasRunning) RaiseStopped();
    }

    /// <summary>Applies every track at the current time.</summary>
    public void Evaluate()
    {
        var a = assetV;
        if (a == null) return;
        double t = Math.Clamp(time, 0, Math.Max(0, a.duration));
        var tracks = a.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            try
            {
                if (i >= slots.Length) { track.Apply(GetBinding(track), t); continue; }
                ref var slot = ref slots[i];
                GameObject? go;
                if (slot.Holds(track, a, bindingRound)) go = slot.bound;
                else slot.Keep(track, a, bindingRound, go = GetBinding(track));
                slot.Apply(track, go, t);
            }
            catch (Exception e) { engine?.ReportError($"Timeline track on '{gameObject.name}' failed", e); }
        }
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        var a = assetV;
        if (state != PlayState.Playing || a == null) return;
        double d = a.duration;
        double previous = time;
        bool fromStart = fireMarkersAtStart;
        fireMarkersAtStart = false;
        time += (useUnscaledTime ? unscaledDelta : scaledDelta) * speed;
        if (time < 0) time = 0;

        if (time < d)
        {
            FireMarkers(a, previous, time, fromStart);
            Evaluate();
            return;
        }
        switch (wrapMode)
        {
            case TimelineWrapMode.Loop:
                FireMarkers(a, previous, d, fromStart);
                double over = time - d;
                // A frame longer than the timeline does not replay it several times.
                time = d > 0 ? over % d : 0;
                FireMarkers(a, 0, time, true);
                Evaluate();
                break;
            case TimelineWrapMode.Hold:
                time = d;
                FireMarkers(a, previous, d, fromStart);
                Evaluate();
                break;
            default:
                time = d;
                FireMarkers(a, previous, d, fromStart);
                if (state != PlayState.Playing) return; // a marker changed the playback
                Evaluate();
                state = PlayState.Stopped;
                time = 0;
                RaiseStopped();
                break;
        }
    }

    void FireMarkers(TimelineAsset a, double from, double to, bool includeFrom)
    {
        foreach (var m in a.markers)
        {
            if (m.time > to) break;
            if (m.time < from || (m.time == from && !includeFrom)) continue;
            try { m.action(this); }
            catch (Exception e) { engine?.ReportError($"Timeline signal on '{gameObject.name}' failed", e); }
        }
    }

    void RaiseStopped()
    {
        try { stopped?.Invoke(this); }
        catch (Exception e) { engine?.ReportError($"Timeline stop handler on '{gameObject.name}' failed", e); }
    }

    protected internal override void OnEnable()
    {
        engine?.System<AnimationSystem>().Register(this);
        if (playOnAwake && state == PlayState.Stopped) Play();
    }

    protected internal override void OnDisable() => engine?.GetSystem<AnimationSystem>()?.Unregister(this);
}
