using System.Numerics;

namespace Plentifax.Engine;

/// <summary>How a looping tween starts its next pass.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Passes alternate: forward, then played backward in time (the curve mirrored), then forward.</summary>
    PingPong,
}

internal enum TweenKind : byte
{
    Position, LocalPosition, LocalX, LocalY, LocalZ, Rotation, LocalRotation, LocalScale,
    AnchoredPosition, Alpha, MaterialColor, Float, Vector,
}

internal enum TweenStatus : byte { Waiting, Running, Completed, Cancelled, Stopped }

/// <summary>
/// Handle of one tween. Set it up with the fluent setters right after creating it. A handle belongs
/// to its own tween for ever: once the tween finished or was cancelled, the handle does nothing.
/// </summary>
/// <remarks>
/// Time: a tween counts game time (or unscaled time) from the clock of the frame it was created in,
/// so the first frame after that advances it by that frame's time. One made in Update, a sequence or
/// a scheduled call takes a first step, at its start value, in that same frame. It starts when its
/// delay has passed, and only then reads its start value from the object (unless <c>SetFrom</c> gave
/// one). A pass that ends on a frame applies its exact end value on that frame.
/// </remarks>
public sealed class Tweener
{
    /// <summary>The easing of a tween that was not given one.</summary>
    public const Ease DefaultEase = Ease.Linear;

    // Clock differences within this many seconds count as equal: durations are floats, clocks doubles.
    const double Epsilon = 1e-5;

    internal TweenKind kind;
    internal Transform? transform;
    internal Material? material;
    internal string? property;
    internal IAlphaTarget? alphaTarget;
    internal Vector4 from, to, end;
    internal bool hasFrom;
    internal double createdScaled, createdUnscaled;
    internal TweenStatus status;

    float duration;
    float delay;
    Ease ease = DefaultEase;
    int loops = 1;
    LoopType loopType;
    bool unscaled;
    float progress;
    internal Action<float>? onFloat;
    internal Action<Vector3>? onVector;
    Action? onStep;
    Action? onComplete;
    // A completion given with its own argument (OnComplete<T>): the argument and a typed caller, so no closure is made.
    Delegate? onCompleteWith;
    object? completeArgument;
    Action<Delegate, object>? callWith;

    /// <summary>A spare, made ahead: nothing uses it before <see cref="Renew"/> makes it a tween.</summary>
    internal Tweener()
    {
        target = null!;
        status = TweenStatus.Stopped;
        recyclable = true;
    }

    internal Tweener(TweenKind kind, GameObject target, float duration)
    {
        this.target = target;
        Renew(kind, target, duration);
    }

    /// <summary>Whether the system may use this object for a later tween once this one ended (see <see cref="SetRecyclable"/>).</summary>
    internal bool recyclable;

    /// <summary>Makes this object a new tween, as if just created.</summary>
    internal void Renew(TweenKind kind, GameObject target, float duration)
    {
        this.kind = kind;
        this.target = target;
        this.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        transform = null;
        material = null;
        property = null;
        alphaTarget = null;
        from = to = end = Vector4.Zero;
        hasFrom = false;
        createdScaled = createdUnscaled = 0;
        status = target.IsDestroyed ? TweenStatus.Stopped : TweenStatus.Waiting;
        delay = 0f;
        ease = DefaultEase;
        loops = 1;
        loopType = LoopType.Restart;
        unscaled = false;
        progress = 0f;
        onFloat = null;
        onVector = null;
        onStep = null;
        onComplete = null;
        onCompleteWith = null;
        completeArgument = null;
        callWith = null;
        recyclable = false;
    }

    /// <summary>The object this tween animates (for a value tween, its owner).</summary>
    public GameObject target { get; private set; }

    /// <summary>Waiting for its delay or running; false once completed, cancelled or stopped with its object.</summary>
    public bool IsActive => status <= TweenStatus.Running;

    /// <summary>True once the last pass ended and the completion ran (or is running).</summary>
    public bool IsCompleted => status == TweenStatus.Completed;

    /// <summary>Time fraction of the current pass: 0 before the start, 1 at the end of a pass and once completed.</summary>
    public float Progress => progress;

    public float Duration => duration;

    // ---- Set-up ----------------------------------------------------------------------

    public Tweener SetEase(Ease e)
    {
        ease = e;
        return this;
    }

    /// <summary>
    /// Promises that nobody keeps this handle once the set-up is done: when the tween has ended,
    /// the engine uses the same object for a later tween instead of making a new one. For the many
    /// short tweens of play that are started and left to run.
    /// </summary>
    public Tweener SetRecyclable()
    {
        recyclable = true;
        return this;
    }

