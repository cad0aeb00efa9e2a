/*
 * Builds a small test stage in code, with its moving parts, its pointer picking, its overlay text
 * and the meshes it is made from. Registering the scene hands the loader a callback that creates
 * the objects, taking shapes from the mesh builders and attaching small components that spin, bob
 * or hop. A click travels from the engine's pointer to the picker on the camera, which projects
 * the hoppers to the screen and names the nearest hit; the hopper then changes colour and jumps.
 * The overlay draws separately and ties itself to the stage only through the shared scene name.
 */
using System.Numerics;
using Plentifax.Desktop.Rendering;
using Plentifax.Engine;

namespace Plentifax.Desktop;

/// <summary>
/// A small lit stage shown at build index 0 while the game's own scenes are not part of the build:
/// a floor, a turning cube, a sphere and a glass block, enough to see that the window, the light,
/// the shadows and see-through drawing work.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The overlay compares the active scene's name with this same constant, so registering under
    /// another name would leave the overlay undrawn.
    /// </summary>
    public const string Name = "Start";

    /// <summary>
    /// Only stores a callback under the index and name; the objects are created when the loader
    /// runs it.
    /// </summary>
    public static void Register(SceneLoader scenes, int buildIndex = 0) => scenes.Register(buildIndex, Name, _ => Build());

    static void Build()
    {
        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = cameraGo.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#BFE3F2");
        cam.fieldOfView = 40f;
        // Position comes before LookAt, since the direction to the target is worked out from where
        // the camera stands.
        cameraGo.transform.position = new Vector3(0f, 6.5f, -12f);
        cameraGo.transform.LookAt(new Vector3(0f, 0.2f, 0.6f));
        // The picker looks for a Camera on its own object, so it has to sit here.
        cameraGo.AddComponent<Picker>();

        var floor = Solid("Floor", Primitives.Cube(), Color.Hex("#F4EFE6"), shadow: false);
        // Seven by twelve tiles match the floor's scale of 7 by 12 below, which makes a tile one
        // unit square.
        floor.GetComponent<MeshRenderer>()!.material.mainTexture = Tiles(7, 12, 24);
        // White replaces the cream that Solid put on the material; the texture already carries the
        // cream, and a tint would darken it again.
        floor.GetComponent<MeshRenderer>()!.material.color = Color.white;
        floor.transform.localScale = new Vector3(7f, 0.2f, 12f);
        // Half the thickness of 0.2 below zero puts the top face at y = 0. The cube, sphere and
        // glass are raised by half their own height to stand on it.
        floor.transform.position = new Vector3(0f, -0.1f, -1.5f);

        var cube = Solid("Cube", Primitives.Cube(), Color.Hex("#1FB5A8"));
        cube.transform.position = new Vector3(-1.3f, 0.6f, 0.6f);
        cube.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        cube.AddComponent<Spinner>().degreesPerSecond = new Vector3(0f, 30f, 0f);
        cube.GetComponent<MeshRenderer>()!.shadowRadius = 0.95f;
        cube.AddComponent<Hopper>();

        var sphere = Solid("Sphere", Primitives.Sphere(24, 16), Color.Hex("#F06EAA"));
        sphere.transform.position = new Vector3(1.35f, 0.65f, 0.2f);
        sphere.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        sphere.AddComponent<Bobber>();
        sphere.GetComponent<MeshRenderer>()!.shadowRadius = 0.8f;
        sphere.AddComponent<Hopper>();

        var coin = Solid("Coin", Primitives.Cylinder(28), Color.Hex("#F5B82E"));
        coin.transform.position = new Vector3(0.1f, 1.5f, 2.6f);
        coin.transform.localScale = new Vector3(0.9f, 0.12f, 0.9f);
        // Tipping by 90 degrees about X turns the flat caps towards the camera side. The object's
        // own Z axis is then vertical, so spinning about Z turns the coin like one stood on its
        // edge.
        coin.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        coin.AddComponent<Spinner>().degreesPerSecond = new Vector3(0f, 0f, 60f);
        var coinMaterial = coin.GetComponent<MeshRenderer>()!.material;
        // The keyword and the colour belong together: one switches the glow on, the other says how
        // strong it is.
        coinMaterial.EnableKeyword("_EMISSION");
        coinMaterial.SetColor("_EmissionColor", new Color(0.18f, 0.12f, 0f));

        var glass = Solid("Glass", Primitives.Cube(), new Color(0.45f, 0.7f, 1f, 0.45f));
        glass.transform.position = new Vector3(0f, 0.45f, -1.7f);
        glass.transform.localScale = new Vector3(0.9f, 0.9f, 0.9f);
        // The alpha of 0.45 is not left to work alone: the material is also moved to the
        // transparent queue, so that what stands behind can show through.
        glass.GetComponent<MeshRenderer>()!.material.renderQueue = Material.TransparentQueue;
        glass.AddComponent<Spinner>().degreesPerSecond = new Vector3(0f, -20f, 0f);
    }

    /// <summary>Cream tiles with soft seams, one tile to a metre of floor.</summary>
    static Texture2D Tiles(int across, int along, int tile)
    {
        // With the arguments used here this is 7 × 24 = 168 by 12 × 24 = 288 pixels.
        var tex = new Texture2D(across * tile, along * tile) { name = "FloorTiles" };
        var cream = Color.Hex("#F4EFE6");
        var seam = Color.Hex("#E4DDD0");
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                // The seam is the first column and first row of a tile, one pixel wide. With
                // 24-pixel tiles that is x = 0, 24, 48 and so on; the far side of a tile is closed
                // by its neighbour's seam.
                bool edge = x % tile == 0 || y % tile == 0;
                tex.SetPixel(x, y, edge ? seam : cream);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A gold coin, lit from above: its bright half must come out on top.</summary>
    public static Sprite CoinIcon(int size = 64)
    {
        var tex = new Texture2D(size, size) { name = "CoinIcon" };
        var rim = Color.Hex("#D9931C");
        var light = Color.Hex("#FFD75E");
        var dark = Color.Hex("#F0B030");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's middle, hence the half. At size 64 the radius is 32,
                // and the rim takes distances above 25.6.
                float dx = x + 0.5f - r, dy = y + 0.5f - r, d = MathF.Sqrt(dx * dx + dy * dy);
                // Rows count from the bottom, so the upper half has y above the middle.
                var c = d > r ? Color.clear : d > r * 0.8f ? rim : dy > 0 ? light : dark;
                // Fades the outermost pixel of the rim for a smooth edge: at radius 32 a distance
                // of 31.25 gives alpha 0.75. Pixels beyond the radius are left out, as their alpha
                // would come out negative.
                if (d > r - 1f && d <= r) c = c.WithAlpha(r - d);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return new Sprite(tex, name: "Coin");
    }

    /// <summary>
    /// Callers rely on both the filter and the renderer being present when they fetch the renderer
    /// without a null check. The object is left at its default place and size for the caller to
    /// set.
    /// </summary>
    static GameObject Solid(string name, Mesh mesh, Color color, bool shadow = true)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.material = Material.Colored(color, name);
        r.dropShadow = shadow;
        return go;
    }

    /// <summary>Words over the stage, drawn until the game's own interface takes the screen.</summary>
    public sealed class Overlay(ScreenPainter painter) : IScreenPass
    {
        /// <summary>
        /// Painted once when the overlay is constructed, not per frame.
        /// </summary>
        readonly Sprite coin = CoinIcon();

        public void Draw(in FrameView view)
        {
            if (view.engine.scenes.ActiveScene?.name != Name) return;
            float w = view.width, h = view.height;
            // The smaller of the two ratios keeps the layout's proportions and fits it to the
            // tighter side: a 540 by 1920 window gives 0.5, so the title is 60 high.
            float unit = MathF.Min(w / 1080f, h / 1920f);
            painter.Begin(view.height);

            float title = 120f * unit, sub = 46f * unit;
            const string line = "coat hangers · paper clips · stars";
            var size = painter.MeasureText("Plentifax", title, true);
            var subSize = painter.MeasureText(line, sub, false);
            // Heights count upwards from the bottom edge, so the card hangs down from this line
            // and things placed lower subtract from it.
            float top = h - 170f * unit, pad = 56f * unit, gap = 36f * unit;
            float cardWidth = MathF.Max(size.X, subSize.X) + 2f * pad, cardHeight = size.Y + gap + subSize.Y + 2f * pad;
            var card = new Rect((w - cardWidth) / 2f, top - cardHeight, cardWidth, cardHeight);
            // The same rectangle ten units lower serves as a shadow; it must be drawn before the
            // card, which covers all but its lower edge.
            painter.FillRect(card with { y = card.y - 10f * unit }, new Color(0f, 0.1f, 0.2f, 0.12f), 48f * unit);
            painter.FillRect(card, Color.white, 48f * unit);
            painter.DrawText("Plentifax", new Vector2((w - size.X) / 2f, top - pad), title, true, Color.Hex("#22313F"));
            float icon = size.Y * 0.8f;
            // The coin overhangs the card's top right corner, with 30% of its width past the right
            // side and 70% of its height above the top.
            painter.DrawSprite(coin, new Rect(card.x + card.width - icon * 0.7f, top - icon * 0.3f, icon, icon), Color.white);
            painter.DrawText(line, new Vector2((w - subSize.X) / 2f, top - pad - size.Y - gap), sub, false, Color.Hex("#5C6B7A"));
        }
    }
}

