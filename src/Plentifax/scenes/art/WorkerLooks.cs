using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The people who work the machines: eight looks in work clothes on the customers' rig, each with a
/// portrait painted from the same colours and hair, so the face on an applicant's card is the figure
/// that later stands at the machine.
/// </summary>
public static class WorkerLooks
{
    public static readonly CustomerLook[] Looks =
    [
        new("HardHatBlue", false, HairStyle.HardHat, LookExtras.Overalls, Palette.SkinLight, Color.Hex("#6B4226"),
            Color.Hex("#F4F3EE"), Color.Hex("#2F6FE4"), Palette.HardHatYellow),
        new("BeardedMechanic", false, HairStyle.Bald, LookExtras.Overalls | LookExtras.Beard, Palette.SkinTan, Color.Hex("#3B2A1E"),
            Color.Hex("#E8504A"), Color.Hex("#4A5260"), Color.Hex("#FFD23F"), 1.03f, 1.12f),
        new("CapTeal", false, HairStyle.Cap, LookExtras.Overalls, Palette.SkinDark, Color.Hex("#1E1E24"),
            Color.Hex("#FFD23F"), Color.Hex("#16A99C"), Color.Hex("#16A99C"), 1.06f, 0.94f),
        new("GogglesOrange", false, HairStyle.HardHat, LookExtras.Overalls | LookExtras.Glasses | LookExtras.Moustache, Palette.SkinPale, Color.Hex("#A0522D"),
            Color.Hex("#6EC3F0"), Color.Hex("#7B5A3A"), Palette.HardHatOrange, 0.96f, 1.08f),
        new("BunWelder", true, HairStyle.Bun, LookExtras.Overalls, Palette.SkinMedium, Color.Hex("#7A4A2A"),
            Color.Hex("#FFFFFF"), Color.Hex("#EC4F93"), Color.Hex("#FFD23F")),
        new("HardHatMaya", true, HairStyle.HardHat, LookExtras.Overalls, Palette.SkinLight, Color.Hex("#D9482B"),
            Color.Hex("#8CCB3E"), Color.Hex("#2B2D42"), Palette.HardHatYellow, 0.95f),
        new("BobEngineer", true, HairStyle.Bob, LookExtras.Overalls | LookExtras.Glasses, Palette.SkinDark, Color.Hex("#1F1F2E"),
            Color.Hex("#F28C28"), Color.Hex("#27408B"), Color.Hex("#2B2D42"), 1.02f),
        new("PigtailFitter", true, HairStyle.Pigtails, LookExtras.Overalls, Palette.SkinPale, Color.Hex("#F2D06B"),
            Color.Hex("#B39DDB"), Color.Hex("#16A085"), Color.Hex("#E8504A"), 0.92f),
    ];

    public static int Count => Looks.Length;

    static readonly Lazy<List<Sprite>> portraits = new(() => Looks.Select(WorkerPortraits.Paint).ToList());

    /// <summary>One portrait per look, in look order.</summary>
    public static List<Sprite> Portraits() => new(portraits.Value);

    // ---- The avatar template -------------------------------------------------------------------

    /// <summary>Where the wage pop starts and ends over a worker's head, in the avatar's space.</summary>
    public static readonly Vector3 WageStart = new(0, 1.5f, 0);
    public static readonly Vector3 WageEnd = new(0, 1.95f, 0);

    /// <summary>The worker copied for every hire: every look (one shown at a time), then the wage pop's child.</summary>
    public static Prefab Template() => new("Employee", BuildAvatar);

