using System.Numerics;
using System.Runtime.InteropServices;

namespace Plentifax.Engine;

/// <summary>How a value travels from one key to the next.</summary>
public enum Interpolation
{
    Linear,
    /// <summary>Eases out of the key and into the next one.</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key.</summary>
    Constant,
}

/// <summary>A value at a time; its interpolation shapes the way to the next key.</summary>
public readonly record struct Keyframe<T>(double time, T value, Interpolation interpolation = Interpolation.Linear) where T : struct;

/// <summary>Keys of one value in time order; before the first key and after the last the value holds.</summary>
public sealed class KeyframeCurve<T> where T : struct
{
    readonly List<Keyframe<T>> keys = new();
    readonly Func<T, T, float, T> lerp;

    public KeyframeCurve(Func<T, T, float, T> lerp) => this.lerp = lerp;

    public IReadOnlyList<Keyframe<T>> Keys => keys;
    public int Count => keys.Count;
    public double StartTime => keys.Count == 0 ? 0 : keys[0].time;
    public double EndTime => keys.Count == 0 ? 0 : keys[^1].time;

    public void Add(Keyframe<T> key)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].time > key.time) i--;
        keys.Insert(i, key);
    }

    public T Evaluate(double time)
    {
        // Read in place: a frame evaluates every track's curves.
        ReadOnlySpan<Keyframe<T>> k = CollectionsMarshal.AsSpan(keys);
        if (k.Length == 0) return default;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        double span = b.time - a.time;
        float u = span <= 0 ? 1f : (float)((time - a.time) / span);
        switch (a.interpolation)
        {
            case Interpolation.Constant: return a.value;
            case Interpolation.Smooth: u = u * u * (3f - 2f * u); break;
        }
        return lerp(a.value, b.value, u);
    }
}

/// <summary>
/// One animated thing of a timeline or clip. It acts on <see cref="target"/> when set, else on the
/// object at <see cref="path"/> below the player's own object ("" is the player's object), so one
/// timeline can drive every copy of a template.
/// </summary>
public abstract class AnimationTrack
{
    public string name = "";
    public string path = "";
    public GameObject? target;

    public abstract double StartTime { get; }
    public abstract double EndTime { get; }

    /// <summary>Applies the track at <paramref name="time"/> to the bound object (none: a track that needs none).</summary>
    public abstract void Apply(GameObject? bound, double time);

    /// <summary>The object this track acts on below <paramref name="root"/>.</summary>
    public GameObject? Resolve(GameObject root)
    {
        if (target != null) return target.IsDestroyed ? null : target;
        if (path.Length == 0) return root;
        return root.transform.Find(path)?.gameObject;
    }
}

/// <summary>A transform's local values at a time; only the channels that have keys are set.</summary>
public struct TransformSample
{
    public Vector3? position;
    public Quaternion? rotation;
    public Vector3? scale;

    public readonly void ApplyTo(Transform t) => t.SetLocalPose(position, rotation, scale);

    /// <summary>Blends towards <paramref name="to"/>; a channel missing on one side keeps the other side's value.</summary>
    public static TransformSample Blend(in TransformSample from, in TransformSample to, float weight) => new()
    {
        position = Mix(from.position, to.position, weight, Vector3.Lerp),
        rotation = Mix(from.rotation, to.rotation, weight, Quaternion.Slerp),
        scale = Mix(from.scale, to.scale, weight, Vector3.Lerp),
    };

    static T? Mix<T>(T? a, T? b, float w, Func<T, T, float, T> lerp) where T : struct =>
        a is T x && b is T y ? lerp(x, y, w) : b ?? a;
}

/// <summary>Local position, rotation (Euler degrees, blended per axis so a wheel can turn a full circle) and scale of one object.</summary>
public sealed class TransformTrack : AnimationTrack
{
    public readonly KeyframeCurve<Vector3> position = new(Vector3.Lerp);
    public readonly KeyframeCurve<Vector3> rotation = new(Vector3.Lerp);
    public readonly KeyframeCurve<Vector3> scale = new(Vector3.Lerp);

    public TransformTrack Position(double time, Vector3 value, Interpolation interpolation = Interpolation.Linear)
    {
        position.Add(new(time, value, interpolation));
        return this;
    }

    /// <summary>A rotation key as Euler angles in degrees.</summary>
    public TransformTrack Rotation(double time, Vector3 euler, Interpolation interpolation = Interpolation.Linear)
    {
        rotation.Add(new(time, euler, interpolation));
        return this;
    }

    public TransformTrack Scale(double time, Vector3 value, Interpolation interpolation = Interpolation.Linear)
    {
        scale.Add(new(time, value, interpolation));
        return this;
    }

    public override double StartTime => Math.Min(Start(position), Math.Min(Start(rotation), Start(scale)));
    public override double EndTime => Math.Max(position.EndTime, Math.Max(rotation.EndTime, scale.EndTime));
    static double Start(KeyframeCurve<Vector3> c) => c.Count == 0 ? double.MaxValue : c.StartTime;

    public TransformSample Sample(double time) => new()
    {
        position = position.Count > 0 ? position.Evaluate(time) : null,
        rotation = rotation.Count > 0 ? VectorMath.Euler(rotation.Evaluate(time)) : null,
        scale = scale.Count > 0 ? scale.Evaluate(time) : null,
    };