/// <summary>Turns its object at a steady rate about its own axes.</summary>
public sealed class Spinner : Component
{
    public Vector3 degreesPerSecond = new(0f, 45f, 0f);
    /// <summary>
    /// Scaling by the frame time makes the speed independent of frame rate: 30 degrees per second
    /// is a full turn in 12 seconds.
    /// </summary>
    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}

/// <summary>Jumps and takes the next colour when pressed, so a click on the stage shows that the pointer reaches the world.</summary>
public sealed class Hopper : Component, IPointerClickHandler
{
    static readonly Color[] palette =
        [Color.Hex("#1FB5A8"), Color.Hex("#3D7DE0"), Color.Hex("#F06EAA"), Color.Hex("#8A97A6"), Color.Hex("#F5B82E")];

    public float height = 1.2f;
    public float duration = 0.6f;
    public int clicks;
    bool hopping;

    public void OnPointerClick(PointerEventData e)
    {
        clicks++;
        var m = GetComponent<MeshRenderer>()!.material;
        // A colour outside the palette gives -1, which the next step turns into entry 0. The
        // sphere's pink is entry 2 and goes to entry 3; the last entry wraps round to the first.
        int i = Array.IndexOf(palette, m.color);
        m.color = palette[(i + 1) % palette.Length];
        // Clicks during a jump still count and change the colour, but start no second jump. A
        // second one would take a mid-air position as its start and leave the object there.
        if (!hopping) StartCoroutine(Hop());
    }

