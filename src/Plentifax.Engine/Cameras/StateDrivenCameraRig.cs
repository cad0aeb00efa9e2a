using System.Numerics;

namespace Plentifax.Engine;

public enum CameraBlendStyle
{
    Cut,
    EaseInOut,
    Linear,
}

/// <summary>How the view goes from one camera to the next.</summary>
public readonly record struct CameraBlend(CameraBlendStyle style, float time)
{
    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0f);

    internal float Weight(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return style == CameraBlendStyle.EaseInOut ? t * t * (3f - 2f * t) : t;
    }
}

/// <summary>
/// Shows one virtual camera per state and blends between them when the state changes. The state is
/// set by number (<see cref="SetState"/>) or, with an <see cref="animator"/> (found on the same
/// object when not set), follows the name of the animator's current state.
/// </summary>
public sealed class StateDrivenCameraRig : Component
{
    readonly Dictionary<int, VirtualCamera> cameras = new();
    readonly Dictionary<string, int> stateIds = new();
    readonly List<(VirtualCamera? from, VirtualCamera? to, CameraBlend blend)> customBlends = new();

    public int priority = 10;
    public Animator? animator;
    public CameraBlend defaultBlend = new(CameraBlendStyle.EaseInOut, 2f);
    public bool useUnscaledTime;
    /// <summary>Every blend takes this share of its time (1 as set; less for quicker moves).</summary>
    public float blendTimeScale = 1f;

    int stateV;
    bool begun, animatorLooked;
    string? lastAnimatorState;
    VirtualCamera? active, previous;
    CameraPose? frozenFrom;
    float blendElapsed, blendDuration;
    CameraBlend blend;

    public int state => stateV;
    public VirtualCamera? ActiveCamera => active;
    /// <summary>The camera being left while blending.</summary>
    public VirtualCamera? PreviousCamera => IsBlending ? previous : null;
    public bool IsBlending => blendDuration > 0f && blendElapsed < blendDuration;
    /// <summary>0 to 1 through the running blend; 1 when none runs.</summary>
    public float BlendProgress => IsBlending ? blendElapsed / blendDuration : 1f;

    /// <summary>The view the rig shows now.</summary>
    public CameraPose output { get; private set; }

    public void MapState(int stateNumber, VirtualCamera camera) => cameras[stateNumber] = camera;

    /// <summary>Shows <paramref name="camera"/> while the animator is in the state of that name.</summary>
    public void MapState(string animatorState, VirtualCamera camera)
    {
        if (!stateIds.TryGetValue(animatorState, out int id))
        {
            id = -1 - stateIds.Count; // names get numbers of their own, below any the game sets
            stateIds[animatorState] = id;
        }
        cameras[id] = camera;
    }

    public VirtualCamera? CameraFor(int stateNumber) => cameras.TryGetValue(stateNumber, out var c) ? c : null;

    /// <summary>A blend for one pair of cameras; null on either side stands for any camera.</summary>
    public void AddCustomBlend(VirtualCamera? from, VirtualCamera? to, CameraBlend cameraBlend) => customBlends.Add((from, to, cameraBlend));

    /// <summary>Goes to the camera of a state; a state without one keeps the current camera.</summary>
    public void SetState(int stateNumber)
    {
        if (begun && stateNumber == stateV) return;
        stateV = stateNumber;
        var target = CameraFor(stateNumber);
        if (!begun) return; // the first evaluation cuts to it
        if (target == null || target == active) return;
        var b = FindBlend(active, target);
        float time = b.time * Math.Max(0f, blendTimeScale);
        if (active == null || b.style == CameraBlendStyle.Cut || time <= 0f)
        {
            Cut(target);
            return;
        }
        // Leaving a blend half-way starts the new one from what is on screen now.
        frozenFrom = IsBlending ? output : null;
        previous = active;
        active = target;
        blend = b;
        blendElapsed = 0f;
        blendDuration = time;
    }

    void Cut(VirtualCamera? target)
    {
        active = target;
        previous = null;
        frozenFrom = null;
        blendDuration = 0f;
        blendElapsed = 0f;
    }

    CameraBlend FindBlend(VirtualCamera? from, VirtualCamera to)
    {
        foreach (var (f, t, b) in customBlends) if (f == from && t == to) return b;
        foreach (var (f, t, b) in customBlends) if (f == null && t == to) return b;
        foreach (var (f, t, b) in customBlends) if (f == from && t == null) return b;
        return defaultBlend;
    }

    /// <summary>Follows the animator and the blend; the camera system calls it after the cameras worked out their views.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!animatorLooked)
        {
            animatorLooked = true;
            animator ??= GetComponent<Animator>();
        }
        if (animator != null && animator.isActiveAndEnabled)
        {
            var name = animator.GetCurrentStateName();
            if (name != lastAnimatorState)
            {
                lastAnimatorState = name;
                if (name != null && stateIds.TryGetValue(name, out int id)) SetState(id);
            }
        }
        if (!begun)
        {
            begun = true;
            Cut(CameraFor(stateV) ?? FirstCamera());
        }
        if (IsBlending) blendElapsed += useUnscaledTime ? unscaledDelta : scaledDelta;

        if (active == null) return;
        if (!IsBlending)
        {
            output = active.State;
            frozenFrom = null;
            previous = null;
            return;
        }
        var from = frozenFrom ?? previous?.State ?? active.State;
        output = CameraPose.Lerp(from, active.State, blend.Weight(blendElapsed / blendDuration));
    }

    VirtualCamera? FirstCamera()
    {
        foreach (var c in cameras.Values) return c;
        return null;
    }

    internal bool Owns(VirtualCamera c)
    {
        foreach (var v in cameras.Values) if (v == c) return true;
        return false;
    }

    internal bool HasOutput => begun && active != null;

    protected internal override void OnEnable() => engine?.System<CameraSystem>().Register(this);
    protected internal override void OnDisable() => engine?.GetSystem<CameraSystem>()?.Unregister(this);
}
