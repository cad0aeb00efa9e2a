/*
 * Drives the camera controller and checks the three things it holds together: the view state with
 * its animator, camera and input permission, the position along the workshop rail, and the shaking
 * of the close cameras. The rail position is a ratio from 0 to 1; with six machines the stations
 * lie 0.2 apart, which explains most numbers here. Tests call the controller's handlers directly
 * or go through Flow. They step frames or call Settle before reading the animator or the rendering
 * camera, while the ratio and the rail reference are read straight after the call.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class CameraControllerTests
{
    /// <summary>
    /// Tolerance for a camera that must be back exactly where it was, far tighter than the default
    /// of Near.
    /// </summary>
    const float Hair = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float within = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(CameraState.Desk, "DeskView", "DeskCam", false)]
    [InlineData(CameraState.Workshop, "WorkshopView", "WorkshopCam", true)]
    [InlineData(CameraState.Machine1, "Machine1View", "PaperClipCam", false)]
    [InlineData(CameraState.Machine2, "Machine2View", "HangerCam", false)]
    [InlineData(CameraState.Machine5, "Machine5View", "StarCam", false)]
    public void A_view_plays_its_animator_state_shows_its_camera_and_allows_inputs_only_in_the_workshop(
        CameraState state, string animatorState, string camera, bool inputs)
    {
        using var g = new NavigationGame();
        // Passing through the workshop first makes the switch to the desk a real change, since the
        // game can already be at the desk.
        g.Cam.SwitchState(CameraState.Workshop);
        g.Cam.SwitchState(state);
        // The animator and the state-driven camera are read only after a frame has let them take
        // up the new state.
        g.host.Frame();
        Assert.Equal(state, g.Cam.currentState);
        Assert.Equal(animatorState, g.Cam.cameraSwitcher.viewAnimator.GetCurrentStateName());
        Assert.Equal(camera, g.Cam.stateDrivenCamera.ActiveCamera!.gameObject.name);
        Assert.Equal(inputs, g.Input.allowInputs);
    }

    [Fact]
    public void None_plays_nothing_and_keeps_the_camera()
    {
        using var g = new NavigationGame();
        g.Cam.SwitchState(CameraState.Workshop);
        // None changes currentState and blocks inputs but leaves the animator alone, so the
        // workshop stays in view.
        g.Cam.SwitchState(CameraState.None);
        g.host.Frame();
        Assert.Equal("WorkshopView", g.Cam.cameraSwitcher.viewAnimator.GetCurrentStateName());
        Assert.Equal(CameraState.None, g.Cam.currentState);
        Assert.False(g.Input.allowInputs);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Station_k_is_at_ratio_k_over_the_last_station_and_faces_machine_k(int family)
    {
        using var g = new NavigationGame(family: family);
        int stations = g.Flow.machines.Count;
        // The curve needs one point more than there are stations, seven for six machines, so
        // adding a machine means adding a point too.
        Assert.Equal(stations + 1, g.Cam.workshopCameraCurve.pointCount);
        for (int k = 0; k < stations; k++)
        {
            g.Cam.SetWorkshopCameraByMachineIndex(k);
            // Station 2 of six is at 2 / 5 = 0.4. The cast keeps the division from being done in
            // integers.
            Assert.Equal(k / (float)(stations - 1), g.Cam.workshopCameraReferenceRatio, 5);
            Near(FactoryLayout.WorkshopStation(k), g.Cam.workshopCameraReference.position, 0.01f);
            // Checks the way back as well: the ratio of station k must fall in section k, which
            // settling after a release relies on.
            Assert.Equal(k, g.Cam.workshopCameraMath.GetSectionIndex(g.Cam.workshopCameraReferenceRatio));
        }
    }

    [Fact]
    public void The_rendering_camera_settles_on_the_station_and_on_the_close_up_of_the_machine()
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2]);
        g.Cam.SetWorkshopCameraByMachineIndex(2);
        g.Flow.GoToWorkshop(2);
        g.Settle();
        var main = g.Cam.mainCam.transform;
        Near(FactoryLayout.WorkshopStation(2), main.position);
        var toMachine = Vector3.Normalize(FactoryLayout.WorkshopLookAt(2) - main.position);
        // A dot product above 0.999 means the view is within about 2.6 degrees of the machine.
        Assert.True(Vector3.Dot(main.forward, toMachine) > 0.999f);

        // HairPin stands at index 2 in the first order: its close camera is the third.
        g.Flow.OnMachineClicked(g.Machine(2));
        g.Settle();
        Near(FactoryLayout.CloseUpPosition(2), main.position);
        Assert.Same(g.Cam.machineCam3, g.Cam.stateDrivenCamera.ActiveCamera);
    }

    [Fact]
    public void Drags_move_the_ratio_within_its_ends_unless_a_window_is_open()
    {
        using var g = new NavigationGame();
        g.Cam.SetWorkshopCameraByMachineIndex(2);
        // At speed 1 the horizontal drag is added to the ratio as it is: 0.4 + 0.05 = 0.45. The
        // vertical part, 3 here, has no effect.
        g.Cam.workshopCameraReferenceMoveSpeed = 1f;
        g.Cam.HandleDragInput(new Vector2(0.05f, 3f));
        Assert.Equal(0.45f, g.Cam.workshopCameraReferenceRatio, 5);
        Near(g.Cam.workshopCameraCurve.EvaluatePosition(0.45f), g.Cam.workshopCameraReference.position, 0.001f);

        g.Cam.HandleDragInput(new Vector2(0f, 5f));
        Assert.Equal(0.45f, g.Cam.workshopCameraReferenceRatio, 5);
        // Overshoot is cut off at the ends: 0.45 + 7 stops at 1, and 1 − 20 stops at 0.
        g.Cam.HandleDragInput(new Vector2(7f, 0f));
        Assert.Equal(1f, g.Cam.workshopCameraReferenceRatio);
        g.Cam.HandleDragInput(new Vector2(-20f, 0f));
        Assert.Equal(0f, g.Cam.workshopCameraReferenceRatio);

        foreach (var window in new[] { g.Ui.workerGroup, g.Ui.settingsGroup })
        {
            window.gameObject.SetActive(true);
            // A window that is only faintly visible must block already. The ratio is 0 here, so an
            // unblocked drag would give 0.3 and an unblocked swipe would step to 0.2.
            window.alpha = 0.2f;
            g.Cam.HandleDragInput(new Vector2(0.3f, 0f));
            g.Cam.HandleSwipe(-500f);
            Assert.Equal(0f, g.Cam.workshopCameraReferenceRatio);
            // Hidden again so that the next window is tested on its own.
            window.alpha = 0f;
        }
    }

    /// <summary>
    /// Sections meet halfway between stations, at 0.1, 0.3 and so on: 0.29 is nearer to 0.2 and
    /// settles on station 1, while 0.31 is nearer to 0.4 and settles on station 2.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.09f, 0)]
    [InlineData(0.11f, 1)]
    [InlineData(0.29f, 1)]
    [InlineData(0.31f, 2)]
    [InlineData(0.95f, 5)]
    [InlineData(1f, 5)]
    public void A_release_settles_on_the_station_of_the_section_it_is_in(float ratio, int station)
    {
        using var g = new NavigationGame();
        // Only the ratio is set; the rail reference has not followed yet, so the release has to
        // move both.
        g.Cam.workshopCameraReferenceRatio = ratio;
        g.Cam.HandleTapUp();
        Assert.Equal(station * 0.2f, g.Cam.workshopCameraReferenceRatio, 5);
        Near(FactoryLayout.WorkshopStation(station), g.Cam.workshopCameraReference.position, 0.01f);
    }

    [Theory]
    [InlineData(false, CameraState.Workshop)]
    [InlineData(true, CameraState.Desk)]
    public void A_right_swipe_at_the_first_station_leaves_for_the_desk_once_the_machine_buy_tutorial_is_passed(bool passed, CameraState after)
    {
        using var g = new NavigationGame();
        g.Tutorial.isMachineBuyTutorialPassed = passed;
        g.Cam.SetWorkshopCameraByMachineIndex(0);
        g.Flow.GoToWorkshop(0);
        int resolution = g.Cam.workShopCameraPath.resolution;
        // A positive swipe goes towards lower stations, and below station 0 there is only the
        // desk.
        g.Cam.HandleSwipe(1f);
        Assert.Equal(after, g.Cam.currentState);
        Assert.Equal(0f, g.Cam.workshopCameraReferenceRatio);
        // No step along the rail was made, so the resolution must not toggle either.
        Assert.Equal(resolution, g.Cam.workShopCameraPath.resolution);
        Assert.Equal(passed ? 1 : 0, g.Count("button_click_Desk"));
    }

    [Fact]
    public void Swipes_step_one_station_report_it_and_alternate_the_rail_resolution()
    {
        using var g = new NavigationGame(unlocked: [0, 1]);
        int initial = g.Cam.initResolution;
        g.Cam.SetWorkshopCameraByMachineIndex(0);
        g.Flow.GoToWorkshop(0);

        g.Cam.HandleSwipe(-1f);
        Assert.Equal(0.2f, g.Cam.workshopCameraReferenceRatio, 5);
        Assert.True(g.Machine(1).isClickColliderEnabled);
        // The resolution flips between its initial value and one more, once per swipe, and does
        // not grow with each step.
        Assert.Equal(initial + 1, g.Cam.workShopCameraPath.resolution);

        g.Cam.HandleSwipe(-1f);
        Assert.Equal(0.4f, g.Cam.workshopCameraReferenceRatio, 5);
        // Machine 2 is not among the unlocked ones, yet its station is reached and reported like
        // any other.
        Assert.Equal(2, g.Flow.lastViewedMachineIndex);
        Assert.Equal(initial, g.Cam.workShopCameraPath.resolution);

        g.Cam.HandleSwipe(1f);
        Assert.Equal(0.2f, g.Cam.workshopCameraReferenceRatio, 5);
        Assert.Equal(initial + 1, g.Cam.workShopCameraPath.resolution);
    }

    [Fact]
    public void A_left_swipe_at_the_last_station_stays_there_but_still_reports_and_toggles()
    {
        using var g = new NavigationGame();
        int last = g.Flow.machines.Count - 1;
        g.Cam.SetWorkshopCameraByMachineIndex(last);
        g.Flow.GoToWorkshop(last);
        // Arriving at the last station may already have filled the button, so only calls beyond
        // this count belong to the swipes.
        int fills = g.Ui.calls.Calls.Count(c => c == "FillBuyMachineButton(Product6)");
        for (int i = 1; i <= 2; i++)
        {
            g.Cam.HandleSwipe(-1f);
            Assert.Equal(1f, g.Cam.workshopCameraReferenceRatio);
            Assert.Equal(last, g.Flow.lastViewedMachineIndex);
            Assert.Equal(fills + i, g.Ui.calls.Calls.Count(c => c == "FillBuyMachineButton(Product6)"));
            // The first swipe leaves the resolution at initial + 1 and the second brings it back,
            // although the camera did not move.
            Assert.Equal(i % 2 == 1 ? g.Cam.initResolution + 1 : g.Cam.initResolution, g.Cam.workShopCameraPath.resolution);
        }
    }

    /// <summary>
    /// The number is the close camera counted from 1, and 0 means that none shakes. Product6 and
    /// None have no close camera, and the call must pass over them quietly.
    /// </summary>
    [Theory]
    [InlineData(ProductType.Hanger, 2)]
    [InlineData(ProductType.PaperClip, 1)]
    [InlineData(ProductType.HairPin, 3)]
    [InlineData(ProductType.Nail, 4)]
    [InlineData(ProductType.Star, 5)]
    [InlineData(ProductType.Product6, 0)]
    [InlineData(ProductType.None, 0)]
    public void Combo_shakes_the_close_camera_of_the_product(ProductType product, int shaken)
    {
        using var g = new NavigationGame();
        var cams = new[] { g.Cam.machineCam1, g.Cam.machineCam2, g.Cam.machineCam3, g.Cam.machineCam4, g.Cam.machineCam5 };
        g.Cam.ToggleWorkshopCameraVibration(product, true);
        for (int i = 0; i < 5; i++)
            Assert.Equal(i + 1 == shaken ? g.Cam.workShopCameraVibrationStrength : 0f, cams[i].noise.amplitudeGain);
        g.Cam.ToggleWorkshopCameraVibration(product, false);
        Assert.All(cams, c => Assert.Equal(0f, c.noise.amplitudeGain));
    }

    [Fact]
    public void A_shaking_close_camera_moves_the_view_and_stops_when_combo_ends()
    {
        using var g = new NavigationGame();
        g.Flow.OnMachineClicked(g.Machine(0));
        g.Settle();
        var main = g.Cam.mainCam.transform;
        var still = main.position;
        g.Cam.ToggleWorkshopCameraVibration(ProductType.PaperClip, true);
        var seen = new List<Vector3>();
        // A shaking camera can pass through its rest position in a single frame, so twenty are
        // collected and just one has to lie clearly off it.
        for (int i = 0; i < 20; i++) { g.host.Frame(); seen.Add(main.position); }
        Assert.Contains(seen, p => Vector3.Distance(p, still) > 0.005f);
        Assert.All(seen, p => Assert.True(Vector3.Distance(p, still) < 0.2f));
        g.Cam.ToggleWorkshopCameraVibration(ProductType.PaperClip, false);
        g.host.Frame();
        // The shake is an offset on the resting view: once it ends, nothing of it may remain in
        // the position.
        Near(still, main.position, Hair);
    }

    [Fact]
    public void Space_switches_between_the_desk_and_the_workshop_only_with_the_developer_keys()
    {
        using var g = new NavigationGame();
        g.host.Key(KeyCode.Space);
        Assert.Equal(CameraState.Desk, g.Cam.currentState);
        Assert.True(g.Ui.workshopButton.ActiveSelf);

        g.host.engine.GetSystem<GameServices>()!.debugKeys = true;
        g.host.Key(KeyCode.Space);
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        g.host.Key(KeyCode.Space);
        Assert.Equal(CameraState.Desk, g.Cam.currentState);
        // From a machine's close-up the key leads to the desk, not to the workshop.
        g.Cam.SwitchState(CameraState.Machine3);
        g.host.Key(KeyCode.Space);
        Assert.Equal(CameraState.Desk, g.Cam.currentState);
    }
}
