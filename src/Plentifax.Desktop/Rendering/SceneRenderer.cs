using System.Numerics;
using Plentifax.Engine;
using Camera3D = Raylib_cs.Camera3D;
using CameraProjection = Raylib_cs.CameraProjection;
using Raylib = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Plentifax.Desktop.Rendering;

/// <summary>What a drawing pass knows about the frame being drawn.</summary>
public readonly record struct FrameView(GameEngine engine, Camera? camera, Camera3D raylibCamera, int width, int height)
{
    /// <summary>The camera's position in the game's world (zero without a camera).</summary>
    public Vector3 cameraPosition => camera?.transform.position ?? Vector3.Zero;
}

/// <summary>Drawn inside the 3D pass after every mesh, with the scene's depth (particles, effects in the world).</summary>
public interface IWorldPass
{
    void Draw(in FrameView view);
}

/// <summary>Drawn over the 3D picture in screen pixels (the user interface, overlays).</summary>
public interface IScreenPass
{
    void Draw(in FrameView view);
}

/// <summary>Parts of a frame that can be left out, to measure what each costs.</summary>
[Flags]
public enum FrameParts
{
    None = 0,
    /// <summary>The meshes, see-through ones and particles included, and the world passes.</summary>
    Meshes = 1,
    /// <summary>The soft floor shadows.</summary>
    Shadows = 2,
    /// <summary>The screen passes (the interface).</summary>
    Screen = 4,
    All = Meshes | Shadows | Screen,
}

