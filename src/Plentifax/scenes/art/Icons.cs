using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The game's icons, drawn in code once, the first time one is asked for. Every shape is a
/// signed-distance function evaluated per pixel, so the edges stay smooth at any size the screen
/// shows them (64 to 128 pixels). Shapes are drawn in a 128-pixel box, y up, origin bottom left.
/// </summary>
public static partial class Icons
{
    public const int Size = 128;

    static readonly Lazy<Sprite> hanger = new(() => Make("Hanger", DrawHanger));
    static readonly Lazy<Sprite> paperClip = new(() => Make("PaperClip", DrawPaperClip));
    static readonly Lazy<Sprite> hairPin = new(() => Make("HairPin", DrawHairPin));
    static readonly Lazy<Sprite> nail = new(() => Make("Nail", DrawNail));
    static readonly Lazy<Sprite> star = new(() => Make("Star", DrawStar));
    static readonly Lazy<Sprite> coin = new(() => Make("Coin", DrawCoin));
    static readonly Lazy<Sprite> tick = new(() => Make("Tick", DrawTick));
    static readonly Lazy<Sprite> cross = new(() => Make("Cross", DrawCross));
    static readonly Lazy<Sprite> ring = new(() => Make("Ring", DrawRing, 256, 160));
    static readonly Lazy<Sprite> play = new(() => Make("Play", DrawPlay));
    static readonly Lazy<Sprite> glint = new(() => Make("Glint", DrawGlint));

    public static Sprite Hanger => hanger.Value;
    public static Sprite PaperClip => paperClip.Value;
    public static Sprite HairPin => hairPin.Value;
    public static Sprite Nail => nail.Value;
    public static Sprite Star => star.Value;
    public static Sprite Coin => coin.Value;
    /// <summary>A white tick on a green disc: a sold offer, a covered side card.</summary>
    public static Sprite Tick => tick.Value;
    /// <summary>A white cross, tinted by the image that shows it.</summary>
    public static Sprite Cross => cross.Value;
    /// <summary>A white rounded frame, twice as wide as it is tall, tinted by the image that shows it.</summary>
    public static Sprite Ring => ring.Value;
    /// <summary>A white play triangle: actions that run through an advertisement.</summary>
    public static Sprite Play => play.Value;
    /// <summary>A soft white band, brightest down its middle, for glints that sweep over buttons.</summary>
    public static Sprite Glint => glint.Value;

    /// <summary>The icons of the five products with a machine, Hanger first.</summary>
    public static List<Sprite> ProductSprites() => [Hanger, PaperClip, HairPin, Nail, Star];

    /// <summary>The colours of the five products with a machine, Hanger first.</summary>
    public static List<Color> ProductColors() => [Palette.Hanger, Palette.PaperClip, Palette.HairPin, Palette.Nail, Palette.Star];

    // ---- The shapes ------------------------------------------------------------------

    static void DrawHanger(Canvas2D c)
    {
        var wire = new Capsules(4.6f)
            .Add(new(64, 70), new(64, 88))
            .Arc(new(74, 88), 10, 180, -65)
            .Add(new(64, 70), new(12, 36))
            .Add(new(64, 70), new(116, 36))
            .Add(new(12, 36), new(116, 36));
        c.Layer(p => MathF.Min(wire.Distance(p), Sdf.Circle(p, new(64, 70), 6.5f)), Palette.Hanger, 2.2f);
    }

    static void DrawPaperClip(Canvas2D c)
    {
        var wire = new Capsules(3.6f)
            .Add(new(18, -40), new(18, 26))
            .Arc(new(0, 26), 18, 0, 180)
            .Add(new(-18, 26), new(-18, -36))
            .Arc(new(-4, -36), 14, 180, 360)
            .Add(new(10, -36), new(10, 18))
            .Arc(new(1, 18), 9, 0, 180)
            .Add(new(-8, 18), new(-8, -16));
        c.Layer(p => wire.Distance(Sdf.Rotate(p - new Vector2(64, 66), -32)), Palette.PaperClip, 2f);
    }

