using System.Numerics;

namespace Plentifax.Engine;

public enum UiDrawKind : byte { Image, Text }

/// <summary>What is left for the window to cut from an image; straight fills arrive already cut.</summary>
public enum UiFill : byte { None, Radial360 }

/// <summary>
/// One thing for the window to draw over the scene, in order. Every position and length is in
/// screen pixels with the origin at the TOP LEFT of the window and y pointing down (the input
/// side of the engine uses bottom-left pixels; this list is for the renderer). Colours carry
/// every group alpha and button tint already (straight, not premultiplied alpha).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    /// <summary>The object whose graphic this is.</summary>
    public GameObject source;

    // The box's own corners; with rotation "top left" is the corner that is top left on the box.
    public Vector2 topLeft, topRight, bottomRight, bottomLeft;
    public Color color;

    /// <summary>When set, nothing outside <see cref="clip"/> (x, y = top-left corner) is drawn.</summary>
    public bool clipped;
    public Rect clip;

    // ---- Images ------------------------------------------------------------------------

    /// <summary>Null draws a plain colour.</summary>
    public Texture2D? texture;
    /// <summary>
    /// Normalised texture coordinates of the box: (0, 0) is texel row 0, which is the BOTTOM row
    /// of a <see cref="Texture2D"/>; the box's bottom corners take uv.yMin, its top corners uv.yMax.
    /// </summary>
    public Rect uv;
    /// <summary>Radial fills: draw <see cref="fillAmount"/> of a full turn from <see cref="fillOrigin"/> (see <see cref="RadialFillPolygon"/>).</summary>
    public UiFill fill;
    public float fillAmount;
    public int fillOrigin;
    public bool fillClockwise;
    public float cornerRadius;
    /// <summary>A soft shadow drawn first: the box moved by <see cref="shadowOffset"/> and blurred over <see cref="shadowSoftness"/>.</summary>
    public bool shadow;
    public Color shadowColor;
    public Vector2 shadowOffset;
    public float shadowSoftness;

    // ---- Texts -------------------------------------------------------------------------

    /// <summary>The lines to draw, already broken with '\n' for wrapping.</summary>
    public string? text;
    public float fontSize;
    public float lineHeight;
    public int lineCount;
    public TextAnchor alignment;
    public bool bold;
    /// <summary>The box width the lines were broken at; 0 when the text does not wrap.</summary>
    public float wrapWidth;
    /// <summary>Degrees, clockwise on screen: the direction of the box's top edge.</summary>
    public float rotation;
    public bool outline;
    public Color outlineColor;
    public float outlineWidth;

    public readonly Vector2 center => (topLeft + bottomRight) * 0.5f;
    public readonly float width => Vector2.Distance(topLeft, topRight);
    public readonly float height => Vector2.Distance(topLeft, bottomLeft);

    /// <summary>A point of the box from its own coordinates (0, 0 bottom left; 1, 1 top right).</summary>
    public readonly Vector2 PointAt(float u, float v) => bottomLeft + (bottomRight - bottomLeft) * u + (topLeft - bottomLeft) * v;

    /// <summary>Texture coordinates at the box's own coordinates (0, 0 bottom left; 1, 1 top right).</summary>
    public readonly Vector2 UvAt(float u, float v) => new(uv.x + uv.width * u, uv.y + uv.height * v);

    /// <summary>
    /// The visible part of a radial fill as a triangle fan: the centre first, then the outline in
    /// order. Needs room for 7 points; returns how many it wrote (0 for nothing to draw).
    /// </summary>
    public readonly int RadialFillPolygon(Span<Vector2> positions, Span<Vector2> uvs)
    {
        float amount = fill == UiFill.None ? 1f : Mathf.Clamp01(fillAmount);
        if (amount <= 0f) return 0;
        // Angles in the box's own y-up square, where clockwise on screen is decreasing angle.
        float start = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * amount * (fillClockwise ? -1f : 1f);
        int n = 0;
        Put(0.5f, 0.5f, positions, uvs, ref n);
        PutAngle(start, positions, uvs, ref n);
        // Corners sit at 45 + 90k degrees; add those strictly inside the sweep, in sweep order.
        float step = fillClockwise ? -90f : 90f;
        float corner = fillClockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += step;
        for (int i = 0; i < 4; i++, corner += step)
        {
            float along = (corner - start) / sweep;
            if (along <= 0f || along >= 1f) break;
            PutAngle(corner, positions, uvs, ref n);
        }
        PutAngle(start + sweep, positions, uvs, ref n);
        return n;
    }

    readonly void PutAngle(float degrees, Span<Vector2> positions, Span<Vector2> uvs, ref int n)
    {
        float r = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(r), dy = MathF.Sin(r);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        Put(0.5f + dx * t, 0.5f + dy * t, positions, uvs, ref n);
    }

    readonly void Put(float u, float v, Span<Vector2> positions, Span<Vector2> uvs, ref int n)
    {
        positions[n] = PointAt(u, v);
        uvs[n] = UvAt(u, v);
        n++;
    }
}
