using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Simulator;

/// <summary>
/// A player of one policy. It looks at the screen as a player does (which view is on, what the
/// offer card asks, which window is open, what the counters say) and acts only through what a
/// player can press: buttons by their path, taps on the machine in view, drags of the workshop rail
/// and of a machine's levers and wheels. Between two actions it waits a human reaction time, drawn
/// from a gamma distribution, so its play has the uneven rhythm of a person.
/// </summary>
public sealed class Bot
{
    readonly SimGame game;
    readonly HeadlessHost host;
    public readonly Policy policy;
    readonly bool adsWatched;
    readonly SharedRandom random;

    /// <summary>Seconds from seeing something to pressing it: mostly about a second, now and then three.</summary>
    readonly RandomVariable reaction = new GammaVariable(3.0, 0.35);
    /// <summary>Seconds between two drags of a machine's controls: a drag every few seconds.</summary>
    readonly RandomVariable dragPause = new WeibullVariable(2.0, 3.0);
    /// <summary>How long a drag lasts.</summary>
    readonly RandomVariable dragLength = new UniformVariable(0.25, 0.5);
    /// <summary>How long a casual player waits for an offer to fill before sending the customer away.</summary>
    readonly RandomVariable patience = new GammaVariable(4.0, 30.0);

    double nextActionAt;
    AdOverlay? overlay;
    double offerSeenAt = double.NaN;
    OfferData? offerSeen;
    double offerPatience;
    double nextShoppingAt;

    /// <summary>True while the bot presses a buy button: coins that go then were spent, not paid as wages.</summary>
    public bool purchasing { get; private set; }
    public int offlineCollections { get; private set; }
    /// <summary>Products that came in with the offline earnings.</summary>
    public int offlineProducts { get; private set; }
    public int drags { get; private set; }

    /// <summary>Actions this policy would take that the game cannot offer yet, by name; the report lists them.</summary>
    public readonly SortedSet<string> skipped = new(StringComparer.Ordinal);

    public Bot(SimGame game, Policy policy, int seed, bool adsWatched)
    {
        this.game = game;
        host = game.host;
        this.policy = policy;
        this.adsWatched = adsWatched;
        random = new SharedRandom(unchecked(seed * 7919 + 17));
    }

    static GameController Flow => GameController.instance;
    static UIController Ui => UIController.instance;
    static TutorialController Tutorial => TutorialController.instance;
    static CameraState View => CameraController.instance.currentState;
    static OfferData Offer => OfferManager.instance.currentOffer;

    bool Plays => policy != Policy.Idle;
    bool Drives => policy == Policy.Active;

    void Wait(RandomVariable v) => nextActionAt = game.Now + v.Sample(random);

    void WaitSeconds(double s) => nextActionAt = game.Now + s;

    /// <summary>Whether it is time for the next action.</summary>
    public bool Ready => game.Now >= nextActionAt;

    /// <summary>Looks at the screen and does one thing; some things (a drag) take frames of their own.</summary>
    public void Act()
    {
        if (HandleAdvert() || HandleWindows()) return;

        if (!Tutorial.isFirstTutorialPassed) { FirstTutorial(); return; }
        if (Tutorial.isMachineBuyTutorialStarted && !Tutorial.isMachineBuyTutorialPassed) { MachineBuyTutorial(); return; }

        if (FollowRing()) return;

        if (Plays && game.Now >= nextShoppingAt)
        {
            nextShoppingAt = game.Now + 60.0;
            Shop();
        }
        if (Errand() || Hiring()) return;

        switch (View)
        {
            case CameraState.Desk: AtDesk(); break;
            case CameraState.Workshop: InWorkshop(); break;
            case CameraState.None: WaitSeconds(0.5); break;
            default: AtMachine(); break;
        }
    }

    // ---- Interruptions ------------------------------------------------------------------------

