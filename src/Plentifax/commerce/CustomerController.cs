using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// One person in the queue at the desk. It carries no offer of its own: it walks in, waits, moves
/// up, and leaves cheering or storming off when the offer at the desk is sold or rejected.
/// </summary>
public sealed class CustomerController : Component
{
    public const string WalkTrigger = "Walk";
    public const string IdleTrigger = "Idle";
    /// <summary>Fired by the leaving timelines: clapping for joy, or a stamp of the foot.</summary>
    public const string CheerTrigger = "Cheer";
    public const string AngryTrigger = "Angry";
    public const string GeometryName = "Geometry";

    /// <summary>Seconds of the walking pose at every move up the queue, however long the move.</summary>
    const float WalkPoseTime = 0.25f;

    public TimelinePlayer director = null!;
    public Animator animator = null!;
    public TimelineAsset getRejectedTimeline = null!;
    public TimelineAsset happyTimeline = null!;
    public TimelineAsset entranceTimeline = null!;
    public bool isEnteringStore;
    public Transform? aimLocationAfterEntrance;
    /// <summary>Looks at or above this index are women.</summary>
    public int womanIndexStart;
    public AudioClip positiveManClip = null!;
    public AudioClip positiveWomanClip = null!;
    public AudioClip negativeManClip = null!;
    public AudioClip negativeWomanClip = null!;
    public AudioSource positiveEmotionsAudio = null!;
    public AudioSource negativeEmotionsAudio = null!;
    public AudioSource clapAudio = null!;
    public float minPitch = 0.8f;
    public float maxPitch = 1.2f;
    public bool isInited;
    /// <summary>The queue that keeps this customer once gone, to send in again; without one, a customer who left is destroyed.</summary>
    internal CustomerManager? home;
    Action? gone;
    readonly List<Animator> lookAnimators = new();

    protected override void Start() => InitComponents();

    /// <summary>Shows exactly one of the looks below "Geometry" and gives the voice that goes with it.</summary>
    public void EnableRandomLook(int customerIndex)
    {
        var geometry = transform.Find(GeometryName)!;
        for (int i = 0; i < geometry.childCount; i++) geometry.GetChild(i).gameObject.SetActive(i == customerIndex);
        bool man = customerIndex < womanIndexStart;
        negativeEmotionsAudio.clip = man ? negativeManClip : negativeWomanClip;
        positiveEmotionsAudio.clip = man ? positiveManClip : positiveWomanClip;
    }

    /// <summary>Finds the customer's own player and animator, once. The animator is the shown look's.</summary>
    public void InitComponents()
    {
        if (isInited) return;
        director = GetComponent<TimelinePlayer>()!;
        animator = GetComponentInChildren<Animator>()!;
        // People in a queue do not breathe in step: start each idle at its own point.
        animator.Play(IdleTrigger, InstanceId % 10 / 10f);
        isInited = true;
    }

    public void EnterStore()
    {
        isEnteringStore = true;
        director.Stop();
        director.wrapMode = TimelineWrapMode.None;
        director.asset = entranceTimeline;
        director.speed = 1;
        director.Play();
        // Every newcomer walks in: the end of the entrance is one kept call, not a sequence each time.
        InvokeUnkept(entered ??= Entered, (float)entranceTimeline.duration);
    }

    Action? entered;

    void Entered()
    {
        // Gone out of sight in the meantime: nothing to take up.
        if (!gameObject.ActiveInHierarchy) return;
        isEnteringStore = false;
        if (aimLocationAfterEntrance != null)
        {
            var aim = aimLocationAfterEntrance;
            aimLocationAfterEntrance = null;
            GoToLocationAndWait(aim, CustomerManager.instance.shiftLocationTime);
        }
    }

    /// <summary>
    /// Walks to a place of the queue. While the entrance still plays, the place is only remembered
    /// (the latest wins) and taken once the customer is inside.
    /// </summary>
    public void GoToLocationAndWait(Transform location, float time)
    {
        if (isEnteringStore)
        {
            aimLocationAfterEntrance = location;
            return;
        }
        // A walk still under way gives up its pose for this one.
        StopAllCoroutines();
        CancelInvoke(standStill ??= StandStill);
        Tween.Move(transform, location.position, time).SetRecyclable();
        Tween.Rotate(transform, location.eulerAngles, time).SetRecyclable();
        animator.SetTrigger(WalkTrigger);
        // Every move up the queue asks for this: one kept call, not a sequence each time.
        InvokeUnkept(standStill, WalkPoseTime);
    }

    Action? standStill;

    void StandStill()
    {
        // Gone out of sight in the meantime: nothing to stand.
        if (gameObject.ActiveInHierarchy) animator.SetTrigger(IdleTrigger);
    }

    public void BeHappyAndLeave()
    {
        Leave(happyTimeline);
        positiveEmotionsAudio.pitch = GetRandomPitch();
        clapAudio.pitch = GetRandomPitch();
        positiveEmotionsAudio.Play();
        clapAudio.Play();
    }

    public void BeAngryAndLeave()
    {
        Leave(getRejectedTimeline);
        negativeEmotionsAudio.pitch = GetRandomPitch();
        negativeEmotionsAudio.Play();
    }

    // The leaving timelines play at double speed and hold their last frame (out of sight) until the
    // customer is removed, a full timeline length after it turned to go.
    void Leave(TimelineAsset timeline)
    {
        director.Stop();
        director.wrapMode = TimelineWrapMode.Hold;
        director.asset = timeline;
        director.speed = 2;
        director.Play();
        if (home.Alive()) InvokeUnkept(gone ??= Gone, (float)timeline.duration);
        else Destroy(gameObject, (float)timeline.duration);
    }

    void Gone()
    {
        if (home.Alive()) home!.Gone(this);
        else Destroy(gameObject);
    }

    /// <summary>
    /// A kept customer about to walk in again: standing, silent, nothing pending, as a new one; its
    /// look and animator are dealt and found again as for a new one.
    /// </summary>
    internal void Renew()
    {
        Tween.Cancel(gameObject);
        StopAllCoroutines();
        if (standStill != null) CancelInvoke(standStill);
        if (entered != null) CancelInvoke(entered);
        if (director != null) director.Stop();
        isEnteringStore = false;
        aimLocationAfterEntrance = null;
        positiveEmotionsAudio.Stop();
        negativeEmotionsAudio.Stop();
        clapAudio.Stop();
        if (lookAnimators.Count == 0) GetComponentsInChildren(true, lookAnimators);
        foreach (var a in lookAnimators)
        {
            a.speed = 1f;
            foreach (var trigger in Triggers) a.ResetTrigger(trigger);
        }
        isInited = false;
    }

    static readonly string[] Triggers = [WalkTrigger, IdleTrigger, CheerTrigger, AngryTrigger];

    public float GetRandomPitch() => Rng.Range(minPitch, maxPitch);
}
