using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Turns the first finger (or the mouse) into the four events that pan the workshop camera: a drag
/// amount every frame, a tap down, a tap up, and a horizontal swipe measured from where the finger
/// went down to where it was lifted. Buttons, machines and console controls get their touches from
/// the pointer events instead; this only feeds the workshop panning.
/// </summary>
public sealed class InputController : Component
{
    public static InputController instance = null!;

    /// <summary>Drag scale per screen width: a drag across the whole screen is worth this much.</summary>
    public float sensitivityMultiplier = 1f;
    /// <summary><see cref="sensitivityMultiplier"/> per pixel of the screen width at start.</summary>
    public float sensitivity;
    /// <summary>Screen pixels where the current touch began.</summary>
    public Vector2 firstClickPosition;

    public event Action<Vector2>? OnDragInputReceived;
    public event Action? OnTapDown;
    public event Action? OnTapUp;
    /// <summary>The signed length of a finished swipe; positive to the right.</summary>
    public event Action<float>? OnHorizontalSwipe;
    /// <summary>A touch was taken away before it ended (an advertisement opened over it): no tap up, no swipe.</summary>
    public event Action? OnTapCancelled;

    /// <summary>Drags and swipes pass only while this is on (in the workshop view).</summary>
    public bool allowInputs;
    /// <summary>A swipe counts when its length is beyond this, either way.</summary>
    public float minSwipeLength = 1f;

    // A touch that began in another view (pressing the button that opens the workshop) must not
    // end as a swipe in the workshop: the button's click switches views before this reads the
    // release, and the slide of that press would otherwise move the camera on arrival.
    bool touchBeganWithInputs;
    // A touch that began while the ad kit's overlay was up belongs to the overlay to its end.
    bool touchBeganCovered;

    /// <summary>
    /// An advertisement, the review request or the ad kit's debug panel lies over the whole game:
    /// while one is up no touch drags or swipes the workshop view.
    /// </summary>
    public static bool Covered => AdOverlay.instance is { IsShowingAnything: true };

    // Ready at creation, so a touch handed over before the first frame is measured too; the start
    // takes the screen width again, once the scene has set its values.
    protected override void Awake()
    {
        instance = this;
        sensitivity = sensitivityMultiplier / Math.Max(1, Screen.width);
    }

    protected override void Start() => sensitivity = sensitivityMultiplier / Math.Max(1, Screen.width);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    protected override void Update()
    {
        if (Input.touchCount == 0) return;
        HandleTouch(Input.GetTouch(0));
    }

    /// <summary>One frame of the first touch.</summary>
    public void HandleTouch(in Touch touch)
    {
        bool covered = Covered;
        if (touch.phase == TouchPhase.Began) touchBeganCovered = covered;
        if (!covered && !touchBeganCovered) DragInputReceived(touch.deltaPosition);
        if (touch.phase == TouchPhase.Began)
        {
            OnTapDown?.Invoke();
            firstClickPosition = touch.position;
            touchBeganWithInputs = allowInputs && !covered;
        }
        else if (touch.phase == TouchPhase.Ended)
        {
            float swipeLength = (touch.position.X - firstClickPosition.X) / sensitivity;
            if (MathF.Abs(swipeLength) > minSwipeLength && touchBeganWithInputs && !covered) HorizontalSwipeReceived(swipeLength);
            OnTapUp?.Invoke();
        }
        else if (touch.phase == TouchPhase.Canceled) OnTapCancelled?.Invoke();
    }

    public void EnableInputs() => allowInputs = true;

    public void DisableInputs() => allowInputs = false;

    public void DragInputReceived(Vector2 dragAmount)
    {
        if (allowInputs && OnDragInputReceived != null)
            OnDragInputReceived(new Vector2(dragAmount.X * sensitivity, dragAmount.Y * sensitivity));
    }

    public void HorizontalSwipeReceived(float swipeLength)
    {
        if (allowInputs && OnHorizontalSwipe != null) OnHorizontalSwipe(swipeLength);
    }
}
