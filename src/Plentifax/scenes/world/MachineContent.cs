using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The five production machines and the covered sixth one, built from primitives at their
/// workshop slots. Each stands on a floor mat: a body with a work bay where its tools shape the
/// wire from its spool, a console with its levers and wheels facing the close-up camera, a combo
/// bar under the bay, and a belt that carries the finished products into a crate.
/// <para>
/// Coordinates below are in the machine's own space: the slot's floor centre is the origin, the
/// front faces −Z (toward the cameras) and the belt runs along +X.
/// </para>
/// </summary>
public static partial class MachineContent
{
    /// <summary>Seconds of every production timeline.</summary>
    public const float cycleLength = 6f;

    // Where the work piece lies while the tools shape it, and where it leaves the machine.
    static readonly Vector3 workPoint = new(-0.3f, 1.335f, -0.25f);
    static readonly Vector3 dropPoint = new(0.1f, 1.12f, -0.98f);
    static readonly Vector3 consoleAt = FactoryLayout.ConsoleOffset + new Vector3(0.2f, 0f, 0f);
    // The belt runs between the machine and its console, at the console's height, so that in the
    // close-up the player sees products drop onto it and gift boxes ride past; it ends in a crate.
    const float beltStart = -1.45f, beltEnd = 2.55f;
    const float beltLength = beltEnd - beltStart;
    const float beltTop = 1.0f;
    static readonly Vector3 conveyorAt = new((beltStart + beltEnd) / 2f, 0f, FactoryLayout.ConveyorOffset.Z);

    /// <summary>The machines of a main scene in workshop order, the never-sold Product6 machine last.</summary>
    public static List<MachineController> Build(int family)
    {
        var root = new GameObject("Machines");
        var order = WorkshopOrders.Of(family).Append(ProductType.Product6).ToArray();
        var machines = new List<MachineController>(order.Length);
        for (int i = 0; i < order.Length; i++) machines.Add(BuildMachine(order[i], i, root.transform, isUnlockedAtStartup: i == 0));
        return machines;
    }

    /// <summary>Everything one machine's parts are hung on while it is built.</summary>
    internal sealed class Shop
    {
        public MachineRecipe recipe = null!;
        public ProductType product;
        public Color accent;
        public MachineController machine = null!;
        public Transform root = null!, unlocked = null!, body = null!, tools = null!;
        public TimelineAsset timeline = null!;
        public (float from, float to)[] windows = [];
        public FloatTrack stage = null!;
        public TransformTrack piece = null!;
        public Vector3 pieceStart;

        public TransformTrack Track(GameObject target) => timeline.AddTransformTrack(target);

        public GameObject Tool(string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null) =>
            ModelKit.Part(name, mesh, color, tools, at, euler);
    }

    public static MachineController BuildMachine(ProductType product, int index, Transform parent, bool isUnlockedAtStartup)
    {
        var accent = Palette.Of(product);
        var rootGo = new GameObject(product + "Machine", parent);
        rootGo.transform.localPosition = FactoryLayout.MachineSlot(index);
        var machine = rootGo.AddComponent<MachineController>();
        machine.product = product;
        machine.isUnlockedAtStartup = isUnlockedAtStartup;
        // The tap area: the machine and its console from just above the belt up, so the products
        // riding past below it never overlap it.
        var click = rootGo.AddComponent<BoxCollider>();
        click.isTrigger = true;
        click.center = new Vector3(-0.3f, 1.95f, -0.45f);
        click.size = new Vector3(2.7f, 1.6f, 3.7f);

        // Child 0 shows while the machine works, child 1 while it is locked.
        var unlocked = new GameObject("Unlocked", rootGo.transform).transform;
        var locked = new GameObject("Locked", rootGo.transform).transform;

        var recipe = RecipeOf(product);
        if (recipe.Windows.Length != recipe.Controls.Length)
            throw new InvalidOperationException($"The {product} machine's recipe has {recipe.Controls.Length} controls but {recipe.Windows.Length} windows.");
        var shop = new Shop
        {
            recipe = recipe,
            product = product,
            accent = accent,
            machine = machine,
            root = rootGo.transform,
            unlocked = unlocked,
            timeline = new TimelineAsset(product + " production", cycleLength),
        };

        BuildMat(rootGo.transform);
        BuildClickObstacle(rootGo.transform);
        BuildBody(shop);
        BuildWire(shop);
        shop.windows = recipe.Windows;
        BuildConsole(shop);
        BuildConveyor(shop);
        recipe.Tools(shop);
        FinishPieceTrack(shop);
        BuildSounds(shop);
        BuildProductTemplates(shop);
        BuildFever(shop);
        BuildZone(shop);
        BuildLocked(shop, locked);

        var director = unlocked.gameObject.AddComponent<TimelinePlayer>();
        director.asset = shop.timeline;
        director.wrapMode = TimelineWrapMode.Hold;

        machine.comboSpeed = recipe.Tuning.ComboSpeed;
        machine.finishingSpeed = recipe.Tuning.FinishingSpeed;
        machine.enginePitchMultiplier = recipe.Tuning.EnginePitchMultiplier;
        // Beside the console, turned to it and a little toward the rail, so the face shows.
        machine.employeePlace = ModelKit.Node("EmployeePlace", unlocked, new Vector3(-1.75f, 0f, -2.15f), new Vector3(0, 112, 0)).transform;
        return machine;
    }

    // ---- Tool motions the recipes are made of -----------------------------------------------

    /// <summary>A point above the work piece, offset across (x) and in depth (z).</summary>
    static Vector3 Above(float x, float z, float height) => workPoint + new Vector3(x, height, z);

    static float Lerp((float from, float to) w, float t) => w.from + (w.to - w.from) * t;