    System.Collections.IEnumerator Hop()
    {
        hopping = true;
        var start = transform.localPosition;
        // A duration of zero or less skips the loop, so the division inside never meets zero.
        for (float t = 0; t < duration; t += Time.deltaTime)
        {
            float k = t / duration;
            // 4k(1 - k) is a parabola that is 0 at both ends and 1 halfway. With the defaults,
            // 0.15 seconds in gives k = 0.25 and a rise of 0.9; the peak of 1.2 comes at 0.3
            // seconds.
            transform.localPosition = start + new Vector3(0f, height * 4f * k * (1f - k), 0f);
            yield return null;
        }
        // The last step of the loop stops short of k = 1, so the exact starting place is put back
        // here.
        transform.localPosition = start;
        hopping = false;
    }
}

/// <summary>Finds the hopper under the pointer by where the camera shows it (the stage has no colliders).</summary>
public sealed class Picker : Component, IPointerHitProvider
{
    public int Order => 100;

    protected override void OnEnable() => GameEngine.Require().pointer.AddProvider(this);
    /// <summary>
    /// Uses Current with a null check where enabling uses Require, so that being disabled when
    /// there is no engine does nothing.
    /// </summary>
    protected override void OnDisable() => GameEngine.Current?.pointer.RemoveProvider(this);

    /// <summary>
    /// Treats a hopper as a circle on the screen around its projected centre. On a hit, the world
    /// point is the object's centre, not a spot on its surface; on a miss, the target is null and
    /// the result false.
    /// </summary>
    public bool TryHit(Vector2 screenPosition, out GameObject target, out Vector3? worldPoint)
    {
        target = null!;
        worldPoint = null;
        var cam = GetComponent<Camera>();
        if (cam == null) return false;
        float best = float.MaxValue;
        foreach (var h in GameObject.FindObjectsOfType<Hopper>())
        {
            var t = h.transform;
            var centre = cam.WorldToScreenPoint(t.position);
            // Depth of zero or less means the centre is not in front of the camera, where its
            // projection has no use.
            if (centre.Z <= 0) continue;
            // Projects a second point, half the object's width to the camera's right, and takes
            // the horizontal gap as the radius. For a width of 1.3 that point is 0.65 units away,
            // so the circle shrinks with distance as the picture does.
            float radius = Vector2.Distance(new Vector2(centre.X, centre.Y),
                new Vector2(cam.WorldToScreenPoint(t.position + cam.transform.right * t.lossyScale.X * 0.5f).X, centre.Y));
            float d = Vector2.Distance(screenPosition, new Vector2(centre.X, centre.Y));
            // Where circles overlap, the smaller depth wins; at equal depth the one found first
            // stays.
            if (d <= radius && centre.Z < best)
            {
                best = centre.Z;
                target = h.gameObject;
                worldPoint = t.position;
            }
        }
        return target != null;
    }
}

/// <summary>Lets its object float gently up and down.</summary>
public sealed class Bobber : Component
{
    public float height = 0.25f;
    public float period = 2.4f;
    Vector3 start;
    /// <summary>
    /// The rest position is kept once and the offset is added to it afresh, so rounding errors do
    /// not pile up over time.
    /// </summary>
    protected override void Start() => start = transform.localPosition;
    protected override void Update() =>
        transform.localPosition = start + new Vector3(0f, height * 0.5f * (1f - MathF.Cos(Time.time * 2f * MathF.PI / period)), 0f);
}

