namespace Plentifax.Engine;

/// <summary>
/// How a surface looks: named colour properties ("_Color", "_EmissionColor"), integer and float
/// properties, shader keywords and a render queue (2000 opaque, 3000 and above transparent).
/// </summary>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    public string name;
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly HashSet<string> keywords = new();
    public int renderQueue = OpaqueQueue;
    public Texture2D? mainTexture;
    /// <summary>Drawn without light (glows, icons, decals).</summary>
    public bool unlit;

    public Material(string name = "Material")
    {
        this.name = name;
        colors["_Color"] = Color.white;
    }

    public Material(Material source) : this(source.name) => CopyFrom(source);

    /// <summary>Makes this material the same as <paramref name="source"/> in every property, keeping the object (those who draw with it keep it).</summary>
    public void CopyFrom(Material source)
    {
        if (ReferenceEquals(source, this)) return;
        name = source.name;
        colors.Clear();
        ints.Clear();
        floats.Clear();
        keywords.Clear();
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.ints) ints[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
        renderQueue = source.renderQueue;
        mainTexture = source.mainTexture;
        unlit = source.unlit;
    }

    public static Material Colored(Color c, string name = "Material") => new(name) { color = c };

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public bool isTransparent => renderQueue >= TransparentQueue;

    public bool HasProperty(string property) => colors.ContainsKey(property) || ints.ContainsKey(property) || floats.ContainsKey(property);
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.clear;
    public void SetColor(string property, Color value) => colors[property] = value;
    public int GetInt(string property) => ints.TryGetValue(property, out var v) ? v : 0;
    public void SetInt(string property, int value) => ints[property] = value;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => floats[property] = value;
    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    public IReadOnlyCollection<string> EnabledKeywords => keywords;
}

/// <summary>RGBA pixels made in code (icons, portraits, gradients). Row 0 is the bottom row.</summary>
public sealed class Texture2D
{
    public readonly int width;
    public readonly int height;
    public readonly Color[] pixels;
    public string name = "Texture";
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public Color GetPixel(int x, int y) => pixels[y * width + x];
    public void SetPixel(int x, int y, Color c) => pixels[y * width + x] = c;
    public void Apply() => version++;
}

/// <summary>A region of a texture drawn by user-interface images.</summary>
public sealed class Sprite
{
    public readonly Texture2D texture;
    public readonly Rect rect;
    public string name;

    public Sprite(Texture2D texture, Rect? rect = null, string? name = null)
    {
        this.texture = texture;
        this.rect = rect ?? new Rect(0, 0, texture.width, texture.height);
        this.name = name ?? texture.name;
    }
}
