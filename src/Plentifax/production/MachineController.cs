using System.Collections;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A production machine. It plays its production timeline in cycles: by itself at its speed, or
/// following the console control the player holds. At <see cref="productFinishTime"/> a finished
/// copy drops onto the conveyor; at the end of the cycle one product enters the inventory, unless
/// the storage is full, in which case the machine keeps cycling without producing.
/// </summary>
public sealed partial class MachineController : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public ProductType product;
    /// <summary>Opened at start even when the saved state does not say so (the first machine of every game).</summary>
    public bool isUnlockedAtStartup;
    public bool isUnlocked;
    /// <summary>The raw-material wire; active exactly while the storage is not full.</summary>
    public GameObject? wire;
    /// <summary>The wire's visible mesh; hidden from the drop of a product until the next cycle starts.</summary>
    public MeshRenderer? wireMesh;
    /// <summary>Where a finished product leaves the machine.</summary>
    public GameObject? wireBone;
    /// <summary>The inactive finished product in the scene; copies take its rotation and start under its parent.</summary>
    public GameObject? finishedProduct;
    /// <summary>Builds a copy of <see cref="finishedProduct"/> (inactive, like the template itself).</summary>
    public Prefab? finishedProductPrefab;
    /// <summary>The machine body that shakes during a combo.</summary>
    public GameObject? body;
    public bool isUserViewing;
    /// <summary>False while the player holds one of the machine's controls.</summary>
    public bool isAutonomous = true;
    /// <summary>Timeline seconds per real second when the machine runs by itself.</summary>
    public float autonomousSpeed = 1f;
    /// <summary>Speed once every step of the cycle is done.</summary>
    public float finishingSpeed = 1f;
    public float comboSpeed;
    public bool isFinishing;
    public TimelinePlayer? director;
    /// <summary>The controls in the order of their windows.</summary>
    public List<ConsoleInteractable> consoleInteractables = new();
    public ConsoleInteractable? activeInteractable;
    public int completedSteps;
    public bool productDelivered;
    public Collider? clickCollider;
    public Transform lockedObjects = null!;
    public Transform unlockedObjects = null!;
    public bool isMouseDown;
    public ParticleSystem? unlockParticles;
    public MachineUpgradeData machineUpgradeData = new();
    /// <summary>Seconds per product at the current speed level, without a worker's bonus.</summary>
    public float currentSpeed;
    /// <summary>Storage capacity at the current storage level.</summary>
    public int currentStorage;
    public int comboDurationProductCount = 3;
    public int rewardedComboDurationProductCount = 5;
    /// <summary>Products left in the running combo.</summary>
    public int currentComboProductCount;
    public ComboBarController? comboController;
    public Vector3 bodyInitRotation;
    /// <summary>Marks the machine whose product the current offer asks for.</summary>
    public GameObject? zoneParticle;
    public AudioSource? engineSound;
    public float engineDefaultPitch = 1f;
    /// <summary>Pitch added per unit of timeline advance in one frame.</summary>
    public float enginePitchMultiplier = 1f;
    public float maxEnginePitch = 3f;
    public float progressChangeFromLastFrame;
    public float lastFrameDirectorTime;
    public float aimEnginePitch;
    /// <summary>Timeline time at which the finished product drops.</summary>
    public float productFinishTime = 5.084f;
    public float finishedProductAdditionalDownForce = 1f;
    public float finishedProductAdditionalRightForce = 1f;
    public bool finishedProductReleased;
    public Quaternion finishedProductInitRotation = Quaternion.Identity;
    public AudioSource? stepCompletedSound;
    public AudioSource? armsRewindSound;
    public AudioSource? comboLoopSound;
    /// <summary>Where the worker stands.</summary>
    public Transform? employeePlace;
    public Prefab? giftBoxTemplate;
    /// <summary>Seconds of running time per gift box.</summary>
    public float giftBoxSpawnRate = 60f;
    public Transform? giftBoxSpawnPlace;
    /// <summary>Ends of the line along which rained paper clips and nails appear.</summary>
    public Transform? giftSpawnPlaceLeft;
    public Transform? giftSpawnPlaceRight;
    /// <summary>Gift boxes of this machine in this run of the game; not saved.</summary>
    public int totalSpawnedGiftBox;
    public int rainProductAmount = 10;
    public static string watchedAdCountPrefsKey = "WATCHED_AD_COUNT_TO_UNLOCK_";
    public static string isHighlightedPrefsKey = "IS_BUY_HIGHLIGHTED_";
    /// <summary>The product's catalogue name, part of this machine's saved keys.</summary>
    public string productName = "";
    /// <summary>The next combo start comes from a rewarded advertisement.</summary>
    public bool isRewardedCombo;

    Action? spawnGiftBox;

    /// <summary>Advertisements watched toward unlocking this machine for free.</summary>
    public int watchedAdToUnlock
    {
        get => StoredValue.Count(watchedAdCountPrefsKey + productName);
        set => Prefs.SetInt(watchedAdCountPrefsKey + productName, value);
    }

    /// <summary>The sale flow has already flown the camera here once to offer this machine.</summary>
    public bool isHighlighted
    {
        get => Prefs.GetInt(isHighlightedPrefsKey + productName, 0) == 1;
        set => Prefs.SetInt(isHighlightedPrefsKey + productName, value ? 1 : 0);
    }

    public bool isInCombo => comboController != null && comboController.isInCombo;

    // ---- Creation --------------------------------------------------------------------

    protected override void Awake()
    {
        productName = CatalogueNameOf(product);
        clickCollider = GetComponent<Collider>();
        director = GetComponentInChildren<TimelinePlayer>(true);
        consoleInteractables = new List<ConsoleInteractable>(GetComponentsInChildren<ConsoleInteractable>(true));
        // Windows are disjoint, so ordering by their starts is ordering by time; equal starts keep
        // their scene order instead of depending on how the sort treats ties.
        var byStart = consoleInteractables.Select((c, i) => (c, i)).OrderBy(x => x.c.effectFrom).ThenBy(x => x.i).Select(x => x.c).ToList();
        consoleInteractables = byStart;
        foreach (var c in consoleInteractables) c.Init();
        // A machine made without its two groups (a bare one in a tool or a test) gets empty ones.
        unlockedObjects = transform.childCount > 0 ? transform.GetChild(0) : new GameObject("Unlocked", transform).transform;
        lockedObjects = transform.childCount > 1 ? transform.GetChild(1) : new GameObject("Locked", transform).transform;
        comboController = GetComponentInChildren<ComboBarController>(true);
        comboDurationProductCount++;
        if (body != null) bodyInitRotation = body.transform.localEulerAngles;
        if (engineSound != null) aimEnginePitch = engineSound.pitch;
        if (finishedProduct != null) finishedProductInitRotation = finishedProduct.transform.rotation;
        spawnGiftBox = SpawnGiftBoxIfPossible;
        UpdateSpeed();
        UpdateStorage();
    }

    /// <summary>Loads the saved levels; a machine knows them from the moment it opens.</summary>
    public void Init()
    {
        machineUpgradeData = new MachineUpgradeData(product);
        UpdateSpeed();
        UpdateStorage();
    }

    // ---- The cycle -------------------------------------------------------------------

    ProductPool? products;
    /// <summary>The dropped and rained products, made once and used again.</summary>
    ProductPool Products => products ??= NewProductPool();

    /// <summary>Products made ahead for the machine's drops and rains, at its first drop.</summary>
    public const int ProductsMadeAhead = 24;

    ProductPool NewProductPool()
    {
        var pool = new ProductPool(finishedProductPrefab!);
        if (finishedProduct?.transform.parent is { } parent) pool.MakeAhead(parent, ProductsMadeAhead);
        return pool;
    }
    ProductPool? giftBoxes;
    /// <summary>The gift boxes, made once and used again as the products are.</summary>
    ProductPool GiftBoxes => giftBoxes ??= new ProductPool(giftBoxTemplate!);

    protected override void Update()
    {
        products?.Tick();
        giftBoxes?.Tick();
        if (!isUnlocked || director == null) return;
        if (isAutonomous) IncreaseProgressByTime();
        UpdateInteractables();
        float now = (float)director.time;
        progressChangeFromLastFrame = now - lastFrameDirectorTime;
        if (isUserViewing && engineSound != null)
        {
            // The hum rises with how fast the work goes, and eases there so a jerky drag does not warble.
            aimEnginePitch = Math.Clamp(engineDefaultPitch + progressChangeFromLastFrame * enginePitchMultiplier, 0f, maxEnginePitch);
            engineSound.pitch = Mathf.Lerp(engineSound.pitch, aimEnginePitch, Math.Min(1f, Time.deltaTime * 5f));
        }
        lastFrameDirectorTime = (float)director.time;
    }

    public void IncreaseProgressByTime()
    {
        if (director == null) return;
        float speed = isFinishing ? finishingSpeed
            : comboController != null && comboController.isInCombo ? comboSpeed
            : autonomousSpeed;
        director.time += speed * Time.deltaTime;
        double end = director.duration;
        if (director.time > end)
        {
            director.time = end;
            director.Evaluate();
            if (!productDelivered) OnProductFinished();
            RestartProduction();
        }
        else director.Evaluate();

        if (wire != null && wire.ActiveSelf && productFinishTime <= director.time && !finishedProductReleased) ReleaseFinishedProduct();
    }

    public void UpdateInteractables()
    {
        if (consoleInteractables.Count == 0 || director == null) return;
        float t = (float)director.time;
        var current = GetActiveInteractable();
        if (current != activeInteractable)
        {
            if (isUserViewing)
            {
                activeInteractable?.DisableUsage();
                current?.EnableUsage();
            }
            if (activeInteractable != null)
            {
                var finished = activeInteractable;
                finished.SetProgressByTime(finished.effectTo);
                OnStepCompleted();
                finished.progressMadeByUser = 0f;
            }
            activeInteractable = current;
        }
        if (isAutonomous && activeInteractable != null) activeInteractable.SetProgressByTime(t);
    }

    /// <summary>The first control whose window holds the timeline time, if any.</summary>
    public ConsoleInteractable? GetActiveInteractable()
    {
        if (director == null) return null;
        float t = (float)director.time;
        foreach (var c in consoleInteractables)
            if (t > c.effectFrom && t <= c.effectTo) return c;
        return null;
    }

    /// <summary>A dragged control moves the timeline through its window.</summary>
    public void SetProgress(ConsoleInteractable consoleItem)
    {
        if (director == null) return;
        director.time = consoleItem.effectFrom + (consoleItem.effectTo - consoleItem.effectFrom) * consoleItem.progress;
        director.Evaluate();
    }

    public void OnInteractableInputBegan() => isAutonomous = false;

    public void OnInteractableInputEnd() => isAutonomous = true;

    public void OnStepCompleted()
    {
        completedSteps++;
        if (completedSteps == consoleInteractables.Count) isFinishing = true;
        // Only a step the player moved through more than half of its window counts toward the combo.
        // A window left backward and entered again (a drag against a lever still swinging back)
        // counts once more; past the last control there is no step to look at.
        if (comboController != null && !comboController.isInCombo && completedSteps <= consoleInteractables.Count
            && consoleInteractables[completedSteps - 1].progressMadeByUser > 0.5f)
            comboController.IncreaseComboLevel();
        Restart(stepCompletedSound);
    }

    public void OnProductFinished()
    {
        if (wire != null && wire.ActiveSelf) GameController.instance.OnProductFinished(product);
        // A combo counts cycles, not stock: it runs down even while the storage is full.
        if (comboController != null && comboController.isInCombo)
        {
            currentComboProductCount--;
            if (currentComboProductCount <= 0) comboController.DisableComboMode();
        }
        productDelivered = true;
        if (isUserViewing)
        {
            VibrationController.instance.VibrateSuccess();
            GameController.instance.OnInterstitialBreakPoint();
        }
    }

    public void RestartProduction()
    {
        if (wire != null && wire.ActiveSelf && wireMesh != null) wireMesh.enabled = true;
        finishedProductReleased = false;
        lastFrameDirectorTime = 0f;
        completedSteps = 0;
        if (director != null) director.time = 0;
        activeInteractable = null;
        isFinishing = false;
        productDelivered = false;
        ResetAllConsoleInteractables();
    }

    public void ResetAllConsoleInteractables()
    {
        foreach (var c in consoleInteractables) c.Reset();
        Restart(armsRewindSound);
    }

    /// <summary>
    /// Drops a copy of the finished product from the wire's end. It is decoration only: the product
    /// is counted when the cycle ends.
    /// </summary>
    public void ReleaseFinishedProduct()
    {
        finishedProductReleased = true;
        if (finishedProduct != null && finishedProductPrefab != null)
        {
            var copy = Products.Take(finishedProduct.transform.parent!, 60f);
            copy.transform.SetPositionAndRotation(wireBone != null ? wireBone.transform.position : finishedProduct.transform.position, finishedProductInitRotation);
            copy.SetActive(true);
            var rb = copy.GetComponent<Rigidbody>();
            if (rb != null)
            {
                rb.AddForce(-VectorMath.Up * finishedProductAdditionalDownForce, ForceMode.VelocityChange);
                rb.AddForce(VectorMath.Right * finishedProductAdditionalRightForce, ForceMode.VelocityChange);
            }
        }
        if (wireMesh != null) wireMesh.enabled = false;
    }

    static void Restart(AudioSource? source)
    {
        if (source == null) return;
        source.Stop();
        source.Play();
    }

    // ---- Speed and storage -----------------------------------------------------------

    public void UpdateSpeed()
    {
        currentSpeed = UpgradeManager.instance.GetSpeedValue(product, machineUpgradeData.speedLevel);
        float seconds = currentSpeed;
        if (WorkingEmployeeSpeedBonus() is float bonus) seconds = (100f - bonus) / 100f * seconds;
        if (director != null) autonomousSpeed = (float)director.duration / seconds;
    }

    public void UpdateStorage()
    {
        currentStorage = UpgradeManager.instance.GetStorageValue(product, machineUpgradeData.storageLevel);
        if (IsStorageFull())
        {
            wire?.SetActive(false);
            if (wireMesh != null) wireMesh.enabled = false;
            SetEmployeeCapacityFull(true);
        }
        else
        {
            if (wireMesh != null) wireMesh.enabled = true;
            wire?.SetActive(true);
            SetEmployeeCapacityFull(false);
        }
    }

    public bool IsStorageFull() => InventoryManager.instance.GetProductAmount(product) >= currentStorage;

    // ---- Combo -----------------------------------------------------------------------

    /// <summary>
    /// Called by the combo bar as it enters combo mode. An earned combo lasts
    /// <see cref="rewardedComboDurationProductCount"/> products and a rewarded one
    /// <see cref="comboDurationProductCount"/>: the two names are the other way round, and the
    /// lengths players know come from this very assignment.
    /// </summary>
    public void EnableCombo()
    {
        comboLoopSound?.Play();
        currentComboProductCount = isRewardedCombo ? comboDurationProductCount : rewardedComboDurationProductCount;
        isRewardedCombo = false;
        ToggleCameraVibration(true);
        AnalyticsController.instance.LogMachineCombo(product);
    }

    public void EnableRewardedCombo()
    {
        isRewardedCombo = true;
        comboController?.EnableComboMode();
        ToggleBodyVibration(true);
    }

    public void DisableCombo()
    {
        comboLoopSound?.Stop();
        ToggleBodyVibration(false);
        ToggleCameraVibration(false);
    }

    public void ToggleBodyVibration(bool value)
    {
        if (body == null) return;
        Tween.Cancel(body);
        if (value)
            Tween.RotateLocal(body.transform, bodyInitRotation + new Vector3(1f, 0f, 1f), 0.2f).SetRecyclable().SetEase(Ease.Shake).SetLoops(-1, LoopType.PingPong);
        else
            Tween.RotateLocal(body.transform, bodyInitRotation, 0.2f).SetRecyclable();
    }

    public void ToggleCameraVibration(bool value) => ShakeWorkshopCamera(value);

    // ---- Focus -----------------------------------------------------------------------

    public void FocusOn()
    {
        if (clickCollider != null) clickCollider.enabled = false;
        isUserViewing = true;
        activeInteractable?.EnableUsage();
        ToggleBodyVibration(false);
        FadeEmployee(visible: false);
        CancelInvoke(spawnGiftBox!);
        Invoke(spawnGiftBox!, 0.5f);
    }

    public void FocusOff()
    {
        if (clickCollider != null) clickCollider.enabled = true;
        activeInteractable?.DisableUsage();
        isUserViewing = false;
        if (isInCombo) ToggleBodyVibration(true);
        FadeEmployee(visible: true);
        CancelInvoke(spawnGiftBox!);
    }

    public void EnableClickCollider()
    {
        if (clickCollider != null) clickCollider.enabled = true;
    }

    public void DisableClickCollider()
    {
        if (clickCollider != null) clickCollider.enabled = false;
    }

    /// <summary>A blocker in front of the controls while a window or a tutorial covers the machine.</summary>
    /// <summary>Whether a tap on the machine reaches it.</summary>
    public bool isClickColliderEnabled => clickCollider != null && clickCollider.enabled;

    /// <summary>Whether the machine's own click blocker is up (its controls then take no touches).</summary>
    public bool isClickObstacleOn => transform.Find("ClickObstacle")?.GetComponent<Collider>() is { enabled: true };

    public void ToggleClickObstacle(bool value)
    {
        var obstacle = transform.Find("ClickObstacle")?.GetComponent<Collider>();
        if (obstacle != null) obstacle.enabled = value;
    }

    // A tap is a press and a release on the machine's own collider without leaving it; presses that
    // reach the machine through its parts (a product, the belt) do not count.
    public void OnPointerDown(PointerEventData e)
    {
        if (e.pointerEnter == gameObject) isMouseDown = true;
    }

    public void OnPointerExit(PointerEventData e) => isMouseDown = false;

    public void OnPointerUp(PointerEventData e)
    {
        // A press that slid across the machine was a drag of the view, not a tap.
        if (isMouseDown && !e.travelled) GameController.instance.OnMachineClicked(this);
        isMouseDown = false;
    }

    // ---- Gift boxes and the product rain ---------------------------------------------

    public void SpawnGiftBoxIfPossible()
    {
        if (ApplicationController.instance.soldOfferCount < 3) return;
        if (!(Time.time > giftBoxSpawnRate * totalSpawnedGiftBox && KavroAdManager.instance.IsRewardedReady())) return;
        if (giftBoxTemplate == null) return;
        // An unopened box is gone after its minute; a kept one comes back as a new box.
        var box = GiftBoxes.Take(unlockedObjects, 60f, out bool reused);
        var gift = box.GetComponent<GiftBoxController>();
        if (reused) gift?.Renew();
        if (giftBoxSpawnPlace != null) box.transform.position = giftBoxSpawnPlace.position;
        if (gift != null) gift.content = product;
        box.SetActive(true);
        totalSpawnedGiftBox++;
    }

    /// <summary>The gift box reward: <see cref="rainProductAmount"/> products fall one after another, each counted as it comes.</summary>
    public void RainProducts()
    {
        if (!spareRains.TryPop(out var rain)) rain = new Rain(this);
        rain.Begin();
        StartCoroutineUnkept(rain);
    }

    readonly Stack<Rain> spareRains = new();

    /// <summary>
    /// One rain's steps: a product falls, a short wait, it is counted, and so on to the last. A kept
    /// routine, used again once it ends (one stopped halfway, its machine switched off, is not).
    /// </summary>
    sealed class Rain(MachineController m) : IEnumerator
    {
        int fallen;
        bool waiting;

        public object? Current { get; private set; }

        public void Begin()
        {
            fallen = 0;
            waiting = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (waiting)
            {
                InventoryManager.instance.IncreaseProducts(m.product, 1);
                fallen++;
            }
            if (fallen >= m.rainProductAmount)
            {
                waiting = false;
                Current = null;
                m.spareRains.Push(this);
                return false;
            }
            var at = m.RainSpawnPoint();
            if (m.finishedProductPrefab != null)
            {
                var copy = m.Products.Take(m.unlockedObjects.parent!, 15f);
                copy.transform.SetPositionAndRotation(at, m.finishedProductInitRotation);
                copy.SetActive(true);
            }
            waiting = true;
            Current = WaitForSeconds.Of(m.product is ProductType.PaperClip or ProductType.Nail or ProductType.Star or ProductType.HairPin ? 0.1f : 0.5f);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    Vector3 RainSpawnPoint()
    {
        var template = finishedProduct != null ? finishedProduct.transform.position : transform.position;
        switch (product)
        {
            case ProductType.PaperClip:
            case ProductType.Nail:
                {
                    var left = giftSpawnPlaceLeft != null ? giftSpawnPlaceLeft.position : template;
                    var right = giftSpawnPlaceRight != null ? giftSpawnPlaceRight.position : template;
                    return Vector3.Lerp(left, right, Rng.Range(0f, 1f));
                }
            case ProductType.Star:
                return template + new Vector3(0f, 3f, -Rng.Range(0f, 1.75f));
            case ProductType.HairPin:
                return template + new Vector3(0f, 3f, -Rng.Range(-1f, 1f));
            case ProductType.Hanger:
                return template;
            default:
                return template + new Vector3(0f, 3f, 0f);
        }
    }

    // ---- Lock and unlock -------------------------------------------------------------

    /// <summary>
    /// Opens the machine. The confetti celebrates a purchase; a machine that is simply open when the
    /// factory starts (<paramref name="celebrate"/> false) shows none.
    /// </summary>
    public void Unlock(bool celebrate = true)
    {
        Init();
        isUnlocked = true;
        lockedObjects.gameObject.SetActive(false);
        unlockedObjects.gameObject.SetActive(true);
        UIController.instance.ToggleProductAmountTxts(product, true);
        if (celebrate) unlockParticles?.Play();
    }

    public void Lock()
    {
        isUnlocked = false;
        lockedObjects.gameObject.SetActive(true);
        unlockedObjects.gameObject.SetActive(false);
        UIController.instance.ToggleProductAmountTxts(product, false);
    }
}