/// <summary>
/// Draws the active scene: the main camera's background, every opaque mesh, soft shadows on the
/// floor, see-through meshes from far to near, then the world passes and the screen passes.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly record struct Item(MeshRenderer renderer, Mesh mesh, Matrix4x4 world, int queue, float distance, int order = 0);

    readonly ToyShader shader = new();
    readonly MeshCache meshes = new();
    readonly MeshBatch batch;
    public readonly TextureCache textures = new();
    readonly RlMaterial material;
    readonly RlTexture whiteTexture;
    readonly Raylib_cs.Shader defaultShader;
    readonly Mesh shadowQuad = ShadowQuad();
    readonly List<Item> opaque = new();
    readonly List<Item> transparent = new();
    readonly List<MeshRenderer> shadowed = new();
    readonly List<ParticleSystem> emitters = new();
    RlTexture? particleDot;
    /// <summary>The objects that may draw, walked again only when the scene's hierarchy changed.</summary>
    public readonly SceneWalk scene = new();
    readonly MeshBounds bounds = new();
    ViewVolume volume;

    public readonly List<IWorldPass> worldPasses = new();
    public readonly List<IScreenPass> screenPasses = new();

    /// <summary>Height of the floor that objects cast their shadow discs on.</summary>
    public float floorHeight;
    public float shadowStrength = 0.32f;
    public Color emptyBackground = new(0.16f, 0.17f, 0.2f);
    /// <summary>Where the lamp is, seen from the scene (game world): high up, a little left and towards the viewer.</summary>
    public Vector3 toLight = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.45f));
    Vector3 lightSent;

    /// <summary>Leave out meshes and shadows that lie wholly outside the camera's view (the picture stays the same).</summary>
    public bool culling = true;
    /// <summary>Send runs of opaque meshes that share a texture in one call each (the picture stays the same).</summary>
    public bool batching = true;
    /// <summary>With <see cref="batching"/>, draw fully opaque meshes last first, so the hall behind them is mostly skipped (the picture stays the same, see <see cref="DepthOrder"/>).</summary>
    public bool backwards = true;
    /// <summary>Meshes sent and meshes left out in the last frame, shadows included.</summary>
    public int sentMeshes, culledMeshes;
    /// <summary>Let the driver clear the screen while the meshes are sent, and fill in the 3D picture while the interface is (the picture stays the same).</summary>
    public bool startEarly = true;
    /// <summary>
    /// With <see cref="startEarly"/> and <see cref="batching"/>, also hand the first third of the
    /// opaque meshes' triangles to the driver while the rest are sent, so its filling threads start
    /// on them before the whole scene is described (the picture stays the same). One hand-over
    /// more does not pay: at each, the driver's threads start and finish a piece together.
    /// </summary>
    public bool handOverFirstThird = true;
    /// <summary>Clear the stencil with the colour and depth, which the driver does faster (the picture stays the same, see <see cref="FullClear"/>).</summary>
    public bool clearStencil = true;
    /// <summary>What is drawn of each frame (everything, but for measuring what each part costs).</summary>
    public FrameParts parts = FrameParts.All;

    public SceneRenderer()
    {
        material = Raylib.LoadMaterialDefault();
        defaultShader = material.Shader;
        whiteTexture = GetMap().Texture;
        material.Shader = shader.shader;
        batch = new MeshBatch(shader);
    }

    /// <summary>Draw calls of opaque meshes sent in the last frame.</summary>
    public int OpaqueCalls { get; private set; }
    /// <summary>Whether the last frame drew its opaque meshes last first.</summary>
    public bool DrewBackwards { get; private set; }

    unsafe ref Raylib_cs.MaterialMap GetMap() => ref material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo];

    public int CachedMeshes => meshes.Count;

    /// <summary>Draws one frame of the engine's scene into the current render target of the given size.</summary>
    public void Draw(GameEngine engine, int width, int height)
    {
        var cam = engine.MainCamera;
        var rlCam = cam != null ? ToRaylib(cam) : default;
        var view = new FrameView(engine, cam, rlCam, width, height);
        var background = ColorConvert.ToRaylib((cam?.backgroundColor ?? emptyBackground) with { a = 1f });
        if (clearStencil) FullClear.Now(background);
        else Raylib.ClearBackground(background);
        // The driver clears the screen while the scene is gathered and its meshes sent.
        if (startEarly) EarlyStart.Now();

        if (cam != null && (parts & (FrameParts.Meshes | FrameParts.Shadows)) != 0)
        {
            if (toLight != lightSent)
            {
                lightSent = toLight;
                shader.SetLight(WorldSpace.ToRaylib(toLight));
            }
            // A zero or crossed pair of planes would leave nothing to see.
            double near = Math.Max(0.001, cam.nearClipPlane);
            double far = Math.Max(near + 0.01, cam.farClipPlane);
            volume = ViewVolume.Of(cam, width, height, (float)near, (float)far);
            Collect(engine, cam.transform.position);
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(rlCam);

            bool meshesToo = (parts & FrameParts.Meshes) != 0;
            shader.SetMode(0);
            if (meshesToo) DrawOpaque();

            Rlgl.DisableDepthMask();
            if ((parts & FrameParts.Shadows) != 0) DrawShadows();
            if (meshesToo)
            {
                foreach (var item in transparent) DrawItem(item);
                DrawParticles(rlCam);
            }
            Rlgl.EnableDepthMask();

            if (meshesToo) foreach (var pass in worldPasses) pass.Draw(view);
            Raylib.EndMode3D();
            // ... and fills in the 3D picture while the interface is sent.
            if (startEarly) EarlyStart.Now();
        }

        if ((parts & FrameParts.Screen) != 0) foreach (var pass in screenPasses) pass.Draw(view);
        meshes.EndFrame();
        if (engine.time.frameCount % 300 == 0) textures.Collect();
    }

    static Camera3D ToRaylib(Camera cam)
    {
        var t = cam.transform;
        var pos = t.position;
        return new Camera3D
        {
            Position = WorldSpace.ToRaylib(pos),
            Target = WorldSpace.ToRaylib(pos + t.forward),
            Up = WorldSpace.ToRaylib(t.up),
            // raylib's orthographic view is as tall as this value; the game's size is half the height.
            FovY = cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    void Collect(GameEngine engine, Vector3 eye)
    {
        opaque.Clear();
        transparent.Clear();
        shadowed.Clear();
        emitters.Clear();
        sentMeshes = culledMeshes = 0;
        foreach (var node in scene.Of(engine))
        {
            var mr = node.renderer;
            if (mr != null && mr.enabled)
            {
                var mesh = node.filter?.mesh;
                if (mesh != null && mesh.triangles.Length >= 3)
                {
                    var world = node.transform.localToWorldMatrix;
                    if (MayShow(mesh, world))
                    {
                        sentMeshes++;
                        var m = mr.material;
                        int queue = m.renderQueue < 0 ? Material.OpaqueQueue : m.renderQueue;
                        if (m.isTransparent)
                            transparent.Add(new Item(mr, mesh, world, queue, Vector3.DistanceSquared(world.Translation, eye), transparent.Count));
                        else opaque.Add(new Item(mr, mesh, world, queue, 0));
                    }
                    else culledMeshes++;
                }
                if (mr.dropShadow) shadowed.Add(mr);
            }
            var ps = node.particles;
            if (ps != null && ps.enabled && ps.particleCount > 0) emitters.Add(ps);
        }
        // Far before near inside a queue, so see-through surfaces blend over what lies behind them;
        // equals keep the scene's order, so leaving out what is off screen never reorders the rest.
        transparent.Sort(static (a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue)
            : a.distance != b.distance ? b.distance.CompareTo(a.distance) : a.order.CompareTo(b.order));
    }

    bool MayShow(Mesh mesh, in Matrix4x4 world)
    {
        if (!culling) return true;
        var (center, radius) = bounds.WorldSphere(mesh, world);
        return volume.MayShow(center, radius);
    }

    void DrawOpaque()
    {
        if (!batching || !batch.Available)
        {
            DrewBackwards = false;
            foreach (var item in opaque) DrawItem(item);
            OpaqueCalls = opaque.Count;
            return;
        }
        DrewBackwards = backwards && DrawOpaqueBackwards();
        if (DrewBackwards) return;
        int alone = 0;
        batch.Begin();
        batch.handOverAt = FirstThird();
        foreach (var item in opaque)
        {
            if (!meshes.TryGet(item.mesh, out _)) continue;
            var m = item.renderer.material;
            var texture = m.mainTexture != null ? textures.Get(m.mainTexture) : whiteTexture;
            if (batch.Add(item.mesh, WorldSpace.ModelMatrix(item.world), ColorConvert.ToRaylib(m.color), Emission(m), m.unlit ? 1 : 0, texture.Id))
                continue;
            // Too big to share a call: drawn on its own, in its place in the order.
            batch.Break();
            DrawItem(item);
            alone++;
        }
        batch.End();
        OpaqueCalls = batch.calls + alone;
    }

    /// <summary>
    /// The opaque meshes last first, all in runs, when every one of them is fully opaque and fits in
    /// a run; false, with nothing drawn, when one is not (they are then drawn in the scene's order).
    /// </summary>
    bool DrawOpaqueBackwards()
    {
        if (opaque.Count < 2 || !DepthOrder.Available) return false;
        foreach (var item in opaque)
        {
            if (!meshes.TryGet(item.mesh, out _)) continue;
            var m = item.renderer.material;
            if (ColorConvert.ToRaylib(m.color).A != 255 || !batch.Fits(item.mesh) || !batch.OpaqueColors(item.mesh)) return false;
            if (m.mainTexture != null)
            {
                textures.Get(m.mainTexture, out bool opaqueTexels);
                if (!opaqueTexels) return false;
            }
        }
        batch.Begin(backwards: true);
        if (!DepthOrder.KeepStrictlyNearer())
        {
            batch.End();
            return false;
        }
        batch.handOverAt = FirstThird();
        for (int i = opaque.Count - 1; i >= 0; i--)
        {
            var item = opaque[i];
            if (!meshes.TryGet(item.mesh, out _)) continue;
            var m = item.renderer.material;
            var texture = m.mainTexture != null ? textures.Get(m.mainTexture) : whiteTexture;
            batch.Add(item.mesh, WorldSpace.ModelMatrix(item.world), ColorConvert.ToRaylib(m.color), Emission(m), m.unlit ? 1 : 0, texture.Id);
        }
        batch.End();
        DepthOrder.KeepAsNearOrNearer();
        OpaqueCalls = batch.calls;
        return true;
    }

    /// <summary>Where the batch hands the opaque meshes over early: a third of their corners, or 0 for not at all.</summary>
    int FirstThird()
    {
        if (!startEarly || !handOverFirstThird) return 0;
        int corners = 0;
        foreach (var item in opaque)
            if (meshes.TryGet(item.mesh, out _)) corners += batch.CornersOf(item.mesh);
        return corners / 3;
    }

    static Vector4 Emission(Material m) => m.IsKeywordEnabled("_EMISSION") ? m.GetColor("_EmissionColor").ToVector4() : Vector4.Zero;

    void DrawItem(in Item item)
    {
        if (!meshes.TryGet(item.mesh, out var gpu)) return;
        var m = item.renderer.material;
        shader.SetMode(m.unlit ? 1 : 0);
        shader.SetEmission(Emission(m));
        ref var map = ref GetMap();
        map.Color = ColorConvert.ToRaylib(m.color);
        map.Texture = m.mainTexture != null ? textures.Get(m.mainTexture) : whiteTexture;
        Raylib.DrawMesh(gpu, material, WorldSpace.ModelMatrix(item.world));
    }

    /// <summary>Every live particle as a soft round dot facing the camera, in its own colour and size.</summary>
    void DrawParticles(Camera3D rlCam)
    {
        if (emitters.Count == 0) return;
        if (particleDot is not { } dot)
        {
            var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
            dot = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            particleDot = dot;
        }
        foreach (var ps in emitters)
        {
            var toWorld = ps.simulationToWorld;
            foreach (ref readonly var p in ps.particles)
            {
                if (p.size <= 0f || p.color.a <= 0f) continue;
                var world = Vector3.Transform(p.position, toWorld);
                Raylib.DrawBillboard(rlCam, dot, WorldSpace.ToRaylib(world), p.size, ColorConvert.ToRaylib(p.color));
            }
        }
    }

    void DrawShadows()
    {
        if (shadowed.Count == 0 || !meshes.TryGet(shadowQuad, out var quad)) return;
        // In runs, with the very matrices and colours the one-by-one way sends, in the same order.
        bool inRuns = batching && batch.CanDrawShadows && batch.Fits(shadowQuad);
        if (inRuns) batch.BeginShadows();
        shader.SetMode(2);
        shader.SetEmission(Vector4.Zero);
        ref var map = ref GetMap();
        map.Texture = whiteTexture;
        foreach (var mr in shadowed)
        {
            var p = mr.transform.position;
            float height = p.Y - floorHeight;
            if (height < -0.05f) continue;
            // The disc fades and spreads as the object rises, as a real shadow softens.
            float fade = Math.Clamp(1f - height / 4f, 0f, 1f);
            if (fade <= 0f) continue;
            float size = mr.shadowRadius * 2f * (1f + height * 0.2f);
            var disc = new Vector3(p.X, floorHeight + 0.06f, p.Z);
            // The disc's corners lie half a diagonal from its middle.
            if (culling && !volume.MayShow(disc, size * 0.7072f)) { culledMeshes++; continue; }
            sentMeshes++;
            var color = ColorConvert.ToRaylib(new Color(0.05f, 0.06f, 0.1f, shadowStrength * fade));
            var world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(disc);
            if (inRuns)
            {
                batch.Add(shadowQuad, WorldSpace.ModelMatrix(world), color, Vector4.Zero, 2, whiteTexture.Id);
                continue;
            }
            map.Color = color;
            Raylib.DrawMesh(quad, material, WorldSpace.ModelMatrix(world));
        }
        if (inRuns) batch.End();
        shader.SetMode(0);
    }

    /// <summary>A unit square on the floor facing up, with its corners at texture coordinates 0 and 1.</summary>
    static Mesh ShadowQuad()
    {
        var mesh = new Mesh
        {
            name = "ShadowQuad",
            vertices = [new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.MarkChanged();
        return mesh;
    }

    public void Dispose()
    {
        batch.Dispose();
        meshes.Dispose();
        textures.Dispose();
        shader.Dispose();
        // The material would unload the scene shader and the textures again; give it back what it came with.
        var m = material;
        m.Shader = defaultShader;
        GetMap().Texture = whiteTexture;
        Raylib.UnloadMaterial(m);
    }
}