    /// <summary>An advertisement on screen: watch it to the end, then close it.</summary>
    bool HandleAdvert()
    {
        var showing = game.kit?.showing;
        if (showing == null)
        {
            // The review request after a few purchases: a player says "Not now" and plays on.
            overlay ??= GameObject.FindObjectOfType<AdOverlay>(true);
            if (overlay == null || !overlay.IsShowingAnything) return false;
            if (!TryClick("Review", "NotNowButton") && !TryClick("AdOverlay", "CloseButton")) host.Key(KeyCode.Escape);
            Wait(reaction);
            return true;
        }
        if (!showing.watchedToEnd) { WaitSeconds(Math.Max(0.1, showing.secondsLeft + 0.05)); return true; }
        TryClick("AdOverlay", "CloseButton");
        Wait(reaction);
        return true;
    }

    bool HandleWindows()
    {
        if (Ui.offlineEarningGroup.alpha > 0.99f && Ui.offlineEarningGroup.interactable)
        {
            int before = TotalStock();
            bool collected = adsWatched && TryClick("OfflineEarningsWindow", "DoubleButton") || TryClick("OfflineEarningsWindow", "CollectButton");
            if (collected)
            {
                offlineCollections++;
                offlineProducts += Math.Max(0, TotalStock() - before);
            }
            Wait(reaction);
            return true;
        }
        var top = Ui.TopOpenWindow();
        bool expected = errand != null && top == Ui.upgradeGroup || hiring != null && (top == Ui.workerGroup || top == Ui.applicationsGroup);
        if (top != null && top != Ui.offlineEarningGroup && !expected)
        {
            // A window the bot has no business with: the back key closes it, as on the desktop.
            if (top.interactable && top.alpha > 0.99f) host.Key(KeyCode.Escape);
            Wait(reaction);
            return true;
        }
        return false;
    }

    static int TotalStock()
    {
        int n = 0;
        foreach (var p in MinuteRow.Products) n += InventoryManager.instance.GetProductAmount(p);
        return n;
    }

    // ---- The guided start ---------------------------------------------------------------------

    void FirstTutorial()
    {
        if (View == CameraState.Desk)
        {
            if (Offer.IsFulfilled() && TryClick("OfferPopup", "SellButton")) { Wait(reaction); return; }
            WaitSeconds(0.25);
            return;
        }
        // At the first machine: the side card takes the player to the desk once the order is made.
        if (Ui.sideOfferHighlight.gameObject.ActiveSelf && Ui.sideOfferGroup.interactable && TryClick("SideOfferPopup", "OfferItems"))
        {
            Wait(reaction);
            return;
        }
        if (Drives && DriveMachine()) return;
        WaitSeconds(0.5);
    }

    void MachineBuyTutorial()
    {
        if (View == CameraState.Desk)
        {
            if (TryClick("WorkshopButton")) { Wait(reaction); return; }
            WaitSeconds(0.5);
            return;
        }
        if (View == CameraState.Workshop)
        {
            SwipeOn();
            Wait(reaction);
            return;
        }
        WaitSeconds(0.5);
    }

    /// <summary>
    /// The upgrade and worker tutorials put a ring round a button; a player presses it. Left alone,
    /// the ring's button does not come back in the same run, so a bot that walked away would never
    /// upgrade again.
    /// </summary>
    bool FollowRing()
    {
        var t = Tutorial;
        bool closeUp = View is not (CameraState.Desk or CameraState.Workshop or CameraState.None);
        if (closeUp && t.isUpgradeTutorialStarted && !t.isUpgradeTutorialPassed && ringMisses < 12)
        {
            if (TryClick("UpgradeButton")) { ringMisses = 0; Wait(reaction); }
            else { ringMisses++; WaitSeconds(0.3); }
            return true;
        }
        if (View == CameraState.Workshop && t.isWorkerTutorialStarted && !t.isWorkerTutorialPassed && ringMisses < 12)
        {
            if (TryClick("WorkersButton")) { ringMisses = 0; Wait(reaction); }
            else { ringMisses++; WaitSeconds(0.3); }
            return true;
        }
        if (!closeUp && View != CameraState.Workshop) ringMisses = 0;
        return false;
    }

