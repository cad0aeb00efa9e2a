using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Keeps the active view and where the workshop camera stands. So far it holds the view and the
/// station it was last sent to; the camera rig, the rail and the swipes are still to come.
/// </summary>
public sealed class CameraController : Component
{
    public static CameraController instance = null!;

    public CameraState currentState = CameraState.Desk;
    /// <summary>The workshop stations the camera was put at, in order.</summary>
    public readonly List<int> workshopStations = new();

    protected override void Awake()
    {
        instance = this;
        currentState = CameraState.Desk;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Puts the workshop camera at the stop of machine index <paramref name="index"/>.</summary>
    public void SetWorkshopCameraByMachineIndex(int index) => workshopStations.Add(index);
}
