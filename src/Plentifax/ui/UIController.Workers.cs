using System.Globalization;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The workforce windows. The worker window has a row per machine: locked, free (hire) or staffed
/// (the worker's card and a fire button). Hiring opens the applications window over it, where the
/// applicant on offer slides in as a card: accept or reject a standard one, hire a premium one by
/// watching an advertisement, or call a new batch by advertisement. With nobody waiting, a panel
/// counts down to the next batch. The decisions belong to the game flow and the employee manager.
/// </summary>
public sealed partial class UIController
{
    const float workerPopTime = 0.3f;
    const float workerPopFromScale = 0.2f;
    const float cvMoveTime = 0.3f;

    /// <summary>Machine index of the row of the last hire or fire click; -1 until the first.</summary>
    public int hireMachineIndex = -1;
    /// <summary>Opens the worker window; shown in the workshop view only.</summary>
    public GameObject workersBtn = null!;
    /// <summary>Portraits: entry typeIndex of a person is their portrait.</summary>
    public List<Sprite> employeeSprites = new();
    /// <summary>The worker window; open while its alpha is above 0.</summary>
    public CanvasGroup workerGroup = null!;
    /// <summary>The worker window's panel, scaled in and out.</summary>
    public CanvasGroup workerPopup = null!;
    /// <summary>The worker window's title and hint, hidden while the applications window is over it.</summary>
    public CanvasGroup workerHeading = null!;
    /// <summary>The worker window's list: child i is the row of machine i.</summary>
    public GameObject workerMachinesParent = null!;
    public CanvasGroup applicationsGroup = null!;
    public Text applicationRefreshCountdownTxt = null!;
    /// <summary>Templates of the two applicant cards (inactive); copies are made under their parent.</summary>
    public GameObject standartCv = null!;
    public GameObject premiumCv = null!;
    public Prefab standartCvPrefab = null!;
    public Prefab premiumCvPrefab = null!;
    /// <summary>The panel shown when nobody is waiting.</summary>
    public CanvasGroup noJobsGroup = null!;
    public RectTransform cvSpawnLocation = null!;
    public RectTransform cvShowLocation = null!;
    public RectTransform cvHideLocation = null!;
    /// <summary>The card made last: the applicant on offer, or the last one rejected.</summary>
    public RectTransform? lastSpawnedCv;
    /// <summary>The ring the worker tutorial puts round the workers button.</summary>
    public CanvasGroup? workersButtonHighlight;
    /// <summary>Where the workers' wage pops are drawn, under every window.</summary>
    public RectTransform? workerWagesLayer;

    // Cards made and not yet cleared away; the ones that slid out go once they are gone from view.
    readonly List<RectTransform> spawnedCvs = new();

    static EmployeeManager Workforce => EmployeeManager.instance;

    partial void AwakeWorkers()
    {
        standartCv.SetActive(false);
        premiumCv.SetActive(false);
        noJobsGroup.alpha = 0f;
        noJobsGroup.FadeOut();
        RegisterBackWindow(workerGroup, HideWorkerWindow);
        RegisterBackWindow(applicationsGroup, HideApplicationsWindow);
    }

    // ---- The worker window --------------------------------------------------------------------

    public void OnWorkersClicked()
    {
        FillWorkerWindow();
        ShowWorkerWindow();
    }

    public void OnWorkersCloseClicked() => HideWorkerWindow();

