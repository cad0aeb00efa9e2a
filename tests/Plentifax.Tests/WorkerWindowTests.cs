/*
 * Drives the worker window and the applications window by clicks, direct calls and timed frames,
 * then checks what is on screen against the workforce. Tests start from Workshop, which returns a
 * running game that the test must dispose. The interruption cases sit in a table: each plays a
 * sequence that cuts into a running fade or slide, or brings a late reward, and one shared test
 * lets the game settle and compares it with the expected Rest. Times given to RunFor matter, since
 * a window still fading counts as open.
 */
using System.Numerics;
using Plentifax.Engine;
using static Plentifax.Tests.WorkforceKit;

namespace Plentifax.Tests;

public class WorkerWindowTests
{
    /// <summary>The factory in the workshop with two machines open, the third for sale, and a fresh batch of five applicants.</summary>
    static NavigationGame Workshop()
    {
        var g = new NavigationGame(unlocked: [0, 1], soldOffers: 6);
        g.host.Click("WorkshopButton");
        g.host.RunFor(0.5);
        return g;
    }

    static Text TextAt(Transform card, string path) => card.Find(path)!.GetComponent<Text>()!;

    /// <summary>
    /// Rows are found by child order, which has to match the machine index used by g.Machine(i).
    /// </summary>
    static Transform Row(NavigationGame g, int i) => g.Ui.workerMachinesParent.transform.GetChild(i);

    /// <summary>
    /// Looks only at the group's own active flag and alpha, not at its parents, and a half-faded
    /// window still counts as open. Callers let the fade end first.
    /// </summary>
    static bool Open(CanvasGroup w) => w.gameObject.ActiveSelf && w.alpha > 0f;

    /// <summary>Applicant cards a player can see: shown, not faded, resting in the middle of the window.</summary>
    static List<RectTransform> CardsInView(NavigationGame g)
    {
        // Cards are searched for under the parent of the resting place, and their anchored
        // positions are compared with its own. A card one unit or more away is still sliding in or
        // out and does not count.
        var rest = g.Ui.cvShowLocation.anchoredPosition;
        return g.Ui.cvShowLocation.parent!.GetComponentsInChildren<CanvasGroup>()
            .Where(c => (c.name.StartsWith("StandartCv") || c.name.StartsWith("PremiumCv")) && c.alpha > 0f && Open(g.Ui.applicationsGroup))
            .Select(c => c.rectTransform)
            .Where(rt => Vector2.Distance(rt.anchoredPosition, rest) < 1f)
            .ToList();
    }

    [Fact]
    public void The_rows_show_each_machine_as_it_stands_and_a_worker_card_reads_its_person()
    {
        using var g = Workshop();
        // Hired through the manager while the window is closed, so the row can only be right if
        // opening the window reads the current workforce.
        Hire(g.Machine(1).product, Person("Bexa Tumblewick", age: 33, level: 2, wage: 3, type: 4));
        g.host.Click("WorkersButton");
        g.host.RunFor(0.5);

        Assert.True(Open(g.Ui.workerGroup));
        Assert.True(Row(g, 0).Find("Unlocked/NoWorkers")!.gameObject.ActiveSelf);
        Assert.False(Row(g, 0).Find("Unlocked/WorkerInfo")!.gameObject.ActiveSelf);
        var info = Row(g, 1).Find("Unlocked/WorkerInfo")!;
        Assert.True(info.gameObject.ActiveSelf);
        Assert.Equal("Bexa Tumblewick", TextAt(info, "WorkerNameTxt").text);
        Assert.Equal("3", TextAt(info, "WageInfo/WageAmountTxt").text);
        Assert.Equal("%20", TextAt(info, "SpeedBonusInfo/SpeedBonusAmountTxt").text);
        Assert.Equal("33", TextAt(info, "AgeInfo/AgeAmountTxt").text);
        Assert.Same(g.Ui.employeeSprites[4], info.Find("WorkerPicture/Picture")!.GetComponent<Image>()!.sprite);
        // Range(2, 3) means rows 2, 3 and 4: the machine for sale and the two after it.
        Assert.All(Enumerable.Range(2, 3), i => Assert.True(Row(g, i).Find("Locked")!.gameObject.ActiveSelf));
        // While it is open, the machines behind it cannot be tapped.
        g.Flow.OnMachineClicked(g.Machine(0));
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
    }

