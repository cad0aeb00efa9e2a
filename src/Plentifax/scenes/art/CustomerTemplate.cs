using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The customer that the queue copies: the eleven looks, each with its animator, the walk-in and
/// the two ways of leaving as timelines, and the voices. Timelines move the customer in the hall's
/// own coordinates (the queue manager sits at the origin); animations move the joints.
/// </summary>
public static class CustomerTemplate
{
    /// <summary>The queue length the walk-in path is laid out for: it ends a step short of the last place.</summary>
    public const int PlannedQueueLength = 3;

    const float EnterSpeed = 2.2f;
    // The leaving timelines play at double speed, so these are half the pace seen on screen.
    const float HappySpeed = 1.2f;
    const float AngrySpeed = 1.6f;
    const float Fade = 0.12f;

    static readonly Lazy<AnimationClip> idle = new(IdleClip);
    static readonly Lazy<AnimationClip> walk = new(WalkClip);
    static readonly Lazy<AnimationClip> cheer = new(CheerClip);
    static readonly Lazy<AnimationClip> angry = new(AngryClip);
    static readonly Lazy<TimelineAsset> entrance = new(EntranceTimeline);
    static readonly Lazy<TimelineAsset> happy = new(HappyTimeline);
    static readonly Lazy<TimelineAsset> rejected = new(RejectedTimeline);

    public static TimelineAsset Entrance => entrance.Value;
    public static TimelineAsset Happy => happy.Value;
    public static TimelineAsset Rejected => rejected.Value;

    /// <summary>Where leaving customers pass through the back wall, out of every view.</summary>
    public static Vector3 ExitDoorway => new(FactoryLayout.QueueExit.X, 0, HallContent.BackWallZ);

    public static Prefab Create() => new("Customer", Build);

    static GameObject Build(Transform? parent)
    {
        var root = new GameObject("Customer", parent);
        var director = root.AddComponent<TimelinePlayer>();
        director.wrapMode = TimelineWrapMode.None;
        var customer = root.AddComponent<CustomerController>();
        customer.entranceTimeline = Entrance;
        customer.happyTimeline = Happy;
        customer.getRejectedTimeline = Rejected;
        customer.womanIndexStart = CustomerLooks.WomanIndexStart;
        customer.positiveManClip = DeskSounds.PositiveMan;
        customer.positiveWomanClip = DeskSounds.PositiveWoman;
        customer.negativeManClip = DeskSounds.NegativeMan;
        customer.negativeWomanClip = DeskSounds.NegativeWoman;
        customer.positiveEmotionsAudio = Source("PositiveVoice", root, 0.9f);
        customer.negativeEmotionsAudio = Source("NegativeVoice", root, 0.9f);
        customer.clapAudio = Source("Claps", root, 0.55f);
        customer.clapAudio.clip = DeskSounds.Claps;

        var geometry = new GameObject(CustomerController.GeometryName, root.transform);
        for (int i = 0; i < CustomerLooks.Count; i++)
        {
            var look = CustomerLooks.Build(i, geometry.transform);
            SetUpAnimator(look.AddComponent<Animator>());
            look.SetActive(i == 0);
        }
        return root;
    }

    static AudioSource Source(string name, GameObject root, float volume)
    {
        var source = new GameObject(name, root.transform).AddComponent<AudioSource>();
        source.volume = volume;
        return source;
    }

    /// <summary>Standing, walking, clapping and fuming, each reached from anywhere by its trigger.</summary>
    public static void SetUpAnimator(Animator animator)
    {
        animator.AddState(CustomerController.IdleTrigger, idle.Value);
        animator.AddState(CustomerController.WalkTrigger, walk.Value);
        animator.AddState(CustomerController.CheerTrigger, cheer.Value);
        animator.AddState(CustomerController.AngryTrigger, angry.Value);
        foreach (var state in (ReadOnlySpan<string>)[CustomerController.IdleTrigger, CustomerController.WalkTrigger, CustomerController.CheerTrigger, CustomerController.AngryTrigger])
            animator.AddAnyStateTransition(state, state, Fade);
        animator.defaultState = CustomerController.IdleTrigger;
    }

