namespace Plentifax.Engine;

/// <summary>
/// After the late updates: works out every live virtual camera, moves the rigs' blends on, and puts
/// the main camera where the winning view is (the highest priority among rigs and the cameras no
/// rig owns; the one switched on last wins a tie).
/// </summary>
public sealed class CameraSystem : IEngineSystem
{
    GameEngine? engine;

    void IEngineSystem.Attached(GameEngine engine) => this.engine = engine;
    readonly List<VirtualCamera> cameras = new();
    readonly List<StateDrivenCameraRig> rigs = new();

    /// <summary>Whether the main camera follows the views (off: the game moves it itself).</summary>
    public bool driveMainCamera = true;

    /// <summary>The view shown last frame, if any.</summary>
    public CameraPose? output { get; private set; }
    /// <summary>The rig or camera that view came from.</summary>
    public Component? liveSource { get; private set; }

    readonly Dictionary<Component, int> switchedOn = new();
    int switchCount;

    internal void Register(VirtualCamera c) { if (!cameras.Contains(c)) cameras.Add(c); switchedOn[c] = ++switchCount; }
    internal void Unregister(VirtualCamera c) { cameras.Remove(c); switchedOn.Remove(c); }
    internal void Register(StateDrivenCameraRig r) { if (!rigs.Contains(r)) rigs.Add(r); switchedOn[r] = ++switchCount; }
    internal void Unregister(StateDrivenCameraRig r) { rigs.Remove(r); switchedOn.Remove(r); }

    bool Beats(Component candidate, int priority, Component? best, int bestPriority) =>
        best == null || priority > bestPriority || (priority == bestPriority && switchedOn[candidate] > switchedOn[best]);

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.AfterLateUpdate || engine == null) return;
        if (cameras.Count == 0 && rigs.Count == 0) return;
        float dt = engine.time.deltaTime, udt = engine.time.unscaledDeltaTime;
        foreach (var c in cameras)
        {
            try { c.UpdatePose(dt); }
            catch (Exception e) { engine.ReportError($"Virtual camera '{c.gameObject.name}' failed", e); }
        }
        foreach (var r in rigs) r.Tick(dt, udt);

        Component? best = null;
        int bestPriority = int.MinValue;
        CameraPose pose = default;
        foreach (var r in rigs)
            if (r.HasOutput && Beats(r, r.priority, best, bestPriority)) { best = r; bestPriority = r.priority; pose = r.output; }
        foreach (var c in cameras)
            if (!OwnedByRig(c) && Beats(c, c.priority, best, bestPriority)) { best = c; bestPriority = c.priority; pose = c.State; }
        liveSource = best;
        output = best == null ? null : pose;
        if (best == null || !driveMainCamera) return;
        var main = engine?.MainCamera;
        if (main == null) return;
        main.transform.SetPositionAndRotation(pose.position, pose.rotation);
        main.fieldOfView = pose.fieldOfView;
    }

    bool OwnedByRig(VirtualCamera c)
    {
        foreach (var r in rigs) if (r.Owns(c)) return true;
        return false;
    }
}
