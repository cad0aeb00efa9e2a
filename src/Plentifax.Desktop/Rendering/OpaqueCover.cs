using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// A box that is painted right after a soft shadow, with nothing between them, in the same clip,
/// upright (not turned or mirrored) and fully opaque: its colour alpha 1 and every texel of its
/// texture opaque. Blending a fully opaque colour keeps nothing of what was under it, so every
/// sample the box covers ends up in the box's own colour whatever the shadow put there first.
/// <see cref="ScreenPainter.FillRect"/>'s fan (<see cref="ScreenPainter.FillBox"/>) is the rounded
/// box's outline with its corners cut into straight chords; the area it surely covers is worked
/// out by <see cref="Inside"/>.
/// </summary>
/// <param name="origin">The box's bottom-left corner, game screen pixels (origin bottom left).</param>
public readonly record struct OpaqueCover(Vector2 origin, float width, float height, float cornerRadius)
{
    /// <summary>
    /// Room kept from the edge of the box's fan: far more than the driver's rounding of corners to
    /// its sub-pixel grid, so a sample inside what this leaves is inside the box's fan, never on its
    /// edge.
    /// </summary>
    public const float Margin = 1f;

    /// <summary>
    /// The cover for a box drawn by <see cref="ScreenPainter.FillBox"/> with these values, or null
    /// when the box would not surely paint over every sample under it (turned, mirrored, empty, not
    /// fully opaque, or with a texture that has see-through texels).
    /// </summary>
    public static OpaqueCover? Of(in ScreenBox box, Color color, float cornerRadius, bool opaqueTexture)
    {
        if (!opaqueTexture || ColorConvert.ToRaylib(color).A != 255) return null;
        if (box.right.Y != 0f || box.up.X != 0f || !(box.right.X > 0f) || !(box.up.Y > 0f)) return null;
        if (!float.IsFinite(box.origin.X) || !float.IsFinite(box.origin.Y) || !float.IsFinite(box.right.X) || !float.IsFinite(box.up.Y)) return null;
        // The very width and height the box's fan is laid out with.
        return new OpaqueCover(box.origin, box.width, box.height, cornerRadius);
    }

    /// <summary>
    /// What the box's fan surely covers, shrunk by <see cref="Margin"/>, in raylib's screen pixels
    /// (rows counted down from the top of a screen of <paramref name="screenHeight"/>).
    /// </summary>
    /// <remarks>
    /// The fan's outline runs along the box's sides and, at each rounded corner, along chords of
    /// the corner's quarter circle; every chord lies r·cos(π / 4n) from the corner's middle (n
    /// chords a corner). So the fan holds every point within that distance of the box shrunk by r
    /// on each side (the rectangle between the corners' middles), and, being a rounded box itself,
    /// that area is convex: a triangle whose three corners lie in it lies in it whole. Without
    /// rounding (under half a pixel) the fan is that inner rectangle itself.
    /// </remarks>
    public CoveredArea Inside(int screenHeight)
    {
        // As the box's fan takes its corners' radius.
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(width, height) * 0.5f);
        int segments = ScreenPainter.Segments(r);
        float top = screenHeight - (origin.Y + height);
        float x0 = origin.X + r, x1 = origin.X + width - r, y0 = top + r, y1 = top + height - r;
        if (segments == 0)
            return new CoveredArea(x0 + Margin, y0 + Margin, x1 - Margin, y1 - Margin, 0f, true);
        float reach = r * MathF.Cos(MathF.PI / (4f * segments)) - Margin;
        return reach > 0f ? new CoveredArea(x0, y0, x1, y1, reach, true) : default;
    }
}

/// <summary>
/// Points within <see cref="reach"/> of a rectangle (in raylib's screen pixels); an area that holds
/// nothing (the default) holds no point.
/// </summary>
public readonly record struct CoveredArea(float x0, float y0, float x1, float y1, float reach, bool any)
{
    public bool Holds(Vector2 p)
    {
        if (!any || x1 < x0 || y1 < y0) return false;
        float dx = MathF.Max(MathF.Max(x0 - p.X, p.X - x1), 0f);
        float dy = MathF.Max(MathF.Max(y0 - p.Y, p.Y - y1), 0f);
        return dx * dx + dy * dy <= reach * reach;
    }
}