    /// <summary>
    /// A fraction shows only when there is one: 12.5 reads %12.5, while 10 reads %10 without a
    /// trailing zero.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "%12.5")]
    [InlineData(10f, "%10")]
    public void A_bonus_reads_with_the_percent_sign_first(float bonus, string text)
    {
        using var g = Workshop();
        // Only entry 0 is changed, because the person hired below has level 0. It must be set
        // before the row is filled.
        Workforce.employeeConfig.speedBonusByLevel[0] = bonus;
        Hire(g.Machine(0).product, Person(level: 0));
        g.Ui.FillWorkerWindow();
        Assert.Equal(text, TextAt(Row(g, 0), "Unlocked/WorkerInfo/SpeedBonusInfo/SpeedBonusAmountTxt").text);
    }

    [Fact]
    public void A_premium_applicant_is_hired_through_the_advertisement_for_the_row_that_opened_the_window()
    {
        using var g = Workshop();
        g.host.Click("WorkersButton");
        g.host.RunFor(0.5);
        // The second row is used so that a hire which ignored the row and fell back to the first
        // machine would fail below.
        g.host.Click("Machine1/Unlocked/NoWorkers/HireButton");
        g.host.RunFor(0.5);
        // A fresh batch has a premium person at index 0, so no applicant needs rejecting first.
        var premium = Workforce.applicants.employees[0];
        Assert.True(premium.isPremium);
        var card = Assert.Single(CardsInView(g));
        Assert.StartsWith("PremiumCv", card.name);
        Assert.Equal(premium.name, TextAt(card.Find("WorkerInfo")!, "WorkerNameTxt").text);

        g.host.Click("PremiumCv/HirePremiumButton");
        Assert.Equal(GameController.hirePremiumWorkerPlacement, g.game.kit.showing!.placement);
        g.host.RunUntil(() => g.game.kit.showing == null, 900);
        // The reward may arrive after the advertisement has gone, so its delivery is awaited
        // before the frames in which the windows react to it.
        g.game.kit.lastRewardDelivery?.Wait(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
        g.host.RunFor(0.5);

        // The same record moves from the applicants to the machine; it is not a copy.
        Assert.Same(premium, Workforce.GetEmployeeOfMachine(g.Machine(1).product));
        Assert.False(Open(g.Ui.applicationsGroup));
        Assert.True(Row(g, 1).Find("Unlocked/WorkerInfo")!.gameObject.ActiveSelf);
        Assert.Equal(1, g.Count("GetPremiumWorkerClicked"));
        Assert.Equal(1, g.Count("WorkerHired"));
    }

    [Fact]
    public void With_nobody_waiting_hiring_opens_on_the_countdown_and_a_batch_slides_its_first_card_in()
    {
        using var g = Workshop();
        while (Workforce.applicants.employees.Count > 0) Workforce.RejectFirstApplicant();
        // The first step shows 4:59 at once and the next comes a second later, so 1.05 seconds end
        // on 4:58.
        g.host.RunFor(1.05);
        Assert.Equal("00:04:58", g.Ui.applicationRefreshCountdownTxt.text);

        // The windows are opened by calling their handlers directly, without clicks on the
        // buttons.
        g.Ui.OnWorkersClicked();
        g.Ui.OnHireClicked(0);
        g.host.RunFor(0.5);
        Assert.True(Open(g.Ui.noJobsGroup));
        Assert.Empty(CardsInView(g));

        // Longer than the time left on the countdown, so the batch arrives while the window is
        // open. The window must swap the countdown for a card without being opened again.
        g.host.RunFor(300);
        Assert.Equal(5, Workforce.applicants.employees.Count);
        Assert.False(Open(g.Ui.noJobsGroup));
        Assert.Single(CardsInView(g));
    }

    // ---- Interruptions -----------------------------------------------------------------------------

    /// <summary>What the player sees once everything has come to rest.</summary>
    public sealed record Rest(bool workers, bool applications, int cards, int applicantsGone, int hired, bool noJobs = false);

    /// <summary>
    /// Keyed by the name the test run shows. In each Rest, applicantsGone is the drop from the
    /// number present before play, and hired counts WorkerHired events, not people at machines.
    /// </summary>
    static readonly Dictionary<string, (Action<NavigationGame> play, Rest rest)> interruptions = new()
    {
        ["worker window closed while it opens"] = (g =>
        {
            g.Ui.OnWorkersClicked();
            g.host.RunFor(0.1);
            g.Ui.OnWorkersCloseClicked();
        }, new Rest(false, false, 0, 0, 0)),
        ["worker window opened again while it closes"] = (g =>
        {
            g.Ui.OnWorkersClicked();
            g.host.RunFor(0.5);
            g.Ui.OnWorkersCloseClicked();
            g.host.RunFor(0.1);
            g.Ui.OnWorkersClicked();
        }, new Rest(true, false, 0, 0, 0)),
        ["applications closed while the card slides in, then opened again"] = (g =>
        {
            g.Ui.OnWorkersClicked();
            g.Ui.OnHireClicked(0);
            g.host.RunFor(0.1);
            g.Ui.HideApplicationsWindow();
            g.host.RunFor(0.1);
            // Reopened before the first closing has come to rest. One card must remain in view,
            // not the old one beside a new one.
            g.Ui.OnHireClicked(0);
        }, new Rest(true, true, 1, 0, 0)),
        ["two rejections while the first card still slides"] = (g =>
        {
            g.Ui.OnWorkersClicked();
            g.Ui.OnHireClicked(0);
            g.host.RunFor(0.5);
            g.Ui.OnApplicationRejectClicked();
            g.host.RunFor(0.1);
            // The second rejection comes 0.1 seconds after the first, while cards are still
            // moving. Two people are gone and only the third one's card may rest in view.
            g.Ui.OnApplicationRejectClicked();
        }, new Rest(true, true, 1, 2, 0)),
        ["the last applicant rejected: the card goes and the countdown comes"] = (g =>
        {
            while (Workforce.applicants.employees.Count > 1) Workforce.RejectFirstApplicant();
            // Four of the five are already gone, so the single rejection through the window
            // empties the list and makes applicantsGone 5.
            g.Ui.OnWorkersClicked();
            g.Ui.OnHireClicked(0);
            g.host.RunFor(0.5);
            g.Ui.OnApplicationRejectClicked();
        }, new Rest(true, true, 0, 5, 0, noJobs: true)),
        ["hire pressed twice while the window fades"] = (g =>
        {
            // Removes the premium person at the front, so a plain applicant is on offer to the
            // accept button.
            Workforce.RejectFirstApplicant();
            g.Ui.OnWorkersClicked();
            g.Ui.OnHireClicked(0);
            g.host.RunFor(0.5);
            g.Ui.OnApplicationAcceptClicked();
            g.host.RunFor(0.05);
            // The second press must hire nobody: one rejected and one hired make two gone, with
            // one WorkerHired event.
            g.Ui.OnApplicationAcceptClicked();
        }, new Rest(true, false, 0, 2, 1)),
        ["a premium reward arriving after the machine was staffed"] = (g =>
        {
            g.Ui.OnWorkersClicked();
            g.Ui.OnHireClicked(0);
            g.host.RunFor(0.5);
            g.Flow.HireWorkerForMachine(0);
            g.host.RunFor(0.5);
            // The machine already has its worker, so this reward must not take a second applicant:
            // one is gone and one is hired.
            g.Flow.HandlePremiumWorkerRewardedAdCompleted(true);
        }, new Rest(true, false, 0, 1, 1)),
        ["a refresh reward arriving after the window was closed"] = (g =>
        {
            g.Ui.OnWorkersClicked();
            g.Ui.OnHireClicked(0);
            g.host.RunFor(0.5);
            g.Ui.HideApplicationsWindow();
            g.host.RunFor(0.5);
            // A full batch has five people whether or not it is replaced, so applicantsGone is 0
            // either way. The point checked is that the closed window stays closed.
            g.Flow.HandleApplicationRefreshRewardedAdCompleted(true);
        }, new Rest(true, false, 0, 0, 0)),
        ["the back key closes the applications first, then the workers"] = (g =>
        {
            g.Ui.OnWorkersClicked();
            g.Ui.OnHireClicked(1);
            g.host.RunFor(0.5);
            g.host.Key(KeyCode.Escape);
            g.host.RunFor(0.5);
            // Checked between the two key presses, because the final Rest has both windows closed
            // and could not show the order.
            Assert.True(Open(g.Ui.workerGroup));
            g.host.Key(KeyCode.Escape);
        }, new Rest(false, false, 0, 0, 0)),
        ["fired while the applications fade out"] = (g =>
        {
            // Hire puts its person in at the front and takes it out again, so applicantsGone stays
            // 0. It also raises no WorkerHired event, so hired stays 0.
            Hire(g.Machine(1).product);
            g.Ui.OnWorkersClicked();
            g.Ui.OnHireClicked(0);
            g.host.RunFor(0.5);
            g.Ui.HideApplicationsWindow();
            g.Ui.OnFireClicked(1);
            // The second call finds nobody at the machine and must change nothing.
            g.Ui.OnFireClicked(1);
        }, new Rest(true, false, 0, 0, 0)),
    };

    /// <summary>
    /// Hands over only the names; the test looks the sequence and the expected rest up in the
    /// table.
    /// </summary>
    public static TheoryData<string> Interruptions() => new(interruptions.Keys);

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Windows_interrupted_come_to_rest_as_a_player_expects(string name)
    {
        using var g = Workshop();
        // Taken before play, since the sequences reject and hire.
        int applicants = Workforce.applicants.employees.Count;
        var (play, rest) = interruptions[name];

        play(g);
        // One second lets the fades and slides started by the last step end before anything is
        // compared.
        g.host.RunFor(1.0);

        Assert.Equal(rest.workers, Open(g.Ui.workerGroup));
        if (rest.workers)
        {
            Assert.True(g.Ui.workerGroup.interactable);
            // An interrupted pop-up must still reach full size, here to three decimals.
            Assert.Equal(1f, g.Ui.workerPopup.transform.localScale.X, 3);
            // The worker window's title gives way to the applicants' own while that window is up.
            Assert.Equal(!rest.applications, Open(g.Ui.workerHeading));
        }
        Assert.Equal(rest.applications, Open(g.Ui.applicationsGroup));
        Assert.Equal(rest.cards, CardsInView(g).Count);
        // The countdown group can keep its own alpha inside a closed window, so it counts as
        // visible only when the window around it is open too.
        Assert.Equal(rest.noJobs, Open(g.Ui.noJobsGroup) && Open(g.Ui.applicationsGroup));
        Assert.Equal(applicants - rest.applicantsGone, Workforce.applicants.employees.Count);
        Assert.Equal(rest.hired, g.Count("WorkerHired"));
        if (rest.cards == 1)
        {
            // The card in view is the applicant on offer.
            var card = CardsInView(g)[0];
            Assert.Equal(Workforce.applicants.employees[0].name, TextAt(card.Find("WorkerInfo")!, "WorkerNameTxt").text);
            Assert.Same(card, g.Ui.lastSpawnedCv);
        }
        // The rows agree with the workforce.
        for (int i = 0; i < 2; i++)
            Assert.Equal(Workforce.GetEmployeeOfMachine(g.Machine(i).product) != null, Row(g, i).Find("Unlocked/WorkerInfo")!.gameObject.ActiveSelf);
    }
}
