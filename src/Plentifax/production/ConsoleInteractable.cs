using Plentifax.Engine;

namespace Plentifax;

/// <summary>Which screen axis drives a lever.</summary>
public enum ConsoleArmDirection
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>
/// A machine console control (a lever or a wheel). It owns one step of the machine's production
/// timeline, the window from <see cref="effectFrom"/> to <see cref="effectTo"/>, and turns a drag
/// into a progress from 0 to 1 within it. Progress only moves forward while dragging; a completed
/// step gives its input back to the machine, and every control rewinds when a new cycle starts.
/// </summary>
public abstract class ConsoleInteractable : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string highlightName = "Highlight";

    /// <summary>A lever's angle range in degrees.</summary>
    public float minAngle, maxAngle;
    public float progress;
    public MachineController machine = null!;
    /// <summary>Receives the pointer; on only while the control is usable.</summary>
    public Collider? clickCollider;
    /// <summary>Shown while the control is usable.</summary>
    public GameObject? highlight;
    /// <summary>The step's window in timeline seconds; it must have a positive length.</summary>
    public float effectFrom, effectTo;
    public bool isEnabled = true;
    /// <summary>The displayed angle in degrees.</summary>
    public float currentAngle;
    /// <summary>A lever whose progress runs from <see cref="maxAngle"/> toward <see cref="minAngle"/>.</summary>
    public bool progressReversed;
    public bool isJobCompleted;
    /// <summary>Drag sensitivity: degrees per screen width (or height) for a lever, a factor on the turning angle for a wheel.</summary>
    public float moveSpeed = 0.25f;
    public float screenWidth, screenHeight;
    /// <summary>The last drag's raw change.</summary>
    public float changeAmount;
    /// <summary>Progress gained by the last accepted drag event.</summary>
    public float progressChangeFromLastFrame;
    /// <summary>Progress gained by dragging in this step; the machine reads it for the combo and clears it.</summary>
    public float progressMadeByUser;
    public AudioSource? progressAudio;
    /// <summary>Rewind as soon as the step is done instead of at the next cycle.</summary>
    public bool rewindWhenCompletedStep;

    Action<float>? setCurrentAngle;

    protected override void Awake()
    {
        machine = GetComponentInParent<MachineController>()!;
        Init();
        DisableUsage();
    }

    protected override void Start() => OnStart();

    /// <summary>Reads the starting angle of the control's moving part.</summary>
    protected virtual void OnStart() { }

    public virtual void Init()
    {
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        clickCollider = GetComponent<Collider>();
        highlight = transform.Find(highlightName)?.gameObject;
    }

    // ---- Pointer ---------------------------------------------------------------------

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!isEnabled) return;
        machine.OnInteractableInputBegan();
    }

    public virtual void OnDrag(PointerEventData e) { }

    // A release always hands the timeline back, even when the control was switched off under the
    // finger (the camera left, the cycle restarted): otherwise the machine would wait for ever.
    public virtual void OnPointerUp(PointerEventData e) => Release();

    void Release() => machine.OnInteractableInputEnd();

    /// <summary>An accepted drag: pulse, move, push the timeline along, and complete at the end of the window.</summary>
    protected void AcceptDrag(float angle, float newProgress)
    {
        MachineHaptic.instance.VibrateMedium();
        currentAngle = angle;
        progressChangeFromLastFrame = newProgress - progress;
        progress = newProgress;
        ApplyCurrentAngle();
        progressMadeByUser += progressChangeFromLastFrame;
        machine.SetProgress(this);
        if (progress >= 1f) OnProgressCompleted();
    }

    // ---- Usability -------------------------------------------------------------------

    public virtual void EnableUsage()
    {
        if (isEnabled) return;
        if (clickCollider != null) clickCollider.enabled = true;
        isEnabled = true;
        highlight?.SetActive(true);
        if (progressAudio != null && progressAudio.clip != null)
        {
            progressAudio.time = progressAudio.clip.length * progress;
            progressAudio.Play();
        }
    }

    public virtual void DisableUsage()
    {
        if (!isEnabled) return;
        if (clickCollider != null) clickCollider.enabled = false;
        isEnabled = false;
        highlight?.SetActive(false);
        progressAudio?.Stop();
    }

    // ---- Progress --------------------------------------------------------------------

    /// <summary>
    /// The timeline carries the control: its progress follows the time. Near the end of the window
    /// the step counts as done, so a control completes itself whether or not the player touched it.
    /// </summary>
    public void SetProgressByTime(float time)
    {
        progress = (time - effectFrom) / (effectTo - effectFrom);
        if (progress >= 0.96f)
        {
            OnProgressCompleted();
            if (progress >= 0.98f) progress = 1f;
        }
        ApplyProgressToAngle();
    }

    /// <summary>Sets the progress (the rewind tween calls this with its value) and shows it.</summary>
    public void SetCurrentAngle(float angle)
    {
        progress = angle;
        ApplyProgressToAngle();
    }

    /// <summary>Turns the progress into the displayed angle of the moving part.</summary>
    public abstract void ApplyProgressToAngle();

    /// <summary>Puts <see cref="currentAngle"/> on the moving part.</summary>
    protected abstract void ApplyCurrentAngle();

    public void OnProgressCompleted()
    {
        if (isJobCompleted) return;
        isJobCompleted = true;
        DisableUsage();
        Release();
        if (rewindWhenCompletedStep) Reset();
    }

    public virtual void Reset()
    {
        isJobCompleted = false;
        DisableUsage();
    }

    /// <summary>Swings the moving part back to the start in half a second, the progress following.</summary>
    protected void Rewind()
    {
        setCurrentAngle ??= SetCurrentAngle;
        Tween.Value(gameObject, progress, 0f, 0.5f, setCurrentAngle).SetRecyclable().SetEase(Ease.InOutSine);
    }

    /// <summary>An angle read from a rotation, brought into (−180, 180].</summary>
    protected static float Signed(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }
}
