using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>The kinds of control a machine's console can carry.</summary>
public enum MachineControl { HorizontalLever, VerticalLever, Wheel }

/// <summary>
/// How a machine feels in the hand and runs by itself: the values the builder hands to the
/// machine, its controls and its belt.
/// </summary>
public sealed record MachineTuning
{
    /// <summary>Timeline speed while the machine is in combo mode.</summary>
    public float ComboSpeed { get; init; } = 4f;
    /// <summary>Timeline speed through the windows after a step done by hand, to the end of the cycle.</summary>
    public float FinishingSpeed { get; init; } = 3f;
    /// <summary>How far the engine hum's pitch follows the machine's speed.</summary>
    public float EnginePitchMultiplier { get; init; } = 12f;
    /// <summary>
    /// Degrees of lever swing per screen of drag (a vertical lever doubles its own): about as many
    /// as keep the knob under the finger in the close-up.
    /// </summary>
    public float HorizontalLeverSpeed { get; init; } = 240f;
    public float VerticalLeverSpeed { get; init; } = 270f;
    /// <summary>A lever's swing in degrees, from rest to the end of its step.</summary>
    public (float min, float max) HorizontalLeverSwing { get; init; } = (-28f, 28f);
    public (float min, float max) VerticalLeverSwing { get; init; } = (-50f, 25f);
    /// <summary>
    /// The wheel follows the pointer's turn round the hub, a little geared up, wherever the pointer
    /// is: at 1.5 a whole turn of the wheel takes two thirds of a turn of the hand.
    /// </summary>
    public float WheelSpeed { get; init; } = 1.5f;
    /// <summary>How much the pointer's distance from the hub speeds the wheel (0: not at all).</summary>
    public float WheelDistanceEffect { get; init; }
    /// <summary>How fast the belt carries what lies on it, in units per second.</summary>
    public float BeltPushForce { get; init; } = 0.45f;

    public static readonly MachineTuning Standard = new();
}

/// <summary>
/// What one machine is: its product, the controls on its console left to right, the window of the
/// production timeline each control drives, the tools that shape the piece in its bay, and its
/// tuning. <see cref="MachineContent"/> builds every machine from its recipe and nothing else.
/// </summary>
sealed record MachineRecipe
{
    public required ProductType Product { get; init; }
    public required MachineControl[] Controls { get; init; }
    /// <summary>Timeline seconds each control drives, one per control, in order.</summary>
    public required (float from, float to)[] Windows { get; init; }
    /// <summary>Builds the tools in the bay and their tracks on the machine's timeline.</summary>
    public required Action<MachineContent.Shop> Tools { get; init; }
    /// <summary>The product's model lies along its length, so the roof sign turns it a quarter first.</summary>
    public bool SignTurnsLengthwise { get; init; }
    public MachineTuning Tuning { get; init; } = MachineTuning.Standard;
}

public static partial class MachineContent
{
    // The steps' windows: after the wire is fed in, and done before the piece rides out, so every
    // step is seen to finish before the product drops. The first opens only once the levers have
    // swung back from the last cycle (half a second), even at four times the normal pace; a lever
    // still rewinding when its step begins would fight the hand that drags it.
    static readonly (float, float)[] twoSteps = [(2.0f, 3.2f), (3.45f, 4.65f)];
    static readonly (float, float)[] threeSteps = [(2.0f, 2.8f), (3.0f, 3.8f), (4.0f, 4.7f)];
    static readonly (float, float)[] fourSteps = [(2.0f, 2.6f), (2.75f, 3.35f), (3.5f, 4.1f), (4.25f, 4.75f)];

    const MachineControl H = MachineControl.HorizontalLever, V = MachineControl.VerticalLever, W = MachineControl.Wheel;

    static readonly MachineRecipe[] recipes =
    [
        new()
        {
            Product = ProductType.Hanger,
            Controls = [H, W, V],
            Windows = threeSteps,
            Tools = HangerTools,
        },
        new()
        {
            Product = ProductType.PaperClip,
            Controls = [W, V],
            Windows = twoSteps,
            Tools = PaperClipTools,
            SignTurnsLengthwise = true,
        },
        new()
        {
            Product = ProductType.HairPin,
            Controls = [V, H, W],
            Windows = threeSteps,
            Tools = HairPinTools,
        },
        new()
        {
            Product = ProductType.Nail,
            Controls = [H, V, W, V],
            Windows = fourSteps,
            Tools = NailTools,
        },
        new()
        {
            Product = ProductType.Star,
            Controls = [W, V],
            Windows = twoSteps,
            Tools = StarTools,
        },
        new()
        {
            Product = ProductType.Product6,
            Controls = [W, V],
            Windows = twoSteps,
            Tools = TurretPressTools,
        },
    ];