    // ---- Animations of the joints ---------------------------------------------------------------
    // Every clip keys every joint, so no pose of one state lingers in the next.

    static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", 2.4);
        var s = Interpolation.Smooth;
        clip.AddTransformTrack(CustomerLooks.BodyPath)
            .Position(0, Vector3.Zero, s).Position(1.2, new Vector3(0, 0.012f, 0), s).Position(2.4, Vector3.Zero)
            .Rotation(0, Vector3.Zero, s).Rotation(1.2, new Vector3(0, 0, 1.2f), s).Rotation(2.4, Vector3.Zero);
        clip.AddTransformTrack(CustomerLooks.HeadPath)
            .Rotation(0, Vector3.Zero, s).Rotation(1.2, new Vector3(-3, 5, 2), s).Rotation(2.4, Vector3.Zero);
        clip.AddTransformTrack(CustomerLooks.ArmLPath)
            .Rotation(0, new Vector3(0, 0, -6), s).Rotation(1.2, new Vector3(3, 0, -9), s).Rotation(2.4, new Vector3(0, 0, -6));
        clip.AddTransformTrack(CustomerLooks.ArmRPath)
            .Rotation(0, new Vector3(0, 0, 6), s).Rotation(1.2, new Vector3(3, 0, 9), s).Rotation(2.4, new Vector3(0, 0, 6));
        clip.AddTransformTrack(CustomerLooks.LegLPath).Rotation(0, Vector3.Zero).Rotation(2.4, Vector3.Zero);
        clip.AddTransformTrack(CustomerLooks.LegRPath).Rotation(0, Vector3.Zero).Rotation(2.4, Vector3.Zero);
        return clip;
    }

    static AnimationClip WalkClip()
    {
        var clip = new AnimationClip("Walk", 0.5);
        var s = Interpolation.Smooth;
        clip.AddTransformTrack(CustomerLooks.BodyPath)
            .Position(0, Vector3.Zero, s).Position(0.125, new Vector3(0, 0.04f, 0), s).Position(0.25, Vector3.Zero, s)
            .Position(0.375, new Vector3(0, 0.04f, 0), s).Position(0.5, Vector3.Zero)
            .Rotation(0, new Vector3(0, 0, 2), s).Rotation(0.25, new Vector3(0, 0, -2), s).Rotation(0.5, new Vector3(0, 0, 2));
        clip.AddTransformTrack(CustomerLooks.HeadPath).Rotation(0, Vector3.Zero).Rotation(0.5, Vector3.Zero);
        // Legs forward and back; each arm swings against its own leg.
        Swing(clip.AddTransformTrack(CustomerLooks.LegLPath), -28, 28, 0);
        Swing(clip.AddTransformTrack(CustomerLooks.LegRPath), 28, -28, 0);
        Swing(clip.AddTransformTrack(CustomerLooks.ArmLPath), 24, -24, -6);
        Swing(clip.AddTransformTrack(CustomerLooks.ArmRPath), -24, 24, 6);
        return clip;

        static void Swing(TransformTrack t, float a, float b, float z) =>
            t.Rotation(0, new Vector3(a, 0, z), Interpolation.Smooth).Rotation(0.25, new Vector3(b, 0, z), Interpolation.Smooth).Rotation(0.5, new Vector3(a, 0, z));
    }

    static AnimationClip CheerClip()
    {
        // One clap: hands out in front, together, apart again.
        var clip = new AnimationClip("Cheer", 0.27);
        var s = Interpolation.Smooth;
        clip.AddTransformTrack(CustomerLooks.BodyPath)
            .Position(0, Vector3.Zero, s).Position(0.135, new Vector3(0, 0.02f, 0), s).Position(0.27, Vector3.Zero)
            .Rotation(0, new Vector3(-3, 0, 0)).Rotation(0.27, new Vector3(-3, 0, 0));
        clip.AddTransformTrack(CustomerLooks.HeadPath).Rotation(0, new Vector3(-12, 0, 0)).Rotation(0.27, new Vector3(-12, 0, 0));
        clip.AddTransformTrack(CustomerLooks.ArmLPath)
            .Rotation(0, new Vector3(-100, 0, -12), s).Rotation(0.135, new Vector3(-100, 0, 26), s).Rotation(0.27, new Vector3(-100, 0, -12));
        clip.AddTransformTrack(CustomerLooks.ArmRPath)
            .Rotation(0, new Vector3(-100, 0, 12), s).Rotation(0.135, new Vector3(-100, 0, -26), s).Rotation(0.27, new Vector3(-100, 0, 12));
        clip.AddTransformTrack(CustomerLooks.LegLPath).Rotation(0, Vector3.Zero).Rotation(0.27, Vector3.Zero);
        clip.AddTransformTrack(CustomerLooks.LegRPath).Rotation(0, Vector3.Zero).Rotation(0.27, Vector3.Zero);
        return clip;
    }

    static AnimationClip AngryClip()
    {
        // Fists shaking, head shaking "no", stamping one foot and then the other.
        var clip = new AnimationClip("Angry", 0.5);
        var s = Interpolation.Smooth;
        clip.AddTransformTrack(CustomerLooks.BodyPath)
            .Position(0, Vector3.Zero, s).Position(0.125, new Vector3(0, 0.02f, 0), s).Position(0.25, Vector3.Zero, s)
            .Position(0.375, new Vector3(0, 0.02f, 0), s).Position(0.5, Vector3.Zero)
            .Rotation(0, new Vector3(5, 0, 0)).Rotation(0.5, new Vector3(5, 0, 0));
        clip.AddTransformTrack(CustomerLooks.HeadPath)
            .Rotation(0, new Vector3(6, -16, 0), s).Rotation(0.25, new Vector3(6, 16, 0), s).Rotation(0.5, new Vector3(6, -16, 0));
        clip.AddTransformTrack(CustomerLooks.ArmLPath)
            .Rotation(0, new Vector3(-10, 0, -14), s).Rotation(0.25, new Vector3(-40, 0, -20), s).Rotation(0.5, new Vector3(-10, 0, -14));
        clip.AddTransformTrack(CustomerLooks.ArmRPath)
            .Rotation(0, new Vector3(-40, 0, 20), s).Rotation(0.25, new Vector3(-10, 0, 14), s).Rotation(0.5, new Vector3(-40, 0, 20));
        clip.AddTransformTrack(CustomerLooks.LegLPath)
            .Rotation(0, Vector3.Zero, s).Rotation(0.125, new Vector3(-20, 0, 0), s).Rotation(0.25, Vector3.Zero).Rotation(0.5, Vector3.Zero);
        clip.AddTransformTrack(CustomerLooks.LegRPath)
            .Rotation(0, Vector3.Zero).Rotation(0.25, Vector3.Zero, s).Rotation(0.375, new Vector3(-20, 0, 0), s).Rotation(0.5, Vector3.Zero);
        return clip;
    }

    // ---- Timelines of the whole customer --------------------------------------------------------

    /// <summary>From the hall's side door to just behind the last place of the queue.</summary>
    static TimelineAsset EntranceTimeline()
    {
        var timeline = new TimelineAsset("Entrance");
        var path = new Path(timeline.AddTransformTrack(""), FactoryLayout.QueueEntrance, 0);
        timeline.AddSignal(0, Trigger(CustomerController.WalkTrigger, 1f));
        path.WalkTo(FactoryLayout.QueueLane(FactoryLayout.QueueSpacing * PlannedQueueLength - 0.6f), EnterSpeed);
        timeline.AddSignal(path.time, Trigger(CustomerController.IdleTrigger, 1f));
        path.Face(180, 0.4f);
        return timeline;
    }

    /// <summary>Three happy hops and clapping at the desk, then off round the queue and out of the back door.</summary>
    static TimelineAsset HappyTimeline()
    {
        var timeline = new TimelineAsset("Happy");
        var head = FactoryLayout.QueueSpot(0);
        var track = timeline.AddTransformTrack("");
        track.Rotation(0, new Vector3(0, 180, 0));
        timeline.AddSignal(0, Trigger(CustomerController.CheerTrigger, 1f));
        for (int hop = 0; hop < 3; hop++)
        {
            double t = hop * 0.6;
            track.Position(t, head, Interpolation.Smooth).Position(t + 0.3, head + new Vector3(0, 0.16f, 0), Interpolation.Smooth);
        }
        var path = new Path(track, head, 1.8);
        path.Wait(0.8);
        LeaveByTheBackDoor(timeline, path, HappySpeed, 1.15f);
        return timeline;
    }

    /// <summary>A huff at the desk, then a march straight out of the back door.</summary>
    static TimelineAsset RejectedTimeline()
    {
        var timeline = new TimelineAsset("Rejected");
        var head = FactoryLayout.QueueSpot(0);
        var track = timeline.AddTransformTrack("");
        track.Rotation(0, new Vector3(0, 180, 0));
        timeline.AddSignal(0, Trigger(CustomerController.AngryTrigger, 1f));
        // A step back from the counter in disgust.
        var back = head + new Vector3(0, 0, 0.15f);
        track.Position(0, head, Interpolation.Smooth).Position(0.4, back);
        var path = new Path(track, back, 0.4);
        path.Wait(1.0);
        LeaveByTheBackDoor(timeline, path, AngrySpeed, 1.5f);
        return timeline;
    }

    static void LeaveByTheBackDoor(TimelineAsset timeline, Path path, float speed, float stepRate)
    {
        timeline.AddSignal(path.time, Trigger(CustomerController.WalkTrigger, stepRate));
        path.WalkTo(FactoryLayout.QueueSpot(0) + new Vector3(1.4f, 0, 0.3f), speed);
        path.WalkTo(FactoryLayout.QueueExit, speed);
        // Through the door, then off to the right behind the wall, where nobody sees them wait to be gone.
        float inside = HallContent.WallThickness + HallContent.PassageDepth / 2f;
        path.WalkTo(ExitDoorway + new Vector3(0, 0, inside), speed);
        path.WalkTo(ExitDoorway + new Vector3(HallContent.PassageTurn, 0, inside), speed);
    }

    static Action<TimelinePlayer> Trigger(string trigger, float stepRate) => player =>
    {
        var animator = player.GetComponent<CustomerController>()?.animator;
        if (animator == null) return;
        animator.speed = stepRate;
        animator.SetTrigger(trigger);
    };

    /// <summary>Lays walking keys: straight legs at a steady pace, turning to face each new leg on the way.</summary>
    sealed class Path(TransformTrack track, Vector3 at, double time)
    {
        const double TurnTime = 0.2;
        public double time = time;
        Vector3 at = at;
        float yaw = float.NaN;

        public void Wait(double seconds)
        {
            track.Position(time, at);
            time += seconds;
            track.Position(time, at);
        }

        public void WalkTo(Vector3 to, float speed)
        {
            float heading = Yaw(to - at);
            track.Rotation(time, new Vector3(0, float.IsNaN(yaw) ? heading : yaw, 0));
            track.Rotation(time + TurnTime, new Vector3(0, heading, 0));
            track.Position(time, at);
            time += Vector3.Distance(at, to) / speed;
            track.Position(time, to);
            at = to;
            yaw = heading;
        }

        public void Face(float heading, float seconds)
        {
            track.Rotation(Math.Max(0, time - seconds / 2), new Vector3(0, yaw, 0));
            time += seconds / 2;
            track.Rotation(time, new Vector3(0, heading, 0));
            yaw = heading;
        }

        static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    }
}