    int ringMisses;

    // ---- Views --------------------------------------------------------------------------------

    void AtDesk()
    {
        var offer = Offer;
        if (Ui.offerGroup.alpha < 0.99f || !Ui.offerGroup.interactable) { WaitSeconds(0.25); return; }
        if (!ReferenceEquals(offer, offerSeen))
        {
            // A new customer: a moment to read the card.
            offerSeen = offer;
            offerSeenAt = game.Now;
            offerPatience = policy == Policy.Idle ? double.PositiveInfinity : patience.Sample(random);
            Wait(reaction);
            return;
        }

        if (offer.isPremium && !offer.isAccepted)
        {
            if (adsWatched && Plays && TryClick("OfferPopup", "AcceptPremiumButton")) { Wait(reaction); return; }
            Reject();
            return;
        }
        if (offer.IsFulfilled())
        {
            if (TryClick("OfferPopup", "SellButton")) offerSeen = null;
            Wait(reaction);
            return;
        }
        if (!CanEverFill(offer) || game.Now - offerSeenAt > offerPatience)
        {
            Reject();
            return;
        }
        if (Drives && TryClick("OfferPopup", "AcceptButton")) { Wait(reaction); return; }
        WaitSeconds(1.0);
    }

    void InWorkshop()
    {
        // A driving player walks up to the machine in front; the others go back to the desk.
        if (Drives && Offer.isAccepted && !Offer.IsFulfilled())
        {
            host.Click(host.engine.input.screenSize / 2f);
            Wait(reaction);
            return;
        }
        if (TryClick("DeskButton")) { Wait(reaction); return; }
        WaitSeconds(0.5);
    }

    void AtMachine()
    {
        var offer = Offer;
        if (offer.IsFulfilled() || !Drives)
        {
            if (TryClick("SideOfferPopup", "OfferItems") || TryClick("WorkshopButtonInMachine")) { Wait(reaction); return; }
            WaitSeconds(0.5);
            return;
        }
        // The machine in view no longer makes what is missing: back to the desk, where accepting
        // the offer again leads to the right one.
        var machine = Flow.activeMachine;
        bool needed = machine != null && offer.items.Exists(l => l.type == machine.product && InventoryManager.instance.GetProductAmount(l.type) < l.amount);
        if (!needed || machine!.IsStorageFull())
        {
            if (TryClick("SideOfferPopup", "OfferItems")) { Wait(reaction); return; }
        }
        if (DriveMachine()) return;
        WaitSeconds(0.25);
    }

    void Reject()
    {
        if (TryClick("OfferPopup", "RejectButton")) offerSeen = null;
        Wait(reaction);
    }

    /// <summary>An offer that the machines can fill at all: every product's machine open and roomy enough.</summary>
    static bool CanEverFill(OfferData offer)
    {
        foreach (var line in offer.items)
        {
            if (!Flow.machinesByProduct.TryGetValue(line.type, out var m) || !m.isUnlocked) return false;
            if (line.amount > m.currentStorage) return false;
        }
        return true;
    }

    // ---- Purchases ----------------------------------------------------------------------------

    /// <summary>What the bot went out to buy: a machine, or a speed or storage level of one.</summary>
    sealed record Purchase(int machineIndex, PurchaseKind kind, int price)
    {
        public bool done;
        public double startedAt;
    }

    enum PurchaseKind { Machine, Speed, Storage }

    Purchase? errand;
    int upgradeButtonMisses;
    /// <summary>How long a trip to buy something may take before the bot gives it up.</summary>
    const double ErrandSeconds = 90;

    public int purchases { get; private set; }

