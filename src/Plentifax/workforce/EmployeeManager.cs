using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The factory's workforce: the workers employed (at most one per machine, a machine being known by
/// its product), the applicants waiting to be hired (the first one is on offer), the countdown to the
/// next batch of applicants and the wage paid every <see cref="EmployeeConfig.wagePaymentRateInSeconds"/>.
/// Both lists live in the data folder ("workingEmployees.json", "applicants.json"); the moment of the
/// last batch lives in the preference store. Every worker stands at its machine as an avatar.
/// </summary>
public sealed partial class EmployeeManager : Component
{
    public static EmployeeManager instance = null!;

    public EmployeeConfig employeeConfig = new();
    /// <summary>The worker avatar copied for every worker.</summary>
    public Prefab? employeeTemplate;
    /// <summary>The scene object "Employees", looked up at start; avatars stand under it.</summary>
    public Transform? employeesParent;
    /// <summary>Employed workers in hiring order.</summary>
    public EmployeeListData workingEmployees = new();
    /// <summary>Waiting applicants; the first one is on offer.</summary>
    public EmployeeListData applicants = new();
    /// <summary>Local time of the last batch, or of the moment the list ran empty.</summary>
    public DateTime lastApplicantRefreshTime;
    /// <summary>What the applications window counts down to the next batch.</summary>
    public TimeSpan remainingTimeToRefreshApplicants;
    /// <summary>The avatars in the factory, one per working employee.</summary>
    public List<EmployeeController> spawnedEmployees = new();
    /// <summary>Set at the end of start-up; the focus handler waits for it.</summary>
    public bool firstCheckCompleted;

    public static readonly string workingEmployeesFilePath = "workingEmployees.json";
    public static readonly string applicantsFilePath = "applicants.json";
    public static readonly string lastApplicantRefreshTimePrefsKey = "LAST_APPLICANT_REFRESH";

    /// <summary>The scene object the avatars stand under.</summary>
    public const string EmployeesParentName = "Employees";

    /// <summary>The two files, in the data folder; made at start-up.</summary>
    public EmployeeFile? workingEmployeesFile, applicantsFile;

    // The wall clock of the engine this manager lives in; tests move it.
    IWallClock Clock => engine!.services.clock;
    static UIController? Ui => UIController.instance.Alive() ? UIController.instance : null;

    protected override void Awake()
    {
        instance = this;
        if (engine != null) engine.services.DataFolderRecreated += SaveBothFiles;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
        if (engine != null) engine.services.DataFolderRecreated -= SaveBothFiles;
    }

    // The data folder was deleted under the running game and made again: the worker lists go back into it.
    void SaveBothFiles()
    {
        SaveWorkingEmployees();
        SaveApplicants();
    }

    protected override void Start()
    {
        var folder = engine!.services.dataDirectory;
        Directory.CreateDirectory(folder);
        workingEmployeesFile = new EmployeeFile(folder, workingEmployeesFilePath, Clock);
        applicantsFile = new EmployeeFile(folder, applicantsFilePath, Clock);
        employeesParent = GameObject.Find(EmployeesParentName)?.transform ?? employeesParent;

        LoadWorkingEmployees();
        LoadApplicants();
        float rate = employeeConfig.wagePaymentRateInSeconds;
        if (rate > 0f) InvokeRepeating(PayWages, rate, rate);
        lastApplicantRefreshTime = GetLastApplicantRefreshTime();
        if (applicants.employees.Count == 0) StartApplicantRefreshCountdown();
        firstCheckCompleted = true;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // Time spent away counts toward the next batch.
        if (!focused || !firstCheckCompleted) return;
        lastApplicantRefreshTime = GetLastApplicantRefreshTime();
        if (applicants.employees.Count == 0) StartApplicantRefreshCountdown();
    }

    // ---- Look-ups -------------------------------------------------------------------------------

    public EmployeeData? GetEmployeeOfMachine(ProductType product)
    {
        foreach (var e in workingEmployees.employees)
            if (e.worksOn == product) return e;
        return null;
    }

    public EmployeeController? GetSpawnedEmployeeOfMachine(ProductType product)
    {
        foreach (var avatar in spawnedEmployees)
            if (avatar.data.worksOn == product) return avatar;
        return null;
    }

