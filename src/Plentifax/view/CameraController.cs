using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Keeps the active view and drives the camera rig: the desk, the workshop rail and the close view
/// of each machine. In the workshop a reference point rides a curve through one station per machine
/// (station k faces machine index k); drags slide it along, a release settles it on the station of
/// the section it is in, a swipe steps one station, and the rail's camera follows it smoothly.
/// </summary>
public sealed class CameraController : Component
{
    public static CameraController instance = null!;

    public CameraViewSwitcher cameraSwitcher = null!;
    public CameraState currentState = CameraState.Desk;
    /// <summary>The rendering camera: projects world points to the screen for the console wheels and faces the worker avatars.</summary>
    public Camera mainCam = null!;
    public StateDrivenCameraRig stateDrivenCamera = null!;
    /// <summary>The point the workshop camera follows along the curve.</summary>
    public Transform workshopCameraReference = null!;
    /// <summary>Change of the path ratio per unit of scaled drag.</summary>
    public float workshopCameraReferenceMoveSpeed = 1f;
    /// <summary>Where the reference point is along the curve, as a distance ratio from 0 to 1.</summary>
    public float workshopCameraReferenceRatio;
    public Spline workshopCameraCurve = null!;
    public Spline workshopCameraMath = null!;
    /// <summary>The rail the workshop camera rides.</summary>
    public DollyPath workShopCameraPath = null!;
    public int initResolution;
    public VirtualCamera machineCam1 = null!;
    public VirtualCamera machineCam2 = null!;
    public VirtualCamera machineCam3 = null!;
    public VirtualCamera machineCam4 = null!;
    public VirtualCamera machineCam5 = null!;
    /// <summary>Shake of a machine's close camera while the machine runs in combo mode.</summary>
    public float workShopCameraVibrationStrength = 0.3f;

    protected override void Awake()
    {
        instance = this;
        cameraSwitcher = GameObject.FindObjectOfType<CameraViewSwitcher>(true)!;
        stateDrivenCamera = GameObject.FindObjectOfType<StateDrivenCameraRig>(true)!;
        workShopCameraPath = stateDrivenCamera.GetComponentInChildren<DollyPath>(true)!;
        initResolution = workShopCameraPath.resolution;
        workshopCameraMath = workshopCameraCurve.GetComponent<Spline>()!;
        currentState = CameraState.Desk;
        ApplyMotionSetting();
        mainCam = GetComponent<Camera>()!;

        // The input controller is created first in the scene, so it is there to listen to.
        var input = InputController.instance;
        input.OnDragInputReceived += HandleDragInput;
        input.OnTapUp += HandleTapUp;
        input.OnHorizontalSwipe += HandleSwipe;
        input.OnTapCancelled += HandleTapCancelled;
    }

    protected override void OnDestroy()
    {
        var input = InputController.instance;
        if (input != null)
        {
            input.OnDragInputReceived -= HandleDragInput;
            input.OnTapUp -= HandleTapUp;
            input.OnHorizontalSwipe -= HandleSwipe;
            input.OnTapCancelled -= HandleTapCancelled;
        }
        if (instance == this) instance = null!;
    }

    protected override void Update()
    {
        // A developer's shortcut for trying the views (--debug): it switches the camera alone, not the screens.
        if (engine?.GetSystem<GameServices>() is { debugKeys: true } && Input.GetKeyDown(KeyCode.Space))
            SwitchState(currentState == CameraState.Desk ? CameraState.Workshop : CameraState.Desk);
    }

    /// <summary>
    /// The station the view last came to rest at. A swipe steps on from here, not from wherever
    /// the drag of that same touch has slid the view, so a long swipe still moves one station.
    /// </summary>
    public int settledStation;

    public void SwitchState(CameraState state)
    {
        cameraSwitcher.SwitchState(state);
        currentState = state;
        if (state == CameraState.Workshop) InputController.instance.EnableInputs();
        else InputController.instance.DisableInputs();
    }

    /// <summary>Stations lie at equal steps of ratio; the last one is the curve's end.</summary>
    float StationRatio(int index) => 1f / (workshopCameraCurve.pointCount - 2) * index;

    int LastStation => workshopCameraCurve.pointCount - 2;