    static void DrawHairPin(Canvas2D c)
    {
        // A bobby pin: a tight bend at the top, one straight leg and one wavy leg that meet near
        // the open end, and a bead on each tip.
        var wire = new Capsules(3.6f)
            .Arc(new(0, 44), 9, 0, 180)
            .Add(new(9, 44), new(4.5f, -46));
        var wave = new Vector2(-9, 44);
        const int steps = 32;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            float y = 44 - 90f * t;
            var next = new Vector2(-9 + 6f * t - 4.2f * MathF.Sin(t * 5f * MathF.PI) * (1f - 0.4f * t), y);
            wire.Add(wave, next);
            wave = next;
        }
        c.Layer(p =>
        {
            var q = Sdf.Rotate(p - new Vector2(64, 64), 30);
            float d = wire.Distance(q);
            d = MathF.Min(d, Sdf.Circle(q, new(4.5f, -47), 5.4f));
            return MathF.Min(d, Sdf.Circle(q, wave, 5.4f));
        }, Palette.HairPin, 2f);
    }

    static void DrawNail(Canvas2D c)
    {
        Vector2[] point = [new(-6.5f, -36), new(6.5f, -36), new(0, -58)];
        c.Layer(p =>
        {
            var q = Sdf.Rotate(p - new Vector2(64, 64), 34);
            float d = Sdf.Box(q, new(0, 46), new(23, 6.5f), 3.5f);
            d = MathF.Min(d, Sdf.Box(q, new(0, 2), new(6.5f, 40), 1f));
            return MathF.Min(d, Sdf.Polygon(q, point));
        }, Palette.Nail, 2.4f);
        // A lighter line down the shank sells the metal.
        c.Layer(p =>
        {
            var q = Sdf.Rotate(p - new Vector2(64, 64), 34);
            return Sdf.Box(q, new(-2.2f, 4), new(1.3f, 34), 1.3f);
        }, Lighten(Palette.Nail, 0.55f), 0f, gradient: 0f);
    }

    static void DrawStar(Canvas2D c)
    {
        var outer = Sdf.StarPoints(new(64, 62), 58, 25);
        c.Layer(p => Sdf.Polygon(p, outer) - 3f, Palette.Star, 4f);
        var inner = Sdf.StarPoints(new(64, 62), 30, 13);
        c.Layer(p => Sdf.Polygon(p, inner) - 2f, Lighten(Palette.Star, 0.45f), 0f, gradient: 0f);
    }

    static void DrawCoin(Canvas2D c)
    {
        var center = new Vector2(64, 64);
        c.Layer(p => Sdf.Circle(p, center, 60), Palette.Coin, 5f);
        var rimColor = Darken(Palette.Coin, 0.72f);
        c.Layer(p => MathF.Abs(Sdf.Circle(p, center, 44)) - 2.5f, rimColor, 0f, gradient: 0f);
        var starPoints = Sdf.StarPoints(center + new Vector2(0, -2), 28, 12);
        c.Layer(p => Sdf.Polygon(p, starPoints) - 2f, Darken(Palette.Coin, 0.85f), 2.5f, gradient: 0.2f);
    }

    static void DrawTick(Canvas2D c)
    {
        var green = Color.Hex("#2DB84C");
        c.Layer(p => Sdf.Circle(p, new(64, 64), 60), green, 5f);
        var check = new Capsules(9f).Add(new(34, 66), new(54, 44)).Add(new(54, 44), new(94, 86));
        c.Layer(p => check.Distance(p), Color.white, 0f, gradient: 0f);
    }

    static void DrawCross(Canvas2D c)
    {
        var x = new Capsules(11f).Add(new(30, 30), new(98, 98)).Add(new(30, 98), new(98, 30));
        c.Layer(p => x.Distance(p), Color.white, 0f, gradient: 0f);
    }

    static void DrawRing(Canvas2D c) =>
        c.Layer(p => MathF.Abs(Sdf.Box(p, new(128, 80), new(118, 70), 40)) - 6f, Color.white, 0f, gradient: 0f);

    static void DrawPlay(Canvas2D c)
    {
        Vector2[] tri = [new(36, 22), new(36, 106), new(106, 64)];
        c.Layer(p => Sdf.Polygon(p, tri) - 6f, Color.white, 0f, gradient: 0f);
    }

    static void DrawGlint(Canvas2D c) =>
        c.Layer(p => -1f, Color.white, 0f, gradient: 0f, alpha: p =>
        {
            float x = (p.X - 64f) / 28f;
            return 0.65f * MathF.Exp(-x * x);
        });

    // ---- Painting --------------------------------------------------------------------

    static Sprite Make(string name, Action<Canvas2D> draw, int width = Size, int height = Size)
    {
        var canvas = new Canvas2D(width, height);
        draw(canvas);
        var texture = canvas.ToTexture(name);
        return new Sprite(texture, name: name);
    }

    static Color Lighten(Color c, float k) => Color.Lerp(c, Color.white, k) with { a = c.a };
    static Color Darken(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Layers of shapes painted over each other, each with a darker outline and a light top.</summary>
    sealed class Canvas2D(int width, int height)
    {
        readonly Color[] pixels = new Color[width * height];

        /// <param name="distance">Signed distance in pixels: negative inside.</param>
        /// <param name="outline">Width of the darker rim inside the edge; 0 for none.</param>
        /// <param name="gradient">How much lighter the top of the shape is than its bottom.</param>
        /// <param name="alpha">Opacity over the shape; fully opaque when not given.</param>
        public void Layer(Func<Vector2, float> distance, Color fill, float outline, float gradient = 0.28f, Func<Vector2, float>? alpha = null)
        {
            var rim = Darken(fill, 0.68f);
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float d = distance(p);
                    float cover = Math.Clamp(0.5f - d, 0f, 1f);
                    if (cover <= 0f) continue;
                    var body = Color.Lerp(fill, Color.white, gradient * (y / (float)height));
                    var color = outline > 0f ? Color.Lerp(rim, body, Math.Clamp(0.5f - (d + outline), 0f, 1f)) : body;
                    float a = cover * color.a * (alpha?.Invoke(p) ?? 1f);
                    ref var dst = ref pixels[y * width + x];
                    // Straight-alpha "over".
                    float outA = a + dst.a * (1f - a);
                    if (outA <= 0f) continue;
                    dst = new Color(
                        (color.r * a + dst.r * dst.a * (1f - a)) / outA,
                        (color.g * a + dst.g * dst.a * (1f - a)) / outA,
                        (color.b * a + dst.b * dst.a * (1f - a)) / outA,
                        outA);
                }
            }
        }

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(width, height) { name = name };
            Array.Copy(pixels, t.pixels, pixels.Length);
            t.Apply();
            return t;
        }
    }

    /// <summary>A wire: straight pieces and arcs of one thickness, with round ends and joints.</summary>
    sealed class Capsules(float radius)
    {
        readonly List<(Vector2 a, Vector2 b)> segments = new();
        readonly List<(Vector2 c, float r, float from, float to)> arcs = new();

        public Capsules Add(Vector2 a, Vector2 b)
        {
            segments.Add((a, b));
            return this;
        }

        /// <summary>An arc from angle <paramref name="fromDeg"/> to <paramref name="toDeg"/> (either way round).</summary>
        public Capsules Arc(Vector2 center, float r, float fromDeg, float toDeg)
        {
            arcs.Add((center, r, MathF.Min(fromDeg, toDeg), MathF.Max(fromDeg, toDeg)));
            return this;
        }

        public float Distance(Vector2 p)
        {
            float d = float.MaxValue;
            foreach (var (a, b) in segments) d = MathF.Min(d, Sdf.Segment(p, a, b));
            foreach (var (c, r, from, to) in arcs) d = MathF.Min(d, Sdf.Arc(p, c, r, from, to));
            return d - radius;
        }
    }
}
