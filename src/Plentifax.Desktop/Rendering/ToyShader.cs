using System.Numerics;
using Raylib_cs;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D scene: a directional light from above wrapped softly around the shape,
/// a sky-to-ground ambient, the material colour and emission, and alpha for see-through surfaces.
/// It also draws the soft floor shadows (a round falloff over a square).
/// </summary>
public sealed class ToyShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform int mode; // 0 lit, 1 unlit, 2 soft round shadow
        """ + FragmentBody;

    // The same shading for both programs; only where the material's colour, emission and mode come from differs.
    const string FragmentBody = """

        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (mode == 2)
            {
                float r = length(fragTexCoord * 2.0 - 1.0);
                float a = 1.0 - smoothstep(0.15, 1.0, r);
                finalColor = vec4(base.rgb, base.a * a * a);
                return;
            }
            // (end of the shadow's part)
            vec3 rgb = base.rgb;
            if (mode == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                // Wrapped light keeps the shadow side soft, as toys under a wide lamp look.
                float wrap = clamp(dot(n, toLight) * 0.6 + 0.4, 0.0, 1.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                rgb = base.rgb * (ambient + lightColor * wrap);
            }
            finalColor = vec4(min(rgb + emission.rgb, vec3(1.0)), base.a);
        }
        """;

    /// <summary>
    /// Opaque meshes drawn many to a call: each vertex names its mesh's slot in an array that holds,
    /// per mesh, the same matrices, colour, emission and mode the one-mesh program gets as uniforms,
    /// so every vertex and every pixel comes out exactly as it would mesh by mesh.
    /// </summary>
    public const int BatchSlots = 64;
    public const int BatchVectorsPerSlot = 11;

    // The mode rides in the emission's unused fourth part, so a triangle carries one flat value fewer.
    const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 4) in float vertexSlot;
        uniform vec4 slots[704];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        flat out vec4 slotColor;
        flat out vec4 slotEmissionMode;
        void main()
        {
            int b = int(vertexSlot) * 11;
            mat4 mvp = mat4(slots[b], slots[b + 1], slots[b + 2], slots[b + 3]);
            mat4 matNormal = mat4(slots[b + 4], slots[b + 5], slots[b + 6], slots[b + 7]);
            slotColor = slots[b + 8];
            slotEmissionMode = vec4(slots[b + 9].xyz, slots[b + 10].x);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string BatchFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        flat in vec4 slotColor;
        flat in vec4 slotEmissionMode;
        #define colDiffuse slotColor
        #define emission slotEmissionMode
        #define mode int(slotEmissionMode.w)
        """;

    /// <summary>
    /// The shading for meshes drawn many to a call. Meshes: never a floor shadow, so without the
    /// shadow's part, which every pixel would otherwise work through. Floor shadows (their own runs):
    /// the whole shading, as they are drawn one by one. For a run whose texture is plain white: without
    /// the texture lookup, whose every texel reads as exactly 1.
    /// </summary>
    static string BatchFragmentSource(bool textured, bool shadows = false)
    {
        const string shadowEnd = "// (end of the shadow's part)\n";
        int from = FragmentBody.LastIndexOf('\n', FragmentBody.IndexOf("if (mode == 2)", StringComparison.Ordinal)) + 1;
        int to = FragmentBody.IndexOf(shadowEnd, StringComparison.Ordinal) + shadowEnd.Length;
        var body = shadows ? FragmentBody : FragmentBody[..from] + FragmentBody[to..];
        if (textured) return BatchFragment + body;
        var header = BatchFragment.Replace("uniform sampler2D texture0;\n", "");
        // The shadow's round falloff reads the texture coordinates; meshes without a texture do not.
        if (!shadows) header = header.Replace("in vec2 fragTexCoord;\n", "");
        return header + body.Replace("texture(texture0, fragTexCoord) * ", "");
    }

    // The plain program reads no texture coordinates, so none are handed from corner to pixel.
    static string PlainBatchVertex => BatchVertex.Replace("out vec2 fragTexCoord;\n", "").Replace("    fragTexCoord = vertexTexCoord;\n", "");

    public readonly Shader shader;
    /// <summary>The many-meshes-a-call program (an id of 0 where the driver could not build it).</summary>
    public readonly Shader batch;
    /// <summary>Where the batch program reads the slot array and the vertex's slot number.</summary>
    public readonly int batchSlotsLoc = -1, batchSlotAttrib = -1;
    /// <summary>The batch program for runs with the plain white texture (an id of 0 where unavailable: they take <see cref="batch"/>).</summary>
    public readonly Shader batchPlain;
    public readonly int batchPlainSlotsLoc = -1;
    /// <summary>The batch program for floor shadows, which are untextured (an id of 0 where unavailable: they are drawn one by one).</summary>
    public readonly Shader batchShadow;
    public readonly int batchShadowSlotsLoc = -1;
    readonly int emissionLoc, modeLoc;
    readonly (int toLight, int lightColor, int sky, int ground) lightLocs, batchLightLocs, batchPlainLightLocs;
    int currentMode = -1;
    Vector4 currentEmission = new(-1);

    public ToyShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The scene shader did not compile on this graphics driver.");
        emissionLoc = Raylib.GetShaderLocation(shader, "emission");
        modeLoc = Raylib.GetShaderLocation(shader, "mode");
        lightLocs = LightLocations(shader);
        batch = Raylib.LoadShaderFromMemory(BatchVertex, BatchFragmentSource(textured: true));
        if (Raylib.IsShaderValid(batch) && batch.Id != shader.Id && batch.Id != Rlgl.GetShaderIdDefault())
        {
            batchSlotsLoc = Raylib.GetShaderLocation(batch, "slots");
            batchSlotAttrib = Raylib.GetShaderLocationAttrib(batch, "vertexSlot");
            batchLightLocs = LightLocations(batch);
        }
        if (batchSlotsLoc < 0 || batchSlotAttrib < 0)
        {
            // A driver that cannot hold the slot array draws mesh by mesh, as it always could.
            if (batch.Id != 0 && batch.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(batch);
            batch = default;
        }
        else
        {
            batchPlainSlotsLoc = Variant(ref batchPlain, PlainBatchVertex, BatchFragmentSource(textured: false));
            if (batchPlainSlotsLoc >= 0) batchPlainLightLocs = LightLocations(batchPlain);
            batchShadowSlotsLoc = Variant(ref batchShadow, BatchVertex, BatchFragmentSource(textured: false, shadows: true), "vertexTexCoord");
        }
        // Top faces come out at their own colour, sides a step darker, undersides darker still.
        SetLight(Vector3.UnitY, new Vector3(0.52f, 0.51f, 0.49f), new Vector3(0.5f, 0.51f, 0.55f), new Vector3(0.3f, 0.29f, 0.3f));
    }

    /// <summary>
    /// Builds another batch program into <paramref name="program"/> and gives where it reads the slot
    /// array, or -1 (and no program) where it cannot stand in: the runs' vertex buffers are laid out
    /// for the textured program, so it must find its inputs where that one has them.
    /// </summary>
    int Variant(ref Shader program, string vertex, string fragment, string? alsoReads = null)
    {
        program = Raylib.LoadShaderFromMemory(vertex, fragment);
        bool usable = Raylib.IsShaderValid(program) && program.Id != batch.Id && program.Id != shader.Id && program.Id != Rlgl.GetShaderIdDefault()
            && Raylib.GetShaderLocationAttrib(program, "vertexSlot") == batchSlotAttrib;
        foreach (var input in new[] { "vertexPosition", "vertexNormal", "vertexColor", alsoReads })
            if (input != null) usable &= Raylib.GetShaderLocationAttrib(program, input) == Raylib.GetShaderLocationAttrib(batch, input);
        int slotsLoc = usable ? Raylib.GetShaderLocation(program, "slots") : -1;
        if (slotsLoc < 0)
        {
            if (program.Id != 0 && program.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(program);
            program = default;
        }
        return slotsLoc;
    }

    /// <summary>The lamp's direction in raylib's world space, from the surface towards the lamp.</summary>
    static (int, int, int, int) LightLocations(Shader s) => (Raylib.GetShaderLocation(s, "toLight"),
        Raylib.GetShaderLocation(s, "lightColor"), Raylib.GetShaderLocation(s, "skyAmbient"), Raylib.GetShaderLocation(s, "groundAmbient"));

    public bool CanBatch => batch.Id != 0;

    // Every program that lights the scene, with where it reads the light.
    IEnumerable<(Shader program, (int toLight, int lightColor, int sky, int ground) locs)> LitPrograms()
    {
        yield return (shader, lightLocs);
        if (CanBatch) yield return (batch, batchLightLocs);
        if (batchPlain.Id != 0) yield return (batchPlain, batchPlainLightLocs);
    }

    public void SetLight(Vector3 toLight)
    {
        var to = Vector3.Normalize(toLight);
        foreach (var (s, locs) in LitPrograms()) Raylib.SetShaderValue(s, locs.toLight, to, ShaderUniformDataType.Vec3);
    }

    public void SetLight(Vector3 toLight, Vector3 color, Vector3 sky, Vector3 ground)
    {
        SetLight(toLight);
        foreach (var (s, locs) in LitPrograms())
        {
            Raylib.SetShaderValue(s, locs.lightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs.sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs.ground, ground, ShaderUniformDataType.Vec3);
        }
    }

    public void SetMode(int mode)
    {
        if (mode == currentMode) return;
        currentMode = mode;
        Raylib.SetShaderValue(shader, modeLoc, mode, ShaderUniformDataType.Int);
    }

    public void SetEmission(Vector4 e)
    {
        if (e == currentEmission) return;
        currentEmission = e;
        Raylib.SetShaderValue(shader, emissionLoc, e, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        if (CanBatch) Raylib.UnloadShader(batch);
        if (batchPlain.Id != 0) Raylib.UnloadShader(batchPlain);
        if (batchShadow.Id != 0) Raylib.UnloadShader(batchShadow);
    }
}
