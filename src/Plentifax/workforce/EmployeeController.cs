using System.Collections;
using System.Globalization;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A worker standing at its machine. The avatar's children are its looks, one per portrait and in
/// the same order, followed by one last child that is not a look (it carries the wage pop). It
/// works, idles or protests by its <see cref="state"/>, fades out while the player drives its
/// machine, and shows each paid wage as "-3" rising over its head.
/// </summary>
public sealed class EmployeeController : Component
{
    public const string WorkingTrigger = "Working";
    public const string IdleTrigger = "Idle";
    public const string ProtestTrigger = "Protest";

    /// <summary>The worker record, the very object of the working list.</summary>
    public EmployeeData data = new();
    public EmployeeState state;
    /// <summary>The machine's worker place; its rotation is the working pose.</summary>
    public Transform? place;
    /// <summary>World rotation (Euler degrees) while idle.</summary>
    public Vector3 idleRotation;
    /// <summary>World rotation (Euler degrees) while protesting.</summary>
    public Vector3 protestRotation;
    /// <summary>The floating wage text; made by the avatar on the screen's wage layer.</summary>
    public Text? wageAmountTxt;
    /// <summary>The UI group on the wage text's object.</summary>
    public CanvasGroup? wageGroup;
    /// <summary>Start and end of the wage pop's rise, in the wage child's space.</summary>
    public Transform? wageAmountStartPlace, wageAmountEndPlace;
    /// <summary>The point in the world the wage text is shown at; it rises from start to end.</summary>
    public Transform? wageAmountPlace;
    public int typeIndex;
    public Camera? mainCam;
    /// <summary>The animator of the active look.</summary>
    public Animator? animator;

    // Every look of one avatar draws with the same material of its own, so one fade covers the figure.
    Material[] materials = [];

    int LookCount => Math.Max(0, transform.childCount - 1);

    protected override void Start()
    {
        if (CameraController.instance.Alive()) mainCam = CameraController.instance.mainCam;
        mainCam ??= Camera.main;
        MakeWageText();
    }

    protected override void OnDestroy()
    {
        if (wageAmountTxt != null && !wageAmountTxt.gameObject.IsDestroyed) Destroy(wageAmountTxt.gameObject);
    }

