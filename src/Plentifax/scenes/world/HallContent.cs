/*
 * Builds the factory hall out of code-made meshes and sets up the objects that work in it. Build
 * makes a root object and passes its transform to the scenery builders, then adds the camera, the
 * sound manager and the customer manager as objects of their own. A typical builder gathers boxes,
 * cylinders and spheres in a MeshBuilder, turns them into one mesh and hands that to
 * Shapes.Create; pieces with their own colours go on a white object. Anchor points come from
 * FactoryLayout and shared colours from Palette, while the constants here fix the shell that
 * floor, walls, lamps and balloons are measured against. Movement is left to components whose
 * settings are filled in here.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The factory hall around the sales desk and the workshop row: floor, walls, the counter with its
/// cash register, the queue's barriers, a few lively decorations, the desk camera, and the two
/// managers that live here (the global sounds and the customer queue).
/// </summary>
public static class HallContent
{
    /// <summary>The inner face of the wall behind the queue and the machines.</summary>
    public const float BackWallZ = 9.5f;
    /// <summary>
    /// The inner face of the left wall; the wall's thickness lies outside it, so fittings measured
    /// from this X start at the visible surface.
    /// </summary>
    public const float LeftWallX = -7.5f;
    /// <summary>
    /// Besides the walls, this sets the length of the lamp cords and the sign's rod and how far the
    /// balloons rise, so those follow when it changes.
    /// </summary>
    public const float WallHeight = 8f;
    /// <summary>Where the desk's own floor meets the workshop's.</summary>
    public const float WorkshopFloorStartX = 5.8f;
    /// <summary>How many places the queue has: enough for a longer queue than the usual three.</summary>
    public const int QueuePlaces = 6;
    /// <summary>The passage behind the way out: how deep it is and how far it runs on to the right, behind the wall.</summary>
    public const float PassageDepth = 1.8f;
    /// <summary>
    /// Added to the 1.5 wide doorway, this makes the passage 3.7 wide, with the extra 2.2 hidden
    /// behind the back wall.
    /// </summary>
    public const float PassageTurn = 2.2f;
    /// <summary>
    /// Walls grow outwards from their inner faces by this much, so the passage behind the back wall
    /// begins at Z 9.5 + 0.3 = 9.8.
    /// </summary>
    public const float WallThickness = 0.3f;

    /// <summary>
    /// Taken from the machine row, so moving that slot also moves the right wall, the workshop
    /// floor, the safety lines and the last possible window.
    /// </summary>
    static float RightWallX => FactoryLayout.MachineSlot(5).X + 4.5f;
    /// <summary>
    /// The near edge of the floor and side walls, which makes the hall 9.5 + 12 = 21.5 deep. No
    /// wall is built on this side.
    /// </summary>
    const float FrontZ = -12f;

    /// <summary>
    /// Meant to run once for a scene: nothing looks for objects from an earlier call, so a second
    /// one would add another hall, main camera and pair of managers.
    /// </summary>
    public static void Build()
    {
        var hall = new GameObject("Hall");
        Floor(hall.transform);
        Walls(hall.transform);
        Desk(hall.transform);
        Queue(hall.transform);
        Decorations(hall.transform);
        DeskCamera();
        Audio();
        Customers();
    }

    // ---- Floor and walls ----------------------------------------------------------------------

    static void Floor(Transform parent)
    {
        // From -7.5 to 5.8 is 13.3 wide. Both floor slabs are 0.2 thick and centred at Y -0.1,
        // which puts their tops exactly at Y 0, the level that posts, plants and wall pieces are
        // placed from.
        float deskWidth = WorkshopFloorStartX - LeftWallX;
        float depth = BackWallZ - FrontZ;
        var desk = Slab("DeskFloor", parent, new Vector3(LeftWallX + deskWidth / 2f, -0.1f, FrontZ + depth / 2f), new Vector3(deskWidth, 0.2f, depth), Color.white);
        // Rounding up gives a whole number of tiles: 13.3 by 21.5 becomes 14 by 22, a texture of
        // 224 by 352 pixels at 16 pixels a tile.
        desk.GetComponent<MeshRenderer>()!.material.mainTexture = Tiles((int)MathF.Ceiling(deskWidth), (int)MathF.Ceiling(depth), 16,
            Color.Hex("#F3E6D3"), Color.Hex("#EAD9C2"), Color.Hex("#DCC9AF"));

        float shopWidth = RightWallX - WorkshopFloorStartX;
        var shop = Slab("WorkshopFloor", parent, new Vector3(WorkshopFloorStartX + shopWidth / 2f, -0.1f, FrontZ + depth / 2f), new Vector3(shopWidth, 0.2f, depth), Color.white);
        // Halving the sizes before rounding makes the workshop's tiles about twice as large as
        // those at the desk.
        shop.GetComponent<MeshRenderer>()!.material.mainTexture = Tiles((int)MathF.Ceiling(shopWidth / 2f), (int)MathF.Ceiling(depth / 2f), 16,
            Palette.Floor, Color.Hex("#E2DCD0"), Color.Hex("#D3CCBF"));

        // Yellow safety lines along the front of the machine row, where the workers walk.
        var lines = new MeshBuilder();
        var box = Primitives.Cube();
        float length = shopWidth - 1.5f;
        float cx = WorkshopFloorStartX + shopWidth / 2f;
        // Half of the 0.01 thickness as height puts the underside at floor level and the top just
        // above it, so the paint does not share a plane with the tiles.
        lines.Add(box, new Vector3(cx, 0.005f, -3.4f), Quaternion.Identity, new Vector3(length, 0.01f, 0.12f));
        lines.Add(box, new Vector3(cx, 0.005f, 3.0f), Quaternion.Identity, new Vector3(length, 0.01f, 0.12f));
        Shapes.Create("SafetyLines", lines.ToMesh("SafetyLines"), Color.Hex("#F5C542"), parent);
        // A strip where the two floors meet.
        Slab("FloorSeam", parent, new Vector3(WorkshopFloorStartX, 0.004f, FrontZ + depth / 2f), new Vector3(0.14f, 0.01f, depth), Palette.Trim);
    }

    static void Walls(Transform parent)
    {
        var walls = new GameObject("Walls", parent).transform;
        var b = new MeshBuilder();
        var cube = Primitives.Cube();
        // The way out follows the layout: wall pieces, skirting, colour bands, frame, sign and
        // passage are measured from this X, so they shift together.
        float door = FactoryLayout.QueueExit.X;
        // The opening is 1.5 wide and 2.5 high. ExitGlow writes the same 2.5 as a plain number, so
        // a new door height has to be entered there too.
        const float doorHalf = 0.75f, doorHeight = 2.5f, thick = WallThickness;
        float z = BackWallZ + thick / 2f;
        float right = RightWallX;
        // The back wall, with an opening where the customers leave.
        AddBox(b, cube, LeftWallX, door - doorHalf, 0, WallHeight, z, thick, Palette.Wall);
        AddBox(b, cube, door + doorHalf, right, 0, WallHeight, z, thick, Palette.Wall);
        // The piece over the door, from 2.5 up to 8. The two long pieces stop at the door's sides
        // over their full height, so without this one the gap would reach the roof.
        AddBox(b, cube, door - doorHalf, door + doorHalf, doorHeight, WallHeight, z, thick, Palette.Wall);
        // Side walls.
        b.Add(cube, new Vector3(LeftWallX - thick / 2f, WallHeight / 2f, (BackWallZ + FrontZ) / 2f), Quaternion.Identity, new Vector3(thick, WallHeight, BackWallZ - FrontZ), Palette.Wall);
        // The centre lies half a thickness outside, which keeps the inner face exactly on
        // RightWallX.
        b.Add(cube, new Vector3(right + thick / 2f, WallHeight / 2f, (BackWallZ + FrontZ) / 2f), Quaternion.Identity, new Vector3(thick, WallHeight, BackWallZ - FrontZ), Palette.Wall);
        // Skirting and a band of the five product colours running round the hall.
        AddBox(b, cube, LeftWallX, door - doorHalf, 0, 0.35f, BackWallZ - 0.02f, 0.06f, Palette.Skirting);
        // Depth 0.06 centred 0.02 in front of the wall sticks out 0.05 and sinks in 0.01. The
        // overlap keeps the back of the skirting from lying in the same plane as the wall.
        AddBox(b, cube, door + doorHalf, right, 0, 0.35f, BackWallZ - 0.02f, 0.06f, Palette.Skirting);
        b.Add(cube, new Vector3(LeftWallX + 0.02f, 0.175f, (BackWallZ + FrontZ) / 2f), Quaternion.Identity, new Vector3(0.06f, 0.35f, BackWallZ - FrontZ), Palette.Skirting);
        Color[] band = [Palette.Hanger, Palette.PaperClip, Palette.HairPin, Palette.Nail, Palette.Star];
        // Stripes of 0.12 stacked from Y 2.9 to 3.5, on the back wall alone. They break off at the
        // door's sides, which leaves room for the green exit sign between them at Y 2.79 to 3.11.
        for (int i = 0; i < band.Length; i++)
        {
            float y = 2.9f + i * 0.12f;
            AddBox(b, cube, LeftWallX, door - doorHalf, y, y + 0.12f, BackWallZ - 0.02f, 0.04f, band[i]);
            AddBox(b, cube, door + doorHalf, right, y, y + 0.12f, BackWallZ - 0.02f, 0.04f, band[i]);
        }
        // Door frames: the way out behind the queue, and the side door customers come in by.
        AddBox(b, cube, door - doorHalf - 0.12f, door - doorHalf, 0, doorHeight + 0.12f, BackWallZ - 0.04f, 0.1f, Palette.Trim);
        AddBox(b, cube, door + doorHalf, door + doorHalf + 0.12f, 0, doorHeight + 0.12f, BackWallZ - 0.04f, 0.1f, Palette.Trim);
        AddBox(b, cube, door - doorHalf - 0.12f, door + doorHalf + 0.12f, doorHeight, doorHeight + 0.12f, BackWallZ - 0.04f, 0.1f, Palette.Trim);
        b.Add(cube, new Vector3(door, doorHeight + 0.45f, BackWallZ - 0.05f), Quaternion.Identity, new Vector3(0.9f, 0.32f, 0.06f), Color.Hex("#3FAF5A"));
        // The side door is only applied to an unbroken wall. Frame, leaf and knob stand out step
        // by step, to 0.06, 0.10 and 0.15 from the wall, so each shows in front of the one before.
        var entrance = FactoryLayout.QueueEntrance;
        b.Add(cube, new Vector3(LeftWallX + 0.03f, 1.31f, entrance.Z), Quaternion.Identity, new Vector3(0.06f, 2.64f, 1.74f), Palette.Trim);
        b.Add(cube, new Vector3(LeftWallX + 0.07f, 1.25f, entrance.Z), Quaternion.Identity, new Vector3(0.06f, 2.5f, 1.5f), Color.Hex("#4A90C8"));
        b.Add(cube, new Vector3(LeftWallX + 0.12f, 1.2f, entrance.Z + 0.55f), Quaternion.Identity, new Vector3(0.06f, 0.12f, 0.12f), Palette.Coin);
        // High windows along the back wall let in the daylight.
        for (float x = LeftWallX + 2.5f; x < right - 1.5f; x += 4.5f)
        {
            // Leaves out a window whose centre is less than 1.6 from the door's. The loop for the
            // glass repeats these positions and this test, and the two must change together or
            // panes and frames no longer match.
            if (MathF.Abs(x - door) < 1.6f) continue;
            b.Add(cube, new Vector3(x, 5.4f, BackWallZ - 0.03f), Quaternion.Identity, new Vector3(2.6f, 1.9f, 0.06f), Palette.Trim);
        }
        var wallMesh = Shapes.Create("HallWalls", b.ToMesh("HallWalls"), Color.white, walls);
        // Upright faces catch little of the light from above; a touch of their own keeps the hall bright.
        var paint = wallMesh.GetComponent<MeshRenderer>()!.material;
        paint.EnableKeyword("_EMISSION");
        paint.SetColor("_EmissionColor", new Color(0.13f, 0.125f, 0.11f));

        // The glass has its own mesh because it needs another colour and a stronger glow than the
        // wall paint; one object carries one such material here.
        var glass = new MeshBuilder();
        for (float x = LeftWallX + 2.5f; x < right - 1.5f; x += 4.5f)
        {
            if (MathF.Abs(x - door) < 1.6f) continue;
            // Two panes in a frame 2.6 wide: each is 1.14 wide and set 0.63 off centre, so it runs
            // from 0.06 to 1.2. That leaves a bar of 0.12 in the middle and a rim of 0.1 outside,
            // and the panes stand 0.03 proud of the frame.
            glass.Add(cube, new Vector3(x - 0.63f, 5.4f, BackWallZ - 0.07f), Quaternion.Identity, new Vector3(1.14f, 1.7f, 0.04f));
            glass.Add(cube, new Vector3(x + 0.63f, 5.4f, BackWallZ - 0.07f), Quaternion.Identity, new Vector3(1.14f, 1.7f, 0.04f));
        }
        var windows = Shapes.Create("Windows", glass.ToMesh("Windows"), Palette.Glass, walls);
        var glow = windows.GetComponent<MeshRenderer>()!.material;
        glow.EnableKeyword("_EMISSION");
        glow.SetColor("_EmissionColor", new Color(0.25f, 0.3f, 0.32f));

        // Behind the way out: a dark passage that turns off to the right, so the opening does not
        // look onto nothing and whoever has left is out of sight.
        var passage = new MeshBuilder();
        // The passage shares its left side with the doorway and runs on to the right past it. Far
        // wall, two ends, ceiling and floor are added below; the side towards the hall needs no
        // piece, since the back wall covers it beyond the opening.
        float back = BackWallZ + thick, left = door - doorHalf, deep = PassageDepth, wide = doorHalf * 2f + PassageTurn;
        passage.Add(cube, new Vector3(left + wide / 2f, doorHeight / 2f, back + deep), Quaternion.Identity, new Vector3(wide, doorHeight, 0.1f));
        passage.Add(cube, new Vector3(left - 0.05f, doorHeight / 2f, back + deep / 2f), Quaternion.Identity, new Vector3(0.1f, doorHeight, deep));
        passage.Add(cube, new Vector3(left + wide + 0.05f, doorHeight / 2f, back + deep / 2f), Quaternion.Identity, new Vector3(0.1f, doorHeight, deep));
        passage.Add(cube, new Vector3(left + wide / 2f, doorHeight + 0.05f, back + deep / 2f), Quaternion.Identity, new Vector3(wide + 0.2f, 0.1f, deep));
        passage.Add(cube, new Vector3(left + wide / 2f, -0.05f, back + deep / 2f), Quaternion.Identity, new Vector3(wide + 0.2f, 0.1f, deep));
        Shapes.Create("ExitPassage", passage.ToMesh("ExitPassage"), Color.Hex("#3A4150"), walls);
    }

    /// <summary>A wall piece from x0 to x1 and y0 to y1, centred on depth z.</summary>
    static void AddBox(MeshBuilder b, Mesh cube, float x0, float x1, float y0, float y1, float z, float depth, Color c)
    {
        // An empty or reversed range adds nothing. If the door stood right at the left wall, for
        // instance, the piece between them would vanish instead of becoming a box of negative
        // width.
        if (x1 <= x0 || y1 <= y0) return;
        b.Add(cube, new Vector3((x0 + x1) / 2f, (y0 + y1) / 2f, z), Quaternion.Identity, new Vector3(x1 - x0, y1 - y0, depth), c);
    }

    // ---- The sales desk -----------------------------------------------------------------------

    static void Desk(Transform parent)
    {
        var desk = new GameObject("Desk", parent);
        // The parts below are given relative to the desk, with +Z towards the customers and -Z
        // towards the cashier, so the whole desk moves with this one position.
        desk.transform.position = FactoryLayout.DeskPosition;
        float h = FactoryLayout.CounterHeight;
        var b = new MeshBuilder();
        var cube = Primitives.Cube();
        var rounded = Primitives.RoundedBox(Vector3.One, 0.3f, 3);
        b.Add(cube, new Vector3(0, 0.06f, 0), Quaternion.Identity, new Vector3(2.5f, 0.12f, 0.7f), Palette.Skirting);
        // Works out to run from 0.12, the top of the plinth, to h - 0.08. With a counter height of
        // 1 that is 0.12 to 0.92, and the worktop starting at 0.915 overlaps it slightly, so no
        // slit shows.
        b.Add(cube, new Vector3(0, (h - 0.08f) / 2f + 0.06f, 0), Quaternion.Identity, new Vector3(2.44f, h - 0.2f, 0.66f), Palette.Wood);
        b.Add(rounded, new Vector3(0, h - 0.04f, 0), Quaternion.Identity, new Vector3(2.75f, 0.09f, 0.9f), Color.Hex("#FBF7F0"));
        // The customers' side: panels in the five product colours.
        Color[] accents = [Palette.Hanger, Palette.PaperClip, Palette.HairPin, Palette.Nail, Palette.Star];
        // Five panels spaced 0.48 apart run from -0.96 to 0.96 and are therefore centred; at 0.38
        // wide they leave gaps of 0.1. Another number of colours would need a new start or
        // spacing.
        for (int i = 0; i < accents.Length; i++)
            b.Add(rounded, new Vector3(-0.96f + i * 0.48f, 0.55f, 0.345f), Quaternion.Identity, new Vector3(0.38f, 0.5f, 0.04f), accents[i]);
        // The cashier's side: two open shelves with boxes and a coin bag.
        b.Add(cube, new Vector3(0, 0.52f, -0.33f), Quaternion.Identity, new Vector3(2.2f, 0.62f, 0.02f), Color.Hex("#9C6A3E"));
        // No hollow is cut into the desk. Divider and shelf reach out to Z -0.36 and -0.37 while
        // the boxes stop at -0.345, and that difference makes the boxes look as if they stand
        // inside.
        b.Add(cube, new Vector3(0, 0.52f, -0.33f), Quaternion.Identity, new Vector3(0.06f, 0.62f, 0.06f), Palette.Wood);
        b.Add(cube, new Vector3(0, 0.5f, -0.33f), Quaternion.Identity, new Vector3(2.2f, 0.04f, 0.08f), Palette.Wood);
        b.Add(rounded, new Vector3(-0.7f, 0.32f, -0.32f), Quaternion.Identity, new Vector3(0.34f, 0.2f, 0.05f), Palette.PaperClip);
        b.Add(rounded, new Vector3(-0.32f, 0.3f, -0.32f), Quaternion.Identity, new Vector3(0.26f, 0.16f, 0.05f), Palette.HairPin);
        b.Add(rounded, new Vector3(0.5f, 0.68f, -0.32f), Quaternion.Identity, new Vector3(0.3f, 0.26f, 0.05f), Palette.Hanger);
        b.Add(rounded, new Vector3(0.78f, 0.65f, -0.32f), Quaternion.Identity, new Vector3(0.2f, 0.2f, 0.05f), Palette.Star);
        var counter = Shapes.Create("Counter", b.ToMesh("Counter"), Color.white, desk.transform);
        var renderer = counter.GetComponent<MeshRenderer>()!;
        renderer.dropShadow = true;
        renderer.shadowRadius = 1.5f;

        CashRegister(desk.transform, new Vector3(0.72f, h, -0.08f));

        // A little stack of coins beside the till.
        var coins = new MeshBuilder();
        var disc = Primitives.Cylinder(18);
        // Odd and even coins are shifted in different directions so the pile looks hand-stacked.
        // The lowest coin's underside is at 0.005, just where the worktop's upper face lies above
        // h.
        for (int i = 0; i < 4; i++)
            coins.Add(disc, new Vector3(0.02f * (i % 2), 0.02f + i * 0.035f, 0.015f * ((i + 1) % 2)), Quaternion.Identity, new Vector3(0.16f, 0.03f, 0.16f), Palette.Coin);
        var stack = Shapes.Create("CoinStack", coins.ToMesh("CoinStack"), Color.white, desk.transform);
        stack.transform.localPosition = new Vector3(0.22f, h, -0.18f);
        var shine = stack.GetComponent<MeshRenderer>()!.material;
        // A little light of its own in a warm tone keeps the gold from looking dull; that is why
        // the coins are an object apart from the counter.
        shine.EnableKeyword("_EMISSION");
        shine.SetColor("_EmissionColor", new Color(0.16f, 0.11f, 0f));
    }

    /// <summary>A chunky till facing the cashier: keys on a slope, a drawer, and a green display.</summary>
    static void CashRegister(Transform parent, Vector3 at)
    {
        var register = new GameObject("CashRegister", parent);
        // Relative to the desk: the caller passes the counter height as Y, so the parts below
        // count up from the worktop.
        register.transform.localPosition = at;
        var b = new MeshBuilder();
        var cube = Primitives.Cube();
        var rounded = Primitives.RoundedBox(Vector3.One, 0.2f, 3);
        var body = Color.Hex("#E8574A");
        b.Add(rounded, new Vector3(0, 0.09f, 0), Quaternion.Identity, new Vector3(0.56f, 0.18f, 0.46f), body);
        b.Add(cube, new Vector3(0, 0.07f, -0.232f), Quaternion.Identity, new Vector3(0.46f, 0.08f, 0.01f), Color.Hex("#B83E33"));
        b.Add(cube, new Vector3(0, 0.07f, -0.238f), Quaternion.Identity, new Vector3(0.1f, 0.025f, 0.01f), Palette.Coin);
        // The sloping key bed.
        var slope = VectorMath.Euler(-24f, 0, 0);
        b.Add(rounded, new Vector3(0, 0.22f, 0.02f), slope, new Vector3(0.5f, 0.14f, 0.36f), body);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                var local = new Vector3(-0.15f + col * 0.1f, 0.08f, -0.1f + row * 0.1f);
                // Keys are laid out flat, relative to the centre of the key bed, then turned by
                // the bed's slope and moved by the bed's own offset. Bed and keys must keep the
                // same slope and offset. At 0.08 above the centre of a bed 0.14 thick, a key sinks
                // in 0.005 and stands out 0.025.
                var key = Vector3.Transform(local, slope) + new Vector3(0, 0.22f, 0.02f);
                // One green key, in the row nearest the cashier and the last column; the others
                // are cream.
                var tint = row == 0 && col == 3 ? Color.Hex("#3FAF5A") : Color.Hex("#FFF6E5");
                b.Add(rounded, key, slope, new Vector3(0.075f, 0.03f, 0.075f), tint);
            }
        // The display on its neck, turned to the cashier.
        b.Add(cube, new Vector3(0, 0.36f, 0.18f), Quaternion.Identity, new Vector3(0.06f, 0.16f, 0.06f), Color.Hex("#B83E33"));
        b.Add(rounded, new Vector3(0, 0.46f, 0.17f), VectorMath.Euler(12f, 0, 0), new Vector3(0.34f, 0.14f, 0.08f), Color.Hex("#3B3B46"));
        Shapes.Create("Till", b.ToMesh("Till"), Color.white, register.transform);

        // The lit screen is separate from the till so that its glow does not reach the rest. It
        // has the same 12 degree tilt as its housing and sits just in front of it; with different
        // tilts an edge would sink in.
        var screen = Shapes.Create("Display", Primitives.Cube(), Color.Hex("#7CF29A"), register.transform);
        screen.transform.localPosition = new Vector3(0, 0.46f, 0.128f);
        screen.transform.localRotation = VectorMath.Euler(12f, 0, 0);
        screen.transform.localScale = new Vector3(0.28f, 0.09f, 0.01f);
        var glow = screen.GetComponent<MeshRenderer>()!.material;
        glow.EnableKeyword("_EMISSION");
        glow.SetColor("_EmissionColor", new Color(0.2f, 0.55f, 0.3f));
    }

    // ---- The queue ----------------------------------------------------------------------------

    static void Queue(Transform parent)
    {
        var queue = new GameObject("QueueLane", parent);
        // A runner under the queue, from the counter to the last place, turned along the lane.
        float from = FactoryLayout.DeskPosition.Z + 0.5f - FactoryLayout.QueueHead.Z, to = FactoryLayout.QueueSpacing * 2 + 0.6f;
        var lane = FactoryLayout.QueueDirection;
        // The yaw that turns local +Z, the long side of the slab, to the lane: a direction of (0,
        // 0, 1) gives 0 degrees and (1, 0, 0) gives 90. X comes first in Atan2 because the angle
        // is counted from Z.
        var alongLane = VectorMath.Euler(0, MathF.Atan2(lane.X, lane.Z) * Mathf.Rad2Deg, 0);
        var runner = Slab("Runner", queue.transform, FactoryLayout.QueueLane((from + to) / 2f) + new Vector3(0, 0.006f, 0), new Vector3(1.3f, 0.012f, to - from), Color.Hex("#D9574A"));
        runner.transform.rotation = alongLane;
        // Lies from 0.012 to 0.016, exactly on top of the runner. Being 0.3 narrower and 0.3
        // shorter, it leaves a red border of 0.15 all round.
        var stripe = Slab("RunnerStripe", queue.transform, FactoryLayout.QueueLane((from + to) / 2f) + new Vector3(0, 0.014f, 0), new Vector3(1.0f, 0.004f, to - from - 0.3f), Color.Hex("#F0C05A"));
        stripe.transform.rotation = alongLane;

        // Two lines of posts with ropes keep the queue tidy, a little wider than a customer on either side.
        float[] posts = [0.6f, 1.6f, 2.6f];
        // Posts and ropes are collected apart because each mesh gets a single colour at the end.
        var metal = new MeshBuilder();
        var rope = new MeshBuilder();
        var cylinder = Primitives.Cylinder(12);
        var ball = Primitives.Sphere(10, 6);
        foreach (float side in (ReadOnlySpan<float>)[-0.75f, 0.75f])
        {
            for (int i = 0; i < posts.Length; i++)
            {
                var p = FactoryLayout.QueueLane(posts[i], side);
                metal.Add(cylinder, p + new Vector3(0, 0.02f, 0), Quaternion.Identity, new Vector3(0.26f, 0.04f, 0.26f));
                metal.Add(cylinder, p + new Vector3(0, 0.45f, 0), Quaternion.Identity, new Vector3(0.06f, 0.9f, 0.06f));
                metal.Add(ball, p + new Vector3(0, 0.92f, 0), Quaternion.Identity, new Vector3(0.1f));
                // The first post has none before it, so three posts on a side carry two ropes.
                if (i == 0) continue;
                // The sag is worked out from the position relative to the middle of the gap,
                // divided by its length, so posts spaced differently still get a rope that meets
                // them at 0.85.
                float mid = (posts[i] + posts[i - 1]) / 2f, span = posts[i] - posts[i - 1];
                // A rope sagging between two posts, in three pieces.
                for (int k = 0; k < 3; k++)
                {
                    float s0 = posts[i - 1] + span * k / 3f, s1 = posts[i - 1] + span * (k + 1) / 3f;
                    // Between posts at 0.6 and 1.6 the pieces join at 0.6, 0.933, 1.267 and 1.6,
                    // which gives heights of 0.85, 0.743, 0.743 and 0.85: two slanting pieces with
                    // a level one between.
                    float y0 = 0.85f - Sag((s0 - mid) / span), y1 = 0.85f - Sag((s1 - mid) / span);
                    var a = FactoryLayout.QueueLane(s0, side) + new Vector3(0, y0, 0);
                    var c = FactoryLayout.QueueLane(s1, side) + new Vector3(0, y1, 0);
                    var dir = Vector3.Normalize(c - a);
                    // Tipped from upright towards the next post.
                    var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
                    // The cylinder stands along Y, so it is turned about the axis square to both Y
                    // and the rope. The clamp keeps a rounding error from giving Acos a value
                    // beyond 1 and so a NaN. The axis needs a rope that is not vertical, which
                    // holds because the ends lie a third of a gap apart.
                    var turn = Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f)));
                    // The extra 0.02 of length lets neighbouring pieces overlap, which hides the
                    // crack at the bends.
                    rope.Add(cylinder, (a + c) / 2f, turn, new Vector3(0.035f, Vector3.Distance(a, c) + 0.02f, 0.035f));
                }
            }
        }
        Shapes.Create("Posts", metal.ToMesh("Posts"), Palette.Chrome, queue.transform);
        Shapes.Create("Ropes", rope.ToMesh("Ropes"), Palette.Rope, queue.transform);

        // A parabola over u from -0.5 at one post to 0.5 at the next: 0 at both ends and the full
        // 0.12 in the middle.
        static float Sag(float u) => 0.12f * (1f - 4f * u * u);
    }

    // ---- Decorations --------------------------------------------------------------------------

    static void Decorations(Transform parent)
    {
        var deco = new GameObject("Decorations", parent).transform;

        // A round shop sign over the queue, turning slowly: a big gold coin on a white board.
        var sign = new GameObject("CoinSign", deco);
        var signAt = new Vector3(0, 3.3f, 6.2f);
        sign.transform.position = signAt;
        var rod = Shapes.Create("Rod", Primitives.Cylinder(8), Palette.Chrome, deco);
        // A length of 8 - 3.3 = 4.7 with the centre raised by 0.3 spans 3.6 to 8.3. The lower end
        // is hidden in the board, whose radius is 0.6, and the upper end passes the top of the
        // walls.
        rod.transform.position = new Vector3(0, (signAt.Y + WallHeight) / 2f + 0.3f, signAt.Z);
        rod.transform.localScale = new Vector3(0.04f, WallHeight - signAt.Y, 0.04f);
        var board = new MeshBuilder();
        var disc = Primitives.Cylinder(28);
        // Tips the upright axis of discs and rings over to Z, so their flat sides face along the
        // queue.
        var face = VectorMath.Euler(90f, 0, 0);
        board.Add(disc, Vector3.Zero, face, new Vector3(1.2f, 0.1f, 1.2f), Color.white);
        board.Add(Primitives.Torus(0.6f, 0.05f, 32, 8), Vector3.Zero, face, Vector3.One, Palette.HairPin);
        // Thicker than the white board, 0.16 against 0.1, so one disc shows as a coin on both
        // sides.
        board.Add(disc, Vector3.Zero, face, new Vector3(0.78f, 0.16f, 0.78f), Palette.Coin);
        board.Add(Primitives.Torus(0.3f, 0.035f, 28, 6), new Vector3(0, 0, -0.08f), face, Vector3.One, Color.Hex("#E09A1F"));
        board.Add(Primitives.Torus(0.3f, 0.035f, 28, 6), new Vector3(0, 0, 0.08f), face, Vector3.One, Color.Hex("#E09A1F"));
        // A star in the middle of the coin on both faces.
        var star = StarMesh(0.2f, 0.09f, 0.04f);
        // The star is 0.04 thick and centred at 0.1, so its rear face rests on the coin's surface
        // at 0.08.
        board.Add(star, new Vector3(0, 0, -0.1f), Quaternion.Identity, Vector3.One, Color.Hex("#FFE7A0"));
        board.Add(star, new Vector3(0, 0, 0.1f), Quaternion.Identity, Vector3.One, Color.Hex("#FFE7A0"));
        Shapes.Create("Board", board.ToMesh("CoinSign"), Color.white, sign.transform);
        var spin = sign.AddComponent<AutoRotator>();
        spin.rotationSpeed = new Vector3(0, 24f, 0);
        spin.isLocal = true;

        // Pendant lamps over the counter with a soft warm glow.
        Lamp(deco, new Vector3(-1.5f, 3.4f, 0.4f), 0f);
        // The different last value gives this lamp a slower pulse than the first, so the two drift
        // in and out of step.
        Lamp(deco, new Vector3(1.5f, 3.4f, 0.4f), 0.8f);

        Plant(deco, new Vector3(-1.9f, 0, 0.45f), 1.0f);
        Plant(deco, new Vector3(2.0f, 0, 0.5f), 0.85f);
        Plant(deco, new Vector3(LeftWallX + 0.7f, 0, BackWallZ - 0.7f), 1.2f);

        Balloons(deco);
        PendulumClock(deco, new Vector3(-2.4f, 2.45f, BackWallZ - 0.08f));
        ExitGlow(deco);
        Pinwheel(deco, new Vector3(1.45f, 0, 2.9f));
        Blimp(deco);
    }

    /// <summary>A round wall clock on the back wall, its pendulum swinging under it.</summary>
    static void PendulumClock(Transform parent, Vector3 at)
    {
        var clock = new GameObject("WallClock", parent);
        clock.transform.position = at;
        var face = VectorMath.Euler(90f, 0, 0);
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(28), Vector3.Zero, face, new Vector3(0.7f, 0.08f, 0.7f), Color.white);
        b.Add(Primitives.Torus(0.35f, 0.04f, 28, 6), new Vector3(0, 0, -0.04f), face, Vector3.One, Palette.Nail);
        // The two hands are fixed parts of the face mesh and do not turn. Both reach slightly past
        // the centre so that they cross there, and they sit on the -Z side, towards the hall.
        b.Add(Primitives.Box(new Vector3(0.03f, 0.22f, 0.02f)), new Vector3(0, 0.09f, -0.06f), Quaternion.Identity, Vector3.One, Palette.Ink);
        b.Add(Primitives.Box(new Vector3(0.16f, 0.03f, 0.02f)), new Vector3(0.07f, 0, -0.06f), Quaternion.Identity, Vector3.One, Palette.Ink);
        Shapes.Create("Face", b.ToMesh("ClockFace"), Color.white, clock.transform);

        // The pendulum hangs from a pivot at the bottom of the clock and rocks either side.
        var pivot = new GameObject("Pendulum", clock.transform);
        pivot.transform.localPosition = new Vector3(0, -0.34f, 0.01f);
        // The pose here is -10 degrees and the swing's target is +10, which makes the rocking even
        // about the vertical. Change both together.
        pivot.transform.localRotation = VectorMath.Euler(0, 0, -10f);
        var rod = new MeshBuilder();
        // The rod's centre is half its length below the pivot, so its upper end lies on the pivot
        // and the rotation swings it from there instead of spinning it about its middle.
        rod.Add(Primitives.Box(new Vector3(0.025f, 0.5f, 0.02f)), new Vector3(0, -0.25f, 0), Quaternion.Identity, Vector3.One, Palette.Chrome);
        rod.Add(Primitives.Cylinder(18), new Vector3(0, -0.52f, 0), face, new Vector3(0.16f, 0.03f, 0.16f), Palette.Coin);
        Shapes.Create("Bob", rod.ToMesh("PendulumBob"), Color.white, pivot.transform);
        var swing = pivot.AddComponent<HarmonicRotation>();
        swing.to = new Vector3(0, 0, 10f);
        swing.duration = 1f;
        swing.curve = Ease.InOutSine;
    }

    /// <summary>A soft green glow behind the exit sign over the way out, breathing slowly.</summary>
    static void ExitGlow(Transform parent)
    {
        var door = FactoryLayout.QueueExit.X;
        var material = Material.Colored(Palette.Go.WithAlpha(0.55f), "ExitGlow");
        // The colour is see-through, so it belongs with the transparent materials; unlit keeps the
        // glow independent of the hall's light.
        material.renderQueue = Material.TransparentQueue;
        material.unlit = true;
        var glow = Shapes.Create("ExitGlow", Primitives.Box(new Vector3(1.3f, 0.62f, 0.01f)), material, parent);
        // The same centre as the green sign in Walls. The plate is 1.3 by 0.62 against the sign's
        // 0.9 by 0.32 and its front lies behind the sign's, so only a rim of 0.2 at the sides and
        // 0.15 above and below shows.
        glow.transform.position = new Vector3(door, 2.5f + 0.45f, BackWallZ - 0.03f);
        var breathe = glow.AddComponent<HarmonicAlpha>();
        // The alpha moves between the 0.55 of the material and this value, so the glow dims but
        // does not go out.
        breathe.to = 0.12f;
        breathe.duration = 1.6f;
        breathe.curve = Ease.InOutSine;
    }

    /// <summary>A toy pinwheel on a tall stick beside the queue, always turning.</summary>
    static void Pinwheel(Transform parent, Vector3 at)
    {
        var toy = new GameObject("Pinwheel", parent);
        toy.transform.position = at;
        var stick = Shapes.Create("Stick", Primitives.Cylinder(8), Palette.Chrome, toy.transform);
        stick.transform.localPosition = new Vector3(0, 0.9f, 0);
        stick.transform.localScale = new Vector3(0.035f, 1.8f, 0.035f);
        var wheel = new GameObject("Wheel", toy.transform);
        wheel.transform.localPosition = new Vector3(0, 1.8f, -0.04f);
        // Scales the vanes and hub but not the stick, which has its own parent: a vane 0.2 long
        // reaches 0.32 from the hub.
        wheel.transform.localScale = new Vector3(1.6f);
        var b = new MeshBuilder();
        Color[] vanes = [Palette.Hanger, Palette.PaperClip, Palette.HairPin, Palette.Star];
        for (int i = 0; i < vanes.Length; i++)
        {
            var turn = VectorMath.Euler(0, 0, 90f * i);
            // An offset of half the vane's size puts one of its corners on the hub. Offset and
            // vane are turned by the same quarter steps; at 90 degrees (0.045, 0.1) becomes (-0.1,
            // 0.045), which gives the lopsided pinwheel shape.
            b.Add(Primitives.Box(new Vector3(0.09f, 0.2f, 0.012f)), Vector3.Transform(new Vector3(0.045f, 0.1f, 0), turn), turn, Vector3.One, vanes[i]);
        }
        b.Add(Primitives.Sphere(10, 6), Vector3.Zero, Quaternion.Identity, new Vector3(0.05f), Color.white);
        Shapes.Create("Vanes", b.ToMesh("PinwheelVanes"), Color.white, wheel.transform);
        var spin = wheel.AddComponent<TovanAutoRotator>();
        spin.z = 140f;
    }

    /// <summary>A little toy airship under the workshop roof, drifting to and fro above the machines.</summary>
    static void Blimp(Transform parent)
    {
        var route = new GameObject("BlimpRoute", parent);
        // The route holds the height and depth while the blimp under it moves sideways. Its X must
        // stay 0, so that the limits below, taken from machine positions in the hall, mean the
        // same under this parent.
        route.transform.position = new Vector3(0, 4.7f, 6.6f);
        var blimp = new GameObject("Blimp", route.transform);
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(20, 12), Vector3.Zero, Quaternion.Identity, new Vector3(2.2f, 0.8f, 0.8f), Palette.Coin);
        // A band round the hull's middle: its axis is turned to X, and at 0.82 across it just
        // shows over the 0.8 of the hull.
        b.Add(Primitives.Cylinder(18), new Vector3(0, 0, 0), VectorMath.Euler(0, 0, 90f), new Vector3(0.82f, 0.12f, 0.82f), Palette.HairPin);
        b.Add(Primitives.Box(new Vector3(0.5f, 0.18f, 0.22f)), new Vector3(0.05f, -0.48f, 0), Quaternion.Identity, Vector3.One, Color.white);
        foreach (float side in new[] { -1f, 1f })
            b.Add(Primitives.Box(new Vector3(0.32f, 0.03f, 0.34f)), new Vector3(-0.98f, 0, side * 0.3f), Quaternion.Identity, Vector3.One, Palette.PaperClip);
        b.Add(Primitives.Box(new Vector3(0.32f, 0.34f, 0.03f)), new Vector3(-0.98f, 0.26f, 0), Quaternion.Identity, Vector3.One, Palette.PaperClip);
        Shapes.Create("Body", b.ToMesh("Blimp"), Color.white, blimp.transform);
        var drift = blimp.AddComponent<HarmonicMovementWithDirection>();
        drift.direction = HarmonicMovementWithDirection.MovementDirection.Horizontal;
        // The flight runs from one unit before the first slot to one unit past slot 4, so it
        // follows the machine row when that is moved.
        drift.from = FactoryLayout.MachineSlot(0).X - 1f;
        drift.to = FactoryLayout.MachineSlot(4).X + 1f;
        drift.duration = 24f;
        drift.curve = Ease.InOutSine;
    }

    /// <summary>
    /// Now and then a balloon in one of the product colours floats up the back wall behind the
    /// queue, one every three and a half seconds on average, and drifts out of sight under the roof.
    /// </summary>
    static void Balloons(Transform parent)
    {
        var go = new GameObject("Balloons", parent);
        go.transform.position = new Vector3(0, 0, BackWallZ - 0.9f);
        var spawner = go.AddComponent<BalloonSpawner>();
        // The argument is a rate, not a mean: 1 / 3.5 is about 0.286 balloons a second, hence 3.5
        // seconds between them on average, with short and long gaps mixed.
        spawner.interval = new ExponentialVariable(1.0 / 3.5);
        spawner.riseSpeed = new GaussianVariable(0.55, 0.1);
        spawner.areaMin = new Vector3(-3.6f, 0.1f, -0.4f);
        spawner.areaMax = new Vector3(3.6f, 0.6f, 0.3f);
        // Counted from a start 0.1 to 0.6 above the floor, a rise of 7.6 ends between 7.7 and 8.2,
        // about the top of the walls.
        spawner.riseHeight = WallHeight - 0.4f;
        // An upper limit for unlucky runs of short gaps. At a typical 0.55 units a second a rise
        // takes about 14 seconds, so around four balloons are in the air on average.
        spawner.maxBalloons = 8;
        spawner.colors = [Palette.Hanger, Palette.PaperClip, Palette.HairPin, Palette.Rope, Palette.Star];
    }

    /// <summary>
    /// The delay does not hold back the start: it is added to the animation time, so 0.8 turns a
    /// pulse of 1.8 into one of 2.6.
    /// </summary>
    static void Lamp(Transform parent, Vector3 at, float delay)
    {
        var lamp = new GameObject("Lamp", parent);
        lamp.transform.position = at;
        var b = new MeshBuilder();
        // For a lamp at 3.4 the cord is 4.6 long and spans 3.55 to 8.15, from inside the shade to
        // just past the top of the walls.
        b.Add(Primitives.Cylinder(6), new Vector3(0, (WallHeight - at.Y) / 2f + 0.15f, 0), Quaternion.Identity, new Vector3(0.02f, WallHeight - at.Y, 0.02f), Color.Hex("#3B3B46"));
        b.Add(Primitives.Cone(18), new Vector3(0, 0.12f, 0), Quaternion.Identity, new Vector3(0.6f, 0.32f, 0.6f), Palette.Hanger);
        b.Add(Primitives.Cylinder(18), new Vector3(0, -0.02f, 0), Quaternion.Identity, new Vector3(0.6f, 0.03f, 0.6f), Color.Hex("#178A80"));
        Shapes.Create("Shade", b.ToMesh("LampShade"), Color.white, lamp.transform);
        // The bulb is apart from the shade because the animation changes the emission of its whole
        // material, and the shade must not pulse with it.
        var bulb = Shapes.Create("Bulb", Primitives.Sphere(14, 8), Color.Hex("#FFF4D6"), lamp.transform);
        bulb.transform.localPosition = new Vector3(0, -0.06f, 0);
        bulb.transform.localScale = new Vector3(0.2f);
        var material = bulb.GetComponent<MeshRenderer>()!.material;
        material.SetColor("_EmissionColor", new Color(0.45f, 0.38f, 0.2f));
        var glow = bulb.AddComponent<EmissionAnim>();
        glow.to = new Color(1f, 0.86f, 0.55f);
        glow.animTime = 1.8f + delay;
    }

    static void Plant(Transform parent, Vector3 at, float size)
    {
        // Modelled with the foot of the pot at Y 0, so scaling by size makes the plant grow
        // upwards from the floor and not sink into it.
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(14), new Vector3(0, 0.2f, 0), Quaternion.Identity, new Vector3(0.42f, 0.4f, 0.42f), Palette.Terracotta);
        b.Add(Primitives.Cylinder(14), new Vector3(0, 0.41f, 0), Quaternion.Identity, new Vector3(0.48f, 0.06f, 0.48f), Color.Hex("#C06E3F"));
        var leaf = Primitives.Sphere(10, 7);
        b.Add(leaf, new Vector3(0, 0.72f, 0), Quaternion.Identity, new Vector3(0.5f, 0.55f, 0.5f), Palette.Leaf);
        b.Add(leaf, new Vector3(-0.13f, 0.95f, 0.05f), Quaternion.Identity, new Vector3(0.34f), Color.Hex("#5CC47A"));
        b.Add(leaf, new Vector3(0.12f, 1.02f, -0.04f), Quaternion.Identity, new Vector3(0.3f), Color.Hex("#3E9C5B"));
        var plant = Shapes.Create("Plant", b.ToMesh("Plant"), Color.white, parent);
        plant.transform.position = at;
        plant.transform.localScale = new Vector3(size);
        var r = plant.GetComponent<MeshRenderer>()!;
        r.dropShadow = true;
        // The shadow is set on the renderer, so its radius is multiplied by size here to suit the
        // scaled pot.
        r.shadowRadius = 0.32f * size;
    }

    /// <summary>A flat five-pointed star facing along Z, <paramref name="depth"/> thick.</summary>
    static Mesh StarMesh(float outer, float inner, float depth)
    {
        var b = new MeshBuilder();
        var points = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points in steps of 36 degrees, starting straight up at 90 degrees. Even ones lie
            // on the outer radius and odd ones on the inner, which gives five tips with five
            // notches between them.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0, 0, side);
            // Each face is a fan around its own centre vertex. A star is not convex, but the
            // centre sees its whole outline, so the fan covers it without overlaps.
            int centre = b.AddVertex(n * depth / 2f, n);
            int first = b.vertexCount;
            foreach (var p in points) b.AddVertex(p + n * depth / 2f, n);
            // The remainder takes the last triangle back to the first point: for i = 9 the next
            // index is 0, which closes the star.
            for (int i = 0; i < 10; i++) b.AddFacingTriangle(centre, first + i, first + (i + 1) % 10);
        }
        for (int i = 0; i < 10; i++)
        {
            var p0 = points[i];
            var p1 = points[(i + 1) % 10];
            // The edge turned by a quarter, (dx, dy) to (dy, -dx), is square to the side wall. The
            // rim has vertices of its own because sharing those of the faces would mix the normals
            // and round off the edges.
            var n = Vector3.Normalize(new Vector3(p1.Y - p0.Y, p0.X - p1.X, 0));
            // The star is centred on the origin, so an outward normal has a positive dot product
            // with the edge's midpoint. The check keeps the normals outward whichever way round
            // the points are listed.
            if (Vector3.Dot(n, (p0 + p1) / 2f) < 0) n = -n;
            int a = b.AddVertex(p0 + new Vector3(0, 0, -depth / 2f), n);
            int c = b.AddVertex(p1 + new Vector3(0, 0, -depth / 2f), n);
            int d = b.AddVertex(p1 + new Vector3(0, 0, depth / 2f), n);
            int e = b.AddVertex(p0 + new Vector3(0, 0, depth / 2f), n);
            b.AddQuad(a, c, d, e);
        }
        return b.ToMesh("Star");
    }

    // ---- Camera, sound and customers ----------------------------------------------------------

    static void DeskCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        // There is no ceiling and no front wall, so where the view passes the hall's edges it
        // meets the colour of the walls.
        camera.backgroundColor = Palette.Wall;
        camera.fieldOfView = 60f;
        go.transform.position = FactoryLayout.DeskCameraPosition;
        // Has to follow the position, since the direction to look in is worked out from where the
        // camera stands.
        go.transform.LookAt(FactoryLayout.DeskCameraLookAt);
    }

    static void Audio()
    {
        var go = new GameObject("AudioManager");
        // The manager is given clips but no reference to these sources. Their place under its
        // object, made before it is added, is the only link between them.
        for (int i = 0; i < 3; i++) new GameObject("Source" + i, go.transform).AddComponent<AudioSource>();
        var manager = go.AddComponent<AudioManager>();
        manager.clips =
        [
            new AudioData { type = AudioType.Coin, clip = DeskSounds.Coin, volume = 0.55f },
            new AudioData { type = AudioType.CashRegister, clip = DeskSounds.CashRegister, volume = 0.9f },
            new AudioData { type = AudioType.UnlockMachine, clip = DeskSounds.UnlockMachine, volume = 0.85f },
        ];
    }

    static void Customers()
    {
        var go = new GameObject("CustomerManager");
        var manager = go.AddComponent<CustomerManager>();
        manager.customerTemplate = CustomerTemplate.Create();
        // The index is the place in the queue, with 0 at its head. The loop below fills every
        // slot, so raising QueuePlaces adds places without further changes here.
        manager.customerLocations = new Transform[QueuePlaces];
        // Half a turn from +Z, so waiting customers look towards -Z, where the desk is.
        var facingDesk = VectorMath.Euler(0, 180, 0);
        for (int i = 0; i < QueuePlaces; i++)
        {
            var place = new GameObject("QueuePlace" + i, go.transform).transform;
            place.SetPositionAndRotation(FactoryLayout.QueueSpot(i), facingDesk);
            manager.customerLocations[i] = place;
        }
        var entrance = new GameObject("NewCustomerPlace", go.transform).transform;
        // The vector from the side door to the head of the queue; its yaw, found as for the
        // runner, makes a newcomer face the way to the counter.
        var toQueue = FactoryLayout.QueueSpot(0) - FactoryLayout.QueueEntrance;
        entrance.SetPositionAndRotation(FactoryLayout.QueueEntrance, VectorMath.Euler(0, MathF.Atan2(toQueue.X, toQueue.Z) * Mathf.Rad2Deg, 0));
        manager.newCustomerLocation = entrance;
    }

    // ---- Helpers -------------------------------------------------------------------------------

    static GameObject Slab(string name, Transform parent, Vector3 centre, Vector3 size, Color color)
    {
        // The cube is one unit wide, so the scale is the size in hall units. The position is set
        // in world space, and callers may turn the slab about its centre afterwards.
        var go = Shapes.Create(name, Primitives.Cube(), color, parent);
        go.transform.position = centre;
        go.transform.localScale = size;
        return go;
    }

    /// <summary>Square tiles in two close tones with soft seams, <paramref name="px"/> pixels a tile.</summary>
    static Texture2D Tiles(int across, int along, int px, Color a, Color b, Color seam)
    {
        var tex = new Texture2D(across * px, along * px) { name = "Tiles" };
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                // Only the first column and row of a tile are seam, so neighbours share a line one
                // pixel wide instead of two side by side.
                bool edge = x % px == 0 || y % px == 0;
                // Whole-number division gives the tile's column and row; an odd sum picks the
                // second tone. Tile (0, 0) gets a, while (1, 0) and (0, 1) get b, as on a
                // chessboard.
                bool odd = ((x / px) + (y / px)) % 2 == 1;
                tex.SetPixel(x, y, edge ? seam : odd ? b : a);
            }
        // SetPixel changes the texture's pixel data; Apply, called once after the loops, passes
        // the finished picture on for drawing.
        tex.Apply();
        return tex;
    }
}
