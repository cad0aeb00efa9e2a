using Plentifax.Engine;

namespace Plentifax;

// Entry points of the worker windows that the game flow and the navigation already call, waiting
// for the panels that fill them. Whoever builds a panel deletes its placeholder here.
public sealed partial class UIController
{
    // ---- Worker windows -------------------------------------------------------------------

    GameObject? pendingWorkersBtn;
    CanvasGroup? pendingWorkerGroup;

    public GameObject workersBtn
    {
        get => pendingWorkersBtn ??= new GameObject("WorkersButton", transform);
        set => pendingWorkersBtn = value;
    }

    /// <summary>The workers window; open while its alpha is above 0.</summary>
    public CanvasGroup workerGroup
    {
        get
        {
            if (pendingWorkerGroup != null) return pendingWorkerGroup;
            var window = new GameObject("WorkerWindow", transform);
            pendingWorkerGroup = window.AddComponent<CanvasGroup>();
            pendingWorkerGroup.alpha = 0f;
            window.SetActive(false);
            return pendingWorkerGroup;
        }
        set => pendingWorkerGroup = value;
    }

    /// <summary>Portraits; entry typeIndex of a person is their portrait.</summary>
    public List<Sprite> employeeSprites = new();
}
