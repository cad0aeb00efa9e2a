namespace Plentifax.Engine;

/// <summary>A named state of an animator: the clip it plays (none: a state that only names a situation).</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public AnimationClip? clip;
    public bool loop;
    public float speed = 1f;

    internal AnimatorState(string name, AnimationClip? clip, bool loop, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.loop = loop;
        this.speed = speed;
    }

    public float length => clip?.length ?? 0f;
}

/// <summary>
/// A way from one state (or from any state) to another: taken when its trigger is set, when the
/// state has played to its exit time, or when both hold.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; null for any state.</summary>
    public AnimatorState? from;
    public AnimatorState to = null!;
    public string? trigger;
    /// <summary>Normalised time of the state (1 = one pass of its clip) from which the way opens.</summary>
    public float? exitTime;
    /// <summary>Seconds of cross-fade; 0 switches at once.</summary>
    public float duration;
    /// <summary>For ways from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf = true;
}

/// <summary>
/// Plays clips by named states and moves between them on triggers, in the order the ways were
/// added (ways from any state first). A trigger stays set until a way uses it or it is reset.
/// Runs after the components' updates, so a trigger set in an update takes effect that frame.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimatorState> states = new();
    readonly List<AnimatorTransition> transitions = new();
    readonly HashSet<string> triggers = new();
    readonly Dictionary<(AnimationClip, AnimationTrack), GameObject> bindings = new();
    readonly Dictionary<GameObject, TransformSample> fadeScratch = new();
    // The bindings of the clip played last, kept by the tracks' places, so a frame of one state looks
    // nothing up while nothing was bound anew; tracks past the slots are looked up each time.
    readonly TrackSlot[] slots = new TrackSlot[16];
    int bindingRound;

    public float speed = 1f;
    public bool useUnscaledTime;
    /// <summary>Keeps the state and its time when the object is hidden and shown again.</summary>
    public bool keepStateOnDisable = true;
    /// <summary>The state entered first; the first state added unless set.</summary>
    public string? defaultState;

    AnimatorState? current, next;
    int plannedBindings;
    float currentTime, nextTime, fadeTime, fadeDuration;

    public AnimatorState AddState(string name, AnimationClip? clip = null, bool loop = true, float stateSpeed = 1f)
    {
        var s = new AnimatorState(name, clip, loop, stateSpeed);
        states[name] = s;
        defaultState ??= name;
        if (clip != null)
        {
            // Room, made now, for the objects its tracks will be bound to and for a fade through
            // them, so playing a state for the first time makes nothing in the middle of play.
            plannedBindings += clip.tracks.Count;
            bindings.EnsureCapacity(plannedBindings);
            fadeScratch.EnsureCapacity(clip.tracks.Count);
        }
        return s;
    }

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;
    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>A way from <paramref name="from"/> (null: any state) to <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(string? from, string to, string? trigger, float duration = 0f, float? exitTime = null)
    {
        if (trigger == null && exitTime == null) throw new ArgumentException("A transition needs a trigger or an exit time.");
        var t = new AnimatorTransition
        {
            from = from == null ? null : GetState(from) ?? throw new ArgumentException($"No state '{from}'."),
            to = GetState(to) ?? throw new ArgumentException($"No state '{to}'."),
            trigger = trigger,
            duration = duration,
            exitTime = exitTime,
        };
        // Ways from any state are looked at first, each group in the order added.
        int at = t.from == null ? transitions.FindLastIndex(x => x.from == null) + 1 : transitions.Count;
        transitions.Insert(at, t);
        if (trigger != null) triggers.EnsureCapacity(transitions.Count);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to, string trigger, float duration = 0f) => AddTransition(null, to, trigger, duration);

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Jumps to a state at once, at a normalised time of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = GetState(stateName);
        if (s == null) { Log.Warning($"Animator on '{gameObject.name}' has no state '{stateName}'."); return; }
        current = s;
        currentTime = normalizedTime * s.length;
        next = null;
    }

    /// <summary>Fades into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var s = GetState(stateName);
        if (s == null) { Log.Warning($"Animator on '{gameObject.name}' has no state '{stateName}'."); return; }
        EnsureStarted();
        Begin(s, duration);
    }

    public string? GetCurrentStateName() => EnsureStarted()?.name;
    public bool IsInState(string name) => GetCurrentStateName() == name;
    public bool IsInTransition => next != null;
    public string? GetNextStateName() => next?.name;

    /// <summary>Passes of the current state's clip so far (1 = played once).</summary>
    public float normalizedTime => Normalized(EnsureStarted(), currentTime);

    static float Normalized(AnimatorState? s, float t) => s == null ? 0f : s.length > 0f ? t / s.length : 1f;

    AnimatorState? EnsureStarted()
    {
        if (current == null && defaultState != null) current = GetState(defaultState);
        return current;
    }

    void Begin(AnimatorState to, float duration)
    {
        if (duration <= 0f || current == null)
        {
            current = to;
            currentTime = 0f;
            next = null;
            return;
        }
        next = to;
        nextTime = 0f;
        fadeTime = 0f;
        fadeDuration = duration;
    }

    void CheckTransitions()
    {
        if (next != null || current == null) return; // a running fade finishes first
        foreach (var t in transitions)
        {
            if (t.from != null && t.from != current) continue;
            if (t.from == null && t.to == current && !t.canTransitionToSelf) continue;
            if (t.trigger != null && (triggers.Count == 0 || !triggers.Contains(t.trigger))) continue;
            if (t.exitTime is float exit && Normalized(current, currentTime) < exit) continue;
            if (t.trigger != null) triggers.Remove(t.trigger);
            Begin(t.to, t.duration);
            return;
        }
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (EnsureStarted() == null) return;
        float dt = (useUnscaledTime ? unscaledDelta : scaledDelta) * speed;
        CheckTransitions();
        currentTime += dt * current!.speed;
        if (next != null)
        {
            nextTime += dt * next.speed;
            fadeTime += MathF.Abs(dt);
            if (fadeTime >= fadeDuration)
            {
                current = next;
                currentTime = nextTime;
                next = null;
            }
        }
        ApplyPose();
    }

    static float ClipTime(AnimatorState s, float t)
    {
        float len = s.length;
        if (len <= 0f) return 0f;
        return s.loop ? Mathf.Repeat(t, len) : Math.Clamp(t, 0f, len);
    }

    GameObject? Bound(AnimationClip clip, AnimationTrack track)
    {
        var key = (clip, track);
        if (!bindings.TryGetValue(key, out var go) || go == null || go.IsDestroyed)
        {
            go = track.Resolve(gameObject);
            if (go != null) bindings[key] = go;
        }
        return go;
    }

    /// <summary>
    /// Back to the state a new animator starts in: no state entered yet (the default comes first),
    /// no fade, time 0 and no trigger set. Its states, ways and bindings stay.
    /// </summary>
    public void ResetToStart()
    {
        current = null;
        next = null;
        currentTime = nextTime = fadeTime = fadeDuration = 0f;
        triggers.Clear();
    }

    /// <summary>Forgets the objects the tracks were bound to (after the hierarchy changed).</summary>
    public void Rebind()
    {
        bindings.Clear();
        bindingRound++;
    }

    void ApplyPose()
    {
        var from = current!;
        if (next == null)
        {
            if (from.clip != null) ApplyClip(from.clip, ClipTime(from, currentTime));
            return;
        }
        // During a fade the leaving state's transforms blend into the coming state's; numbers
        // (keyed callbacks) follow the coming state alone.
        fadeScratch.Clear();
        if (from.clip != null)
            foreach (var track in from.clip.tracks)
                if (track is TransformTrack tt && Bound(from.clip, tt) is GameObject go)
                    fadeScratch[go] = tt.Sample(ClipTime(from, currentTime));
        float w = Math.Clamp(fadeTime / fadeDuration, 0f, 1f);
        var to = next;
        if (to.clip != null)
        {
            foreach (var track in to.clip.tracks)
            {
                var go = Bound(to.clip, track);
                float t = ClipTime(to, nextTime);
                if (track is TransformTrack tt)
                {
                    if (go == null) continue;
                    var sample = tt.Sample(t);
                    if (fadeScratch.TryGetValue(go, out var old)) sample = TransformSample.Blend(old, sample, w);
                    fadeScratch.Remove(go!);
                    sample.ApplyTo(go.transform);
                }
                else track.Apply(go, t);
            }
        }
        foreach (var (go, sample) in fadeScratch) sample.ApplyTo(go.transform);
    }

    void ApplyClip(AnimationClip clip, float t)
    {
        var tracks = clip.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            try
            {
                if (i >= slots.Length) { track.Apply(Bound(clip, track), t); continue; }
                ref var slot = ref slots[i];
                GameObject? go;
                if (slot.Holds(track, clip, bindingRound)) go = slot.bound;
                else slot.Keep(track, clip, bindingRound, go = Bound(clip, track));
                slot.Apply(track, go, t);
            }
            catch (Exception e) { engine?.ReportError($"Animation track on '{gameObject.name}' failed", e); }
        }
    }

    protected internal override void OnEnable()
    {
        if (!keepStateOnDisable)
        {
            current = null;
            next = null;
            currentTime = 0f;
            triggers.Clear();
        }
        engine?.System<AnimationSystem>().Register(this);
    }

    protected internal override void OnDisable() => engine?.GetSystem<AnimationSystem>()?.Unregister(this);
}
