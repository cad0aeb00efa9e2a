using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The screen controller: every panel, window and counter of the overlay. It holds no game rules;
/// it shows what it reads and forwards every click to the game flow, which calls back into the
/// panels. One instance lives in the main scene and is reached through <see cref="instance"/>.
/// </summary>
/// <remarks>
/// Conventions every panel follows:
/// <list type="bullet">
/// <item>Fields are the screen elements the scene wires (see MainSceneUi), layout values and small
///   state; nothing is looked up by name at run time except the child paths a panel documents.</item>
/// <item>Each group of panels lives in its own partial file (UIController.Offers.cs,
///   UIController.Counters.cs, ...) and sets itself up through the hooks below, in the order the
///   hooks are called. A file implements only its own hooks.</item>
/// <item>A window counts as open while its group's alpha is above 0; windows open and close with
///   <see cref="Extensions.FadeIn"/> and <see cref="Extensions.FadeOut"/>, and panels move with the
///   tweens their docs give: nothing pops.</item>
/// <item>Click handlers are named On…Clicked and only forward; Show…, Hide… and Fill… change what
///   is shown.</item>
/// </list>
/// </remarks>
public sealed partial class UIController : Component
{
    public static UIController instance = null!;

    /// <summary>
    /// The machine arrows of the workshop view. The navigation panels own them; the side card
    /// fades them out when it takes the player back to the desk, so a scene without them is fine.
    /// </summary>
    public CanvasGroup? navigationArrows;

    protected override void Awake()
    {
        instance = this;
        AwakeOffers();
        AwakePurchases();
        AwakeWorkers();
        AwakeNavigation();
        AwakeCounters();
        AwakeAdNotice();
    }

    protected override void Start()
    {
        StartNavigation();
        StartAdNotice();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    // Set-up hooks, one pair per panel file; a file that needs no set-up leaves its hook out.
    partial void AwakeOffers();
    partial void AwakePurchases();
    partial void AwakeWorkers();
    partial void AwakeNavigation();
    partial void AwakeCounters();
    partial void AwakeAdNotice();
    partial void StartNavigation();
    partial void StartAdNotice();
}