/// <summary>
/// Simple closed shapes centred on the origin, in the game's convention: triangles wind clockwise
/// seen from outside.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Builds 24 vertices rather than 8, because the faces meeting at a corner need different
    /// normals there to keep the edges sharp.
    /// </summary>
    public static Mesh Cube()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions across the face, then its four corners.
            var a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The cross product gives the second direction at right angles to both; for n = +X, a
            // is +Y and b is +Z.
            var b = Vector3.Cross(n, a);
            int first = verts.Count;
            // The corners run round the rim of the face, which AddQuad needs to split it along a
            // diagonal. For n = +X the first is (0.5, -0.5, -0.5) with texture coordinate (0, 0).
            foreach (var (s, t) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                verts.Add((n + a * s + b * t) * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2((s + 1f) / 2f, (t + 1f) / 2f));
            }
            AddQuad(tris, verts, first, n);
        }
        return Finish("Cube", verts, normals, uv, tris);
    }

    public static Mesh Sphere(int slices, int stacks)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            // Goes one past the last slice: the final column repeats the first one's place but has
            // u = 1 instead of 0, so the texture does not run backwards across the seam.
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2(j / (float)slices, 1f - i / (float)stacks));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                // Corners of one cell: a and b are neighbours on this ring, c and d lie below them
                // on the next. At the poles a ring shrinks to a point, so one of the cell's two
                // triangles has practically no area.
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
                AddTriangle(tris, verts, a, b, c);
                AddTriangle(tris, verts, b, d, c);
            }
        return Finish("Sphere", verts, normals, uv, tris);
    }

    /// <summary>A cylinder along Y, from -0.5 to 0.5, with flat caps.</summary>
    public static Mesh Cylinder(int segments)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int j = 0; j <= segments; j++)
        {
            float a = 2f * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            foreach (var y in new[] { -0.5f, 0.5f })
            {
                verts.Add(n * 0.5f + new Vector3(0, y, 0));
                normals.Add(n);
                uv.Add(new Vector2(j / (float)segments, y + 0.5f));
            }
        }
        for (int j = 0; j < segments; j++)
        {
            // Vertices were added in bottom and top pairs, so a and b are this pair and c and d
            // the next; segment 3 uses 6, 7, 8 and 9.
            int a = 2 * j, b = a + 1, c = a + 2, d = a + 3;
            AddTriangle(tris, verts, a, b, c);
            AddTriangle(tris, verts, b, d, c);
        }
        foreach (var y in new[] { -0.5f, 0.5f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            // The caps get their own rim vertices, as the side's normals point outwards and would
            // shade the flat ends as if round.
            int centre = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            normals.Add(n);
            uv.Add(new Vector2(0.5f, 0.5f));
            for (int j = 0; j <= segments; j++)
            {
                float a = 2f * MathF.PI * j / segments;
                verts.Add(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f));
                normals.Add(n);
                uv.Add(new Vector2(MathF.Cos(a) * 0.5f + 0.5f, MathF.Sin(a) * 0.5f + 0.5f));
            }
            // A fan from the centre. The rim repeats its first point at the end, so the last
            // segment needs no wrap-around.
            for (int j = 0; j < segments; j++) AddTriangle(tris, verts, centre, centre + 1 + j, centre + 2 + j, n);
        }
        return Finish("Cylinder", verts, normals, uv, tris);
    }

    /// <summary>
    /// Expects four consecutive vertices in order round the face, and shares the diagonal from the
    /// first to the third.
    /// </summary>
    static void AddQuad(List<int> tris, List<Vector3> v, int first, Vector3 outward)
    {
        AddTriangle(tris, v, first, first + 1, first + 2, outward);
        AddTriangle(tris, v, first, first + 2, first + 3, outward);
    }

    /// <summary>Adds a triangle turned so that it faces away from the centre (or along <paramref name="outward"/>).</summary>
    static void AddTriangle(List<int> tris, List<Vector3> v, int a, int b, int c, Vector3? outward = null)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        var away = outward ?? (v[a] + v[b] + v[c]);
        // A negative dot product means the face looks inwards, and swapping two corners flips it.
        // Builders can therefore pass corners in either order; without an outward direction, the
        // test only suits shapes around the origin.
        if (Vector3.Dot(face, away) < 0) (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    /// <summary>
    /// The vertex, normal and texture lists must run in step, since one index picks from all three.
    /// The mesh is marked as changed only after its arrays are filled.
    /// </summary>
    static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        var mesh = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
