/*
 * Follows a worker's figure from hire to firing, and the tutorial that introduces workers. The
 * avatar tests hire into a NavigationGame, change the worker by its own methods or through
 * Workforce, and let frames run, since animation, fades and the release of a fired figure take
 * time. Figure turns a whole avatar into text, which HiredAndSeen uses so that a reused figure can
 * be compared with a newly made one. The tutorial tests click named buttons and read whether the
 * tutorial started, what it blocks and what it saves.
 */
using System.Numerics;
using Plentifax.Engine;
using static Plentifax.Tests.WorkforceKit;

namespace Plentifax.Tests;

public class WorkerAvatarTests
{
    /// <summary>
    /// Inactive parts are searched too, because a look that has faded out is switched off.
    /// </summary>
    static Material MaterialOf(EmployeeController avatar) => Look(avatar).GetComponentInChildren<MeshRenderer>(true)!.material;

    [Fact]
    public void An_avatar_shows_only_its_own_look_which_is_its_portrait_and_fades_alone()
    {
        using var g = new NavigationGame(unlocked: [0, 1]);
        var a = Hire(g.Machine(0).product, Person(type: 3));
        var b = Hire(g.Machine(1).product, Person(type: 3));
        // One child of the avatar is not a look. The looks come before it, each at the index of
        // its type, so type 3 is child 3.
        int looks = a.transform.childCount - 1;
        Assert.Equal(Workforce.employeeConfig.employeeTypes.Count, looks);
        Assert.Equal(UIController.instance.employeeSprites.Count, looks);
        Assert.Equal(new[] { 3 }, Enumerable.Range(0, looks).Where(i => a.transform.GetChild(i).gameObject.ActiveSelf));
        Assert.Equal(EmployeeController.WorkingTrigger, a.animator!.GetCurrentStateName());

        // A fade of zero length switches the look off at once; the material is read after a frame
        // has run.
        a.FadeOut(0f);
        Assert.False(Look(a).ActiveSelf);
        g.host.Frame();
        var m = MaterialOf(a);
        Assert.Equal(0f, m.color.a);
        Assert.Equal(3000, m.renderQueue);
        Assert.True(m.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal((5, 10, 1), (m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"), m.GetInt("_ZWrite")));
        // The other worker, of the same look, is left as it was.
        Assert.NotSame(m, MaterialOf(b));
        Assert.True(Look(b).ActiveSelf);
        Assert.Equal(1f, MaterialOf(b).color.a);

        a.FadeIn(0.5f);
        Assert.True(Look(a).ActiveSelf);
        // Half of the 0.5 s fade gives an alpha near 0.5. The material keeps its fading setup
        // until the end, and only past 0.5 s do the queue, the keyword and the blend factors go
        // back.
        g.host.RunFor(0.25);
        Assert.InRange(m.color.a, 0.3f, 0.7f);
        Assert.Equal(3000, m.renderQueue);
        g.host.RunFor(0.3);
        Assert.Equal(1f, m.color.a);
        Assert.Equal(-1, m.renderQueue);
        Assert.False(m.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal((1, 0), (m.GetInt("_SrcBlend"), m.GetInt("_DstBlend")));
    }

    /// <summary>
    /// Everything the game and the drawing read of a figure: each part (on or off, where, turned,
    /// sized), its looks' animators, its material, its worker fields and its wage label.
    /// </summary>
    static string Figure(EmployeeController a)
    {
        // Positions, turns and sizes are written with R, which keeps every bit of a float, so even
        // a tiny difference between two figures shows up in the text.
        var sb = new System.Text.StringBuilder();
        var parent = a.transform.parent!;
        sb.Append($"sibling {a.transform.GetSiblingIndex()}/{parent.childCount} at {a.transform.position:R} {a.transform.rotation:R} on {a.gameObject.ActiveInHierarchy}\n");
        // Calls itself for each child with one more space of indent, so the text also records the
        // nesting and order of the parts; a part moved elsewhere changes it.
        void Part(Transform t, string indent)
        {
            sb.Append($"{indent}{t.gameObject.name} {t.gameObject.ActiveSelf} {t.localPosition:R} {t.localRotation:R} {t.localScale:R}");
            if (t.gameObject.GetComponent<Animator>() is Animator an)
                sb.Append($" animator {an.GetCurrentStateName()} {an.normalizedTime:R} {an.IsInTransition} {an.GetNextStateName()} "
                    + string.Join(",", new[] { EmployeeController.WorkingTrigger, EmployeeController.IdleTrigger, EmployeeController.ProtestTrigger }.Where(an.IsTriggerSet)));
            sb.Append('\n');
            for (int i = 0; i < t.childCount; i++) Part(t.GetChild(i), indent + " ");
        }
        Part(a.transform, "");
        // The renderers, hidden ones included, must share one material, so describing that one
        // covers the whole figure.
        var materials = a.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.material).Distinct().ToList();
        var m = Assert.Single(materials);
        // Keywords are sorted, so the order in which they were switched on cannot make two equal
        // materials differ.
        sb.Append($"material {m.name} {m.color} {m.renderQueue} {m.unlit} {m.mainTexture} {string.Join(",", m.EnabledKeywords.Order())} "
            + $"{m.GetInt("_SrcBlend")} {m.GetInt("_DstBlend")} {m.GetInt("_ZWrite")} {m.HasProperty("_SrcBlend")}\n");
        sb.Append($"worker {a.data.name} {a.state} {a.typeIndex} {a.place?.gameObject.name} {a.animator?.transform.GetSiblingIndex()} {a.mainCam == Camera.main}\n");
        var w = a.wageAmountTxt!;
        sb.Append($"wage {w.gameObject.name} {w.gameObject.ActiveSelf} '{w.text}' {a.wageGroup!.alpha} {w.rectTransform.anchoredPosition} {w.transform.GetSiblingIndex()}/{w.transform.parent!.childCount}");
        return sb.ToString();
    }

    /// <summary>A worker hired at machine 1 of a new factory, seen one frame after the hire and 1.3 s later.</summary>
    static (string first, string later, EmployeeController avatar) HiredAndSeen(Action<NavigationGame>? before)
    {
        // The game is disposed on return, so the figure is put into text while it is still
        // running; the avatar is handed back for an identity check.
        using var g = new NavigationGame(unlocked: [0, 1], coins: 100);
        // Runs in the new factory before the hire, so a caller can leave a used figure behind for
        // that hire to pick up.
        before?.Invoke(g);
        var avatar = Hire(g.Machine(1).product, Person("Corran Quillbrook", wage: 2, type: 5));
        g.host.Frame();
        var first = Figure(avatar);
        g.host.RunFor(1.3);
        return (first, Figure(avatar), avatar);
    }

    [Fact]
    public void A_fired_workers_figure_is_kept_switched_off_and_the_next_hire_gets_it_back_as_a_new_one()
    {
        // The yardstick: the second run hires the same person at the same machine, and both texts
        // must come out equal.
        var fresh = HiredAndSeen(null);
        EmployeeController? kept = null;
        var again = HiredAndSeen(g =>
        {
            // A figure that has been through everything: another look, faded out in the close-up,
            // protesting, a wage on show, then fired there at the machine.
            var product = g.Machine(1).product;
            kept = Hire(product, Person("Bexa Tumblewick", wage: 3, type: 2));
            g.host.RunFor(0.7);
            // Paid 0.5 s before the firing (0.3 + 0.2), so the wage is still on show when the
            // worker leaves.
            Workforce.PayWages();
            g.host.RunFor(0.3);
            kept.SetState(EmployeeState.NotPaid);
            // A fade of 0.5 s cut off after 0.2 s, so the figure is let go partly transparent,
            // with its material still set up for fading.
            kept.FadeOut(0.5f);
            g.host.RunFor(0.2);
            Assert.True(kept.wageAmountTxt!.gameObject.ActiveSelf);

            Workforce.FireWorkingEmployee(product);
            Assert.True(kept.gameObject.ActiveInHierarchy, "it stands until the frame is drawn, as one destroyed would");
            g.host.Frame();
            Assert.False(kept.gameObject.ActiveInHierarchy);
            Assert.False(kept.gameObject.IsDestroyed);
            // The search leaves out inactive objects unless told otherwise, so a kept figure is
            // not taken for a worker.
            Assert.DoesNotContain(kept, GameObject.FindObjectsOfType<EmployeeController>());
            Assert.False(kept.wageAmountTxt.gameObject.ActiveSelf);
            // By the next hire this game has run over two seconds longer than the plain one, so
            // equal texts also show that the figure does not depend on the game's age.
            g.host.RunFor(1.0);
        });
        Assert.Same(kept, again.avatar);
        Assert.Equal(fresh.first, again.first);
        Assert.Equal(fresh.later, again.later);
    }

    [Fact]
    public void The_next_hire_reuses_the_figure_of_a_fired_worker()
    {
        using var g = new NavigationGame(unlocked: [0, 1]);
        var first = Hire(g.Machine(0).product, Person("Bexa Tumblewick", type: 2));
        Workforce.FireWorkingEmployee(g.Machine(0).product);
        // Fired and hired in the same frame: the leaving figure still stands, so a new one is made.
        var second = Hire(g.Machine(1).product, Person("Corran Quillbrook", type: 5));
        Assert.NotSame(first, second);
        // One frame takes the leaving figure out of use; from then on the next hire can have it.
        g.host.Frame();
        var third = Hire(g.Machine(0).product, Person("Ambrel Sprocketly", type: 1));
        Assert.Same(first, third);
        Assert.True(third.gameObject.ActiveInHierarchy);
        // The third hire has the oldest object but must come after the second among the siblings,
        // so reuse cannot simply leave the figure at its old index.
        Assert.Equal(new[] { second, third }, GameObject.FindObjectsOfType<EmployeeController>().OrderBy(a => a.transform.GetSiblingIndex()));
        Assert.Equal(new[] { second, third }, Workforce.spawnedEmployees);
    }

    [Fact]
    public void An_unpaid_worker_turns_to_protest_and_back_to_the_machine_when_at_work_again()
    {
        using var g = new NavigationGame(unlocked: [0]);
        var avatar = Hire(g.Machine(0).product);
        var place = g.Machine(0).employeePlace!;

        avatar.SetState(EmployeeState.NotPaid);
        // SetState sets the trigger and the turn at once, while the animator reaches the new state
        // only after some frames.
        Assert.True(avatar.animator!.IsTriggerSet(EmployeeController.ProtestTrigger));
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(VectorMath.Euler(avatar.protestRotation), avatar.transform.rotation)) > 0.9999f);
        g.host.RunFor(0.5);
        Assert.Equal(EmployeeController.ProtestTrigger, avatar.animator.GetCurrentStateName());

        avatar.SetState(EmployeeState.Working);
        Assert.True(MathF.Abs(Quaternion.Dot(place.rotation, avatar.transform.rotation)) > 0.9999f);
        // The avatar's root does the turning. A look with a rotation of its own would add to it
        // and face away from the machine.
        Assert.All(Enumerable.Range(0, avatar.transform.childCount - 1), i => Assert.Equal(Quaternion.Identity, avatar.transform.GetChild(i).localRotation));
        g.host.RunFor(0.5);
        Assert.Equal(EmployeeController.WorkingTrigger, avatar.animator.GetCurrentStateName());
        // Told again with the next product, the worker keeps on at what it does, without starting over.
        avatar.SetState(EmployeeState.Working);
        Assert.False(avatar.animator.IsTriggerSet(EmployeeController.WorkingTrigger));
    }

    [Fact]
    public void A_second_wage_within_a_second_starts_the_pop_again_from_its_start()
    {
        using var g = new NavigationGame(unlocked: [0], coins: 100);
        // A wage of 3 paid twice from 100 coins leaves the 94 checked at the end.
        var avatar = Hire(g.Machine(0).product, Person(wage: 3));
        g.host.Frame();

        Workforce.PayWages();
        // At 0.6 s the label has reached its end place and is still fully visible, so the second
        // payment interrupts it there.
        g.host.RunFor(0.6);
        var start = avatar.wageAmountStartPlace!.localPosition;
        var end = avatar.wageAmountEndPlace!.localPosition;
        Assert.Equal(end, avatar.wageAmountPlace!.localPosition);
        Assert.Equal("-3", avatar.wageAmountTxt!.text);
        Assert.Equal(1f, avatar.wageGroup!.alpha);

        Workforce.PayWages();
        g.host.Frame();
        // One frame after the second payment the label must be near the start again, within a
        // fifth of the path's length; carrying on from the end place would fail.
        Assert.True(Vector3.Distance(avatar.wageAmountPlace.localPosition, start) < Vector3.Distance(start, end) * 0.2f);
        g.host.RunFor(2);
        Assert.Equal(0f, avatar.wageGroup.alpha);
        Assert.False(avatar.wageGroup.gameObject.ActiveSelf);
        Assert.Equal(94, InventoryManager.instance.GetCoinAmount());
    }

    // ---- The worker tutorial -------------------------------------------------------------------------

    [Fact]
    public void The_worker_tutorial_rings_the_button_holds_the_machines_and_passes_when_the_window_opens()
    {
        // Two open machines and four sales are just enough for this tutorial, and the first two
        // are already passed.
        using var g = new NavigationGame(unlocked: [0, 1], soldOffers: 4, tutorialsPassed: false, firstTwoPassed: true);
        var ring = g.Ui.workersButtonHighlight!.gameObject;

        g.host.Click("WorkshopButton");
        Assert.True(g.Tutorial.isWorkerTutorialStarted);
        // This obstacle comes first; by 1.1 s it has given way to the ring and to blockers on
        // single machines, which leave out the last machine in the list.
        Assert.True(g.Ui.clickObstacle.ActiveSelf);
        var routine = g.Tutorial.workerTutorialRoutine;
        // Asked again while it runs: nothing new starts.
        g.Flow.ShowWorkerTutorialIfPossible();
        Assert.Same(routine, g.Tutorial.workerTutorialRoutine);

        g.host.RunFor(1.1);
        Assert.False(g.Ui.clickObstacle.ActiveSelf);
        Assert.True(ring.ActiveSelf);
        Assert.Equal(1f, ring.transform.localScale.X, 3);
        var machines = g.Flow.machines;
        Assert.All(machines.Take(machines.Count - 1), m => Assert.True(m.isClickObstacleOn));
        Assert.False(machines[^1].isClickObstacleOn);
        Assert.False(g.Tutorial.isWorkerTutorialPassed);

        g.host.Click("WorkersButton");
        g.host.RunFor(0.6);
        Assert.True(g.Tutorial.isWorkerTutorialPassed);
        Assert.Equal(1, g.game.store.GetInt(TutorialController.workerTutorialPassedPrefsKey));
        Assert.All(machines, m => Assert.False(m.isClickObstacleOn));
        Assert.False(ring.ActiveSelf);
        Assert.Equal(1, g.Count("TutorialCompleted_Worker"));
    }

    /// <summary>
    /// Each row that must not start breaks one condition and meets the other, so both are checked
    /// separately; 3 against 4 sales pins the limit.
    /// </summary>
    [Theory]
    [InlineData(false, 4, false)] // the second machine still for sale
    [InlineData(true, 3, false)]  // too few sales
    [InlineData(true, 4, true)]
    public void The_worker_tutorial_waits_for_a_second_machine_and_more_than_three_sales(bool secondOpen, int sold, bool starts)
    {
        using var g = new NavigationGame(unlocked: secondOpen ? [0, 1] : [0], soldOffers: sold, tutorialsPassed: false, firstTwoPassed: true);
        g.host.Click("WorkshopButton");
        Assert.Equal(starts, g.Tutorial.isWorkerTutorialStarted);
    }
}