    public override void Apply(GameObject? bound, double time)
    {
        if (bound != null) Sample(time).ApplyTo(bound.transform);
    }

    /// <summary>As <see cref="Apply(GameObject?, double)"/>, turning the angles through the player's own slot.</summary>
    internal void Apply(GameObject? bound, double time, ref TrackSlot slot)
    {
        if (bound == null) return;
        new TransformSample
        {
            position = position.Count > 0 ? position.Evaluate(time) : null,
            rotation = rotation.Count > 0 ? slot.Turn(rotation.Evaluate(time)) : null,
            scale = scale.Count > 0 ? scale.Evaluate(time) : null,
        }.ApplyTo(bound.transform);
    }
}

/// <summary>
/// What a player keeps of one of its tracks between frames: the object it was bound to (valid while
/// the player's binding round is the same and the object lives), and the last angles a transform
/// track turned into a rotation with that rotation, since a part resting between its keys asks for
/// the same angles frame after frame. Kept by each player, never by the shared track.
/// </summary>
internal struct TrackSlot
{
    public AnimationTrack? track;
    public object? owner;
    public GameObject? bound;
    public int round;
    KeptTurn turn;

    /// <summary>The object kept for <paramref name="of"/> in <paramref name="from"/>, when it still stands for the binding.</summary>
    public readonly bool Holds(AnimationTrack of, object from, int bindingRound) =>
        ReferenceEquals(track, of) && ReferenceEquals(owner, from) && round == bindingRound && bound is { IsDestroyed: false };

    public void Keep(AnimationTrack of, object from, int bindingRound, GameObject? go)
    {
        track = of;
        owner = from;
        round = bindingRound;
        bound = go;
    }

    public Quaternion Turn(Vector3 euler) => turn.Of(euler);

    /// <summary>Applies <paramref name="of"/> to <paramref name="go"/>, a transform track turning its angles through this slot.</summary>
    public void Apply(AnimationTrack of, GameObject? go, double time)
    {
        if (of is TransformTrack moves) moves.Apply(go, time, ref this);
        else of.Apply(go, time);
    }
}

/// <summary>Shows its object during its ranges and hides it outside them.</summary>
public sealed class ActivationTrack : AnimationTrack
{
    readonly List<(double from, double to)> ranges = new();

    /// <summary>The object is active from <paramref name="from"/> (included) to <paramref name="to"/> (excluded).</summary>
    public ActivationTrack Active(double from, double to)
    {
        ranges.Add((from, to));
        return this;
    }

    public bool IsActiveAt(double time)
    {
        foreach (var (from, to) in ranges)
            if (time >= from && time < to) return true;
        return false;
    }

    public override double StartTime => ranges.Count == 0 ? 0 : ranges.Min(r => r.from);
    public override double EndTime => ranges.Count == 0 ? 0 : ranges.Max(r => r.to);

    public override void Apply(GameObject? bound, double time) => bound?.SetActive(IsActiveAt(time));
}

/// <summary>A keyed number handed to a callback (a material colour's alpha, a light's strength, a blend weight).</summary>
public sealed class FloatTrack : AnimationTrack
{
    public readonly KeyframeCurve<float> curve = new(static (a, b, t) => a + (b - a) * t);
    readonly Action<GameObject?, float> apply;

    public FloatTrack(Action<GameObject?, float> apply) => this.apply = apply;

    public FloatTrack Key(double time, float value, Interpolation interpolation = Interpolation.Linear)
    {
        curve.Add(new(time, value, interpolation));
        return this;
    }

    public override double StartTime => curve.StartTime;
    public override double EndTime => curve.EndTime;

    public float Sample(double time) => curve.Evaluate(time);

    public override void Apply(GameObject? bound, double time)
    {
        if (curve.Count > 0) apply(bound, curve.Evaluate(time));
    }
}

/// <summary>A call made when playback passes a time.</summary>
public sealed record SignalMarker(double time, Action<TimelinePlayer> action);

/// <summary>Keyframed tracks built in code: the common ground of timelines and animation clips.</summary>
public abstract class KeyframedAnimation
{
    public string name = "";
    public readonly List<AnimationTrack> tracks = new();

    public TransformTrack AddTransformTrack(string path = "") => Add(new TransformTrack { path = path });
    public TransformTrack AddTransformTrack(GameObject target) => Add(new TransformTrack { target = target });
    public ActivationTrack AddActivationTrack(string path) => Add(new ActivationTrack { path = path });
    public ActivationTrack AddActivationTrack(GameObject target) => Add(new ActivationTrack { target = target });

    /// <summary>A keyed number for the object at <paramref name="path"/>.</summary>
    public FloatTrack AddFloatTrack(string path, Action<GameObject?, float> apply) => Add(new FloatTrack(apply) { path = path });

    /// <summary>A keyed number that needs no object.</summary>
    public FloatTrack AddFloatTrack(Action<float> apply) => Add(new FloatTrack((_, v) => apply(v)));

    public T Add<T>(T track) where T : AnimationTrack
    {
        tracks.Add(track);
        return track;
    }

    /// <summary>The time of the last key of any track.</summary>
    public virtual double ContentEnd
    {
        get
        {
            double end = 0;
            foreach (var t in tracks) end = Math.Max(end, t.EndTime);
            return end;
        }
    }
}