    /// <summary>Each row shows its machine as it stands: locked, waiting for a worker, or the worker's card.</summary>
    public void FillWorkerWindow()
    {
        var rows = workerMachinesParent.transform;
        var machines = GameController.instance.machines;
        for (int i = 0; i < rows.childCount && i < machines.Count; i++)
        {
            var row = rows.GetChild(i);
            var m = machines[i];
            if (row.Find("MachineIcon")?.GetComponent<Image>() is { } icon && (int)m.product >= 1 && (int)m.product <= spritesByProductOrder.Count)
                icon.sprite = spritesByProductOrder[(int)m.product - 1];
            var locked = row.Find("Locked")!.gameObject;
            var unlocked = row.Find("Unlocked")!.gameObject;
            if (!m.isUnlocked)
            {
                unlocked.SetActive(false);
                locked.SetActive(true);
                continue;
            }
            unlocked.SetActive(true);
            locked.SetActive(false);
            var e = Workforce.GetEmployeeOfMachine(m.product);
            var noWorkers = row.Find("Unlocked/NoWorkers")!.gameObject;
            var info = row.Find("Unlocked/WorkerInfo")!;
            if (e == null)
            {
                noWorkers.SetActive(true);
                info.gameObject.SetActive(false);
                continue;
            }
            noWorkers.SetActive(false);
            info.gameObject.SetActive(true);
            FillWorkerCard(info, e);
        }
        RefreshUiElement(workerGroup.gameObject);
    }

    /// <summary>The card of a person: name, portrait, wage, speed bonus ("%" first) and age.</summary>
    void FillWorkerCard(Transform card, EmployeeData e)
    {
        card.Find("WorkerNameTxt")!.GetComponent<Text>()!.text = e.name;
        var picture = card.Find("WorkerPicture/Picture")!.GetComponent<Image>()!;
        picture.sprite = e.typeIndex >= 0 && e.typeIndex < employeeSprites.Count ? employeeSprites[e.typeIndex] : null;
        // The numbers go into the labels' own characters: the cards are filled again at every hire and fire.
        card.Find("WageInfo/WageAmountTxt")!.GetComponent<Text>()!.SetNumber(e.wage);
        var bonusTxt = card.Find("SpeedBonusInfo/SpeedBonusAmountTxt")!.GetComponent<Text>()!;
        float bonus = Workforce.employeeConfig.speedBonusByLevel[e.level];
        Span<char> chars = stackalloc char[40];
        chars[0] = '%';
        if (bonus.TryFormat(chars[1..], out int n, default, CultureInfo.InvariantCulture)) bonusTxt.SetChars(chars[..(n + 1)]);
        else bonusTxt.text = "%" + bonus.ToString(CultureInfo.InvariantCulture);
        card.Find("AgeInfo/AgeAmountTxt")!.GetComponent<Text>()!.SetNumber(e.age);
    }

    public void ShowWorkerWindow()
    {
        Tween.Cancel(workerGroup.gameObject);
        Tween.Cancel(workerPopup.gameObject);
        workerGroup.FadeIn();
        workerPopup.transform.localScale = new Vector3(workerPopFromScale);
        Tween.Scale(workerPopup.transform, 1f, workerPopTime).SetRecyclable().SetEase(Ease.OutBack);
    }

    public void HideWorkerWindow()
    {
        Tween.Cancel(workerGroup.gameObject);
        Tween.Cancel(workerPopup.gameObject);
        workerGroup.FadeOut();
        Tween.Scale(workerPopup.transform, workerPopFromScale, workerPopTime).SetRecyclable().SetEase(Ease.InBack);
    }

    public void OnHireClicked(int index)
    {
        hireMachineIndex = index;
        if (Workforce.applicants.employees.Count == 0)
        {
            noJobsGroup.FadeIn();
        }
        else
        {
            GetCvOfFirstApplicant();
            noJobsGroup.alpha = 0f;
            noJobsGroup.FadeOut();
        }
        ShowApplicationsWindow();
    }

    public void OnFireClicked(int index)
    {
        hireMachineIndex = index;
        Flow.FireWorkerForMachine(index);
    }

    // ---- The applications window ----------------------------------------------------------------

    /// <summary>Brings in the card of the applicant on offer; there is one.</summary>
    public void GetCvOfFirstApplicant()
    {
        var e = Workforce.applicants.employees[0];
        var template = e.isPremium ? premiumCv : standartCv;
        var prefab = e.isPremium ? premiumCvPrefab : standartCvPrefab;
        ClearAwayCvs();
        var copy = prefab.Instantiate(template.transform.parent).rectTransform!;
        FillWorkerCard(copy.Find("WorkerInfo")!, e);
        copy.gameObject.SetActive(true);
        copy.position = cvSpawnLocation.position;
        var show = cvShowLocation.anchoredPosition;
        Tween.AnchoredPosition(copy, new Vector2(show.X, show.Y), cvMoveTime).SetRecyclable().SetEase(Ease.OutBack);
        lastSpawnedCv = copy;
        spawnedCvs.Add(copy);
        RefreshUiElement(copy.gameObject);
    }

