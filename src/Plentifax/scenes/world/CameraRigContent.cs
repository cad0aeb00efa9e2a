using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The input controller and the camera rig of the factory: one virtual camera behind the desk, one
/// riding the workshop rail, one close camera per product machine, and the rendering camera with
/// its controller. The input controller is made first because the camera controller listens to it
/// from its creation on.
/// </summary>
public static class CameraRigContent
{
    /// <summary>A drag across the whole screen moves the workshop view this much of its rail (five steps of 0.2).</summary>
    public const float DragPerScreenWidth = 0.25f;
    /// <summary>
    /// The swipe threshold, in the input controller's units (pixels times screen width over
    /// <see cref="DragPerScreenWidth"/>): 27 pixels on the 540-pixel-wide window, less on a wider
    /// one. A press that hardly moves settles back on its station instead.
    /// </summary>
    public const float MinSwipeLength = 27f * 540f / DragPerScreenWidth;
    /// <summary>
    /// The rail runs from the first machine on the left to the last on the right, and a swipe to
    /// the right goes one station to the left; a drag to the right does the same, so the view
    /// follows the finger both ways.
    /// </summary>
    public const float RailMoveSpeed = -1f;

    public const float DeskFieldOfView = 58f;
    public const float WorkshopFieldOfView = 55f;
    /// <summary>Wide enough that the widest console (four controls) keeps its outer levers clear of the screen's edges.</summary>
    public const float CloseUpFieldOfView = 60f;
    /// <summary>Seconds the rail camera takes to catch up with its reference point.</summary>
    public const float RailDamping = 0.35f;

    public static void Build(int family)
    {
        var input = new GameObject("InputController").AddComponent<InputController>();
        input.sensitivityMultiplier = DragPerScreenWidth;
        input.minSwipeLength = MinSwipeLength;
        input.gameObject.AddComponent<DesktopShortcuts>();

        var order = WorkshopOrders.Of(family);
        // One station per machine of the registry, the Product6 machine after the five included.
        int stations = order.Count + 1;

        var rigObject = new GameObject("CameraRig");
        var animator = rigObject.AddComponent<Animator>();
        foreach (var state in Views) animator.AddState(CameraViewSwitcher.ViewName(state)!);
        animator.defaultState = CameraViewSwitcher.ViewName(CameraState.Desk);
        var rig = rigObject.AddComponent<StateDrivenCameraRig>();
        rig.animator = animator;
        rig.defaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.8f);
        rigObject.AddComponent<CameraViewSwitcher>();

        var railRoot = new GameObject("WorkshopRail");
        var curve = new GameObject("WorkshopCameraCurve", railRoot.transform).AddComponent<Spline>();
        curve.points = RailPoints(stations);
        var reference = new GameObject("WorkshopCameraReference", railRoot.transform).transform;
        reference.position = FactoryLayout.WorkshopStation(0);

        var desk = Fixed("DeskCam", rigObject.transform, FactoryLayout.DeskCameraPosition, FactoryLayout.DeskCameraLookAt, DeskFieldOfView);
        rig.MapState(CameraViewSwitcher.ViewName(CameraState.Desk)!, desk);

        var path = new GameObject("WorkShopCameraPath", rigObject.transform).AddComponent<DollyPath>();
        path.waypoints = RailPoints(stations);
        var workshop = new GameObject("WorkshopCam", rigObject.transform).AddComponent<VirtualCamera>();
        workshop.body = CameraBody.TrackedDolly;
        workshop.path = path;
        workshop.autoDolly = true;
        workshop.follow = reference;
        workshop.positionDamping = RailDamping;
        workshop.aim = CameraAim.LookAt;
        workshop.lookAt = reference;
        workshop.lookAtOffset = FactoryLayout.WorkshopLookAt(0) - FactoryLayout.WorkshopStation(0);
        workshop.lens.fieldOfView = WorkshopFieldOfView;
        workshop.transform.position = FactoryLayout.WorkshopStation(0);
        rig.MapState(CameraViewSwitcher.ViewName(CameraState.Workshop)!, workshop);

        var closeUps = new Dictionary<ProductType, VirtualCamera>();
        for (int i = 0; i < order.Count; i++)
        {
            var product = order[i];
            var cam = Fixed(product + "Cam", rigObject.transform, FactoryLayout.CloseUpPosition(i), FactoryLayout.CloseUpLookAt(i), CloseUpFieldOfView);
            // Each machine shakes its own way.
            cam.noise.seed = 11 + 7 * (int)product;
            closeUps[product] = cam;
            rig.MapState(CameraViewSwitcher.ViewName(CameraController.MachineView(product))!, cam);
        }
        // Going between the desk and the workshop crosses the hall; it takes a little longer.
        rig.AddCustomBlend(desk, workshop, new CameraBlend(CameraBlendStyle.EaseInOut, 1.1f));
        rig.AddCustomBlend(workshop, desk, new CameraBlend(CameraBlendStyle.EaseInOut, 1.1f));

        var cameraObject = MainCameraObject();
        var controller = cameraObject.AddComponent<CameraController>();
        controller.workshopCameraCurve = curve;
        controller.workshopCameraReference = reference;
        controller.workshopCameraReferenceMoveSpeed = RailMoveSpeed;
        controller.machineCam1 = closeUps[ProductType.PaperClip];
        controller.machineCam2 = closeUps[ProductType.Hanger];
        controller.machineCam3 = closeUps[ProductType.HairPin];
        controller.machineCam4 = closeUps[ProductType.Nail];
        controller.machineCam5 = closeUps[ProductType.Star];
    }

    static readonly CameraState[] Views =
    {
        CameraState.Desk, CameraState.Workshop, CameraState.Machine1, CameraState.Machine2,
        CameraState.Machine3, CameraState.Machine4, CameraState.Machine5,
    };

    /// <summary>
    /// The rail through the stations: it starts at the first station, ends at the last, and has a
    /// point halfway between each pair of neighbours. Every station but the two ends then sits in
    /// the middle of its own section, so a release snaps to the nearest station, a short drag
    /// either way stays in the station's section, and station k lies at ratio k / (stations - 1).
    /// </summary>
    public static Vector3[] RailPoints(int stations)
    {
        var points = new Vector3[stations + 1];
        points[0] = FactoryLayout.WorkshopStation(0);
        for (int i = 1; i < stations; i++)
            points[i] = (FactoryLayout.WorkshopStation(i - 1) + FactoryLayout.WorkshopStation(i)) * 0.5f;
        points[stations] = FactoryLayout.WorkshopStation(stations - 1);
        return points;
    }

    static VirtualCamera Fixed(string name, Transform parent, Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var cam = new GameObject(name, parent).AddComponent<VirtualCamera>();
        cam.transform.position = position;
        cam.transform.LookAt(lookAt);
        cam.lens.fieldOfView = fieldOfView;
        return cam;
    }

    /// <summary>The hall may bring its own rendering camera; otherwise the rig brings one.</summary>
    static GameObject MainCameraObject()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag("MainCamera"))
            if (go.GetComponent<Camera>() != null) return go;
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = DeskFieldOfView;
        camera.backgroundColor = Palette.Wall;
        cameraObject.transform.position = FactoryLayout.DeskCameraPosition;
        cameraObject.transform.LookAt(FactoryLayout.DeskCameraLookAt);
        return cameraObject;
    }
}