    /// <summary>The recipe of the machine that makes <paramref name="product"/>.</summary>
    internal static MachineRecipe RecipeOf(ProductType product) =>
        Array.Find(recipes, r => r.Product == product) ?? throw new ArgumentException($"No machine makes {product}.", nameof(product));

    // ---- The tools of each machine -----------------------------------------------------------

    static Color ToolColor(Shop s) => Palette.Dark(s.accent, 0.25f);

    /// <summary>Rollers feed the wire, a turning head bends the triangle, a press curls the hook.</summary>
    static void HangerTools(Shop s)
    {
        var w = s.windows;
        Feed(s, w[0], from: -0.95f);
        Rollers(s, w[0]);
        var head = Turret(s, "BendingHead", radius: 0.17f, pins: 2);
        Spin(s.Track(head), w[0].to, w[1], 0, 1, 0, 360f);
        StagesAcross(s, w[1], first: 1, last: 6);
        var ram = s.Tool("HookPress", ModelKit.Rounded(0.2f, 0.5f, 0.2f, 0.03f), ToolColor(s), Above(0.08f, 0.12f, 0.72f));
        Stroke(s, s.Track(ram), w[2], Above(0.08f, 0.12f, 0.72f), Above(0.08f, 0.12f, 0.3f), stageAtBottom: 7);
    }

    /// <summary>Pins on a turning plate wind the loops; a blade cuts the clip free.</summary>
    static void PaperClipTools(Shop s)
    {
        var w = s.windows;
        Feed(s, (0.3f, 1.8f), from: -0.85f);
        var winder = Turret(s, "Winder", radius: 0.14f, pins: 3);
        Spin(s.Track(winder), 0f, w[0], 0, 1, 0, 720f);
        StagesAcross(s, w[0], first: 1, last: 6);
        var blade = s.Tool("Cutter", ModelKit.Box(0.04f, 0.42f, 0.32f), Palette.Steel, Above(-0.28f, 0f, 0.62f));
        Stroke(s, s.Track(blade), w[1], Above(-0.28f, 0f, 0.62f), Above(-0.28f, 0f, 0.24f), stageAtBottom: 7);
    }

    /// <summary>A die presses the U, a roller crimps the waves, a brush dips the tips.</summary>
    static void HairPinTools(Shop s)
    {
        var w = s.windows;
        Feed(s, (0.3f, 1.8f), from: -0.75f);
        var die = s.Tool("PressDie", ModelKit.Rounded(0.34f, 0.36f, 0.3f, 0.04f), ToolColor(s), Above(0.18f, 0f, 0.72f));
        var t = s.Track(die);
        Stroke(s, t, w[0], Above(0.18f, 0f, 0.72f), Above(0.18f, 0f, 0.22f), stageAtBottom: -1);
        StageKey(s, Lerp(w[0], 0.42f), 1);
        StageKey(s, Lerp(w[0], 0.5f), 2);
        StageKey(s, Lerp(w[0], 0.58f), 3);
        var roller = s.Tool("CrimpRoller", ModelKit.CylinderZ(0.06f, 0.26f), Palette.Steel, Above(-0.32f, 0f, 0.08f));
        var rt = s.Track(roller);
        rt.Position(w[1].from, Above(-0.32f, 0f, 0.08f)).Position(w[1].to, Above(0.3f, 0f, 0.08f))
          .Position(w[2].from, Above(-0.32f, 0f, 0.08f));
        rt.Rotation(w[1].from, Vector3.Zero).Rotation(w[1].to, new Vector3(0, 0, -540f)).Rotation(w[2].from, new Vector3(0, 0, -540f));
        StageKey(s, Lerp(w[1], 0.4f), 4);
        StageKey(s, Lerp(w[1], 0.8f), 5);
        var brush = s.Tool("TipBrush", ModelKit.CylinderX(0.09f, 0.05f, 10), Palette.Light(s.accent), Above(-0.3f, 0f, 0.14f));
        Spin(s.Track(brush), 0f, w[2], 1, 0, 0, 720f);
        StageKey(s, Lerp(w[2], 0.7f), 6);
    }