    /// <summary>What the bot is about, for a look into a run that went wrong.</summary>
    public string Debug => $"errand {errand} hiring {hiring} next {nextActionAt:0.0} purchases {purchases} station {Station}";

    static int Station => CameraController.instance.workshopCameraMath.GetSectionIndex(CameraController.instance.workshopCameraReferenceRatio);

    /// <summary>
    /// Once a minute: hire a worker for a machine without one while someone applies, or else set
    /// out to buy the cheapest speed level, storage level or machine that the coins cover.
    /// </summary>
    void Shop()
    {
        if (errand != null || hiring != null) return;
        int machine = MachineWithoutWorker();
        if (machine >= 0 && EmployeeManager.instance.applicants.employees.Count > 0)
        {
            hiring = new Hire(machine) { startedAt = game.Now };
            return;
        }
        var best = CheapestAffordable();
        if (best != null) errand = best with { startedAt = game.Now };
    }

    static int MachineWithoutWorker()
    {
        var machines = Flow.machines;
        for (int i = 0; i < machines.Count; i++)
            if (machines[i].isUnlocked && machines[i].product != ProductType.Product6 && EmployeeManager.instance.GetEmployeeOfMachine(machines[i].product) == null)
                return i;
        return -1;
    }

    sealed record Hire(int machineIndex)
    {
        public bool done;
        public double startedAt;
    }

    Hire? hiring;
    public int hires { get; private set; }

    /// <summary>
    /// One step of hiring: the workers button in the workshop, the machine's hire button in the
    /// worker window, then the applicant's card (a top talent needs an advertisement: without one
    /// the bot skips to the next applicant). True while it goes on.
    /// </summary>
    bool Hiring()
    {
        var h = hiring;
        if (h == null) return false;
        if (game.Now - h.startedAt > ErrandSeconds) h.done = true;
        var manager = EmployeeManager.instance;

        var applications = Ui.applicationsGroup;
        if (applications.alpha > 0f)
        {
            if (applications.alpha < 0.99f || !applications.interactable) { WaitSeconds(0.2); return true; }
            var waiting = manager.applicants.employees;
            if (h.done || waiting.Count == 0) host.Key(KeyCode.Escape);
            else if (!waiting[0].isPremium)
            {
                int before = manager.workingEmployees.employees.Count;
                purchasing = true;
                try { TryClick("StandartCv", "AcceptButton"); }
                finally { purchasing = false; }
                if (manager.workingEmployees.employees.Count > before) { hires++; h.done = true; }
            }
            else if (adsWatched) TryClick("PremiumCv", "HirePremiumButton");
            else TryClick("PremiumCv", "RejectButton");
            Wait(reaction);
            return true;
        }
        if (manager.GetEmployeeOfMachine(Flow.machines[h.machineIndex].product) != null) h.done = true;

        var window = Ui.workerGroup;
        if (window.alpha > 0f)
        {
            if (window.alpha < 0.99f || !window.interactable) { WaitSeconds(0.2); return true; }
            if (h.done) host.Key(KeyCode.Escape);
            else if (!TryClick($"Machines/Machine{h.machineIndex}/Unlocked/NoWorkers/HireButton")) h.done = true;
            Wait(reaction);
            return true;
        }
        if (h.done)
        {
            hiring = null;
            return false;
        }
        switch (View)
        {
            case CameraState.Desk: TryClick("WorkshopButton"); break;
            case CameraState.Workshop: if (!TryClick("WorkersButton")) { WaitSeconds(0.3); return true; } break;
            case CameraState.None: WaitSeconds(0.3); return true;
            default: TryClick("WorkshopButtonInMachine"); break;
        }
        Wait(reaction);
        return true;
    }

