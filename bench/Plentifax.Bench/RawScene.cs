/*
 * Copies one moment of the engine's scene into flat lists and replays them without reading the
 * engine again. Capture fills the lists, the camera, the clip planes and the shadow quad; Draw
 * relies on them, so Capture has to come first, and later changes in the scene show only after
 * another Capture. Draw paints opaque items, then shadows, then transparent ones, all through one
 * material whose albedo slot is rewritten as it goes. The captured meshes and textures come from
 * the two caches, so the lists are of no use after Dispose.
 */
using System.Numerics;
using Plentifax.Desktop.Rendering;
using Plentifax.Engine;
using Camera3D = Raylib_cs.Camera3D;
using CameraProjection = Raylib_cs.CameraProjection;
using MaterialMapIndex = Raylib_cs.MaterialMapIndex;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Plentifax.Bench;

/// <summary>
/// One frame of the game's 3D picture taken apart once (every mesh with its matrix, colour,
/// texture and shading mode, every floor shadow, the camera) and then drawn again and again with
/// nothing but raylib calls: the least any renderer could do for the same picture.
/// </summary>
sealed unsafe class RawScene : IDisposable
{
    /// <summary>
    /// The mode is 0 for lit and 1 for unlit; Draw uses 2 for shadows. Emission is zero when the
    /// material's keyword is off.
    /// </summary>
    readonly record struct Item(RlMesh mesh, Matrix4x4 model, RlColor color, RlTexture texture, int mode, Vector4 emission);

    readonly ToyShader shader = new();
    readonly MeshCache meshes = new();
    readonly TextureCache textures = new();
    readonly RlMaterial material;
    readonly Raylib_cs.Shader defaultShader;
    readonly RlTexture white;
    readonly List<Item> opaque = new();
    readonly List<Item> transparent = new();
    readonly List<(Matrix4x4 model, RlColor color)> shadows = new();
    RlMesh quad;
    Camera3D camera;
    RlColor background;
    double near, far;

    public RawScene()
    {
        // The default shader and white texture are noted before the game's shader goes in, because
        // Dispose must put both back.
        material = Raylib.LoadMaterialDefault();
        defaultShader = material.Shader;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        material.Shader = shader.shader;
    }

    public int MeshCount => opaque.Count + transparent.Count;
    public int ShadowCount => shadows.Count;

