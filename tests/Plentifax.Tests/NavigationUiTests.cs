/*
 * Drives the factory's user interface headlessly and checks what is shown, stored and reported
 * after presses, keys and elapsed time. Tests usually build a NavigationGame, act through its host
 * by control path, screen point or key, then let simulated time run before reading alpha, scale or
 * active state. TestGame is built directly where the loading cover itself or a second start from
 * the same store matters. Fades and camera moves advance only with the host's frames, so the waits
 * are part of what is tested and a changed duration can break an assertion. The state is read
 * through static instance properties, which belong to the game started last.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class NavigationUiTests
{
    [Fact]
    public void At_start_the_loading_cover_fades_away_and_only_the_desk_buttons_show()
    {
        // A player past the first tutorial: a new one starts at the first machine without the desk buttons.
        var store = new MemoryPreferenceStore();
        store.SetInt(TutorialController.firstTutorialPassedPrefsKey, 1);
        // NavigationGame would run 0.3 seconds in its constructor, and the cover would be gone
        // before it could be seen, so the game is started directly here.
        using var game = new TestGame(store: store).StartToMain();
        var ui = UIController.instance;
        Assert.True(ui.loadingGroup.gameObject.ActiveSelf);
        // A range rather than exactly 1, because the fade may have begun by the time the main
        // scene is reached.
        Assert.InRange(ui.loadingGroup.alpha, 0.5f, 1f);
        game.host.RunFor(0.3);
        Assert.False(ui.loadingGroup.gameObject.ActiveSelf);
        Assert.False(ui.deskButton.ActiveSelf);
        Assert.True(ui.workshopButton.ActiveSelf);
        Assert.False(ui.workshopButtonInMachine.ActiveSelf);
        Assert.False(ui.comboButton.ActiveSelf);
        // Both conditions are needed: a group that is inactive but still opaque would pass the
        // second one alone.
        Assert.All(new[] { ui.settingsGroup, ui.offlineEarningGroup, ui.debugPanel, ui.navigationArrows! },
            w => { Assert.Equal(0f, w.alpha); Assert.False(w.gameObject.ActiveSelf); });
    }

    [Fact]
    public void The_workshop_button_enters_at_the_first_station_and_the_machine_one_at_the_machine()
    {
        // Only the first two tutorials are saved as passed, which leaves the worker tutorial free
        // to start when the workshop is entered.
        using var g = new NavigationGame(unlocked: [0, 1, 2], soldOffers: 4, tutorialsPassed: false, firstTwoPassed: true);
        // Moves the workshop view off the first station beforehand, so the ratio of 0 after the
        // press shows that the button resets it rather than that it was never changed.
        g.Cam.SetWorkshopCameraByMachineIndex(3);
        g.host.Click("WorkshopButton");
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        Assert.Equal(0f, g.Cam.workshopCameraReferenceRatio);
        Assert.True(g.Machine(0).isClickColliderEnabled);
        Assert.Equal(1, g.Count("button_click_Workshop"));
        Assert.Equal(1, g.Count("interstitial_show_attempt"));
        Assert.Contains("StartWorkerTutorial()", g.Tutorial.calls.Calls);

        // Opens the machine through the controller, since the machines in this test have no tap
        // handler to receive a click.
        g.Flow.OnMachineClicked(g.Machine(2));
        // The worker tutorial holds every press for its first second.
        g.host.RunFor(1.1);
        g.host.Click("WorkshopButtonInMachine");
        // Stations lie 0.2 apart on the ratio, so machine index 2 gives 2 × 0.2 = 0.4. The last
        // argument compares to five decimals, which absorbs float rounding.
        Assert.Equal(0.4f, g.Cam.workshopCameraReferenceRatio, 5);
        Assert.True(g.Machine(2).isClickColliderEnabled);
        Assert.Equal(1, g.Count("button_click_WorkshopInMachine"));
        // The arrows fade out before they are switched off, so they would still be active right
        // after the press.
        g.host.RunFor(0.3);
        Assert.False(g.Ui.navigationArrows!.gameObject.ActiveSelf);

        g.host.Click("DeskButton");
        Assert.Equal(CameraState.Desk, g.Cam.currentState);
        Assert.Equal(1, g.Count("button_click_Desk"));
        // The count runs from the start of the game: one attempt came from the first workshop
        // press, and opening the machine, returning and going to the desk added two between them.
        Assert.Equal(3, g.Count("interstitial_show_attempt"));
    }

    [Fact]
    public void Pressing_the_sound_switch_twice_returns_the_setting_and_its_look()
    {
        using var g = new NavigationGame();
        g.host.Click("SettingsButton");
        g.host.RunFor(0.35);
        Assert.Equal(1f, g.Ui.settingsPopup.transform.localScale.X, 3);
        var settings = ApplicationController.instance;
        Assert.True(settings.soundEnabled);
        (bool on, bool off) Look() => (g.Ui.soundOnGroup.ActiveSelf, g.Ui.soundOffGroup.ActiveSelf);
        // The two groups are compared as a pair, so showing both looks at once, or neither, fails
        // as well.
        Assert.Equal((true, false), Look());

        g.host.Click("SoundSwitch");
        Assert.False(settings.soundEnabled);
        // The switch has to reach the saved setting and the global volume as well as the property;
        // checking the property alone would miss a setting lost at the next start or a sound that
        // plays on.
        Assert.Equal(0, g.game.store.GetInt(ApplicationController.soundEnabledPrefsKey));
        Assert.Equal(0f, GlobalAudio.volume);
        Assert.Equal((false, true), Look());

        g.host.Click("SoundSwitch");
        Assert.True(settings.soundEnabled);
        Assert.Equal(1f, GlobalAudio.volume);
        Assert.Equal((true, false), Look());
        // The vibration switch was left alone.
        Assert.True(g.Ui.vibrationOnGroup.ActiveSelf);
        Assert.False(g.Ui.vibrationOffGroup.ActiveSelf);
    }

    /// <summary>
    /// The columns are a label for failure messages, the script and whether the ring should end up
    /// shown. In "+9-2+9" the ring is shown and rests, is told to leave, and after 0.2 seconds,
    /// while it is still growing away, is asked back, so the unfinished exit must not switch it off
    /// later.
    /// </summary>
    public static TheoryData<string, string, bool> RingInterruptions => new()
    {
        // steps: + highlight, - unhighlight, digits wait tenths of a second; then the ring rests
        { "shown", "+9", true },
        { "shown then hidden", "+9-9", false },
        { "hidden half-way in", "+2-9", false },
        { "hidden and asked back before it left", "+9-2+9", true },
        { "asked twice", "++9", true },
    };

    [Theory]
    [MemberData(nameof(RingInterruptions))]
    public void The_workshop_ring_never_sweeps_the_screen_and_rests_as_last_asked(string what, string steps, bool shown)
    {
        using var g = new NavigationGame();
        var ring = g.Ui.workshopButtonHighlight;
        // A digit is turned into frames by subtracting '0' and multiplying by 6, so '2' runs 12
        // frames and '9' runs 54, at six frames to a tenth of a second.
        foreach (char step in steps)
        {
            if (step == '+') g.Ui.HighlightWorkshopButton();
            else if (step == '-') g.Ui.UnhighlightWorkshopButton();
            else
                for (int f = 0; f < (step - '0') * 6; f++)
                {
                    // Frames are run singly because a ring that flashes large for one frame would
                    // go unnoticed if only the end of the wait were checked.
                    g.host.RunFrames(1);
                    // Many times its size, its rim would cross the whole screen: it only shows close in.
                    if (ring.gameObject.ActiveInHierarchy && ring.transform.localScale.X > 3f) Assert.Equal(0f, ring.alpha);
                }
        }
        g.host.RunFor(0.6);
        // Written as a comparison inside Assert.True because that overload takes a message, which
        // names the failing case.
        Assert.True(shown == ring.gameObject.ActiveSelf, what);
        // The tuples compare floats exactly, so the animation must land on 1 and not merely come
        // near it.
        if (shown) Assert.Equal((1f, 1f), (ring.transform.localScale.X, ring.alpha));
    }

    [Fact]
    public void The_background_and_motion_switches_are_kept_and_reduced_motion_stills_and_quickens_the_camera()
    {
        // Declared outside the using block so that the saved settings outlive the first game and
        // can feed the second.
        MemoryPreferenceStore store;
        using (var g = new NavigationGame())
        {
            store = g.game.store;
            g.host.Click("SettingsButton");
            g.host.RunFor(0.35);
            (bool, bool) Mute() => (g.Ui.muteInBackgroundOnGroup.ActiveSelf, g.Ui.muteInBackgroundOffGroup.ActiveSelf);
            (bool, bool) Still() => (g.Ui.reducedMotionOnGroup.ActiveSelf, g.Ui.reducedMotionOffGroup.ActiveSelf);
            // With nothing saved, muting in the background starts on and reduced motion starts
            // off; the presses below therefore flip them in opposite directions.
            Assert.Equal((true, false), Mute());
            Assert.Equal((false, true), Still());

            g.host.Click("MuteInBackgroundSwitch");
            g.host.Click("ReducedMotionSwitch");
            Assert.Equal((false, true), Mute());
            Assert.Equal((true, false), Still());
            Assert.Equal(0, store.GetInt(ApplicationController.muteInBackgroundPrefsKey));
            Assert.Equal(1, store.GetInt(ApplicationController.reducedMotionPrefsKey));

            // The close camera of a machine in a combo no longer shakes.
            g.Cam.ToggleWorkshopCameraVibration(g.Machine(0).product, true);
            // The switch was pressed before the vibration was asked for, so this covers a shake
            // requested under reduced motion, not one already running.
            Assert.Equal(0f, g.Cam.MachineCamera(g.Machine(0).product)!.noise.amplitudeGain);
            g.host.Click("SettingsWindow/Popup/CloseButton");
            g.host.RunFor(0.35);
            // The trip to the workshop takes about a third of its time.
            g.host.Click("WorkshopButton");
            g.host.RunFor(0.5);
            Assert.False(g.Cam.stateDrivenCamera.IsBlending);
        }

        // The first game has been disposed by now, and this one must take both settings from the
        // store alone.
        using var again = new TestGame(store: store).StartToMain();
        Assert.False(ApplicationController.instance.muteInBackground);
        Assert.True(ApplicationController.instance.reducedMotion);
        // The blend scale has to be applied at start from the saved setting, not only when the
        // switch is pressed.
        Assert.Equal(CameraController.reducedMotionBlendScale, CameraController.instance.stateDrivenCamera.blendTimeScale);
    }

    [Fact]
    public void A_click_beside_the_settings_card_closes_it_and_one_on_the_card_does_not()
    {
        using var g = new NavigationGame();
        g.host.Click("SettingsButton");
        g.host.RunFor(0.35);
        var size = g.host.engine.input.screenSize;
        g.host.Click(new Vector2(size.X * 0.5f, size.Y * 0.5f)); // the card itself
        // Waits as long as a close takes. Without it, a window that had wrongly begun to close
        // would still be active and the next check would pass.
        g.host.RunFor(0.35);
        Assert.True(g.Ui.settingsGroup.gameObject.ActiveSelf);
        // At 3% of the width, about 32 pixels on a 1080 pixel wide screen, the point lies beside
        // the card.
        g.host.Click(new Vector2(size.X * 0.03f, size.Y * 0.5f));
        g.host.RunFor(0.35);
        Assert.False(g.Ui.settingsGroup.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_vibration_switch_vibrates_when_turned_on_and_the_window_shrinks_away_on_close()
    {
        using var g = new NavigationGame();
        g.Ui.ShowSettingsWindow();
        g.host.RunFor(0.35);
        g.host.Click("VibrationSwitch");
        Assert.Equal((false, true), (g.Ui.vibrationOnGroup.ActiveSelf, g.Ui.vibrationOffGroup.ActiveSelf));
        // Counted after switching off, so the comparison covers the second press alone and ignores
        // earlier pulses.
        int pulses = g.game.vibrator.pulses.Count;
        g.host.Click("VibrationSwitch");
        Assert.Equal(pulses + 1, g.game.vibrator.pulses.Count);
        // The narrow prefix leaves out the sound state, which is also reported as a button click
        // at start.
        Assert.Equal(new[] { "button_click_VibrationOff", "button_click_VibrationOn" }, g.Events().Where(e => e.StartsWith("button_click_Vib")));

        g.host.Click("SettingsWindow/Popup/CloseButton");
        // Input is cut off at once, while the window is still visible and shrinking, so a second
        // press during the close has no effect.
        Assert.False(g.Ui.settingsGroup.interactable);
        g.host.RunFor(0.35);
        Assert.False(g.Ui.settingsGroup.gameObject.ActiveSelf);
        // The popup is hidden at a fifth of its size; it does not shrink to nothing.
        Assert.Equal(0.2f, g.Ui.settingsPopup.transform.localScale.X, 3);
    }

    /// <summary>
    /// Fills the offline earnings window with two products and the given number of workers. The
    /// wage total is not passed in but read from OfflineEarningsManager, so this overwrites it with
    /// 135, and a test that needs another total must set it afterwards. At most four workers fit: a
    /// fifth would get type index 3 - 4 = -1, which has no face sprite.
    /// </summary>
    static UIController FillWindow(NavigationGame g, int workers)
    {
        var ui = g.Ui;
        // The names let a test tell which sprite was picked. They count from 1 here, so list index
        // 0 holds "Icon1", while the faces below count from 0.
        ui.spritesByProductOrder = Enumerable.Range(1, 5).Select(i => new Sprite(new Texture2D(1, 1), null, "Icon" + i)).ToList();
        ui.employeeSprites = Enumerable.Range(0, 4).Select(i => new Sprite(new Texture2D(1, 1), null, "Face" + i)).ToList();
        OfflineEarningsManager.instance.calculatedTotalWage = 135;
        var products = new List<OfferItemData>
        {
            new() { type = ProductType.Nail, amount = 12 },
            new() { type = ProductType.Hanger, amount = 40 },
        };
        // Type indexes run downwards, 3 then 2, so a window that chose faces by slot number would
        // show the wrong ones.
        var wages = Enumerable.Range(0, workers).Select(i => new EmployeeData { typeIndex = 3 - i, worksOn = ProductType.Hanger }).ToList();
        ui.FillOfflineEarningWindow(products, wages);
        return ui;
    }

    [Fact]
    public void The_offline_window_lists_the_products_made_and_the_workers_paid()
    {
        using var g = new NavigationGame();
        var ui = FillWindow(g, workers: 2);
        var rows = ui.offlineEarningPopup.Find("Products")!;
        // The window has five fixed rows; those without a product are switched off, not removed.
        Assert.Equal(new[] { true, true, false, false, false }, Enumerable.Range(0, 5).Select(i => rows.GetChild(i).gameObject.ActiveSelf));
        Text Amount(int i) => rows.GetChild(i).Find("ItemAmountTxt")!.GetComponent<Text>()!;
        Assert.Equal("12", Amount(0).text);
        Assert.Equal(Palette.TextOf(ProductType.Nail), Amount(0).color);
        // The hanger is in row 1 but shows the first sprite of the list. Picking by row number
        // would have given "Icon2".
        Assert.Equal("Icon1", rows.GetChild(1).Find("ItemIcon")!.GetComponent<Image>()!.sprite!.name);
        var wages = ui.offlineEarningGroup.transform.Find("Wages")!;
        Assert.True(wages.gameObject.ActiveSelf);
        var slots = wages.Find("Employees")!;
        Assert.Equal(new[] { true, true, false, false, false }, Enumerable.Range(0, 5).Select(i => slots.GetChild(i).gameObject.ActiveSelf));
        // The second worker has type index 3 - 1 = 2, hence "Face2".
        Assert.Equal("Face2", slots.GetChild(1).GetChild(0).GetComponent<Image>()!.sprite!.name);
        Assert.Equal("135", wages.Find("TotalWage/WageAmountTxt")!.GetComponent<Text>()!.text);
        // The layout refresh must be the last recorded call, after the contents it has to measure
        // are in place.
        Assert.Equal("RefreshUiElement(OfflineEarningsWindow)", ui.calls.Calls[^1]);

        // A second return with fewer lines and nobody paid hides what is no longer owed.
        float withWages = ((RectTransform)rows).anchoredPosition.Y;
        // Refills the same window without resetting it, so rows left on from the first fill would
        // show up here.
        ui.FillOfflineEarningWindow([new() { type = ProductType.Star, amount = 3 }], []);
        Assert.Equal(new[] { true, false }, new[] { 0, 1 }.Select(i => rows.GetChild(i).gameObject.ActiveSelf));
        Assert.False(wages.gameObject.ActiveSelf);
        // The products take the middle of the card the wages left.
        Assert.True(((RectTransform)rows).anchoredPosition.Y < withWages - 100);
        FillWindow(g, workers: 1);
        // Exact equality shows that the shift starts from a fixed position and does not add up
        // over repeated fills.
        Assert.Equal(withWages, ((RectTransform)rows).anchoredPosition.Y);
    }

    [Fact]
    public void Collecting_closes_the_window_once_and_pays_once_however_often_it_is_pressed()
    {
        using var g = new NavigationGame(coins: 50);
        var clip = g.Machine(0).product;
        // Called for its sprites and rows; the amounts to be paid out are replaced below, which
        // has to come after it because it sets the wage total itself.
        var ui = FillWindow(g, workers: 1);
        var away = OfflineEarningsManager.instance;
        away.calculatedProducts = [new() { type = clip, amount = 7 }];
        away.calculatedTotalWage = 9;
        ui.ShowOfflineEarnings();
        // The collect button can be pressed only once the fade-in has made the group interactable.
        g.host.RunFor(0.3);
        Assert.True(ui.offlineEarningGroup.interactable);
        // The key and the tap that follow come without any wait in between, while the window is
        // still closing, when a second payment or another window could slip in.
        g.host.Click("OfflineEarningsWindow/Popup/CollectButton");
        g.host.Key(KeyCode.Escape);
        g.host.Click(g.ScreenCenter);
        // Paid once, 7 products are added; a second payment would make it 14.
        Assert.Equal(7, InventoryManager.instance.GetProductAmount(clip));
        // The wage is taken from the saved coins: 50 - 9 = 41. Paying twice would leave 32.
        Assert.Equal(41, InventoryManager.instance.GetCoinAmount());
        g.host.RunFor(0.3);
        Assert.False(ui.offlineEarningGroup.gameObject.ActiveSelf);
        // The settings did not open on top of the closing window.
        Assert.False(ui.settingsGroup.gameObject.ActiveSelf);

        // A later return with room to triple into offers the advertisement.
        away.calculatedProducts = [new() { type = clip, amount = 1 }];
        ui.ShowOfflineEarnings();
        g.host.RunFor(0.3);
        g.host.Click("OfflineEarningsWindow/Popup/DoubleButton");
        Assert.Equal(1, g.Count("OfflineEarningsDoubleClicked"));
    }

    [Fact]
    public void The_not_ready_notice_restarts_its_rise_and_postpones_its_fade_when_shown_again()
    {
        using var g = new NavigationGame();
        var ui = g.Ui;
        var notice = ui.adNotReadyGroup.transform;
        var rest = ui.adNotReadyInitPos;
        Assert.Equal(rest, notice.localPosition);
        var top = rest + new Vector3(0, ui.adNotReadyUpAmount, 0);

        ui.ShowAdNotReady();
        // Long enough for the rise to finish and short enough that the fade-out has not begun.
        g.host.RunFor(0.7);
        Assert.Equal(1f, ui.adNotReadyGroup.alpha);
        Assert.Equal(top.Y, notice.localPosition.Y, 3);

        ui.ShowAdNotReady();
        // No frame has run since the call, so the reset to the resting place and to full
        // transparency must happen inside ShowAdNotReady itself.
        Assert.Equal(rest, notice.localPosition);
        Assert.Equal(0f, ui.adNotReadyGroup.alpha);
        g.host.RunFor(0.15);
        Assert.InRange(notice.localPosition.Y, rest.Y + 1f, top.Y - 1f);
        // The first call would have faded out by now; the second keeps it up a while longer.
        g.host.RunFor(0.85);
        // By now 1.7 seconds have passed since the first call but only 1.0 since the second. The
        // notice is gone 0.3 seconds later, so the time up is counted from the latest call.
        Assert.Equal(1f, ui.adNotReadyGroup.alpha);
        g.host.RunFor(0.3);
        Assert.Equal(0f, ui.adNotReadyGroup.alpha);
        // Unlike the windows, the notice stays active and is hidden by its alpha alone.
        Assert.True(ui.adNotReadyGroup.gameObject.ActiveSelf);
        // It never stands in the way of a press.
        Assert.False(ui.adNotReadyGroup.blocksRaycasts);
    }

    [Fact]
    public void The_click_obstacle_swallows_presses_and_keys()
    {
        using var g = new NavigationGame();
        // The obstacle has to stop the keyboard as well as the pointer: Escape would otherwise
        // open the settings and F1 the debug panel.
        g.Ui.ToggleClickObstacle(true);
        g.host.Click(new Vector2(1080 - 86, 1920 - 84)); // where the settings button is
        g.host.Key(KeyCode.Escape);
        g.host.Key(KeyCode.F1);
        Assert.False(g.Ui.settingsGroup.gameObject.ActiveSelf);
        Assert.False(g.Ui.debugPanel.gameObject.ActiveSelf);
        g.Ui.ToggleClickObstacle(false);
        // The same button works once the obstacle is lifted, so the silence before was the
        // obstacle's doing.
        g.host.Click("SettingsButton");
        Assert.True(g.Ui.settingsGroup.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_combo_button_stays_in_the_workshop_and_leaves_the_desk_buttons_clear()
    {
        using var g = new NavigationGame(soldOffers: 4);
        g.host.Click("WorkshopButton");
        g.Settle();
        Assert.True(g.Ui.comboButton.ActiveSelf);
        g.host.Click("DeskButton");
        g.Settle();
        Assert.False(g.Ui.comboButton.ActiveSelf);
        Assert.True(g.Ui.workshopButton.ActiveSelf);
    }

    [Fact]
    public void The_combo_button_asks_for_its_advertisement()
    {
        using var g = new NavigationGame(soldOffers: 4);
        // Enters the workshop without pressing its button, as the combo button is reachable only
        // there.
        g.Flow.GoToWorkshop(0);
        g.host.RunFor(0.3);
        g.host.Click("ComboButton");
        // The kit exposes the advertisement now on screen; its kind and placement are compared
        // together.
        Assert.Equal((AdKind.Rewarded, "ComboAllMachines"), (g.game.kit.showing!.kind, g.game.kit.showing.placement));
        Assert.Equal(1, g.Count("ComboAllMachinesClicked"));
    }

    [Fact]
    public void The_workshop_ring_shrinks_on_and_grows_away_and_comes_back_when_asked_again_mid_way()
    {
        using var g = new NavigationGame();
        var ring = g.Ui.workshopButtonHighlight;
        g.Ui.HighlightWorkshopButton();
        g.host.RunFor(0.55);
        Assert.Equal(1f, ring.transform.localScale.X, 3);
        g.Ui.UnhighlightWorkshopButton();
        // Stops partway through the exit, which needs up to 0.55 seconds, so the next call has to
        // turn the ring round from an intermediate size.
        g.host.RunFor(0.25);
        g.Ui.HighlightWorkshopButton();
        g.host.RunFor(0.6);
        Assert.True(ring.gameObject.ActiveSelf);
        Assert.Equal(1f, ring.transform.localScale.X, 3);
        g.Ui.UnhighlightWorkshopButton();
        g.host.RunFor(0.55);
        Assert.False(ring.gameObject.ActiveSelf);
        // The ring leaves by growing to twelve times its size, and it keeps that scale while
        // switched off.
        Assert.Equal(12f, ring.transform.localScale.X, 3);
    }

    [Fact]
    public void F1_opens_the_debug_panel_which_gives_coins_and_opens_the_ad_debugger()
    {
        using var g = new NavigationGame(coins: 5);
        g.host.Key(KeyCode.F1);
        g.host.RunFor(0.3);
        Assert.Equal(1f, g.Ui.debugPanel.alpha);
        g.host.Click("GiveMoneyButton");
        // The button adds 1000 to the 5 coins the game started with.
        Assert.Equal(1005, InventoryManager.instance.GetCoinAmount());
        g.host.Click("AdDebuggerButton");
        Assert.Equal(1, g.game.kit.debuggerRequests);
        // The same key closes the panel again.
        g.host.Key(KeyCode.F1);
        g.host.RunFor(0.3);
        Assert.False(g.Ui.debugPanel.gameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_top_window_first_and_opens_the_settings_when_none_is_open()
    {
        using var g = new NavigationGame();
        g.host.Key(KeyCode.Escape);
        g.host.RunFor(0.3);
        Assert.Equal(1f, g.Ui.settingsGroup.alpha);
        // Opened while the settings are still up, so that two windows compete for the next Escape.
        g.Ui.ShowDebugPanel();
        g.host.RunFor(0.3);

        g.host.Key(KeyCode.Escape);
        g.host.RunFor(0.3);
        Assert.False(g.Ui.debugPanel.gameObject.ActiveSelf);
        // One press closes one window: the settings beneath must stay fully visible until the next
        // press.
        Assert.Equal(1f, g.Ui.settingsGroup.alpha);

        g.host.Key(KeyCode.Escape);
        g.host.RunFor(0.35);
        Assert.False(g.Ui.settingsGroup.gameObject.ActiveSelf);

        // The workers window is not closed here, and nothing opens over it.
        g.Ui.workerGroup.gameObject.SetActive(true);
        // The window is made visible by hand, without its own opening steps, because only its
        // presence matters to the Escape key.
        g.Ui.workerGroup.alpha = 1f;
        g.host.Key(KeyCode.Escape);
        Assert.False(g.Ui.settingsGroup.gameObject.ActiveSelf);
    }

    [Fact]
    public void Arrow_keys_press_the_machine_arrows_only_where_they_show()
    {
        // Only the first two machines are unlocked, so there is one step to the right from the
        // first and none from the second.
        using var g = new NavigationGame(unlocked: [0, 1]);
        // At the desk no machine is open and no arrow shows, so the key must not open one.
        g.host.Key(KeyCode.RightArrow);
        Assert.Null(g.Flow.activeMachine);

        g.Flow.OnMachineClicked(g.Machine(0));
        g.host.Key(KeyCode.RightArrow); // the arrows are still fading in
        Assert.Same(g.Machine(0), g.Flow.activeMachine);
        g.host.RunFor(0.3);
        // The first machine has nothing to its left, so the key changes nothing even though the
        // arrows have faded in.
        g.host.Key(KeyCode.LeftArrow);
        Assert.Same(g.Machine(0), g.Flow.activeMachine);
        g.host.Key(KeyCode.RightArrow);
        Assert.Same(g.Machine(1), g.Flow.activeMachine);
        g.host.Key(KeyCode.RightArrow);
        Assert.Same(g.Machine(1), g.Flow.activeMachine);

        g.Ui.ShowSettingsWindow();
        // With the settings on top, the left arrow key must not reach the machine behind them,
        // although a move to the first machine would be possible.
        g.host.RunFor(0.3);
        g.host.Key(KeyCode.LeftArrow);
        Assert.Same(g.Machine(1), g.Flow.activeMachine);
        // Of four right and two left key presses only one moved the view, and the ignored ones
        // must not be reported either.
        Assert.Equal(1, g.Count("MachineNavigation_Right"));
        Assert.Equal(0, g.Count("MachineNavigation_Left"));
    }

    [Fact]
    public void The_wheel_steps_the_workshop_one_station_a_notch_and_gives_way_to_a_drag()
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2]);
        g.Cam.SetWorkshopCameraByMachineIndex(0);
        g.Flow.GoToWorkshop(0);
        // Queues one scroll amount and runs a single frame, so successive calls are read as
        // separate wheel movements.
        void Wheel(float amount)
        {
            g.host.engine.input.AddScroll(amount);
            g.host.Frame();
        }

        // A negative amount goes forward along the row, from station 0 at ratio 0 to station 1 at
        // 0.2.
        Wheel(-1f);
        Assert.Equal(0.2f, g.Cam.workshopCameraReferenceRatio, 5);
        Wheel(-1f); // too soon after the last step
        Assert.Equal(0.2f, g.Cam.workshopCameraReferenceRatio, 5);
        // Lets the pause that follows a step run out, so the next scroll counts again.
        g.host.RunFor(0.3);
        // Fine wheels send fractions: two halves in successive frames move the view one station in
        // total, from 0.2 to 0.4.
        Wheel(-0.5f);
        Wheel(-0.5f);
        Assert.Equal(0.4f, g.Cam.workshopCameraReferenceRatio, 5);
        Assert.True(g.Machine(2).isClickColliderEnabled);

        g.host.RunFor(0.3);
        g.host.PointerDown(g.ScreenCenter);
        // Three notches back would move the view towards the first station, but the pointer is
        // held down. The check comes after the release, so the scroll must be dropped and not
        // saved up for later.
        Wheel(3f);
        g.host.PointerUp(g.ScreenCenter);
        Assert.Equal(0.4f, g.Cam.workshopCameraReferenceRatio, 5);

        // Outside the workshop the wheel does nothing.
        g.Flow.OnMachineClicked(g.Machine(2));
        g.host.RunFor(0.3);
        // One notch back would have given 0.2 had the workshop still been listening.
        Wheel(1f);
        Assert.Equal(0.4f, g.Cam.workshopCameraReferenceRatio, 5);
    }
}