    /// <summary>Shows look <paramref name="index"/> only.</summary>
    public void SetType(int index)
    {
        for (int i = 0; i < LookCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        if (index >= 0 && index < LookCount) transform.GetChild(index).gameObject.SetActive(true);
        typeIndex = index;
        animator = GetComponentInChildren<Animator>();
        animatorState = animator?.defaultState;
    }

    // The state the animator was last sent to. The machine reports its storage with every product, so
    // the same state comes again and again; sent once, it does not restart the animation each time.
    string? animatorState;

    void Trigger(string name)
    {
        if (animator == null || animatorState == name) return;
        foreach (var t in (ReadOnlySpan<string>)[WorkingTrigger, IdleTrigger, ProtestTrigger]) animator.ResetTrigger(t);
        animator.SetTrigger(name);
        animatorState = name;
    }

    /// <summary>Sends the state's animation trigger and turns the figure to the state's pose.</summary>
    public void SetState(EmployeeState newState)
    {
        state = newState;
        switch (newState)
        {
            case EmployeeState.Working:
                Trigger(WorkingTrigger);
                if (place != null) transform.rotation = place.rotation;
                break;
            case EmployeeState.CapacityFull:
                Trigger(IdleTrigger);
                transform.rotation = VectorMath.Euler(idleRotation);
                break;
            case EmployeeState.NotPaid:
                Trigger(ProtestTrigger);
                transform.rotation = VectorMath.Euler(protestRotation);
                break;
        }
        // Only the avatar itself turns; its looks stay square to it.
        for (int i = 0; i < LookCount; i++) transform.GetChild(i).localRotation = Quaternion.Identity;
    }

    // ---- Fading out of the close-up and back -----------------------------------------------------

    public void FadeOut(float time)
    {
        TakeMaterials();
        foreach (var m in materials) ChangeMatToTransparent(m);
        if (time == 0f) ActiveLook?.SetActive(false);
        Tween.Cancel(gameObject);
        Tween.Value(gameObject, 1f, 0f, time, setAlpha ??= SetAlpha).SetRecyclable().OnComplete(static e => e.ActiveLook?.SetActive(false), this);
    }

    // Made once: a worker fades whenever its machine is looked at or left.
    Action<float>? setAlpha;

    public void FadeIn(float time)
    {
        ActiveLook?.SetActive(true);
        TakeMaterials();
        Tween.Cancel(gameObject);
        Tween.Value(gameObject, 0f, 1f, time, setAlpha ??= SetAlpha).SetRecyclable().OnComplete(static e => e.MakeOpaque(), this);
    }

    void MakeOpaque()
    {
        foreach (var m in materials) ChangeMatToOpaque(m);
    }

    GameObject? ActiveLook => typeIndex >= 0 && typeIndex < LookCount ? transform.GetChild(typeIndex).gameObject : null;

    void TakeMaterials()
    {
        var renderer = GetComponentInChildren<MeshRenderer>(true);
        materials = renderer != null ? [renderer.material] : [];
    }

    void SetAlpha(float value)
    {
        foreach (var m in materials) m.SetColor("_Color", new Color(1f, 1f, 1f, value));
    }

    public static void ChangeMatToTransparent(Material material)
    {
        material.SetInt("_SrcBlend", 5);
        material.SetInt("_DstBlend", 10);
        material.SetInt("_ZWrite", 1);
        material.DisableKeyword("_ALPHATEST_ON");
        material.EnableKeyword("_ALPHABLEND_ON");
        material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        material.renderQueue = 3000;
    }

    public static void ChangeMatToOpaque(Material material)
    {
        material.SetInt("_SrcBlend", 1);
        material.SetInt("_DstBlend", 0);
        material.SetInt("_ZWrite", 1);
        material.DisableKeyword("_ALPHATEST_ON");
        material.DisableKeyword("_ALPHABLEND_ON");
        material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        material.renderQueue = -1;
    }

    // ---- The wage pop ------------------------------------------------------------------------------

    /// <summary>"-3" fades in over the worker's head, rises, waits a second and fades away.</summary>
    public void ShowWagePaid(int wage)
    {
        if (!spareWagePops.TryPop(out var pop)) pop = new WagePop(this);
        pop.Begin(wage);
        StartCoroutineUnkept(pop);
    }

    void ShowWage(int wage)
    {
        MakeWageText();
        if (wageGroup != null) Tween.Cancel(wageGroup.gameObject);
        if (wageAmountPlace != null)
        {
            Tween.Cancel(wageAmountPlace.gameObject);
            var cam = mainCam ?? Camera.main;
            if (cam != null) wageAmountPlace.ReverseLookAt(cam.transform);
        }
        if (wageAmountTxt != null)
        {
            // "-" and the wage, written into the label's own characters.
            Span<char> chars = stackalloc char[16];
            chars[0] = '-';
            wage.TryFormat(chars[1..], out int n, default, CultureInfo.InvariantCulture);
            wageAmountTxt.SetChars(chars[..(n + 1)]);
        }
        if (wageAmountPlace != null && wageAmountStartPlace != null && wageAmountEndPlace != null)
        {
            wageAmountPlace.localPosition = wageAmountStartPlace.localPosition;
            Tween.MoveLocal(wageAmountPlace, wageAmountEndPlace.localPosition, 0.5f).SetRecyclable().SetEase(Ease.OutSine);
        }
        wageGroup?.FadeIn(0.25f);
    }

    readonly Stack<WagePop> spareWagePops = new();

    /// <summary>The wage pop's steps (shown, a second's wait, faded away), a kept routine used again once it ends (one stopped halfway, its worker gone, is not).</summary>
    sealed class WagePop(EmployeeController owner) : IEnumerator
    {
        int step, wage;

        public object? Current { get; private set; }

        public void Begin(int paid)
        {
            wage = paid;
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (step++ == 0)
            {
                owner.ShowWage(wage);
                Current = WaitForSeconds.Of(1f);
                return true;
            }
            if (step != 2) return false;
            Current = null;
            owner.wageGroup?.FadeOut(0.25f);
            owner.spareWagePops.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }


    /// <summary>The wage text lives on the screen's wage layer and follows the avatar there.</summary>
    void MakeWageText()
    {
        if (wageAmountTxt != null) return;
        var layer = UIController.instance.Alive() ? UIController.instance.workerWagesLayer : null;
        if (layer == null) return;
        var rt = UiParts.Box(PersonNames.WageLabelPrefix + data.name, layer, Vector2.Zero, Vector2.Zero, new Vector2(220, 110));
        wageGroup = rt.gameObject.AddComponent<CanvasGroup>();
        wageGroup.alpha = 0f;
        wageGroup.interactable = false;
        wageGroup.blocksRaycasts = false;
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 78;
        text.bold = true;
        text.color = WageColor;
        text.outline = true;
        text.outlineColor = Color.white;
        text.outlineWidth = 5;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        wageAmountTxt = text;
        rt.gameObject.SetActive(false);
    }

    static readonly Color WageColor = Color.Hex("#E5484D");

    // ---- Kept for the next hire --------------------------------------------------------------------

    // Every object of the figure as it was made (switched on or off, where, turned and sized), its
    // material as made and its looks' animators, so a kept figure can be put back as a new one.
    readonly List<MadePart> made = new();
    readonly List<Animator> lookAnimators = new();
    Material? madeMaterial;

    readonly record struct MadePart(Transform part, bool active, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Notes the figure as made, before it stands anywhere; a kept figure is put back to this.</summary>
    internal void RememberAsMade()
    {
        made.Clear();
        Remember(transform);
        var renderer = GetComponentInChildren<MeshRenderer>(true);
        madeMaterial = renderer != null ? new Material(renderer.material) : null;
        lookAnimators.Clear();
        GetComponentsInChildren(true, lookAnimators);
    }

    void Remember(Transform t)
    {
        made.Add(new MadePart(t, t.gameObject.ActiveSelf, t.localPosition, t.localRotation, t.localScale));
        for (int i = 0; i < t.childCount; i++) Remember(t.GetChild(i));
    }

    /// <summary>A fired worker's figure leaves the factory: nothing pending, its wage hidden, switched off.</summary>
    internal void PutAway()
    {
        Tween.Cancel(gameObject);
        StopAllCoroutines();
        HideWage();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// A kept (switched-off) figure about to stand for <paramref name="worker"/>: every part back as
    /// made, its animators not started, its material opaque as made, its wage label hidden and named
    /// for the new worker (<paramref name="wageLabelName"/>: "Wage_" and the name), and last among
    /// the figures and among the wage labels, as a new one is.
    /// </summary>
    internal void Renew(EmployeeData worker, string wageLabelName)
    {
        Tween.Cancel(gameObject);
        StopAllCoroutines();
        for (int i = 0; i < made.Count; i++)
        {
            var m = made[i];
            m.part.localPosition = m.position;
            m.part.localRotation = m.rotation;
            m.part.localScale = m.scale;
            // The figure itself stays off until it stands at its machine.
            if (i > 0) m.part.gameObject.SetActive(m.active);
        }
        foreach (var a in lookAnimators) a.ResetToStart();
        if (madeMaterial != null)
        {
            var renderer = GetComponentInChildren<MeshRenderer>(true);
            renderer?.material.CopyFrom(madeMaterial);
        }
        materials = [];
        data = worker;
        state = default;
        place = null;
        typeIndex = 0;
        animator = null;
        animatorState = null;
        mainCam = CameraController.instance.Alive() ? CameraController.instance.mainCam : null;
        mainCam ??= Camera.main;
        HideWage();
        if (wageAmountTxt != null)
        {
            wageAmountTxt.text = "";
            wageAmountTxt.gameObject.name = wageLabelName;
            wageAmountTxt.rectTransform.anchoredPosition = Vector2.Zero;
            wageAmountTxt.transform.SetAsLastSibling();
        }
        transform.SetAsLastSibling();
    }

    void HideWage()
    {
        if (wageGroup != null)
        {
            Tween.Cancel(wageGroup.gameObject);
            wageGroup.alpha = 0f;
        }
        if (wageAmountPlace != null) Tween.Cancel(wageAmountPlace.gameObject);
        if (wageAmountTxt != null) wageAmountTxt.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (wageAmountTxt == null || wageAmountPlace == null || !wageAmountTxt.gameObject.ActiveSelf) return;
        var cam = mainCam ?? Camera.main;
        var canvas = wageAmountTxt.GetComponentInParent<Canvas>();
        if (cam == null || canvas == null) return;
        var s = cam.WorldToScreenPoint(wageAmountPlace.position);
        var rt = wageAmountTxt.rectTransform;
        // Behind the camera (a close-up of another machine), or faded out of its own machine's
        // close-up, the worker is not in view and neither is its wage.
        if (s.Z <= 0f || ActiveLook is not { ActiveSelf: true })
        {
            rt.anchoredPosition = new Vector2(-10000, -10000);
            return;
        }
        rt.anchoredPosition = canvas.ScreenToCanvas(new Vector2(s.X, s.Y));
    }
}