    /// <summary>Takes the picture apart as the scene renderer would draw it now.</summary>
    public void Capture(GameEngine engine, Vector3 toLight, float shadowStrength)
    {
        opaque.Clear();
        transparent.Clear();
        shadows.Clear();
        var cam = Camera.main ?? throw new InvalidOperationException("The scene has no camera.");
        var t = cam.transform;
        camera = new Camera3D
        {
            Position = WorldSpace.ToRaylib(t.position),
            Target = WorldSpace.ToRaylib(t.position + t.forward),
            Up = WorldSpace.ToRaylib(t.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        background = ColorConvert.ToRaylib(cam.backgroundColor with { a = 1f });
        // Keeps the range valid whatever the camera holds: near 0 and far 0 become 0.001 and
        // 0.011.
        near = Math.Max(0.001, cam.nearClipPlane);
        far = Math.Max(near + 0.01, cam.farClipPlane);
        shader.SetLight(WorldSpace.ToRaylib(toLight));

        var eye = t.position;
        var sortable = new List<(Item item, int queue, float distance)>();
        foreach (var root in engine.Roots())
        foreach (var node in root.transform.DepthFirst())
        {
            var go = node.gameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<MeshRenderer>() is not { enabled: true } renderer) continue;
            var mesh = go.GetComponent<MeshFilter>()?.mesh;
            // A mesh without one full triangle, or one the cache can't supply, is skipped, but its
            // renderer may still drop a shadow below.
            if (mesh != null && mesh.triangles.Length >= 3 && meshes.TryGet(mesh, out var gpu))
            {
                var m = renderer.material;
                var emission = m.IsKeywordEnabled("_EMISSION") ? m.GetColor("_EmissionColor").ToVector4() : Vector4.Zero;
                var texture = m.mainTexture != null ? textures.Get(m.mainTexture) : white;
                var world = node.localToWorldMatrix;
                var item = new Item(gpu, WorldSpace.ModelMatrix(world), ColorConvert.ToRaylib(m.color), texture, m.unlit ? 1 : 0, emission);
                if (m.isTransparent) sortable.Add((item, m.renderQueue, Vector3.DistanceSquared(world.Translation, eye)));
                else opaque.Add(item);
            }
            if (renderer.dropShadow)
            {
                var p = node.position;
                float height = p.Y;
                // Shadows fade and widen with height: at height 1 the fade is 0.75 and a radius of
                // 0.8 gives a size of 1.92. From height 4 up nothing is left to draw.
                float fade = Math.Clamp(1f - height / 4f, 0f, 1f);
                if (height < -0.05f || fade <= 0f) continue;
                float size = renderer.shadowRadius * 2f * (1f + height * 0.2f);
                // The shadow lies at a fixed 0.02, not at the object's height, which keeps it just
                // clear of a floor at 0.
                var world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(p.X, 0.02f, p.Z);
                shadows.Add((WorldSpace.ModelMatrix(world), ColorConvert.ToRaylib(new Color(0.05f, 0.06f, 0.1f, shadowStrength * fade))));
            }
        }
        // Lower queues come first; within a queue the farthest goes first, so nearer surfaces
        // blend over it. Squared distances give the same order as real ones.
        sortable.Sort(static (a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue) : b.distance.CompareTo(a.distance));
        foreach (var s in sortable) transparent.Add(s.item);

        var shadowQuad = new Mesh
        {
            name = "ShadowQuad",
            vertices = [new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        shadowQuad.MarkChanged();
        meshes.TryGet(shadowQuad, out quad);
    }

    public void Draw()
    {
        Raylib.ClearBackground(background);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        // Maps points to native memory, so writes through this reference also reach the copy of
        // the material that is passed to DrawMesh.
        ref var map = ref material.Maps[(int)MaterialMapIndex.Albedo];
        // Neither -1 nor NaN equals any item's value, so the first Put always sets both uniforms;
        // after that they are sent only on a change.
        int mode = -1;
        var emission = new Vector4(float.NaN);
        void Put(in Item item, ref RlMaterial mat, ref Raylib_cs.MaterialMap albedo)
        {
            if (item.mode != mode) { mode = item.mode; shader.SetMode(mode); }
            if (item.emission != emission) { emission = item.emission; shader.SetEmission(emission); }
            albedo.Color = item.color;
            albedo.Texture = item.texture;
            Raylib.DrawMesh(item.mesh, mat, item.model);
        }
        var mat = material;
        foreach (var item in opaque) Put(item, ref mat, ref map);

        // With depth writes off, shadows and transparent items are still hidden by opaque ones but
        // can't cut holes in each other.
        Rlgl.DisableDepthMask();
        shader.SetMode(2);
        shader.SetEmission(Vector4.Zero);
        map.Texture = white;
        foreach (var (model, color) in shadows)
        {
            map.Color = color;
            Raylib.DrawMesh(quad, mat, model);
        }
        // The shadow pass set the shader without Put, so the remembered values are brought in
        // line; otherwise a transparent item could inherit the shadow mode.
        mode = 2;
        emission = Vector4.Zero;
        foreach (var item in transparent) Put(item, ref mat, ref map);
        // Clearing the depth buffer obeys this mask too, so it has to be on again before the next
        // frame.
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        shader.Dispose();
        // UnloadMaterial also unloads any shader or texture that isn't raylib's default, so the
        // defaults go back in first; the others were already released by their owners above.
        var m = material;
        m.Shader = defaultShader;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadMaterial(m);
    }
}