    /// <summary>The workers and the settings windows hold the workshop view still while they are open.</summary>
    static bool WindowOpen()
    {
        var ui = UIController.instance;
        return ui.workerGroup.alpha > 0f || ui.settingsGroup.alpha > 0f;
    }

    public void HandleDragInput(Vector2 input)
    {
        if (WindowOpen()) return;
        if (input.X == 0f) return;
        workshopCameraReferenceRatio = Math.Clamp(workshopCameraReferenceRatio + input.X * workshopCameraReferenceMoveSpeed, 0f, 1f);
        UpdateWorkshopCameraPosition();
        GameController.instance.OnWorkshopViewDragged();
    }

    public void UpdateWorkshopCameraPosition() =>
        workshopCameraReference.position = workshopCameraMath.EvaluatePosition(workshopCameraReferenceRatio);

    public void HandleTapUp()
    {
        settledStation = workshopCameraMath.GetSectionIndex(workshopCameraReferenceRatio);
        workshopCameraReferenceRatio = StationRatio(settledStation);
        UpdateWorkshopCameraPosition();
    }

    /// <summary>A drag taken away half-way goes back to the station the view rested at.</summary>
    public void HandleTapCancelled()
    {
        workshopCameraReferenceRatio = StationRatio(Math.Clamp(settledStation, 0, LastStation));
        UpdateWorkshopCameraPosition();
    }

    public void SetWorkshopCameraByMachineIndex(int index)
    {
        settledStation = index;
        workshopCameraReferenceRatio = StationRatio(index);
        UpdateWorkshopCameraPosition();
    }

    public void HandleSwipe(float direction)
    {
        if (WindowOpen()) return;
        int k = Math.Clamp(settledStation, 0, LastStation);
        k = direction > 0f ? k - 1 : k + 1;
        if (k == -1)
        {
            if (TutorialController.instance.isMachineBuyTutorialPassed) UIController.instance.OnGoToDeskClicked();
            return;
        }
        k = Math.Clamp(k, 0, LastStation);
        settledStation = k;
        workshopCameraReferenceRatio = StationRatio(k);
        UpdateWorkshopCameraPosition();
        GameController.instance.OnWorkshopViewLockedMachine(k);
        // Measuring the rail again makes its camera look for its place on it afresh.
        workShopCameraPath.resolution = workShopCameraPath.resolution == initResolution ? initResolution + 1 : initResolution;
    }

    /// <summary>Camera moves take this share of their time with reduced motion.</summary>
    public const float reducedMotionBlendScale = 0.35f;

    /// <summary>Follows the reduced-motion setting: quicker camera moves and no shaking close cameras.</summary>
    public void ApplyMotionSetting()
    {
        bool still = ApplicationController.instance.Alive() && ApplicationController.instance.reducedMotion;
        stateDrivenCamera.blendTimeScale = still ? reducedMotionBlendScale : 1f;
        if (!still) return;
        foreach (var product in Enum.GetValues<ProductType>())
            if (MachineCamera(product) is { } cam) cam.noise.amplitudeGain = 0f;
    }

    public void ToggleWorkshopCameraVibration(ProductType product, bool value)
    {
        var cam = MachineCamera(product);
        bool still = ApplicationController.instance.Alive() && ApplicationController.instance.reducedMotion;
        if (cam != null) cam.noise.amplitudeGain = value && !still ? workShopCameraVibrationStrength : 0f;
    }

    /// <summary>The close camera of a product's machine; none for products without a machine.</summary>
    public VirtualCamera? MachineCamera(ProductType product) => product switch
    {
        ProductType.PaperClip => machineCam1,
        ProductType.Hanger => machineCam2,
        ProductType.HairPin => machineCam3,
        ProductType.Nail => machineCam4,
        ProductType.Star => machineCam5,
        _ => null,
    };

    /// <summary>The close view of a product's machine; <see cref="CameraState.None"/> for products without a machine.</summary>
    public static CameraState MachineView(ProductType product) => product switch
    {
        ProductType.PaperClip => CameraState.Machine1,
        ProductType.Hanger => CameraState.Machine2,
        ProductType.HairPin => CameraState.Machine3,
        ProductType.Nail => CameraState.Machine4,
        ProductType.Star => CameraState.Machine5,
        _ => CameraState.None,
    };
}