    /// <summary>The straight wire slides in from the spool side during <paramref name="window"/>.</summary>
    static void Feed(Shop s, (float from, float to) window, float from)
    {
        s.pieceStart = workPoint + new Vector3(from - workPoint.X, 0f, 0f);
        s.piece.Position(0f, s.pieceStart).Position(window.from, s.pieceStart).Position(window.to, workPoint);
    }

    static void Rollers(Shop s, (float from, float to) window)
    {
        var top = s.Tool("FeedRollerTop", ModelKit.CylinderZ(0.07f, 0.26f), Palette.Rubber, new Vector3(-1.2f, workPoint.Y + 0.09f, workPoint.Z));
        var bottom = s.Tool("FeedRollerBottom", ModelKit.CylinderZ(0.07f, 0.26f), Palette.Rubber, new Vector3(-1.2f, workPoint.Y - 0.06f, workPoint.Z));
        Spin(s.Track(top), 0f, window, 0, 0, 1, -720f);
        Spin(s.Track(bottom), 0f, window, 0, 0, 1, 720f);
    }

    /// <summary>A turning plate above the piece with pins reaching down to it.</summary>
    static GameObject Turret(Shop s, string name, float radius, int pins)
    {
        var head = ModelKit.Node(name, s.tools, Above(0f, 0f, 0.3f));
        ModelKit.Part("Plate", Primitives.Cylinder(16, radius, 0.07f), Palette.DarkSteel, head.transform, Vector3.Zero);
        ModelKit.Part("Cap", Primitives.Cylinder(12, radius * 0.45f, 0.06f), Palette.Dark(s.accent, 0.2f), head.transform, new Vector3(0, 0.06f, 0));
        ModelKit.Part("Shaft", Primitives.Cylinder(10, 0.04f, 0.7f), Palette.Steel, head.transform, new Vector3(0, 0.38f, 0));
        for (int i = 0; i < pins; i++)
        {
            float a = i * MathF.Tau / pins;
            var at = new Vector3(MathF.Cos(a) * radius * 0.7f, -0.15f, MathF.Sin(a) * radius * 0.7f);
            ModelKit.Part("Pin", Primitives.Cylinder(8, 0.022f, 0.24f), Palette.Steel, head.transform, at);
        }
        return head;
    }

    /// <summary>Turns a tool about one axis during a window, from where the previous step left it.</summary>
    static void Spin(TransformTrack t, float restTime, (float from, float to) w, float ax, float ay, float az, float degrees)
    {
        var axis = new Vector3(ax, ay, az);
        t.Rotation(restTime, Vector3.Zero).Rotation(w.from, Vector3.Zero).Rotation(w.to, axis * degrees);
    }

    /// <summary>
    /// A press stroke over a window: down by the middle, a short dwell, back up by the end. The
    /// piece changes at the bottom of the stroke, where the tool meets it.
    /// </summary>
    static void Stroke(Shop s, TransformTrack t, (float from, float to) w, Vector3 up, Vector3 down, int stageAtBottom)
    {
        t.Position(0f, up).Position(w.from, up, Interpolation.Smooth).Position(Lerp(w, 0.5f), down).Position(Lerp(w, 0.66f), down, Interpolation.Smooth).Position(w.to, up);
        if (stageAtBottom >= 0) StageKey(s, Lerp(w, 0.5f), stageAtBottom);
    }

    static void StageKey(Shop s, float time, int stage) => s.stage.Key(time, stage, Interpolation.Constant);

    /// <summary>Stages <paramref name="first"/> to <paramref name="last"/> spread evenly over a window.</summary>
    static void StagesAcross(Shop s, (float from, float to) w, int first, int last)
    {
        int n = last - first + 1;
        for (int i = 0; i < n; i++) StageKey(s, Lerp(w, (i + 1) / (float)(n + 1)), first + i);
    }

