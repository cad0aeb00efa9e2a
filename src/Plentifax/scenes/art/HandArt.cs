using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The tutorial's pointing hand, drawn in code once: a white glove with a dark outline, its index
/// finger out, the fingertip at the top edge of the picture (or at the bottom for the hand that
/// points down). Drawn in a 128-pixel box, y up, origin bottom left.
/// </summary>
public static class HandArt
{
    public const int Size = 128;
    /// <summary>Where the fingertip is, as a fraction of the picture (x from the left); it touches the top edge (the bottom one pointing down).</summary>
    public const float FingertipX = 46f / Size;

    static readonly Lazy<Sprite> up = new(() => Make("PointingHandUp", false));
    static readonly Lazy<Sprite> down = new(() => Make("PointingHandDown", true));

    public static Sprite PointingUp => up.Value;
    public static Sprite PointingDown => down.Value;

    static Sprite Make(string name, bool flip)
    {
        var texture = new Texture2D(Size, Size) { name = name };
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2(x + 0.5f, flip ? Size - (y + 0.5f) : y + 0.5f);
            float d = Hand(p);
            float inner = Math.Clamp(0.5f - (d + 5f), 0f, 1f); // the glove, inside the outline
            float all = Math.Clamp(0.5f - d, 0f, 1f); // glove and outline
            float lines = Math.Clamp(0.5f - (Creases(p) - 1.4f), 0f, 1f) * inner;
            var c = Color.Lerp(Palette.Ink, Palette.Glove, inner);
            c = Color.Lerp(c, Palette.GloveCrease, lines);
            texture.SetPixel(x, y, new Color(c.r, c.g, c.b, all));
        }
        texture.Apply();
        return new Sprite(texture, null, name);
    }

    /// <summary>The outline of the hand: the finger up, three fingers curled over the palm, the thumb out to the left.</summary>
    static float Hand(Vector2 p)
    {
        float finger = Sdf.Capsule(p, new(46, 70), new(46, 113), 13f);
        float palm = Sdf.Box(p, new Vector2(66, 46), new Vector2(27, 25), 14f);
        float curled = MathF.Min(Sdf.Capsule(p, new(66, 62), new(66, 56), 12f),
            MathF.Min(Sdf.Capsule(p, new(84, 60), new(84, 52), 11f), Sdf.Capsule(p, new(99, 55), new(99, 44), 10f)));
        float thumb = Sdf.Capsule(p, new(40, 42), new(22, 62), 11f);
        float cuff = Sdf.Box(p, new Vector2(68, 12), new Vector2(24, 11), 5f);
        return MathF.Min(MathF.Min(finger, palm), MathF.Min(curled, MathF.Min(thumb, cuff)));
    }

    // Short lines between the curled fingers and above the cuff.
    static float Creases(Vector2 p) => MathF.Min(
        MathF.Min(Sdf.Segment(p, new(75, 50), new(75, 60)), Sdf.Segment(p, new(92, 46), new(92, 56))),
        Sdf.Segment(p, new(48, 25), new(88, 25)));
}