    /// <summary>A clamp feeds the rod, a hammer heads it, a grinder points it, a blade cuts it.</summary>
    static void NailTools(Shop s)
    {
        var w = s.windows;
        var clamp = s.Tool("FeedClamp", ModelKit.Rounded(0.14f, 0.14f, 0.24f, 0.02f), ToolColor(s), Above(-0.95f, 0f, 0.03f));
        var ct = s.Track(clamp);
        ct.Position(w[0].from, Above(-0.95f, 0f, 0.03f)).Position(w[0].to, Above(-0.36f, 0f, 0.03f))
          .Position(w[1].from, Above(-0.95f, 0f, 0.03f));
        s.pieceStart = workPoint + new Vector3(-0.6f, 0f, 0f);
        s.piece.Position(0f, s.pieceStart).Position(w[0].from, s.pieceStart).Position(w[0].to, workPoint);
        var hammer = s.Tool("Header", ModelKit.Rounded(0.18f, 0.45f, 0.18f, 0.03f), Palette.DarkSteel, Above(-0.21f, 0f, 0.7f));
        Stroke(s, s.Track(hammer), w[1], Above(-0.21f, 0f, 0.7f), Above(-0.21f, 0f, 0.28f), stageAtBottom: 1);
        var grinder = s.Tool("Grinder", ModelKit.CylinderZ(0.13f, 0.05f, 14), Palette.Light(s.accent, 0.5f), Above(0.2f, 0f, 0.16f));
        Spin(s.Track(grinder), 0f, w[2], 0, 0, 1, -1080f);
        StageKey(s, Lerp(w[2], 0.7f), 2);
        var blade = s.Tool("Cutter", ModelKit.Box(0.04f, 0.42f, 0.3f), Palette.Steel, Above(0.25f, 0f, 0.62f));
        Stroke(s, s.Track(blade), w[3], Above(0.25f, 0f, 0.62f), Above(0.25f, 0f, 0.24f), stageAtBottom: 3);
    }

    /// <summary>A roller flattens the lump into a sheet, a star die stamps it out.</summary>
    static void StarTools(Shop s)
    {
        var w = s.windows;
        Feed(s, (0.3f, 1.8f), from: -0.8f);
        var roller = s.Tool("Roller", ModelKit.CylinderZ(0.13f, 0.5f, 14), Palette.Steel, Above(-0.38f, 0f, 0.2f));
        var rt = s.Track(roller);
        rt.Position(w[0].from, Above(-0.38f, 0f, 0.2f)).Position(Lerp(w[0], 0.5f), Above(0.36f, 0f, 0.16f)).Position(w[0].to, Above(-0.38f, 0f, 0.2f));
        rt.Rotation(w[0].from, Vector3.Zero).Rotation(Lerp(w[0], 0.5f), new Vector3(0, 0, -330f)).Rotation(w[0].to, Vector3.Zero);
        StageKey(s, Lerp(w[0], 0.45f), 1);
        var ram = s.Tool("StarDie", StarDie(s.accent), Color.white, Above(0f, 0f, 0.72f));
        Stroke(s, s.Track(ram), w[1], Above(0f, 0f, 0.72f), Above(0f, 0f, 0.28f), stageAtBottom: 2);
    }

    /// <summary>The covered machine's plain tools: a turning head and a press.</summary>
    static void TurretPressTools(Shop s)
    {
        var w = s.windows;
        Feed(s, (0.3f, 1.8f), from: -0.8f);
        var head = Turret(s, "Turret", radius: 0.16f, pins: 4);
        Spin(s.Track(head), 0f, w[0], 0, 1, 0, 360f);
        var ram = s.Tool("Press", ModelKit.Rounded(0.3f, 0.4f, 0.3f, 0.04f), ToolColor(s), Above(0f, 0f, 0.72f));
        Stroke(s, s.Track(ram), w[1], Above(0f, 0f, 0.72f), Above(0f, 0f, 0.26f), stageAtBottom: 1);
    }
}