    /// <summary>Seconds to wait before starting; only before the tween started.</summary>
    public Tweener SetDelay(float seconds)
    {
        if (status == TweenStatus.Waiting) delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Number of passes (1 = play once); -1 loops without end. With PingPong, 2 passes go there and back.</summary>
    public Tweener SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Runs on unscaled time, so a time scale of 0 does not stop it; only before the tween started.</summary>
    public Tweener SetUnscaled(bool unscaled = true)
    {
        if (status == TweenStatus.Waiting) this.unscaled = unscaled;
        return this;
    }

    /// <summary>
    /// Called after every step with the tweened value of a one-number tween (value, alpha, one axis);
    /// for other tweens with the eased fraction. Adds to the callbacks already set.
    /// </summary>
    public Tweener OnUpdate(Action<float> onValue)
    {
        onFloat += onValue;
        return this;
    }

    /// <summary>Called after every step, once the value was applied.</summary>
    public Tweener OnUpdate(Action onUpdate)
    {
        onStep += onUpdate;
        return this;
    }

    /// <summary>Called once, after the final value was applied; never for a cancelled tween.</summary>
    public Tweener OnComplete(Action onComplete)
    {
        this.onComplete += onComplete;
        return this;
    }

    /// <summary>
    /// Called once with <paramref name="argument"/>, after the final value was applied; never for a
    /// cancelled tween. With a static <paramref name="onComplete"/> nothing is allocated, where a
    /// lambda that captures its argument would make a closure for every tween.
    /// </summary>
    public Tweener OnComplete<T>(Action<T> onComplete, T argument) where T : class
    {
        // Completions run in the order they were given: only the first, given before any other, is kept apart.
        if (this.onComplete != null || onCompleteWith != null) return OnComplete(Bound(onComplete, argument));
        onCompleteWith = onComplete;
        completeArgument = argument;
        callWith = TypedCall<T>.Run;
        return this;
    }

    // Apart, so the closure is made only on this path.
    static Action Bound<T>(Action<T> action, T argument) => () => action(argument);

    static class TypedCall<T> where T : class
    {
        public static readonly Action<Delegate, object> Run = static (action, argument) => ((Action<T>)action)((T)argument);
    }

    /// <summary>Starts from this value instead of reading the object; only before the tween started.</summary>
    public Tweener SetFrom(float value)
    {
        if (kind is not (TweenKind.LocalX or TweenKind.LocalY or TweenKind.LocalZ or TweenKind.Alpha or TweenKind.Float))
            throw new InvalidOperationException($"A {kind} tween does not start from one number.");
        return From(new Vector4(value, 0, 0, 0));
    }

    public Tweener SetFrom(Vector2 value)
    {
        if (kind != TweenKind.AnchoredPosition) throw new InvalidOperationException($"A {kind} tween does not start from a 2D vector.");
        return From(new Vector4(value, 0, 0));
    }

    public Tweener SetFrom(Vector3 value)
    {
        if (kind is not (TweenKind.Position or TweenKind.LocalPosition or TweenKind.Rotation or TweenKind.LocalRotation
            or TweenKind.LocalScale or TweenKind.Vector))
            throw new InvalidOperationException($"A {kind} tween does not start from a 3D vector.");
        return From(new Vector4(value, 0));
    }

    public Tweener SetFrom(Color value)
    {
        if (kind != TweenKind.MaterialColor) throw new InvalidOperationException($"A {kind} tween does not start from a colour.");
        return From(value.ToVector4());
    }

    Tweener From(Vector4 value)
    {
        if (status != TweenStatus.Waiting) return this;
        from = value;
        hasFrom = true;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion never runs.</summary>
    public void Cancel()
    {
        if (IsActive) status = TweenStatus.Cancelled;
    }

    internal void Stop()
    {
        if (IsActive) status = TweenStatus.Stopped;
    }

    // ---- Running ---------------------------------------------------------------------

    internal void Step(GameTime time)
    {
        double elapsed = unscaled
            ? time.unscaledTime - createdUnscaled - delay
            : time.time - createdScaled - delay;
        if (elapsed < -Epsilon) return;
        if (elapsed < 0) elapsed = 0;
        if (status == TweenStatus.Waiting)
        {
            status = TweenStatus.Running;
            ReadStart();
        }

        long pass;
        double local;
        bool finished = false;
        double d = duration;
        if (d <= 0)
        {
            pass = loops > 0 ? loops - 1 : 0;
            local = d;
            finished = loops > 0;
        }
        else if (loops > 0 && elapsed >= loops * d - Epsilon)
        {
            pass = loops - 1;
            local = d;
            finished = true;
        }
        else
        {
            pass = (long)Math.Floor(elapsed / d);
            local = elapsed - pass * d;
            // A frame that lands on a pass boundary shows that pass's end value, not the next one's start.
            if (d - local < Epsilon) local = d;
            else if (local < Epsilon && pass > 0) { pass--; local = d; }
        }

        float p = d <= 0 ? 1f : Math.Clamp((float)(local / d), 0f, 1f);
        progress = p;
        bool backward = loopType == LoopType.PingPong && (pass & 1) == 1;
        float k = Easing.Evaluate(ease, backward ? 1f - p : p);
        Apply(k);
        if (status != TweenStatus.Running) return; // cancelled or stopped by the applied value
        if (onFloat != null && kind != TweenKind.Float)
        {
            onFloat(kind is TweenKind.LocalX or TweenKind.LocalY or TweenKind.LocalZ or TweenKind.Alpha ? Value(k).X : k);
            if (status != TweenStatus.Running) return;
        }
        if (onStep != null)
        {
            onStep();
            if (status != TweenStatus.Running) return;
        }
        if (!finished) return;
        status = TweenStatus.Completed;
        if (onCompleteWith != null) callWith!(onCompleteWith, completeArgument!);
        onComplete?.Invoke();
    }

    void ReadStart()
    {
        if (!hasFrom)
        {
            var t = transform;
            from = kind switch
            {
                TweenKind.Position => new Vector4(t!.position, 0),
                TweenKind.LocalPosition => new Vector4(t!.localPosition, 0),
                TweenKind.LocalX => new Vector4(t!.localPosition.X, 0, 0, 0),
                TweenKind.LocalY => new Vector4(t!.localPosition.Y, 0, 0, 0),
                TweenKind.LocalZ => new Vector4(t!.localPosition.Z, 0, 0, 0),
                TweenKind.Rotation => new Vector4(t!.eulerAngles, 0),
                TweenKind.LocalRotation => new Vector4(t!.localEulerAngles, 0),
                TweenKind.LocalScale => new Vector4(t!.localScale, 0),
                TweenKind.AnchoredPosition => new Vector4(((RectTransform)t!).anchoredPosition, 0, 0),
                TweenKind.Alpha => new Vector4(alphaTarget!.alpha, 0, 0, 0),
                TweenKind.MaterialColor => material!.GetColor(property!).ToVector4(),
                _ => from,
            };
        }
        end = to;
        if (kind is TweenKind.Rotation or TweenKind.LocalRotation)
        {
            // Each Euler axis turns the short way round to its target angle.
            end = new Vector4(from.X + DeltaAngle(from.X, to.X), from.Y + DeltaAngle(from.Y, to.Y), from.Z + DeltaAngle(from.Z, to.Z), 0);
        }
    }

    static float DeltaAngle(float current, float target)
    {
        float d = Mathf.Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    Vector4 Value(float k) => k == 1f ? to : k == 0f ? from : from + (end - from) * k;

    void Apply(float k)
    {
        var v = Value(k);
        var v3 = new Vector3(v.X, v.Y, v.Z);
        var t = transform;
        switch (kind)
        {
            case TweenKind.Position: t!.position = v3; break;
            case TweenKind.LocalPosition: t!.localPosition = v3; break;
            case TweenKind.LocalX: { var p = t!.localPosition; p.X = v.X; t.localPosition = p; break; }
            case TweenKind.LocalY: { var p = t!.localPosition; p.Y = v.X; t.localPosition = p; break; }
            case TweenKind.LocalZ: { var p = t!.localPosition; p.Z = v.X; t.localPosition = p; break; }
            case TweenKind.Rotation: t!.rotation = VectorMath.Euler(v3); break;
            case TweenKind.LocalRotation: t!.localRotation = VectorMath.Euler(v3); break;
            case TweenKind.LocalScale: t!.localScale = v3; break;
            case TweenKind.AnchoredPosition: ((RectTransform)t!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Alpha: alphaTarget!.alpha = v.X; break;
            case TweenKind.MaterialColor: material!.SetColor(property!, new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Float: onFloat?.Invoke(v.X); break;
            case TweenKind.Vector: onVector?.Invoke(v3); break;
        }
    }

    public override string ToString() => $"Tween {kind} of '{target.name}' ({status})";
}