    static Mesh StarDie(Color accent)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.RoundedBox(new Vector3(0.46f, 0.34f, 0.46f), 0.04f, 2), new Vector3(0, 0.08f, 0), Palette.Dark(accent, 0.25f));
        b.Add(ProductModels.Of(ProductType.Star), Matrix4x4.CreateScale(1.05f, 1.6f, 1.05f) * Matrix4x4.CreateTranslation(0, -0.13f, 0), Palette.Steel);
        return b.ToMesh("StarDie");
    }

    /// <summary>The product standing upright and facing the camera, its long side across, fitted into a box.</summary>
    static Mesh Emblem(MachineRecipe recipe, float width, float height)
    {
        // Upright: the flat product turns to face −Z; one that lies along its length turns first.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        if (recipe.SignTurnsLengthwise) upright *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var turned = new MeshBuilder().Add(ProductModels.Of(recipe.Product), Vector3.Zero, upright, Vector3.One).ToMesh("Emblem");
        var size = turned.bounds.size;
        float k = MathF.Min(width / MathF.Max(size.X, 1e-3f), height / MathF.Max(size.Y, 1e-3f));
        var centre = turned.bounds.center;
        return new MeshBuilder().Add(turned, Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(k)).ToMesh("Emblem");
    }

    // ---- Body, wire and work piece ------------------------------------------------------

    static void BuildMat(Transform root)
    {
        var mat = ModelKit.Part("Mat", ModelKit.Box(6.0f, 0.04f, 5.0f), Palette.Mat, root, new Vector3(0.9f, 0.0f, -0.4f));
        Solid(mat).friction = 0.8f;
    }

    static void BuildClickObstacle(Transform root)
    {
        var obstacle = ModelKit.Node("ClickObstacle", root, consoleAt + new Vector3(0, 1.1f, 0));
        var c = obstacle.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(2.1f, 1.4f, 1.1f);
        c.enabled = false;
    }

    static void BuildBody(Shop s)
    {
        var accent = s.accent;
        var body = ModelKit.Node("Body", s.unlocked, Vector3.Zero);
        s.body = body.transform;
        s.machine.body = body;
        var t = body.transform;
        ModelKit.Part("Plinth", ModelKit.Rounded(2.5f, 0.4f, 1.9f, 0.06f), Palette.DarkSteel, t, new Vector3(-0.3f, 0.2f, 0.3f), shadow: 1.6f);
        ModelKit.Part("Cabinet", ModelKit.Rounded(2.3f, 0.9f, 1.7f, 0.05f), accent, t, new Vector3(-0.3f, 0.85f, 0.3f));
        ModelKit.Part("Stripe", ModelKit.Box(2.32f, 0.08f, 1.72f), Palette.Light(accent, 0.55f), t, new Vector3(-0.3f, 0.55f, 0.3f));
        ModelKit.Part("Bed", ModelKit.Box(2.2f, 0.03f, 0.95f), Palette.Steel, t, new Vector3(-0.3f, 1.31f, -0.12f));
        ModelKit.Part("BackWall", ModelKit.Rounded(2.3f, 1.1f, 0.5f, 0.05f), accent, t, new Vector3(-0.3f, 1.85f, 0.95f));
        ModelKit.Part("Canopy", ModelKit.Rounded(2.4f, 0.3f, 1.9f, 0.06f), Palette.Dark(accent, 0.18f), t, new Vector3(-0.3f, 2.45f, 0.25f));
        ModelKit.Part("Trim", ModelKit.Box(2.42f, 0.05f, 0.05f), Palette.Light(accent, 0.6f), t, new Vector3(-0.3f, 2.32f, -0.69f));
        ModelKit.Part("PillarLeft", ModelKit.Box(0.18f, 1.0f, 0.18f), Palette.DarkSteel, t, new Vector3(-1.38f, 1.8f, -0.55f));
        ModelKit.Part("PillarRight", ModelKit.Box(0.18f, 1.0f, 0.18f), Palette.DarkSteel, t, new Vector3(0.78f, 1.8f, 0.5f));
        ModelKit.Part("Lip", ModelKit.Box(0.7f, 0.03f, 0.16f), Palette.Steel, t, new Vector3(0.1f, 1.29f, -0.66f), new Vector3(-18, 0, 0));
        // Rained products that land on the machine rest on it.
        var block = ModelKit.Node("Solid", t, Vector3.Zero);
        var solid = block.AddComponent<BoxCollider>();
        solid.center = new Vector3(-0.3f, 0.66f, 0.3f);
        solid.size = new Vector3(2.4f, 1.32f, 1.8f);
        // A sign on the roof with the product the machine makes, so it reads from across the hall.
        var sign = ModelKit.Node("Sign", t, new Vector3(-0.3f, 2.98f, -0.15f)).transform;
        ModelKit.Part("Board", ModelKit.Rounded(1.5f, 0.66f, 0.08f, 0.04f), Palette.Panel, sign, Vector3.Zero);
        ModelKit.Part("Edge", ModelKit.Rounded(1.58f, 0.74f, 0.06f, 0.05f), Palette.Dark(accent, 0.18f), sign, new Vector3(0, 0, 0.02f));
        foreach (float x in new[] { -0.5f, 0.5f })
            ModelKit.Part("Post", Primitives.Cylinder(8, 0.03f, 0.3f), Palette.DarkSteel, sign, new Vector3(x, -0.46f, 0.02f));
        ModelKit.Part("Emblem", Emblem(s.recipe, 1.2f, 0.46f), accent, sign, new Vector3(0, 0, -0.1f));
        s.tools = ModelKit.Node("Tools", t, Vector3.Zero).transform;
    }

    static void BuildWire(Shop s)
    {
        var wire = ModelKit.Node("Wire", s.body, Vector3.Zero);
        s.machine.wire = wire;
        var coil = Palette.Light(s.accent, 0.45f);
        var spool = ModelKit.Node("Spool", wire.transform, new Vector3(-1.3f, 1.75f, 0.35f));
        ModelKit.Part("Reel", ModelKit.CylinderZ(0.06f, 0.34f), Palette.DarkSteel, spool.transform, Vector3.Zero);
        ModelKit.Part("Coil", Primitives.Torus(0.15f, 0.08f, 16, 8), coil, spool.transform, Vector3.Zero, new Vector3(90, 0, 0));
        spool.AddComponent<AutoRotator>().rotationSpeed = new Vector3(0, 0, -40f);
        spool.GetComponent<AutoRotator>()!.isLocal = true;
        ModelKit.Part("Strand", ModelKit.Tube([new Vector3(-1.3f, 1.6f, 0.35f), new Vector3(-1.42f, 1.34f, -0.25f)], 0.014f), coil, wire.transform, Vector3.Zero);

        var stages = ProductModels.Stages(s.product);
        var piece = Shapes.Create("Piece", stages[0], Palette.Light(s.accent, 0.3f), wire.transform);
        piece.transform.localPosition = workPoint;
        var filter = piece.GetComponent<MeshFilter>()!;
        s.machine.wireMesh = piece.GetComponent<MeshRenderer>();
        s.machine.wireBone = ModelKit.Node("WireBone", piece.transform, Vector3.Zero);
        s.piece = s.timeline.AddTransformTrack(piece);
        s.stage = s.timeline.Add(new FloatTrack((_, v) => filter.mesh = stages[Math.Clamp((int)v, 0, stages.Length - 1)]) { target = piece });
        s.stage.Key(0f, 0, Interpolation.Constant);
        s.pieceStart = workPoint;
    }

    /// <summary>After the last step the piece rides out along the chute to the drop point; then it waits, hidden, for the next cycle.</summary>
    static void FinishPieceTrack(Shop s)
    {
        float lastEnd = s.windows[^1].to;
        var edge = new Vector3(dropPoint.X, workPoint.Y, -0.5f);
        s.piece.Position(lastEnd + 0.12f, workPoint).Position(lastEnd + 0.3f, edge).Position(5.0f, dropPoint, Interpolation.Constant).Position(5.3f, s.pieceStart);
    }

    // ---- Console and its controls ----------------------------------------------------------

    static void BuildConsole(Shop s)
    {
        var kinds = s.recipe.Controls;
        var tuning = s.recipe.Tuning;
        var console = ModelKit.Node("Console", s.unlocked, consoleAt).transform;
        Solid(ModelKit.Part("Desk", ModelKit.Rounded(1.9f, 0.84f, 0.62f, 0.05f), Palette.Panel, console, new Vector3(0, 0.42f, 0), shadow: 1.0f));
        ModelKit.Part("Kick", ModelKit.Box(1.92f, 0.1f, 0.64f), Palette.Dark(s.accent, 0.2f), console, new Vector3(0, 0.05f, 0));
        ModelKit.Part("Top", ModelKit.Rounded(1.98f, 0.07f, 0.7f, 0.02f), Palette.Dark(s.accent, 0.1f), console, new Vector3(0, 0.88f, -0.01f));
        ModelKit.Part("Face", ModelKit.Box(1.7f, 0.5f, 0.02f), Palette.Light(s.accent, 0.7f), console, new Vector3(0, 0.45f, -0.315f));

        float[] slots = kinds.Length switch
        {
            2 => [-0.32f, 0.32f],
            3 => [-0.5f, 0f, 0.5f],
            _ => [-0.62f, -0.21f, 0.21f, 0.62f],
        };
        for (int i = 0; i < kinds.Length; i++)
        {
            var at = new Vector3(slots[i], 0.915f, -0.04f);
            ConsoleInteractable control = kinds[i] switch
            {
                MachineControl.HorizontalLever => Lever(console, "Lever" + (i + 1), at, ConsoleArmDirection.Horizontal, tuning),
                MachineControl.VerticalLever => Lever(console, "Lever" + (i + 1), at, ConsoleArmDirection.Vertical, tuning),
                _ => Wheel(console, "Wheel" + (i + 1), at, s.accent, tuning),
            };
            control.effectFrom = s.windows[i].from;
            control.effectTo = s.windows[i].to;
        }
        BuildComboBar(s);
    }

    static ConsoleArm Lever(Transform console, string name, Vector3 at, ConsoleArmDirection direction, MachineTuning tuning)
    {
        bool horizontal = direction == ConsoleArmDirection.Horizontal;
        var go = ModelKit.Node(name, console, at);
        var t = go.transform;
        ModelKit.Part("Base", ModelKit.Rounded(0.2f, 0.07f, 0.2f, 0.02f), Palette.DarkSteel, t, new Vector3(0, 0.035f, 0));
        ModelKit.Part("Slot", ModelKit.Box(horizontal ? 0.42f : 0.05f, 0.012f, horizontal ? 0.05f : 0.5f), Palette.Rubber, t, new Vector3(0, 0.004f, 0));
        // The pivot turns the lever's swing so that its progress runs the way the finger goes:
        // to the right on screen for a horizontal lever, up (away) for a vertical one.
        var pivot = ModelKit.Node("Pivot", t, new Vector3(0, 0.06f, 0), horizontal ? new Vector3(0, 180, 0) : new Vector3(0, 90, 0));
        var (min, max) = horizontal ? tuning.HorizontalLeverSwing : tuning.VerticalLeverSwing;
        var arm = ModelKit.Node("Arm", pivot.transform, Vector3.Zero, new Vector3(0, 0, min));
        ModelKit.Part("Shaft", Primitives.Cylinder(10, 0.03f, 0.42f), Palette.Steel, arm.transform, new Vector3(0, 0.21f, 0));
        ModelKit.Part("Knob", Primitives.Sphere(14, 8, 0.09f), Palette.Knob, arm.transform, new Vector3(0, 0.44f, 0));

        var highlight = ModelKit.Node(ConsoleInteractable.highlightName, t, Vector3.Zero);
        var ring = Shapes.Create("Ring", Primitives.Torus(0.15f, 0.018f, 20, 6), ModelKit.Glowing(Palette.Highlight), highlight.transform);
        ring.transform.localPosition = new Vector3(0, 0.012f, 0);
        var arrow = Shapes.Create("Arrow", ModelKit.Arrow(0.3f, 0.075f), ModelKit.Glowing(Palette.Highlight, 0.6f), highlight.transform);
        arrow.transform.localPosition = horizontal ? new Vector3(-0.12f, 0.012f, -0.22f) : new Vector3(0.2f, 0.012f, -0.12f);
        arrow.transform.localEulerAngles = horizontal ? new Vector3(0, 90, 0) : Vector3.Zero;
        var pulse = arrow.AddComponent<HarmonicScale>();
        pulse.to = new Vector3(1.25f, 1f, 1.25f);
        pulse.duration = 0.45f;

        var lever = go.AddComponent<ConsoleArm>();
        lever.direction = direction;
        lever.target = arm.transform;
        lever.minAngle = min;
        lever.maxAngle = max;
        lever.moveSpeed = horizontal ? tuning.HorizontalLeverSpeed : tuning.VerticalLeverSpeed;
        var c = go.AddComponent<BoxCollider>();
        c.center = new Vector3(0, 0.3f, horizontal ? 0f : -0.05f);
        c.size = horizontal ? new Vector3(0.8f, 0.64f, 0.4f) : new Vector3(0.4f, 0.64f, 0.8f);
        return lever;
    }

    static ConsoleWheel Wheel(Transform console, string name, Vector3 at, Color accent, MachineTuning tuning)
    {
        // The control's own right axis points at the camera, so turning the pointer clockwise on
        // screen turns the wheel forward; the axle tilts the wheel's face up toward the close-up.
        var go = ModelKit.Node(name, console, at, new Vector3(0, 90, 0));
        var t = go.transform;
        ModelKit.Part("Post", Primitives.Cylinder(10, 0.05f, 0.2f), Palette.DarkSteel, t, new Vector3(0, 0.1f, 0));
        var axle = ModelKit.Node("Axle", t, new Vector3(0, 0.22f, 0));
        axle.transform.rotation = t.parent!.rotation * VectorMath.Euler(-60f, 0f, 0f);
        var spinner = ModelKit.Node("Spinner", axle.transform, Vector3.Zero);
        var s = spinner.transform;
        ModelKit.Part("Rim", Primitives.Torus(0.23f, 0.03f, 24, 8), Palette.Dark(accent, 0.15f), s, Vector3.Zero);
        ModelKit.Part("Hub", Primitives.Cylinder(12, 0.06f, 0.08f), Palette.DarkSteel, s, Vector3.Zero);
        for (int i = 0; i < 3; i++)
            ModelKit.Part("Spoke", ModelKit.Box(0.44f, 0.03f, 0.04f), Palette.Steel, s, Vector3.Zero, new Vector3(0, i * 60f, 0));
        ModelKit.Part("Grip", Primitives.Cylinder(8, 0.025f, 0.1f), Palette.Steel, s, new Vector3(0.23f, 0.06f, 0));
        ModelKit.Part("Knob", Primitives.Sphere(12, 6, 0.06f), Palette.Knob, s, new Vector3(0.23f, 0.12f, 0));

        // The highlight is the control's own child; it lies in the wheel's plane, just behind the rim.
        var highlight = ModelKit.Node(ConsoleInteractable.highlightName, t, new Vector3(0, 0.22f, 0));
        highlight.transform.rotation = axle.transform.rotation;
        highlight.transform.position -= highlight.transform.up * 0.02f;
        var arrow = Shapes.Create("Arrow", ModelKit.CurvedArrow(0.31f, 0.06f), ModelKit.Glowing(Palette.Highlight, 0.6f), highlight.transform);
        arrow.transform.localEulerAngles = new Vector3(0, 90, 0);
        var pulse = arrow.AddComponent<HarmonicScale>();
        pulse.to = new Vector3(1.08f, 1f, 1.08f);
        pulse.duration = 0.45f;

        var wheel = go.AddComponent<ConsoleWheel>();
        wheel.target = s;
        wheel.centerPoint = axle.transform;
        wheel.moveSpeed = tuning.WheelSpeed;
        wheel.distanceEffectOnSpeed = tuning.WheelDistanceEffect;
        var c = go.AddComponent<SphereCollider>();
        c.center = new Vector3(0, 0.22f, 0);
        c.radius = 0.34f;
        return wheel;
    }

    static void BuildComboBar(Shop s)
    {
        // A column on the bay's left pillar, filling from the bottom: it stays in sight in the
        // close-up and from the workshop, and nothing on the belt ever hides it.
        var bar = ModelKit.Node("ComboBar", s.body, new Vector3(-1.38f, 1.36f, -0.68f));
        ModelKit.Part("Frame", ModelKit.Rounded(0.34f, 0.96f, 0.05f, 0.03f), Palette.DarkSteel, bar.transform, new Vector3(0, 0.46f, 0.02f));
        var combo = bar.AddComponent<ComboBarController>();
        const int count = 5;
        var parts = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            // Segments warm from the product's colour to the fever's orange as the bar fills.
            var color = Color.Lerp(Palette.Light(s.accent, 0.2f), Palette.Fever, i / (float)(count - 1));
            float y = 0.05f + i * 0.18f;
            // An empty socket shows where each segment will fill.
            ModelKit.Part("Socket", ModelKit.Rounded(0.26f, 0.15f, 0.02f, 0.01f), Palette.Rubber, bar.transform, new Vector3(0, y + 0.075f, -0.006f));
            var segment = ModelKit.Node("Segment" + (i + 1), bar.transform, new Vector3(0, y, -0.03f));
            var fill = Shapes.Create("Fill", ModelKit.Rounded(0.25f, 0.15f, 0.05f, 0.015f), ModelKit.Glowing(color, 0.35f), segment.transform);
            fill.transform.localPosition = new Vector3(0, 0.075f, 0);
            parts[i] = segment;
        }
        combo.parts = parts;
    }

    // ---- Belt, crate and spawn places ------------------------------------------------------

    static void BuildConveyor(Shop s)
    {
        var node = ModelKit.Node("Conveyor", s.unlocked, conveyorAt);
        var t = node.transform;
        float half = beltLength / 2f;
        foreach (float z in new[] { -0.38f, 0.38f })
        {
            ModelKit.Part("Rail", ModelKit.Box(beltLength + 0.1f, 0.1f, 0.05f), Palette.Dark(s.accent, 0.2f), t, new Vector3(0, beltTop + 0.02f, z));
            foreach (float x in new[] { -half + 0.1f, 0f, half - 0.1f })
                ModelKit.Part("Leg", ModelKit.Box(0.06f, beltTop - 0.05f, 0.06f), Palette.DarkSteel, t, new Vector3(x, (beltTop - 0.05f) / 2f, z));
        }
        int rollers = (int)(beltLength / 0.3f);
        for (int i = 0; i <= rollers; i++)
            ModelKit.Part("Roller", ModelKit.CylinderZ(0.035f, 0.72f, 10), Palette.Steel, t, new Vector3(-half + i * beltLength / rollers, beltTop - 0.07f, 0));
        var belt = ModelKit.Part("Belt", ModelKit.Box(beltLength, 0.05f, 0.7f), Palette.Rubber, t, new Vector3(0, beltTop - 0.025f, 0), shadow: 1.2f);
        belt.tag = ConveyorController.conveyorGroundTag;
        Solid(belt).friction = 0.6f;

        // A little longer than the belt, so whatever reaches the end is pushed clean off it.
        var carry = ModelKit.Node("Carry", t, new Vector3(0.1f, beltTop + 0.25f, 0));
        // The volume only senses what lies on the belt; taps go through it.
        carry.layer = Physics.IgnoreRaycastLayer;
        var volume = carry.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(beltLength + 0.2f, 0.5f, 0.7f);
        var conveyor = carry.AddComponent<ConveyorController>();
        conveyor.forceDirection = VectorMath.Right;
        conveyor.pushForce = s.recipe.Tuning.BeltPushForce;
        carry.AddComponent<BeltSettler>();

        var scroller = node.AddComponent<BeltScroller>();
        scroller.conveyor = conveyor;
        scroller.length = beltLength;
        var slats = new List<Transform>();
        int count = (int)(beltLength / 0.4f);
        for (int i = 0; i < count; i++)
            slats.Add(ModelKit.Part("Slat", ModelKit.Box(0.05f, 0.012f, 0.66f), Palette.Light(Palette.Rubber, 0.25f), t,
                new Vector3(-half + (i + 0.5f) * beltLength / count, beltTop + 0.004f, 0)).transform);
        scroller.slats = slats.ToArray();

        // The crate at the end of the belt, where products pile up until they are taken away.
        var crate = ModelKit.Node("Crate", t, new Vector3(half + 0.5f, 0, 0)).transform;
        Solid(ModelKit.Part("Bottom", ModelKit.Box(1.0f, 0.06f, 0.9f), Palette.Dark(Palette.Crate, 0.2f), crate, new Vector3(0, 0.05f, 0), shadow: 0.7f));
        // Only the bottom is solid: products are packed at the mouth, and a gift box drops straight
        // down from the belt's end onto the bottom, so the walls never meet anything.
        ModelKit.Part("WallFar", ModelKit.Box(0.06f, 0.6f, 0.9f), Palette.Crate, crate, new Vector3(0.47f, 0.32f, 0));
        ModelKit.Part("WallNear", ModelKit.Box(0.06f, 0.6f, 0.9f), Palette.Crate, crate, new Vector3(-0.47f, 0.32f, 0));
        ModelKit.Part("WallFront", ModelKit.Box(1.0f, 0.55f, 0.06f), Palette.Crate, crate, new Vector3(0, 0.3f, -0.42f));
        ModelKit.Part("WallBack", ModelKit.Box(1.0f, 0.55f, 0.06f), Palette.Crate, crate, new Vector3(0, 0.3f, 0.42f));
        // What the crate holds: a heap that rises with its count, a few products lying on top.
        var heap = ModelKit.Node("Heap", crate, new Vector3(0, 0.08f, 0));
        var heapColor = Palette.Light(s.accent, 0.3f);
        ModelKit.Part("Mound", new MeshBuilder().Add(Primitives.Sphere(12, 6, 0.5f), Matrix4x4.CreateScale(0.86f, 0.9f, 0.76f)).ToMesh("Mound"),
            Palette.Dark(heapColor, 0.15f), heap.transform, Vector3.Zero);
        var productMesh = ProductModels.Of(s.product);
        for (int i = 0; i < 3; i++)
            ModelKit.Part("OnTop", productMesh, heapColor, heap.transform, new Vector3(-0.22f + i * 0.22f, 0.43f, (i - 1) * 0.12f), new Vector3(i * 9f - 9f, i * 70f + 20f, 0));
        // A thin volume across the crate's mouth: products are packed as they fall through it.
        var mouth = ModelKit.Node("Mouth", crate, new Vector3(0, 0.5f, 0));
        mouth.layer = Physics.IgnoreRaycastLayer;
        var mouthVolume = mouth.AddComponent<BoxCollider>();
        mouthVolume.isTrigger = true;
        mouthVolume.size = new Vector3(0.88f, 0.12f, 0.78f);
        mouth.AddComponent<ProductCrate>().heap = heap.transform;

        var machine = s.machine;
        machine.giftBoxSpawnPlace = ModelKit.Node("GiftBoxSpawn", s.unlocked, new Vector3(-1.0f, beltTop + 0.45f, conveyorAt.Z)).transform;
        machine.giftSpawnPlaceLeft = ModelKit.Node("RainLeft", s.unlocked, new Vector3(-1.1f, beltTop + 2.0f, conveyorAt.Z)).transform;
        machine.giftSpawnPlaceRight = ModelKit.Node("RainRight", s.unlocked, new Vector3(0.6f, beltTop + 2.0f, conveyorAt.Z)).transform;
    }

    /// <summary>A solid box collider fitted to the part's mesh.</summary>
    static BoxCollider Solid(GameObject part)
    {
        var c = part.AddComponent<BoxCollider>();
        var bounds = part.GetComponent<MeshFilter>()!.mesh!.bounds;
        c.center = bounds.center;
        c.size = bounds.size;
        return c;
    }

    // ---- Products, gift boxes, sounds, fever -------------------------------------------------

    static void BuildProductTemplates(Shop s)
    {
        var product = s.product;
        var mesh = ProductModels.Of(product);
        var material = Material.Colored(Palette.Light(s.accent, 0.3f), product.ToString());
        var size = ProductModels.ColliderSize(product);
        var bounds = mesh.bounds;
        var prefab = new Prefab(product + "Product", parent =>
        {
            var go = new GameObject("FinishedProduct", parent) { tag = FinishedProductController.finalProductTag };
            // Made inactive, as the template in the scene is; the machine places a copy and wakes it.
            go.SetActive(false);
            go.AddComponent<MeshFilter>().mesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.material = material;
            renderer.dropShadow = true;
            renderer.shadowRadius = 0.22f;
            go.AddComponent<Rigidbody>();
            var c = go.AddComponent<BoxCollider>();
            c.size = size;
            c.center = new Vector3(bounds.center.X, bounds.min.Y + size.Y / 2f, bounds.center.Z);
            c.friction = 0.6f;
            var sound = go.AddComponent<AudioSource>();
            sound.clip = SynthClips.Clink;
            sound.volume = 0.5f;
            go.AddComponent<FinishedProductController>().hitSound = sound;
            return go;
        });
        var template = prefab.Instantiate(s.unlocked);
        template.transform.localPosition = dropPoint;
        s.machine.finishedProduct = template;
        s.machine.finishedProductPrefab = prefab;
        s.machine.giftBoxTemplate = GiftBox(s.accent);
    }

    static Prefab GiftBox(Color accent)
    {
        var paper = Material.Colored(Palette.Knob, "GiftPaper");
        var ribbon = ModelKit.Glowing(Palette.Light(accent, 0.2f), 0.25f);
        var boxMesh = ModelKit.Rounded(0.34f, 0.3f, 0.34f, 0.03f);
        var bandX = ModelKit.Box(0.36f, 0.31f, 0.07f);
        var bandZ = ModelKit.Box(0.07f, 0.31f, 0.36f);
        var bow = Primitives.Torus(0.06f, 0.025f, 12, 6);
        return new Prefab("GiftBox", parent =>
        {
            var go = new GameObject("GiftBox", parent) { tag = GiftBoxController.giftBoxTag };
            go.AddComponent<Rigidbody>();
            var c = go.AddComponent<BoxCollider>();
            c.size = new Vector3(0.34f, 0.3f, 0.34f);
            c.friction = 0.6f;
            go.AddComponent<GiftBoxController>();
            var visual = ModelKit.Node("Visual", go.transform, Vector3.Zero);
            var box = Shapes.Create("Box", boxMesh, paper, visual.transform);
            box.GetComponent<MeshRenderer>()!.dropShadow = true;
            Shapes.Create("BandX", bandX, ribbon, visual.transform);
            Shapes.Create("BandZ", bandZ, ribbon, visual.transform);
            var loop1 = Shapes.Create("Bow", bow, ribbon, visual.transform);
            loop1.transform.localPosition = new Vector3(-0.05f, 0.18f, 0);
            loop1.transform.localEulerAngles = new Vector3(0, 0, 70);
            var loop2 = Shapes.Create("Bow", bow, ribbon, visual.transform);
            loop2.transform.localPosition = new Vector3(0.05f, 0.18f, 0);
            loop2.transform.localEulerAngles = new Vector3(0, 0, -70);
            // It breathes, asking to be tapped.
            var breathe = visual.AddComponent<HarmonicScale>();
            breathe.to = new Vector3(1.1f, 1.1f, 1.1f);
            breathe.duration = 0.5f;
            return go;
        });
    }

    static void BuildSounds(Shop s)
    {
        var sounds = ModelKit.Node("Sounds", s.unlocked, workPoint).transform;
        AudioSource Source(string name, AudioClip clip, float volume, bool loop = false, bool playOnAwake = false)
        {
            var src = new GameObject(name, sounds).AddComponent<AudioSource>();
            src.clip = clip;
            src.volume = volume;
            src.loop = loop;
            src.playOnAwake = playOnAwake;
            return src;
        }
        var m = s.machine;
        m.engineSound = Source("Engine", SynthClips.EngineHum, 0.22f, loop: true, playOnAwake: true);
        m.stepCompletedSound = Source("Step", SynthClips.StepDone, 0.55f);
        m.armsRewindSound = Source("Rewind", SynthClips.Rewind, 0.45f);
        m.comboLoopSound = Source("ComboLoop", SynthClips.ComboLoop, 0.4f, loop: true);
    }

    static void BuildFever(Shop s)
    {
        // Combo mode: a beacon turns on the roof, the canopy's edge glows, sparks fly from the bay.
        var beacon = ModelKit.Node("Beacon", s.body, new Vector3(-1.1f, 2.6f, -0.2f));
        ModelKit.Part("Base", Primitives.Cylinder(12, 0.12f, 0.08f), Palette.DarkSteel, beacon.transform, new Vector3(0, 0.04f, 0));
        var dome = Shapes.Create("Dome", new MeshBuilder().Add(Primitives.Sphere(12, 6, 0.5f), Matrix4x4.CreateScale(0.2f, 0.24f, 0.2f)).ToMesh("Dome"),
            ModelKit.Glowing(Palette.Fever, 0.8f), beacon.transform);
        dome.transform.localPosition = new Vector3(0, 0.14f, 0);
        var fins = ModelKit.Node("Fins", beacon.transform, new Vector3(0, 0.14f, 0));
        Shapes.Create("Fin", ModelKit.Box(0.3f, 0.05f, 0.02f), ModelKit.Glowing(Color.white, 0.9f), fins.transform);
        var spin = fins.AddComponent<AutoRotator>();
        spin.rotationSpeed = new Vector3(0, 360f, 0);
        spin.isLocal = true;
        var glow = Shapes.Create("EdgeGlow", ModelKit.Box(2.44f, 0.06f, 0.06f), ModelKit.Glowing(Palette.Fever, 0.9f), s.body);
        glow.transform.localPosition = new Vector3(-0.3f, 2.32f, -0.72f);
        beacon.SetActive(false);
        glow.SetActive(false);

        var sparksNode = ModelKit.Node("Sparks", s.body, workPoint + new Vector3(0, 0.1f, 0), new Vector3(-90, 0, 0));
        var sparks = sparksNode.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.maxParticles = 64;
        sparks.rateOverTime = 30f;
        sparks.startLifetime = new MinMaxFloat(0.35f, 0.7f);
        sparks.startSpeed = new MinMaxFloat(1.5f, 3f);
        sparks.startSize = new MinMaxFloat(0.04f, 0.08f);
        sparks.startColor = new MinMaxColor(Palette.Fever, Palette.Highlight);
        sparks.gravityModifier = 0.5f;
        sparks.shapeAngle = 35f;
        sparks.shapeRadius = 0.15f;
        sparks.simulationSpace = ParticleSimulationSpace.World;
        sparks.sizeOverLifetime = new SizeOverLifetime { enabled = true, start = 1f, end = 0f };

        var combo = s.body.GetComponentInChildren<ComboBarController>(true)!;
        combo.feverParticles = sparks;
        combo.feverObjects = [beacon, glow];

        var confettiNode = ModelKit.Node("UnlockConfetti", s.unlocked, new Vector3(-0.3f, 2.8f, 0f));
        var confetti = confettiNode.AddComponent<ParticleSystem>();
        confetti.playOnAwake = false;
        confetti.looping = false;
        confetti.duration = 1f;
        confetti.rateOverTime = 0f;
        confetti.bursts.Add(new ParticleBurst(0f, 60));
        confetti.maxParticles = 60;
        confetti.shape = ParticleShapeType.Sphere;
        confetti.shapeRadius = 0.4f;
        confetti.startLifetime = new MinMaxFloat(0.9f, 1.4f);
        confetti.startSpeed = new MinMaxFloat(2f, 4f);
        confetti.startSize = new MinMaxFloat(0.06f, 0.1f);
        confetti.startColor = new MinMaxColor(s.accent, Palette.Coin);
        confetti.gravityModifier = 0.6f;
        confetti.simulationSpace = ParticleSimulationSpace.World;
        s.machine.unlockParticles = confetti;
    }

    static void BuildZone(Shop s)
    {
        // A gem above the machine while the offer at the desk asks for its product.
        var zone = ModelKit.Node("Zone", s.root, new Vector3(-0.3f, 3.15f, 0.1f));
        var gem = Shapes.Create("Gem", new MeshBuilder().Add(Primitives.Sphere(4, 2, 0.5f), Matrix4x4.CreateScale(0.32f, 0.45f, 0.32f)).ToMesh("Gem"),
            ModelKit.Glowing(s.accent, 0.6f), zone.transform);
        var spin = gem.AddComponent<AutoRotator>();
        spin.rotationSpeed = new Vector3(0, 90f, 0);
        spin.isLocal = true;
        var bob = zone.AddComponent<HarmonicScale>();
        bob.to = new Vector3(1.15f, 1.15f, 1.15f);
        bob.duration = 0.6f;
        zone.SetActive(false);
        s.machine.zoneParticle = zone;
    }

    // ---- The locked look -------------------------------------------------------------------

    static void BuildLocked(Shop s, Transform locked)
    {
        var tarp = Palette.Tarp;
        ModelKit.Part("Cover", ModelKit.Rounded(2.6f, 2.5f, 2.0f, 0.22f), tarp, locked, new Vector3(-0.3f, 1.25f, 0.3f), shadow: 1.6f);
        ModelKit.Part("Skirt", ModelKit.Rounded(2.72f, 0.3f, 2.12f, 0.08f), Palette.Dark(tarp, 0.15f), locked, new Vector3(-0.3f, 0.15f, 0.3f));
        for (int i = 0; i < 4; i++)
            ModelKit.Part("Fold", ModelKit.Rounded(0.12f, 2.1f, 0.06f, 0.03f), Palette.Dark(tarp, 0.08f), locked,
                new Vector3(-1.3f + i * 0.66f, 1.1f, -0.72f), new Vector3(0, 0, (i % 2 == 0 ? 4f : -3f)));
        ModelKit.Part("ConsoleCover", ModelKit.Rounded(1.95f, 0.95f, 0.68f, 0.12f), tarp, locked, consoleAt + new Vector3(0, 0.47f, 0), shadow: 1.0f);
        // What it will make, in dark ink on the grey cover so it reads from the rail.
        var hint = ModelKit.Part("ProductHint", ProductModels.Of(s.product), Palette.Ink, locked, new Vector3(-0.3f, 2.05f, -0.72f), new Vector3(-90, 0, 0));
        hint.transform.localScale = new Vector3(1.7f, 1.7f, 1.7f);

        var padlock = ModelKit.Node("Padlock", locked, new Vector3(-0.3f, 1.15f, -0.82f)).transform;
        ModelKit.Part("Shackle", Primitives.Torus(0.16f, 0.045f, 20, 8), Palette.Steel, padlock, new Vector3(0, 0.22f, 0), new Vector3(90, 0, 0));
        ModelKit.Part("LockBody", ModelKit.Rounded(0.5f, 0.42f, 0.2f, 0.06f), Palette.Brass, padlock, Vector3.Zero);
        ModelKit.Part("Keyhole", Primitives.Cylinder(10, 0.04f, 0.02f), Palette.Rubber, padlock, new Vector3(0, 0.04f, -0.105f), new Vector3(90, 0, 0));
        ModelKit.Part("KeySlot", ModelKit.Box(0.03f, 0.1f, 0.02f), Palette.Rubber, padlock, new Vector3(0, -0.03f, -0.105f));
    }
}