    static Purchase? CheapestAffordable()
    {
        var upgrades = UpgradeManager.instance;
        int coins = InventoryManager.instance.GetCoinAmount();
        Purchase? best = null;
        void Consider(int index, PurchaseKind kind, int price)
        {
            if (price <= coins && (best == null || price < best.price)) best = new Purchase(index, kind, price);
        }
        var machines = Flow.machines;
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            if (m.product == ProductType.Product6) continue;
            if (!m.isUnlocked)
            {
                if (i > 0 && machines[i - 1].isUnlocked) Consider(i, PurchaseKind.Machine, upgrades.GetMachineUnlockPrice(i));
                continue;
            }
            var levels = m.machineUpgradeData;
            if (levels.speedLevel < GameController.topLevel) Consider(i, PurchaseKind.Speed, upgrades.GetSpeedPrice(m.product, levels.speedLevel + 1));
            if (levels.storageLevel < GameController.topLevel) Consider(i, PurchaseKind.Storage, upgrades.GetStoragePrice(m.product, levels.storageLevel + 1));
        }
        return best;
    }

    /// <summary>
    /// One step of a trip to buy something, from wherever the bot is: to the workshop, along the
    /// rail to the machine for sale and its buy panel, or into a machine's close-up and its upgrade
    /// window. True while the trip goes on.
    /// </summary>
    bool Errand()
    {
        var e = errand;
        if (e == null) return false;
        if (game.Now - e.startedAt > ErrandSeconds) e.done = true;

        var window = Ui.upgradeGroup;
        if (window.alpha > 0f)
        {
            if (window.alpha < 0.99f || !window.interactable) { WaitSeconds(0.2); return true; }
            if (!e.done && e.kind != PurchaseKind.Machine)
            {
                string track = e.kind == PurchaseKind.Speed ? "SpeedUpgrade" : "StorageUpgrade";
                Buy(e, $"Machines/Machine{e.machineIndex}/Unlocked/{track}/UpgradeWithCoins");
            }
            else if (!e.done) Buy(e, $"Machines/Machine{e.machineIndex}/Locked/Unlock/UnlockWithCoins");
            else TryClick("UpgradeWindow", "CloseButton");
            Wait(reaction);
            return true;
        }
        if (e.done)
        {
            errand = null;
            return false;
        }

        switch (View)
        {
            case CameraState.Desk:
                TryClick("WorkshopButton");
                break;
            case CameraState.Workshop:
                int station = Station;
                if (e.kind == PurchaseKind.Machine)
                {
                    if (station < e.machineIndex) SwipeOn();
                    else if (station > e.machineIndex) SwipeBack();
                    else if (Ui.buyMachineGroup.alpha > 0.99f) Buy(e, "BuyMachineButton/Unlock/UnlockWithCoins");
                    else { WaitSeconds(0.3); return true; }
                }
                else if (Flow.machines[station].isUnlocked) host.Click(host.engine.input.screenSize / 2f);
                else SwipeBack();
                break;
            case CameraState.None:
                WaitSeconds(0.3);
                return true;
            default:
                // In a close-up: the upgrade window holds every machine's levels and unlocks. The
                // button shows when a machine is opened with coins to spend; opened before, the
                // bot steps out and comes back in.
                if (TryClick("UpgradeButton")) { upgradeButtonMisses = 0; break; }
                if (++upgradeButtonMisses < 8) { WaitSeconds(0.3); return true; }
                upgradeButtonMisses = 0;
                TryClick("WorkshopButtonInMachine");
                break;
        }
        Wait(reaction);
        return true;
    }

    void Buy(Purchase e, string path)
    {
        int before = InventoryManager.instance.GetCoinAmount();
        purchasing = true;
        try { TryClick(path); }
        finally { purchasing = false; }
        if (InventoryManager.instance.GetCoinAmount() < before || MachineOpened(e))
        {
            purchases++;
            e.done = true;
        }
        else if (!TryLocateAny(path)) e.done = true; // nothing to press there any more: give it up
    }

    static bool MachineOpened(Purchase e) => e.kind == PurchaseKind.Machine && Flow.machines[e.machineIndex].isUnlocked;

    bool TryLocateAny(string path) => ScenePaths.FindBySuffix(host.engine, path, g => host.TryLocate(g, out _)) != null;

    // ---- Hands --------------------------------------------------------------------------------

    /// <summary>Drags the control of the machine in view that is in its window now. False when none is.</summary>
    bool DriveMachine()
    {
        var machine = Flow.activeMachine;
        if (machine == null || machine.IsStorageFull()) return false;
        foreach (var control in machine.consoleInteractables)
        {
            if (!control.isEnabled || control.isJobCompleted || control.progress >= 0.99f) continue;
            if (!host.TryLocate(control.gameObject, out var at)) continue;
            var size = host.engine.input.screenSize;
            double seconds = dragLength.Sample(random);
            if (control is ConsoleArm arm)
            {
                var move = arm.direction == ConsoleArmDirection.Horizontal ? new Vector2(size.X / 3f, 0) : new Vector2(0, size.Y / 6f);
                host.Drag(at, at + move, seconds);
            }
            else if (control is ConsoleWheel wheel && wheel.centerPoint != null && host.TryLocateWorld(wheel.centerPoint.position, out var hub))
            {
                // Half a turn clockwise round the hub, a hand's width out.
                float r = size.X * 0.12f;
                int steps = Math.Max(6, (int)(seconds * 60));
                host.PointerDown(hub + new Vector2(0, r));
                for (int i = 1; i <= steps; i++)
                {
                    float a = (90f - 180f * i / steps) * Mathf.Deg2Rad;
                    host.PointerMove(hub + r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }
                host.PointerUp();
            }
            else continue;
            drags++;
            Wait(dragPause);
            return true;
        }
        return false;
    }

    /// <summary>A flick along the workshop rail to the next machine.</summary>
    void SwipeOn() => Swipe(0.6f, 0.45f);

    /// <summary>A flick back along the rail, towards the desk.</summary>
    void SwipeBack() => Swipe(0.45f, 0.6f);

    /// <summary>A short quick flick steps one station; a long drag would carry the rail past the next one first.</summary>
    void Swipe(float fromX, float toX)
    {
        var size = host.engine.input.screenSize;
        host.Drag(new Vector2(size.X * fromX, size.Y * 0.57f), new Vector2(size.X * toX, size.Y * 0.57f), 0.12);
    }

    // ---- Pressing -----------------------------------------------------------------------------

    /// <summary>Presses the element at the end of the path if it shows on screen, under the given window or panel.</summary>
    bool TryClick(string under, string name) => TryClick(under + "/" + name) || TryClickBelow(under, name);

    bool TryClick(string path)
    {
        var go = ScenePaths.FindBySuffix(host.engine, path, g => host.TryLocate(g, out _));
        if (go == null || !host.TryLocate(go, out var at)) return false;
        host.Click(at);
        return true;
    }

    /// <summary>The first element of that name anywhere under the named object.</summary>
    bool TryClickBelow(string under, string name)
    {
        foreach (var root in host.engine.Roots())
            foreach (var t in root.transform.DepthFirst())
            {
                if (t.gameObject.name != name || !t.gameObject.ActiveInHierarchy) continue;
                bool inside = false;
                for (var p = t.parent; p != null && !inside; p = p.parent) inside = p.gameObject.name == under;
                if (!inside || !host.TryLocate(t.gameObject, out var at)) continue;
                host.Click(at);
                return true;
            }
        return false;
    }
}

static class HostExtensions
{
    /// <summary>Where a point of the world shows on the screen, through the main camera.</summary>
    public static bool TryLocateWorld(this HeadlessHost host, Vector3 world, out Vector2 at)
    {
        at = default;
        var cam = Camera.main;
        if (cam == null) return false;
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= cam.nearClipPlane) return false;
        at = new Vector2(p.X, p.Y);
        return true;
    }
}
