/*
 * Drives the navigation between desk, workshop and machine close-ups and checks what each move
 * leaves behind: camera state, visible buttons, tappable colliders, tutorial flags and logged
 * events. Each test builds its own NavigationGame, calls its Flow directly, then reads the state
 * and the UI calls recorded as text. Fades need simulated time, so a test calls host.RunFor before
 * checking their end state, and checks without it where a change must be immediate. The managers
 * are reached through static instances, so the game is constructed before they are used.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class WorkshopNavigationTests
{
    static bool Active(GameObject go) => go.ActiveSelf;

    [Fact]
    public void Entering_the_workshop_makes_only_the_front_machine_tappable_and_shows_the_workshop_buttons()
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2]);
        g.Flow.OnMachineClicked(g.Machine(0));
        // Gives the arrows time to fade in, so the check at the end of the test has visible arrows
        // to lose.
        g.host.RunFor(0.3);
        // Drops the calls made by the machine view; the exact list compared below then holds just
        // those of the move to the workshop.
        g.Ui.calls.Clear();

        // The camera is aimed at the same index that GoToWorkshop receives, so machine 1 is the
        // one in front.
        g.Cam.SetWorkshopCameraByMachineIndex(1);
        g.Flow.GoToWorkshop(1);

        Assert.Equal(new[] { false, true, false }, new[] { 0, 1, 2 }.Select(i => g.Machine(i).isClickColliderEnabled));
        Assert.False(g.Machine(0).isUserViewing);
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        Assert.True(g.Input.allowInputs);
        Assert.False(Active(g.Ui.workshopButton));
        Assert.True(Active(g.Ui.deskButton));
        Assert.True(Active(g.Ui.workersBtn));
        Assert.False(Active(g.Ui.workshopButtonInMachine));
        Assert.False(Active(g.Ui.upgradeButon));
        // Compares the whole recording, so an extra, missing or reordered UI call fails here.
        Assert.Equal(new[] { "ShowSideOffer()", "HideOffer()", "HideNavigationArrows()", "HideBuyMachineButton()" }, g.Ui.calls.Calls);
        // The machines the offer asks for carry their zone markers.
        var wanted = OfferManager.instance.currentOffer.items.Select(i => i.type).ToHashSet();
        // Markers are checked in both directions: on for a product in the current offer, off for
        // an unlocked machine whose product is not in it.
        Assert.All(g.Flow.machines.Where(m => m.isUnlocked), m => Assert.Equal(wanted.Contains(m.product), m.zoneParticle!.ActiveSelf));
        // The arrows of the close view do not stay on the rail.
        g.host.RunFor(0.3);
        Assert.False(g.Ui.navigationArrows!.gameObject.ActiveSelf);
    }

    [Fact]
    public void Back_at_the_desk_only_the_workshop_button_shows_and_the_focus_stays()
    {
        using var g = new NavigationGame(unlocked: [0, 1]);
        g.Flow.OnMachineClicked(g.Machine(1));
        g.Flow.GoToDesk();
        Assert.Equal(CameraState.Desk, g.Cam.currentState);
        Assert.False(g.Input.allowInputs);
        Assert.True(Active(g.Ui.workshopButton));
        Assert.All(new[] { g.Ui.deskButton, g.Ui.workshopButtonInMachine, g.Ui.workersBtn, g.Ui.upgradeButon }, b => Assert.False(Active(b)));
        // The recording was not cleared after the machine view, so just the tail belongs to the
        // move to the desk.
        Assert.Equal(new[] { "ShowOffer()", "HideSideOffer()", "HideBuyMachineButton()" }, g.Ui.calls.Calls.TakeLast(3));
        Assert.Same(g.Machine(1), g.Flow.activeMachine);
        Assert.True(g.Machine(1).isUserViewing);
    }

    /// <summary>
    /// The rows vary one condition at a time around the passing case of 4 sales: 9 still shows the
    /// button, while 3 sales, no ad, or machine 0 in combo each hide it.
    /// </summary>
    [Theory]
    [InlineData(4, AdReadiness.Always, false, true)]
    [InlineData(9, AdReadiness.Always, false, true)]
    [InlineData(3, AdReadiness.Always, false, false)]
    [InlineData(4, AdReadiness.Never, false, false)]
    [InlineData(4, AdReadiness.Always, true, false)]
    public void Combo_button_shows_from_the_fourth_sale_with_an_ad_ready_and_machine_0_not_in_combo(
        int sold, AdReadiness readiness, bool firstInCombo, bool shown)
    {
        using var g = new NavigationGame(soldOffers: sold, readiness: readiness);
        // Combo mode has to be on before entering the workshop, because the button is checked
        // straight after that move.
        if (firstInCombo) g.Machine(0).comboController!.EnableComboMode();
        g.Flow.GoToWorkshop(0);
        Assert.Equal(shown, Active(g.Ui.comboButton));
        // A machine view always hides it again.
        g.Flow.OnMachineClicked(g.Machine(0));
        Assert.False(Active(g.Ui.comboButton));
    }

    [Fact]
    public void Tapping_a_machine_while_the_workers_window_is_open_or_a_locked_machine_does_nothing()
    {
        using var g = new NavigationGame(unlocked: [0]);
        g.Flow.GoToWorkshop(0);
        g.Ui.workerGroup.gameObject.SetActive(true);
        // An alpha of 0.01 on an active group already counts as open, so a window that is barely
        // visible blocks taps too.
        g.Ui.workerGroup.alpha = 0.01f;
        g.Flow.OnMachineClicked(g.Machine(0));
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        Assert.Null(g.Flow.activeMachine);
        Assert.False(g.Machine(0).isUserViewing);

        // With alpha at 0 the window no longer blocks, although its object is still active. The
        // refusal of machine 1 therefore comes from its lock.
        g.Ui.workerGroup.alpha = 0f;
        g.Flow.OnMachineClicked(g.Machine(1));
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        Assert.Null(g.Flow.activeMachine);

        // Repeats the tap refused at the start; that it works now shows the window was the reason.
        g.Flow.OnMachineClicked(g.Machine(0));
        Assert.Equal(CameraState.Machine1, g.Cam.currentState); // PaperClip
        Assert.Same(g.Machine(0), g.Flow.activeMachine);
        Assert.True(Active(g.Ui.workshopButtonInMachine));
        Assert.False(Active(g.Ui.deskButton));
        Assert.False(Active(g.Ui.workersBtn));
        Assert.True(g.Machine(0).isUserViewing);
    }

    /// <summary>
    /// Neighbours need not be adjacent: with 0, 1 and 3 unlocked, machine 1 shows a right arrow
    /// because 3 lies beyond the locked 2, while 3 has nothing further right.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 0, false, false)]
    [InlineData(new[] { 0, 1, 3 }, 0, false, true)]
    [InlineData(new[] { 0, 1, 3 }, 1, true, true)]
    [InlineData(new[] { 0, 1, 3 }, 3, true, false)]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 4, true, false)]
    public void Arrows_show_where_an_unlocked_neighbour_exists(int[] unlocked, int focused, bool left, bool right)
    {
        using var g = new NavigationGame(unlocked: unlocked);
        g.Flow.OnMachineClicked(g.Machine(focused));
        Assert.Equal(left, Active(g.Ui.leftNavigationArrow));
        Assert.Equal(right, Active(g.Ui.rightNavigationArrow));
        g.host.RunFor(0.3);
        // The group fades in fully even when neither arrow is active, as in the first row.
        Assert.Equal(1f, g.Ui.navigationArrows!.alpha);
    }

    [Fact]
    public void Arrows_skip_locked_machines_and_unfocus_the_machine_left()
    {
        using var g = new NavigationGame(unlocked: [0, 1, 3]);
        g.Flow.OnMachineClicked(g.Machine(1));
        g.Flow.NavigateToNextMachine();
        Assert.Same(g.Machine(3), g.Flow.activeMachine);
        Assert.Equal(CameraState.Machine4, g.Cam.currentState); // Nail
        Assert.False(g.Machine(1).isUserViewing);
        Assert.False(Active(g.Ui.rightNavigationArrow));

        g.Flow.NavigateToPreviousMachine();
        Assert.Same(g.Machine(1), g.Flow.activeMachine);
        Assert.Equal(CameraState.Machine2, g.Cam.currentState); // Hanger
        // Two arrow moves give two events in order; the opening tap on machine 1 adds none with
        // this prefix.
        Assert.Equal(new[] { "MachineNavigation_Right", "MachineNavigation_Left" }, g.Events().Where(e => e.StartsWith("MachineNavigation")));
    }

    [Fact]
    public void An_arrow_hides_the_target_worker_at_once_and_is_a_break_point_while_a_tap_fades_it_and_is_not()
    {
        using var g = new NavigationGame(unlocked: [0, 1]);
        var worker = WorkforceKit.Hire(g.Machine(1).product);
        var look = WorkforceKit.Look(worker);
        g.Flow.OnMachineClicked(g.Machine(0));
        // Taken after the first focus, so later counts measure just the moves that follow.
        int attempts = g.Count("interstitial_show_attempt");

        // A tap: the worker fades out of the close-up over half a second.
        g.Flow.OnMachineClicked(g.Machine(1));
        // Still visible right after the tap, since no time has run; 0.6 seconds then outlasts the
        // fade.
        Assert.True(look.ActiveSelf);
        Assert.Equal(attempts, g.Count("interstitial_show_attempt"));
        g.host.RunFor(0.6);
        Assert.False(look.ActiveSelf);

        // Leaving machine 1 brings its worker back, so the arrow case starts from a visible
        // worker.
        g.Flow.OnMachineClicked(g.Machine(0));
        g.host.RunFor(0.6);
        Assert.True(look.ActiveSelf);
        g.Flow.NavigateToNextMachine();
        // No time is run between the arrow and this check, which is what proves the worker
        // vanishes without a fade.
        Assert.False(look.ActiveSelf);
        Assert.Equal(attempts + 1, g.Count("interstitial_show_attempt"));

        // The worker at the machine left behind comes back as the camera leaves it.
        var other = WorkforceKit.Hire(g.Machine(0).product);
        g.Flow.NavigateToPreviousMachine();
        g.host.RunFor(0.6);
        Assert.True(look.ActiveSelf);
        Assert.False(WorkforceKit.Look(other).ActiveSelf);
    }

    [Theory]
    // first, machine buy, upgrade passed; coins: upgrade button, ToggleUpdateButton, upgrade tutorial
    [InlineData(false, true, true, 100000, false, false, false)]
    [InlineData(true, false, true, 100000, false, false, false)]
    [InlineData(true, true, true, 0, true, true, false)]
    public void Focusing_a_machine_sets_the_upgrade_button_by_the_tutorials(
        bool first, bool buy, bool upgrade, int coins, bool buttonShown, bool toggled, bool tutorialStarted)
    {
        using var g = new NavigationGame(coins: coins);
        g.Tutorial.isFirstTutorialPassed = first;
        g.Tutorial.isMachineBuyTutorialPassed = buy;
        g.Tutorial.isUpgradeTutorialPassed = upgrade;
        // Starts hidden, so a visible button afterwards must come from focusing the machine.
        g.Ui.upgradeButon.SetActive(false);
        g.Flow.OnMachineClicked(g.Machine(0));
        Assert.Equal(buttonShown, Active(g.Ui.upgradeButon));
        Assert.Equal(toggled, g.Ui.calls.Contains("ToggleUpdateButton(True)"));
        Assert.Equal(tutorialStarted, g.Tutorial.isUpgradeTutorialStarted);
    }

    /// <summary>
    /// Tests the exact boundary: coins equal to the cheaper price start the tutorial, one coin less
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Before_the_upgrade_tutorial_an_affordable_next_level_starts_it(int coinsOverCheapest, bool started)
    {
        using var g = new NavigationGame();
        g.Tutorial.isUpgradeTutorialPassed = false;
        var m = g.Machine(0);
        var u = UpgradeManager.instance;
        // Either upgrade will do, so the threshold is the lower of the speed and storage prices
        // for the next level.
        int cheapest = Math.Min(u.GetSpeedPrice(m.product, m.machineUpgradeData.speedLevel + 1), u.GetStoragePrice(m.product, m.machineUpgradeData.storageLevel + 1));
        // Adds to the balance, so the boundary is exact only if the game starts with zero coins.
        InventoryManager.instance.IncreaseCoins(cheapest + coinsOverCheapest);
        // Starts visible, the opposite of the previous test, so hiding it would be noticed.
        g.Ui.upgradeButon.SetActive(true);
        g.Flow.OnMachineClicked(m);
        Assert.Equal(started, g.Tutorial.isUpgradeTutorialStarted);
        // Either way the button is left as it was.
        Assert.True(Active(g.Ui.upgradeButon));
        Assert.False(g.Ui.calls.Contains("ToggleUpdateButton(True)"));
    }

    [Fact]
    public void Stopping_at_a_locked_machine_offers_its_buy_button_and_at_an_open_one_makes_it_tappable()
    {
        using var g = new NavigationGame(unlocked: [0, 1]);
        g.Flow.GoToWorkshop(0);
        // Read before the stop, as the baseline for the later comparison.
        bool lockedCollider = g.Machine(2).isClickColliderEnabled;
        g.Cam.SetWorkshopCameraByMachineIndex(2);
        g.Flow.OnWorkshopViewLockedMachine(2);
        Assert.Equal(2, g.Flow.lastViewedMachineIndex);
        // RefreshUiElement calls are filtered out because they may fall between the two that
        // matter, whose order is fixed: fill, then show.
        Assert.Equal(new[] { "FillBuyMachineButton(HairPin)", "ShowBuyMachineButton()" }, g.Ui.calls.Calls.Where(c => !c.StartsWith("RefreshUiElement")).TakeLast(2));
        Assert.False(g.Machine(0).isClickColliderEnabled);
        // The stop leaves the locked machine's own collider as it was, and a tap on it opens nothing.
        Assert.Equal(lockedCollider, g.Machine(2).isClickColliderEnabled);
        g.Settle();
        Assert.True(g.host.TryLocate(g.Machine(2).gameObject, out var locked));
        g.host.Click(locked);
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        Assert.Null(g.Flow.activeMachine);
        // Still the last recorded call, so the tap on the locked machine triggered no further UI
        // call.
        Assert.Equal("ShowBuyMachineButton()", g.Ui.calls.Calls[^1]);

        // The same method also handles an unlocked machine: it hides the buy button, moves the
        // tappable collider there and leaves lastViewedMachineIndex at 2.
        g.Flow.OnWorkshopViewLockedMachine(1);
        Assert.Equal(2, g.Flow.lastViewedMachineIndex);
        Assert.Equal("HideBuyMachineButton()", g.Ui.calls.Calls[^1]);
        Assert.True(g.Machine(1).isClickColliderEnabled);
        Assert.False(g.Machine(0).isClickColliderEnabled);
    }

    /// <summary>
    /// The first three rows each break one condition: 3 sales, second machine locked, tutorial
    /// already passed. Only the last meets them all.
    /// </summary>
    [Theory]
    [InlineData(3, true, false, false)]
    [InlineData(4, false, false, false)]
    [InlineData(4, true, true, false)]
    [InlineData(4, true, false, true)]
    public void Worker_tutorial_needs_four_sales_and_the_second_machine(int sold, bool secondOpen, bool passed, bool started)
    {
        using var g = new NavigationGame(unlocked: secondOpen ? [0, 1] : [0], soldOffers: sold, tutorialsPassed: false);
        // Set after construction, which would otherwise decide the flag through tutorialsPassed.
        g.Tutorial.isWorkerTutorialPassed = passed;
        g.Flow.ShowWorkerTutorialIfPossible();
        Assert.Equal(started, g.Tutorial.calls.Contains("StartWorkerTutorial()"));
    }
}
