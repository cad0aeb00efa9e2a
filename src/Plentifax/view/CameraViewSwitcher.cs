using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Sits on the camera rig and plays the rig's animator state for a view; each state shows one
/// virtual camera, and the rig blends from the old one to the new one.
/// </summary>
public sealed class CameraViewSwitcher : Component
{
    public Animator viewAnimator = null!;

    protected override void Awake() => viewAnimator = GetComponent<Animator>()!;

    public void SwitchState(CameraState state)
    {
        var view = ViewName(state);
        if (view != null) viewAnimator.Play(view);
    }

    /// <summary>The animator state of a view; none for <see cref="CameraState.None"/>.</summary>
    public static string? ViewName(CameraState state) => state switch
    {
        CameraState.Desk => "DeskView",
        CameraState.Workshop => "WorkshopView",
        CameraState.Machine1 => "Machine1View",
        CameraState.Machine2 => "Machine2View",
        CameraState.Machine3 => "Machine3View",
        CameraState.Machine4 => "Machine4View",
        CameraState.Machine5 => "Machine5View",
        _ => null,
    };
}
