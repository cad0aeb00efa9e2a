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
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform int mode; // 0 lit, 1 unlit, 2 soft round shadow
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

    public readonly Shader shader;
    readonly int emissionLoc, toLightLoc, lightColorLoc, skyLoc, groundLoc, modeLoc;
    int currentMode = -1;
    Vector4 currentEmission = new(-1);

    public ToyShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The scene shader did not compile on this graphics driver.");
        emissionLoc = Raylib.GetShaderLocation(shader, "emission");
        toLightLoc = Raylib.GetShaderLocation(shader, "toLight");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        skyLoc = Raylib.GetShaderLocation(shader, "skyAmbient");
        groundLoc = Raylib.GetShaderLocation(shader, "groundAmbient");
        modeLoc = Raylib.GetShaderLocation(shader, "mode");
        // Top faces come out at their own colour, sides a step darker, undersides darker still.
        SetLight(Vector3.UnitY, new Vector3(0.52f, 0.51f, 0.49f), new Vector3(0.5f, 0.51f, 0.55f), new Vector3(0.3f, 0.29f, 0.3f));
    }

    /// <summary>The lamp's direction in raylib's world space, from the surface towards the lamp.</summary>
    public void SetLight(Vector3 toLight) =>
        Raylib.SetShaderValue(shader, toLightLoc, Vector3.Normalize(toLight), ShaderUniformDataType.Vec3);

    public void SetLight(Vector3 toLight, Vector3 color, Vector3 sky, Vector3 ground)
    {
        SetLight(toLight);
        Raylib.SetShaderValue(shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, skyLoc, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, groundLoc, ground, ShaderUniformDataType.Vec3);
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

    public void Dispose() => Raylib.UnloadShader(shader);
}