    /// <summary>The bonus in percent of a worker's level.</summary>
    public float SpeedBonusOf(EmployeeData e) => employeeConfig.speedBonusByLevel[e.level];

    // ---- Hiring, rejecting, firing ----------------------------------------------------------------

    /// <summary>Hires the applicant on offer for the machine of <paramref name="product"/>; there is one.</summary>
    public void HireFirstApplicant(ProductType product)
    {
        var e = applicants.employees[0];
        e.worksOn = product;
        workingEmployees.employees.Add(e);
        SaveWorkingEmployees();

        var machine = GameController.instance.machinesByProduct[product];
        SpawnEmployee(e, machine);

        applicants.employees.RemoveAt(0);
        SaveApplicants();
        machine.UpdateSpeed();
        if (applicants.employees.Count == 0) StartCountdownFromNow();
    }

    /// <summary>Drops the applicant on offer; there is one.</summary>
    public void RejectFirstApplicant()
    {
        var e = applicants.employees[0];
        applicants.employees.RemoveAt(0);
        Release(e);
        SaveApplicants();
        if (applicants.employees.Count == 0) StartCountdownFromNow();
    }

    /// <summary>Dismisses the machine's worker for good; there is one.</summary>
    public void FireWorkingEmployee(ProductType product)
    {
        var machine = GameController.instance.machinesByProduct[product];
        var e = GetEmployeeOfMachine(product);
        if (e == null) return;
        EmployeeController? avatar = null;
        foreach (var a in spawnedEmployees)
            if (ReferenceEquals(a.data, e)) { avatar = a; break; }

        if (avatar != null) spawnedEmployees.Remove(avatar);
        workingEmployees.employees.Remove(e);
        SaveWorkingEmployees();
        machine.UpdateSpeed();
        // The record goes with its figure, which may still read it in this frame.
        if (avatar != null) Leave(avatar);
        else Release(e);
    }

    // ---- Figures kept for later hires ---------------------------------------------------------------

    // Fired workers' figures stand until the frame is drawn (as one destroyed would), are then
    // switched off, and are kept for the next hire, which puts one back as new.
    readonly List<EmployeeController> leaving = new();
    readonly Stack<EmployeeController> keptAvatars = new();
    readonly EndOfFrameCalls<EmployeeManager> putAway = new(static manager => manager.PutAwayLeaving());
    bool putAwayPending;

    void Leave(EmployeeController avatar)
    {
        leaving.Add(avatar);
        if (putAwayPending) return;
        putAwayPending = true;
        putAway.Start(this, this);
    }

    void PutAwayLeaving()
    {
        putAwayPending = false;
        foreach (var avatar in leaving)
        {
            if (!avatar.Alive()) continue;
            avatar.PutAway();
            keptAvatars.Push(avatar);
            Release(avatar.data);
        }
        leaving.Clear();
    }

    protected override void OnDisable()
    {
        // The routine that would switch them off stops here: they go as they went before.
        if (!putAwayPending) return;
        putAwayPending = false;
        foreach (var avatar in leaving) if (avatar.Alive()) Destroy(avatar.gameObject);
        leaving.Clear();
    }

    void StartCountdownFromNow()
    {
        SetLastApplicantRefreshTime(Clock.Now);
        StartApplicantRefreshCountdown();
    }

    /// <summary>Puts an avatar of <paramref name="e"/> at its machine, at work.</summary>
    EmployeeController SpawnEmployee(EmployeeData e, MachineController machine)
    {
        EmployeeController? again = null;
        while (again == null && keptAvatars.TryPop(out var kept)) if (kept.Alive()) again = kept;
        EmployeeController avatar;
        if (again != null)
        {
            avatar = again;
            avatar.Renew(e, Names.WageLabelOf(e.name));
        }
        else
        {
            var made = employeeTemplate != null ? employeeTemplate.Instantiate(employeesParent) : new GameObject("Employee", employeesParent);
            avatar = made.GetComponent<EmployeeController>() ?? made.AddComponent<EmployeeController>();
            avatar.RememberAsMade();
        }
        var go = avatar.gameObject;
        var place = machine.employeePlace;
        if (place != null)
        {
            go.transform.position = place.position;
            go.transform.rotation = place.rotation;
        }
        if (again != null) go.SetActive(true);
        avatar.data = e;
        avatar.place = place;
        avatar.SetType(e.typeIndex);
        // Straight into the working pose: no animation trigger for a worker who is there already.
        avatar.state = EmployeeState.Working;
        spawnedEmployees.Add(avatar);
        return avatar;
    }

