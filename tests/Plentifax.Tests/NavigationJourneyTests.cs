using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class NavigationJourneyTests
{
    /// <summary>
    /// The machine's own tap: a release over the machine's box opens it while its click collider is
    /// on. Stands in for the machine models, which the factory does not hold yet.
    /// </summary>
    sealed class TapToOpen : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e)
        {
            var machine = GetComponent<MachineController>()!;
            if (machine.isClickColliderEnabled) GameController.instance.OnMachineClicked(machine);
        }
    }

    static void Near(Vector3 expected, Vector3 actual, float within = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, was {actual}");

    [Fact]
    public void From_the_desk_along_the_machines_into_a_close_up_across_by_arrow_and_back()
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2]);
        for (int i = 0; i < g.Flow.machines.Count; i++)
        {
            var m = g.Machine(i);
            m.transform.position = FactoryLayout.MachineSlot(i);
            var box = m.gameObject.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 1.2f, 0);
            box.size = new Vector3(FactoryLayout.MachineFootprint, 2.4f, FactoryLayout.MachineFootprint);
            m.gameObject.AddComponent<TapToOpen>();
        }
        var eye = g.Cam.mainCam.transform;
        g.Settle();
        Near(FactoryLayout.DeskCameraPosition, eye.position);

        // Desk to workshop.
        g.host.Click("WorkshopButton");
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        g.Settle();
        Near(FactoryLayout.WorkshopStation(0), eye.position);

        // A drag to the left runs the view along the row to the right, and the release swipes on
        // to the next station: one station, however far the drag went.
        var from = new Vector2(900, 1100);
        var to = new Vector2(300, 1100);
        g.host.Drag(from, to, 0.4, release: false);
        float midway = g.Cam.workshopCameraReference.position.X;
        Assert.InRange(midway, FactoryLayout.WorkshopStation(0).X + 1f, FactoryLayout.WorkshopStation(2).X - 1f);
        g.host.PointerUp(to);
        Assert.Equal(0.2f, g.Cam.workshopCameraReferenceRatio, 5);
        Assert.True(g.Machine(1).isClickColliderEnabled);
        g.Settle();
        g.host.Drag(from, to, 0.4);
        Assert.Equal(0.4f, g.Cam.workshopCameraReferenceRatio, 5);
        Assert.True(g.Machine(2).isClickColliderEnabled);
        Assert.False(g.Machine(0).isClickColliderEnabled);
        g.Settle();
        Near(FactoryLayout.WorkshopStation(2), eye.position);

        // A tap on the machine in front opens its close-up.
        g.host.Click(g.ScreenCenter);
        Assert.Same(g.Machine(2), g.Flow.activeMachine);
        Assert.Equal(CameraState.Machine3, g.Cam.currentState); // HairPin
        g.Settle();
        Near(FactoryLayout.CloseUpPosition(2), eye.position);
        Assert.False(g.Ui.rightNavigationArrow.ActiveSelf);

        // The left arrow goes to the machine before it.
        g.host.Click("LeftArrow");
        Assert.Same(g.Machine(1), g.Flow.activeMachine);
        Assert.Equal(CameraState.Machine2, g.Cam.currentState); // Hanger
        g.Settle();
        Near(FactoryLayout.CloseUpPosition(1), eye.position);
        Assert.True(g.Ui.rightNavigationArrow.ActiveSelf);
        Assert.True(g.Ui.leftNavigationArrow.ActiveSelf);

        // Back to the workshop at that machine's station, then to the desk.
        g.host.Click("WorkshopButtonInMachine");
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        g.Settle();
        Near(FactoryLayout.WorkshopStation(1), eye.position);
        Assert.True(g.Machine(1).isClickColliderEnabled);
        Assert.False(g.Ui.navigationArrows!.gameObject.ActiveSelf);

        g.host.Click("DeskButton");
        Assert.Equal(CameraState.Desk, g.Cam.currentState);
        g.Settle();
        Near(FactoryLayout.DeskCameraPosition, eye.position);
        Assert.True(g.Ui.workshopButton.ActiveSelf);

        // The sound state is reported at every start, then come the journey's own clicks.
        Assert.Equal(new[] { "button_click_SoundOn", "button_click_Workshop", "MachineNavigation_Left", "button_click_WorkshopInMachine", "button_click_Desk" },
            g.Events().Where(e => e.StartsWith("button_click_") || e.StartsWith("MachineNavigation_")));
        Assert.Equal(4, g.Count("interstitial_show_attempt"));
    }
}