    static GameObject BuildAvatar(Transform? parent)
    {
        var root = new GameObject("Employee", parent);
        var avatar = root.AddComponent<EmployeeController>();
        // Idle: turned a little toward the workshop rail; protesting: straight at it.
        avatar.idleRotation = new Vector3(0, 205, 0);
        avatar.protestRotation = new Vector3(0, 180, 0);
        // One material of its own for the whole figure, so fading this worker leaves the others be.
        var material = Material.Colored(Color.white, "Worker");
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = CustomerLooks.Build(Looks[i], "Look" + i + "_" + Looks[i].name, root.transform);
            foreach (var r in look.GetComponentsInChildren<MeshRenderer>(true)) r.material = material;
            SetUpAnimator(look.AddComponent<Animator>());
            look.SetActive(i == 0);
        }
        var wage = new GameObject("Wage", root.transform);
        avatar.wageAmountStartPlace = ModelKit.Node("WageStart", wage.transform, WageStart).transform;
        avatar.wageAmountEndPlace = ModelKit.Node("WageEnd", wage.transform, WageEnd).transform;
        avatar.wageAmountPlace = ModelKit.Node("WagePlace", wage.transform, WageStart).transform;
        return root;
    }

    // ---- Animations ------------------------------------------------------------------------------

    static readonly Lazy<AnimationClip> working = new(WorkingClip);
    static readonly Lazy<AnimationClip> idle = new(IdleClip);
    static readonly Lazy<AnimationClip> protest = new(ProtestClip);

    /// <summary>Working (the default a restored worker starts in), idling and protesting, each reached from anywhere by its trigger.</summary>
    public static void SetUpAnimator(Animator animator)
    {
        animator.AddState(EmployeeController.WorkingTrigger, working.Value);
        animator.AddState(EmployeeController.IdleTrigger, idle.Value);
        animator.AddState(EmployeeController.ProtestTrigger, protest.Value);
        foreach (var state in (ReadOnlySpan<string>)[EmployeeController.WorkingTrigger, EmployeeController.IdleTrigger, EmployeeController.ProtestTrigger])
            animator.AddAnyStateTransition(state, state, 0.15f);
        animator.defaultState = EmployeeController.WorkingTrigger;
    }

    static AnimationClip WorkingClip()
    {
        // Both hands on the machine's panel, the right one pushing a lever down and letting it up.
        var clip = new AnimationClip("Working", 1.2);
        var s = Interpolation.Smooth;
        clip.AddTransformTrack(CustomerLooks.BodyPath)
            .Position(0, Vector3.Zero, s).Position(0.3, new Vector3(0, -0.02f, 0), s).Position(0.6, Vector3.Zero, s)
            .Position(0.9, new Vector3(0, -0.02f, 0), s).Position(1.2, Vector3.Zero)
            .Rotation(0, new Vector3(6, 0, 0), s).Rotation(0.6, new Vector3(9, 0, 0), s).Rotation(1.2, new Vector3(6, 0, 0));
        clip.AddTransformTrack(CustomerLooks.HeadPath)
            .Rotation(0, new Vector3(10, 0, 0), s).Rotation(0.6, new Vector3(14, -6, 0), s).Rotation(1.2, new Vector3(10, 0, 0));
        clip.AddTransformTrack(CustomerLooks.ArmLPath)
            .Rotation(0, new Vector3(-70, 0, -8), s).Rotation(0.6, new Vector3(-62, 0, -8), s).Rotation(1.2, new Vector3(-70, 0, -8));
        clip.AddTransformTrack(CustomerLooks.ArmRPath)
            .Rotation(0, new Vector3(-95, 0, 8), s).Rotation(0.6, new Vector3(-45, 0, 8), s).Rotation(1.2, new Vector3(-95, 0, 8));
        clip.AddTransformTrack(CustomerLooks.LegLPath).Rotation(0, Vector3.Zero).Rotation(1.2, Vector3.Zero);
        clip.AddTransformTrack(CustomerLooks.LegRPath).Rotation(0, Vector3.Zero).Rotation(1.2, Vector3.Zero);
        return clip;
    }

    static AnimationClip IdleClip()
    {
        // Nothing to make: hands on the hips, tapping a foot, looking about.
        var clip = new AnimationClip("Idle", 2.0);
        var s = Interpolation.Smooth;
        clip.AddTransformTrack(CustomerLooks.BodyPath)
            .Position(0, Vector3.Zero).Position(2.0, Vector3.Zero)
            .Rotation(0, new Vector3(0, 0, -1.5f), s).Rotation(1.0, new Vector3(0, 0, 1.5f), s).Rotation(2.0, new Vector3(0, 0, -1.5f));
        clip.AddTransformTrack(CustomerLooks.HeadPath)
            .Rotation(0, new Vector3(0, -18, 0), s).Rotation(1.0, new Vector3(-4, 18, 0), s).Rotation(2.0, new Vector3(0, -18, 0));
        clip.AddTransformTrack(CustomerLooks.ArmLPath).Rotation(0, new Vector3(0, 0, -38)).Rotation(2.0, new Vector3(0, 0, -38));
        clip.AddTransformTrack(CustomerLooks.ArmRPath).Rotation(0, new Vector3(0, 0, 38)).Rotation(2.0, new Vector3(0, 0, 38));
        clip.AddTransformTrack(CustomerLooks.LegLPath).Rotation(0, Vector3.Zero).Rotation(2.0, Vector3.Zero);
        clip.AddTransformTrack(CustomerLooks.LegRPath)
            .Rotation(0, Vector3.Zero, s).Rotation(0.25, new Vector3(-14, 0, 0), s).Rotation(0.5, Vector3.Zero, s)
            .Rotation(0.75, new Vector3(-14, 0, 0), s).Rotation(1.0, Vector3.Zero).Rotation(2.0, Vector3.Zero);
        return clip;
    }

    static AnimationClip ProtestClip()
    {
        // Both fists up and shaking, hopping from foot to foot: where is my pay?
        var clip = new AnimationClip("Protest", 0.6);
        var s = Interpolation.Smooth;
        clip.AddTransformTrack(CustomerLooks.BodyPath)
            .Position(0, Vector3.Zero, s).Position(0.15, new Vector3(0, 0.06f, 0), s).Position(0.3, Vector3.Zero, s)
            .Position(0.45, new Vector3(0, 0.06f, 0), s).Position(0.6, Vector3.Zero)
            .Rotation(0, new Vector3(0, 0, 3), s).Rotation(0.3, new Vector3(0, 0, -3), s).Rotation(0.6, new Vector3(0, 0, 3));
        clip.AddTransformTrack(CustomerLooks.HeadPath)
            .Rotation(0, new Vector3(-8, -12, 0), s).Rotation(0.3, new Vector3(-8, 12, 0), s).Rotation(0.6, new Vector3(-8, -12, 0));
        clip.AddTransformTrack(CustomerLooks.ArmLPath)
            .Rotation(0, new Vector3(-160, 0, -20), s).Rotation(0.15, new Vector3(-140, 0, -28), s).Rotation(0.3, new Vector3(-160, 0, -20), s)
            .Rotation(0.45, new Vector3(-140, 0, -28), s).Rotation(0.6, new Vector3(-160, 0, -20));
        clip.AddTransformTrack(CustomerLooks.ArmRPath)
            .Rotation(0, new Vector3(-140, 0, 28), s).Rotation(0.15, new Vector3(-160, 0, 20), s).Rotation(0.3, new Vector3(-140, 0, 28), s)
            .Rotation(0.45, new Vector3(-160, 0, 20), s).Rotation(0.6, new Vector3(-140, 0, 28));
        clip.AddTransformTrack(CustomerLooks.LegLPath)
            .Rotation(0, Vector3.Zero, s).Rotation(0.15, new Vector3(-18, 0, 0), s).Rotation(0.3, Vector3.Zero).Rotation(0.6, Vector3.Zero);
        clip.AddTransformTrack(CustomerLooks.LegRPath)
            .Rotation(0, Vector3.Zero).Rotation(0.3, Vector3.Zero, s).Rotation(0.45, new Vector3(-18, 0, 0), s).Rotation(0.6, Vector3.Zero);
        return clip;
    }
}