    // ---- People's records used again ----------------------------------------------------------------

    // Records of people who left (rejected, fired, or dropped by a new batch), for the next batch.
    readonly Stack<EmployeeData> spareRecords = new(SpareRecords);
    const int SpareRecords = 16;
    PersonNames? personNames;

    /// <summary>The names a new applicant can get, made once for the configured lists.</summary>
    public PersonNames Names
    {
        get
        {
            var c = employeeConfig;
            if (personNames == null || !personNames.Of(c.randomNames, c.randomSurnames))
                personNames = new PersonNames(c.randomNames, c.randomSurnames);
            return personNames;
        }
    }

    // A record no list holds any more, kept for a new applicant; not one the welcome-back window still lists.
    void Release(EmployeeData? e)
    {
        if (e == null || spareRecords.Count >= SpareRecords || workingEmployees.employees.Contains(e) || applicants.employees.Contains(e) || spareRecords.Contains(e)) return;
        var away = OfflineEarningsManager.instance;
        if (away.Alive() && away.calculatedWages.Contains(e)) return;
        spareRecords.Push(e);
    }

    EmployeeData NewRecord() => spareRecords.TryPop(out var e) ? e : new EmployeeData();

    // ---- Applicants -------------------------------------------------------------------------------

    /// <summary>Replaces the applicants by a new batch; the even places (first, third, ...) are premium.</summary>
    public void RefreshApplicants()
    {
        // The list is used again; the people on it leave.
        var people = applicants.employees;
        for (int i = people.Count - 1; i >= 0; i--)
        {
            var dropped = people[i];
            people.RemoveAt(i);
            Release(dropped);
        }
        var c = employeeConfig;
        var names = Names;
        int levels = c.speedBonusByLevel.Count;
        for (int i = 0; i < c.applicationCountOnRefresh; i++)
        {
            // The order of the draws is fixed, so a seeded game always meets the same people.
            int first = Rng.Range(0, c.randomNames.Length);
            int last = Rng.Range(0, c.randomSurnames.Length);
            var e = NewRecord();
            e.name = names.Name(first, last);
            e.age = Rng.Range(c.minAge, c.maxAge + 1);
            e.level = Rng.Range(0, levels);
            e.wage = Rng.Range(c.minWage, c.maxWage + 1);
            e.worksOn = ProductType.None;
            e.typeIndex = Rng.Range(0, c.employeeTypes.Count);
            e.isPremium = false;
            if (i % 2 == 0)
            {
                e.isPremium = true;
                e.level = levels - 1;
            }
            applicants.employees.Add(e);
        }
        SetLastApplicantRefreshTime(Clock.Now);
        SaveApplicants();
        CancelInvoke(CountdownTick);
    }

    // The countdown's second, as one delegate for every start and stop of the countdown.
    Action? countdownTick;
    Action CountdownTick => countdownTick ??= DecreaseRemainingTimeToRefreshApplicants;

    /// <summary>Starts (or works out again) the countdown to the next batch from the stored moment.</summary>
    public void StartApplicantRefreshCountdown()
    {
        double elapsed = ElapsedSince(lastApplicantRefreshTime);
        double rate = employeeConfig.applicationRefreshRateInSeconds;
        if (elapsed >= rate)
        {
            RefreshApplicants();
            return;
        }
        remainingTimeToRefreshApplicants = TimeSpan.FromSeconds(Math.Truncate(rate - elapsed));
        CancelInvoke(CountdownTick);
        InvokeRepeatingUnkept(CountdownTick, 0f, 1f);
    }