    /// <summary>Cards at rest (faded with the window, or slid out) go; a card still moving finishes first.</summary>
    void ClearAwayCvs()
    {
        for (int i = spawnedCvs.Count - 1; i >= 0; i--)
        {
            var card = spawnedCvs[i];
            if (card.gameObject.IsDestroyed) { spawnedCvs.RemoveAt(i); continue; }
            if (Tween.IsTweening(card.gameObject)) continue;
            spawnedCvs.RemoveAt(i);
            Destroy(card.gameObject);
        }
    }

    public void ShowApplicationsWindow()
    {
        Tween.Cancel(applicationsGroup.gameObject);
        applicationsGroup.FadeIn();
        workerHeading.FadeOut(workerPopTime / 2f);
    }

    public void HideApplicationsWindow()
    {
        Tween.Cancel(applicationsGroup.gameObject);
        applicationsGroup.FadeOut();
        workerHeading.FadeIn(workerPopTime / 2f);
        if (lastSpawnedCv != null && !lastSpawnedCv.gameObject.IsDestroyed && lastSpawnedCv.GetComponent<CanvasGroup>() is { } card)
            card.FadeOut();
    }

    public void OnApplicationAcceptClicked() => Flow.HireWorkerForMachine(hireMachineIndex);

    public void OnApplicationRejectClicked()
    {
        if (Workforce.applicants.employees.Count == 0) return;
        Workforce.RejectFirstApplicant();
        if (lastSpawnedCv != null && !lastSpawnedCv.gameObject.IsDestroyed)
        {
            // The rejected card is done with: nothing on it answers while it slides away.
            if (lastSpawnedCv.GetComponent<CanvasGroup>() is { } rejected) rejected.interactable = false;
            // A card still sliding in turns round where it is instead of fighting two moves at once.
            Tween.Cancel(lastSpawnedCv.gameObject);
            var hide = cvHideLocation.anchoredPosition;
            Tween.AnchoredPosition(lastSpawnedCv, new Vector2(hide.X, hide.Y), cvMoveTime).SetRecyclable().SetEase(Ease.OutBack);
        }
        if (Workforce.applicants.employees.Count == 0) noJobsGroup.FadeIn();
        else GetCvOfFirstApplicant();
    }

    public void OnRefreshApplicationsFreeClicked() => Flow.RefreshApplicationsFree();

    public void OnHirePremiumWorkerClicked() => Flow.HirePremiumWorker();

    /// <summary>The countdown as hours, minutes and seconds: 00:04:59.</summary>
    public void UpdateRemainingTimeToRefreshApplicants(TimeSpan remainingTime)
    {
        // Written straight into the label: a new second makes no string.
        Span<char> chars = stackalloc char[32];
        remainingTime.TryFormat(chars, out int n, "c", CultureInfo.InvariantCulture);
        applicationRefreshCountdownTxt.SetChars(chars[..n]);
    }

    // ---- The tutorial's ring ---------------------------------------------------------------------

    public void HighlightWorkersButton()
    {
        if (workersButtonHighlight == null) return;
        var ring = workersButtonHighlight.gameObject;
        Tween.Cancel(ring);
        ring.SetActive(true);
        Tween.Scale(ring.transform, 1f, highlightTime).SetRecyclable().SetEase(Ease.InSine);
    }

    public void UnhighlightWorkersButton()
    {
        if (workersButtonHighlight == null) return;
        var ring = workersButtonHighlight.gameObject;
        Tween.Cancel(ring);
        Tween.Scale(ring.transform, highlightAwayScale, highlightTime).SetRecyclable().SetEase(Ease.InSine)
            .OnComplete(static r => r.SetActive(false), ring);
    }
}
