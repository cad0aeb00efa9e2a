/*
 * Runs machines in a headless factory and checks their production cycle: the director's timeline
 * advances, a loose copy drops at productFinishTime, and the stock grows when the timeline ends
 * and starts over. Helpers from ProductionKit and WorkforceKit pick machines, set the stock, run
 * cycles and hire workers. Many tests set director.time by hand to reach the moment they need.
 * Further tests cover held controls, locked machines, focus, gift boxes, product rain and saved
 * flags.
 */
using Plentifax.Engine;
using static Plentifax.Tests.ProductionKit;

namespace Plentifax.Tests;

public class MachineTests
{
    [Theory]
    [InlineData(null, 2.5f)]
    [InlineData(0, 10f / 3f)]
    [InlineData(1, 2.5f)]
    [InlineData(2, 2.5f)]
    public void Speed_is_the_timeline_over_the_seconds_per_product_shortened_only_by_a_worker_at_work(int? workerState, float expected)
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.Nail);
        // Round numbers make the result easy to work out: 10 seconds of timeline over 4 seconds a
        // product is 2.5. A level 3 worker in state 0 takes 25 % off the 4 seconds, and 10 / 3 is
        // 3.33. In states 1 and 2 the worker changes nothing.
        m.director!.asset!.duration = 10;
        UpgradeManager.instance.upgradeDataByMachine[ProductType.Nail].speedValues[0] = 4;
        if (workerState is int state) WorkforceKit.Hire(ProductType.Nail, WorkforceKit.Person(level: 3)).state = (EmployeeState)state; // 25 %

        m.UpdateSpeed();

        Assert.Equal(expected, m.autonomousSpeed, 4);
        // currentSpeed is in seconds per product and leaves the worker out, so it is 4 in every
        // case; only autonomousSpeed carries the worker's share.
        Assert.Equal(4f, m.currentSpeed);
    }

    [Fact]
    public void A_cycle_drops_a_copy_at_its_finish_time_and_counts_the_product_when_it_ends()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        Assert.True(m.isUnlocked);
        // Starting just short of the drop saves running most of a cycle.
        m.director!.time = m.productFinishTime - 0.05f;

        game.host.RunUntil(() => m.finishedProductReleased, 60);
        Assert.True(m.director.time >= m.productFinishTime);
        Assert.Equal(1, LooseProducts(m));
        Assert.False(m.wireMesh!.enabled);
        // The drop alone does not count: the stock changes only when the timeline reaches its end.
        Assert.Equal(0, Stock(ProductType.PaperClip));

        // The machine's own finishedProduct is left out so that only the loose copy matches.
        // Single fails if there is more than one.
        var copy = GameObject.FindGameObjectsWithTag(FinishedProductController.finalProductTag).Single(g => g.transform.IsChildOf(m.transform) && g != m.finishedProduct);
        double dropped = Time.timeAsDouble;
        RunCycles(game, m, 1);
        Assert.Equal(1, Stock(ProductType.PaperClip));
        Assert.True(m.wireMesh.enabled);
        // A new cycle has to begin with the step count and every control's done flag cleared, or
        // steps from the last cycle would carry over.
        Assert.Equal(0, m.completedSteps);
        Assert.All(m.consoleInteractables, c => Assert.False(c.isJobCompleted));
        // The copy is decoration: it lies about until its minute is up.
        game.host.RunUntil(() => !copy.ActiveInHierarchy, 4000);
        Assert.InRange(Time.timeAsDouble - dropped, 59.9, 60.1);

        // Its place is taken by a later drop, which looks and falls as a new one, even if it was packed in a crate.
        var again = copy;
        // The same object is switched on again for a later drop. Whatever was changed on it, such
        // as its place, renderer, shadow or collider, must be put back at that point, which the
        // checks below look at.
        game.host.RunUntil(() => again.ActiveInHierarchy, 4000);
        float top = again.transform.position.Y;
        game.host.RunFor(0.3);
        Assert.True(again.transform.position.Y < top - 0.05f, "the new drop does not fall");
        Assert.True(again.GetComponent<MeshRenderer>()!.enabled && again.GetComponent<MeshRenderer>()!.dropShadow);
        Assert.True(again.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void With_storage_full_the_machine_keeps_cycling_without_drops_or_stock_while_a_combo_still_counts_down()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        var worker = WorkforceKit.Hire(ProductType.PaperClip);
        SetStock(ProductType.PaperClip, m.currentStorage);
        // After the stock is set directly, this call brings the machine into line with it: the
        // wire goes away and the worker changes to CapacityFull.
        m.UpdateStorage();
        Assert.False(m.wire!.ActiveSelf);
        Assert.Equal(EmployeeState.CapacityFull, worker.state);

        m.EnableRewardedCombo();
        int left = m.currentComboProductCount;
        var start = m.director!.time;
        RunCycles(game, m, 2);

        Assert.Equal(m.currentStorage, Stock(ProductType.PaperClip));
        Assert.Equal(0, LooseProducts(m));
        // Each finished cycle uses up one product of the combo, even when storage is full and
        // nothing is made.
        Assert.Equal(left - 2, m.currentComboProductCount);

        // A sale makes room: the wire comes back and the next cycle produces again.
        SetStock(ProductType.PaperClip, m.currentStorage - 1);
        m.UpdateStorage();
        Assert.True(m.wire.ActiveSelf);
        Assert.Equal(EmployeeState.Working, worker.state);
        RunCycles(game, m, 1);
        Assert.Equal(m.currentStorage, Stock(ProductType.PaperClip));
        // The cycle filled the last free place, and the wire went away without the test calling
        // UpdateStorage.
        Assert.False(m.wire.ActiveSelf);
    }

    [Fact]
    public void A_held_control_stops_the_machine_and_a_release_at_the_very_end_finishes_the_cycle_on_the_next_frame()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        m.OnInteractableInputBegan();
        // While a control is held the timeline does not advance, and standing at its very end does
        // not finish the cycle. That is why five frames change nothing.
        m.director!.time = m.director.duration;
        game.host.RunFrames(5);
        Assert.Equal(m.director.duration, m.director.time);
        Assert.Equal(0, Stock(ProductType.PaperClip));
        // Held, the timeline never passed the drop point by itself: nothing dropped.
        Assert.Equal(0, LooseProducts(m));

        m.OnInteractableInputEnd();
        // The first frame after the release sees the timeline at its end, counts the product and
        // starts over; the small time shows the restart.
        game.host.Frame();
        Assert.Equal(1, Stock(ProductType.PaperClip));
        Assert.True(m.director.time < 0.5);
        // The restart frame drops nothing; the next cycle's product comes at its own time.
        Assert.Equal(0, LooseProducts(m));
    }

    [Fact]
    public void A_window_left_backward_and_entered_again_counts_again_without_failing()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        var first = m.consoleInteractables[0];
        // This makes two rounds more than there are controls, so completedSteps climbs past the
        // length of the list. Code that used it as an index without a check would throw here.
        for (int i = 0; i <= m.consoleInteractables.Count + 1; i++)
        {
            // Held: the timeline goes only where it is put (each finished step hands it back).
            m.OnInteractableInputBegan();
            m.director!.time = first.effectFrom + 0.1f;
            game.host.Frame();
            Assert.Same(first, m.activeInteractable);
            // Going back to effectFrom takes the timeline out of the window, so the next round
            // enters it afresh and counts again.
            m.director.time = first.effectFrom;
            game.host.Frame();
        }
        Assert.True(m.completedSteps > m.consoleInteractables.Count);
        m.OnInteractableInputEnd();
        RunCycles(game, m, 1);
        Assert.Equal(0, m.completedSteps);
    }

    [Fact]
    public void A_locked_machine_stands_still_and_opening_it_shows_its_parts()
    {
        using var game = new TestGame().StartToMain();
        // The machines that are simply open when the factory starts throw no confetti.
        Assert.All(GameController.instance.machines.Where(x => x.isUnlocked), open => Assert.False(open.unlockParticles!.IsAlive()));
        var m = Machine(ProductType.Star);
        Assert.False(m.isUnlocked);
        Assert.True(m.lockedObjects.gameObject.ActiveSelf);
        Assert.False(m.unlockedObjects.gameObject.ActiveSelf);
        game.host.RunFor(2);
        Assert.Equal(0, m.director!.time);

        // Unlocking swaps the two groups of objects, plays the particles and sets the timeline
        // going; before it the director stood at 0 for two seconds.
        m.Unlock();
        Assert.False(m.lockedObjects.gameObject.ActiveSelf);
        Assert.True(m.unlockedObjects.gameObject.ActiveSelf);
        Assert.True(m.unlockParticles!.isPlaying);
        game.host.RunFor(1);
        Assert.True(m.director.time > 0);
    }

    [Fact]
    public void Focus_makes_the_active_control_usable_and_leaving_it_in_combo_shakes_the_body()
    {
        using var game = new TestGame(store: PastFirstTutorial()).StartToMain();
        var m = Machine(ProductType.PaperClip);
        var first = m.consoleInteractables[0];
        EnterWindow(game, m, first);
        Assert.Same(first, m.activeInteractable);
        // The timeline has made this control the active one, but it stays unusable until the
        // machine is in focus.
        Assert.False(first.isEnabled);

        m.FocusOn();
        Assert.True(first.isEnabled);
        Assert.True(first.clickCollider!.enabled);
        Assert.True(first.highlight!.ActiveSelf);
        // Focus hands the clicks over: the machine's own collider goes off while the control's is
        // on, so the large one cannot catch clicks meant for the control. FocusOff turns this
        // round again.
        Assert.False(m.clickCollider!.enabled);

        m.EnableRewardedCombo();
        m.FocusOn();
        game.host.RunFor(0.3);
        // Nothing is moving the body at this point, so the tween seen after FocusOff must come
        // from leaving.
        Assert.False(Tween.IsTweening(m.body!));
        m.FocusOff();
        Assert.False(first.isEnabled);
        Assert.True(m.clickCollider.enabled);
        Assert.True(Tween.IsTweening(m.body!));
    }

    [Fact]
    public void A_viewed_machine_hums_faster_while_dragged_and_pulses_when_its_product_is_done()
    {
        using var game = new TestGame(store: PastFirstTutorial()).StartToMain();
        var m = Machine(ProductType.PaperClip);
        game.host.RunFor(0.5);
        float idle = m.engineSound!.pitch;
        Assert.Equal(1f, idle, 3); // not viewed: the pitch is left alone

        m.FocusOn();
        game.host.RunFor(0.5);
        Assert.InRange(m.engineSound.pitch, 1f, 1.2f);
        // A fast hand moves the timeline far in one frame; the hum climbs toward that.
        var lever = m.consoleInteractables[1];
        EnterWindow(game, m, lever);
        m.OnInteractableInputBegan();
        for (int i = 0; i < 10; i++)
        {
            // Each frame adds 0.08 of the lever's travel, held at 1 at most, and SetProgress
            // carries that to the timeline. This is much faster than the machine runs by itself,
            // which is what drives the pitch up.
            lever.progress = Math.Min(1f, lever.progress + 0.08f);
            m.SetProgress(lever);
            game.host.Frame();
        }
        Assert.True(m.engineSound.pitch > 1.5f);
        m.OnInteractableInputEnd();

        long success = VibrationController.instance.successLengthInMiliseconds;
        // Only pulses of the success length are counted, and only the increase, so earlier or
        // other pulses do not matter.
        int before = game.vibrator.pulses.Count(p => p.milliseconds == success);
        RunCycles(game, m, 1);
        // The second pulse of the pair follows a tenth of a second after the first, so the test
        // has to run on a little.
        game.host.RunFor(0.2);
        Assert.Equal(before + 2, game.vibrator.pulses.Count(p => p.milliseconds == success));
    }

    [Fact]
    public void Gift_boxes_come_after_the_third_sale_at_most_once_a_minute_of_play()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        // Only active boxes are found, so one that has run out and been switched off no longer
        // counts.
        int Boxes() => GameObject.FindObjectsOfType<GiftBoxController>().Length;

        ApplicationController.instance.soldOfferCount = 2;
        m.FocusOn();
        game.host.RunFor(1);
        Assert.Equal(0, Boxes());

        ApplicationController.instance.soldOfferCount = 3;
        m.FocusOn();
        m.FocusOff(); // leaving before the half second cancels the attempt
        game.host.RunFor(1);
        Assert.Equal(0, Boxes());

        m.FocusOn();
        // The box comes half a second after the focus: not yet at 0.4 seconds, but there by 0.6.
        game.host.RunFor(0.4);
        Assert.Equal(0, Boxes());
        game.host.RunFor(0.2);
        var box = Assert.Single(GameObject.FindObjectsOfType<GiftBoxController>());
        Assert.Equal(ProductType.PaperClip, box.content);
        Assert.Same(m.unlockedObjects, box.transform.parent);
        Assert.Equal(1, m.totalSpawnedGiftBox);
        // The box appeared about 0.1 seconds ago, half a second into the 0.6 that have run.
        double spawned = Time.timeAsDouble - 0.1;

        // A second look within the first minute of play brings nothing.
        m.FocusOn();
        game.host.RunFor(1);
        Assert.Equal(1, Boxes());

        game.host.RunUntil(() => !box.gameObject.ActiveInHierarchy, 4000);
        Assert.InRange(Time.timeAsDouble - spawned, 59.8, 60.1); // an unopened box is gone after its minute
        Assert.Equal(0, Boxes());
        // The box's own minute has used up the waiting time as well, so the next look may bring
        // another.
        m.FocusOn();
        game.host.RunFor(0.6);
        Assert.Equal(1, Boxes());
        Assert.Equal(2, m.totalSpawnedGiftBox);

        // A box kept from before comes back as a new one: upright, at its place on the belt, breathing from its own size.
        var second = Assert.Single(GameObject.FindObjectsOfType<GiftBoxController>());
        // The tilt is put on by the test so that, if this box is the one reused, the upright
        // rotation checked below proves a reset.
        second.transform.localEulerAngles = new System.Numerics.Vector3(0, 40, 10);
        game.host.RunUntil(() => !second.gameObject.ActiveInHierarchy, 4000);
        // The second box is already gone; the extra minute makes sure the limit between boxes is
        // not what holds back the third.
        game.host.RunFor(60.5);
        m.FocusOn();
        game.host.RunUntil(() => m.totalSpawnedGiftBox == 3, 60);
        var third = Assert.Single(GameObject.FindObjectsOfType<GiftBoxController>());
        Assert.True(third == box || third == second, "a kept box is let go again");
        Assert.Equal(System.Numerics.Quaternion.Identity, third.transform.localRotation);
        Assert.True(System.Numerics.Vector3.Distance(m.giftBoxSpawnPlace!.position, third.transform.position) < 1e-3f);
        Assert.Equal(System.Numerics.Vector3.One, third.transform.Find("Visual")!.localScale);
        game.host.RunFor(0.25);
        Assert.True(third.transform.Find("Visual")!.localScale.X > 1.01f, "and it breathes");
    }

    [Fact]
    public void No_gift_box_while_no_advertisement_is_ready()
    {
        using var game = new TestGame(readiness: AdReadiness.Never).StartToMain();
        // Five sales are over the threshold of three, so the missing advertisement is the only
        // thing left to stop the box.
        ApplicationController.instance.soldOfferCount = 5;
        Machine(ProductType.PaperClip).FocusOn();
        game.host.RunFor(1);
        Assert.Empty(GameObject.FindObjectsOfType<GiftBoxController>());
    }

    [Fact]
    public void A_rain_of_hangers_drops_ten_over_five_seconds_each_unit_counted_within_storage()
    {
        using var game = new TestGame().StartToMain();
        var m = Open(ProductType.Hanger);
        int room = 3;
        // Ten hangers will fall but only three fit, so the stock must stop at the limit while the
        // falling goes on.
        SetStock(ProductType.Hanger, m.currentStorage - room);
        // Counts the increments reported to the interface. There is one for each unit that rained,
        // including those that found no room.
        int Asked() => UIController.instance.calls.Calls.Count(r => r == "OnProductIncrement(Hanger, 1)");

        m.RainProducts();
        // No frame has run since the call, so the first hanger is dropped by RainProducts itself.
        var first = GameObject.FindGameObjectsWithTag(FinishedProductController.finalProductTag).Single(g => g.transform.IsChildOf(m.transform) && g != m.finishedProduct);
        game.host.RunFor(4.45);
        // Drops come at 0, 0.5, 1.0 and so on, so the ninth falls at 4.0 and the tenth at 4.5.
        // Each is counted half a second after its drop, which puts the count one behind until 5.0.
        Assert.Equal(9, LooseProducts(m));
        Assert.Equal(8, Asked());
        game.host.RunFor(0.5);
        Assert.Equal(10, LooseProducts(m));
        Assert.Equal(9, Asked());
        game.host.RunFor(0.1);
        Assert.Equal(10, Asked());
        Assert.Equal(m.currentStorage, Stock(ProductType.Hanger));

        // Rained products last 15 seconds.
        game.host.RunFor(9.8);
        Assert.True(first.ActiveInHierarchy);
        game.host.RunFor(0.2);
        Assert.False(first.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(ProductType.PaperClip)]
    [InlineData(ProductType.Nail)]
    [InlineData(ProductType.Star)]
    [InlineData(ProductType.HairPin)]
    public void Small_products_rain_every_tenth_of_a_second(ProductType p)
    {
        using var game = new TestGame().StartToMain();
        var m = Open(p);
        m.RainProducts();
        int frames = game.host.RunUntil(() => LooseProducts(m) == 10, 120);
        // The first product falls at once, so ten of them need nine gaps of 0.1, or 0.9 seconds.
        // The range leaves room for drops that wait for the next frame.
        Assert.InRange(frames / 60.0, 0.85, 1.1);
        // The last product is counted only after its drop, so the stock is read a little later. It
        // cannot go over the storage, hence the smaller of the two numbers below.
        game.host.RunFor(0.15);
        Assert.Equal(Math.Min(10, m.currentStorage), Stock(p));
    }

    [Fact]
    public void The_saved_flags_of_a_machine_live_under_its_product_name()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.HairPin);
        Assert.False(m.isHighlighted);
        Assert.Equal(0, m.watchedAdToUnlock);

        m.isHighlighted = true;
        m.watchedAdToUnlock = 2;
        // The key ends in the name of the ProductType member, so renaming a member would cut
        // players off from their saved flags.
        Assert.Equal(1, game.store.GetInt("IS_BUY_HIGHLIGHTED_HairPin", 0));
        Assert.Equal(2, game.store.GetInt("WATCHED_AD_COUNT_TO_UNLOCK_HairPin", 0));
        m.isHighlighted = false;
        // The default of -1 shows that clearing the flag writes a 0 and does not remove the key.
        Assert.Equal(0, game.store.GetInt("IS_BUY_HIGHLIGHTED_HairPin", -1));
        // Only a stored 1 reads as set.
        game.store.SetInt("IS_BUY_HIGHLIGHTED_HairPin", 2);
        Assert.False(m.isHighlighted);
    }
}