    /// <summary>One second of the countdown; below one second left, the batch comes.</summary>
    public void DecreaseRemainingTimeToRefreshApplicants()
    {
        remainingTimeToRefreshApplicants -= TimeSpan.FromSeconds(1);
        Ui?.UpdateRemainingTimeToRefreshApplicants(remainingTimeToRefreshApplicants);
        if (remainingTimeToRefreshApplicants >= TimeSpan.FromSeconds(1)) return;
        RefreshApplicants();
        var ui = Ui;
        if (ui != null && ui.applicationsGroup.alpha > 0f)
        {
            ui.noJobsGroup.FadeOut(0.25f);
            ui.GetCvOfFirstApplicant();
        }
    }

    /// <summary>
    /// Seconds from a stored local time to now, between the two instants, so a change of the clocks
    /// for summer time neither adds nor takes an hour. A stored time ahead of now (the device's clock
    /// was put back) counts as now, so the wait is never longer than the refresh rate.
    /// </summary>
    double ElapsedSince(DateTime localTime)
    {
        if (localTime == DateTime.MinValue) return double.PositiveInfinity;
        var then = localTime.Kind == DateTimeKind.Utc ? localTime : localTime.ToUniversalTime();
        return Math.Max(0.0, (Clock.UtcNow - then).TotalSeconds);
    }

    public DateTime GetLastApplicantRefreshTime()
    {
        if (!Prefs.HasKey(lastApplicantRefreshTimePrefsKey)) return DateTime.MinValue;
        return TickDate.Read(Prefs.GetString(lastApplicantRefreshTimePrefsKey, ""));
    }

    public void SetLastApplicantRefreshTime(DateTime time)
    {
        lastApplicantRefreshTime = time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time;
        Prefs.SetString(lastApplicantRefreshTimePrefsKey, TickDate.Write(time));
    }

    // ---- Wages ------------------------------------------------------------------------------------

    /// <summary>
    /// One wage payment: a worker at a full machine idles for nothing, one the coins still cover is
    /// paid, one they do not cover protests (and a later, cheaper one may still be paid). The coins
    /// go in one decrease.
    /// </summary>
    public void PayWages()
    {
        int coins = InventoryManager.instance.GetCoinAmount();
        int paid = 0;
        var machines = GameController.instance.machinesByProduct;
        foreach (var e in workingEmployees.employees)
        {
            if (!machines.TryGetValue(e.worksOn, out var machine)) continue;
            var avatar = GetSpawnedEmployeeOfMachine(e.worksOn);
            if (machine.IsStorageFull())
            {
                avatar?.SetState(EmployeeState.CapacityFull);
            }
            else if (coins - paid >= e.wage)
            {
                paid += e.wage;
                if (avatar != null)
                {
                    avatar.SetState(EmployeeState.Working);
                    avatar.ShowWagePaid(e.wage);
                }
            }
            else
            {
                avatar?.SetState(EmployeeState.NotPaid);
            }
        }
        if (paid >= 1) InventoryManager.instance.DecreaseCoins(paid);
    }

    // ---- Files ------------------------------------------------------------------------------------

    /// <summary>Reads the workers and puts each at its machine, in hiring order.</summary>
    public void LoadWorkingEmployees()
    {
        var list = workingEmployeesFile?.Load();
        workingEmployees = new EmployeeListData();
        if (list == null) return;
        var machines = GameController.instance.machinesByProduct;
        EmployeeChecks.CheckWorkers(list, employeeConfig, workingEmployeesFilePath,
            p => machines.TryGetValue(p, out var m) && m.isUnlocked);
        workingEmployees = list;
        foreach (var e in workingEmployees.employees)
        {
            var machine = machines[e.worksOn];
            SpawnEmployee(e, machine);
            machine.UpdateSpeed();
        }
    }

    /// <summary>Reads the applicants; without a file, the scene's list stays.</summary>
    public void LoadApplicants()
    {
        var list = applicantsFile?.Load();
        if (list == null) return;
        EmployeeChecks.CheckApplicants(list, employeeConfig, applicantsFilePath);
        applicants = list;
    }

    public void SaveWorkingEmployees() => workingEmployeesFile?.Save(workingEmployees);

    public void SaveApplicants() => applicantsFile?.Save(applicants);
}
