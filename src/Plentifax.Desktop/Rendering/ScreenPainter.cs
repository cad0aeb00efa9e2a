using System.Numerics;
using Plentifax.Engine;
using DrawMode = Raylib_cs.DrawMode;
using Raylib = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// A box on screen that may be turned: its bottom-left corner and the two edges that leave it, in
/// the game's screen pixels (origin bottom left, y up).
/// </summary>
public readonly record struct ScreenBox(Vector2 origin, Vector2 right, Vector2 up)
{
    public static ScreenBox Of(Rect r) => new(new Vector2(r.x, r.y), new Vector2(r.width, 0f), new Vector2(0f, r.height));

    public float width => right.Length();
    public float height => up.Length();

    /// <summary>A point given in the box's own pixels from its bottom-left corner.</summary>
    public Vector2 At(float x, float y)
    {
        float w = width, h = height;
        var ex = w > 0f ? right / w : Vector2.UnitX;
        var ey = h > 0f ? up / h : Vector2.UnitY;
        return origin + ex * x + ey * y;
    }

    public ScreenBox Moved(Vector2 by) => this with { origin = origin + by };
}

/// <summary>
/// Flat drawing in the game's screen pixels (origin bottom left, as the user interface lays out):
/// boxes with rounded corners (turned, plain or textured), soft shadows, fans for radial fills,
/// texts with alignment, turn and outline, and clipping to a rectangle. Paint between
/// <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
public sealed class ScreenPainter(FontLibrary fonts, TextureCache textures)
{
    readonly Stack<Rect> clips = new();
    int height, width = int.MaxValue;

    /// <summary>
    /// Leave out shapes and lines of text that lie wholly beside the screen (a window slid out of
    /// view): they could not put a pixel on it, so the picture stays the same.
    /// </summary>
    public bool skipOffScreen = true;
    /// <summary>Send a fan's triangles two to a quad (the same triangles, half the corners), rather than one.</summary>
    public bool twoTrianglesAQuad = true;
    /// <summary>
    /// Leave out the parts of a soft shadow that lie wholly under the opaque box painted right over
    /// it (see <see cref="OpaqueCover"/>): the box gives each of their pixels its own colour, so the
    /// picture stays the same.
    /// </summary>
    public bool skipCovered = true;
    /// <summary>
    /// Paint plain rounded boxes in a few broad pieces rather than a fan of slivers from the middle
    /// (see <see cref="PanelBlocks"/>); the picture stays the same.
    /// </summary>
    public bool panelsInBlocks = true;
    /// <summary>Triangles of soft shadows left out in the current painting, as lying under their boxes.</summary>
    public int covered;
    /// <summary>Shapes and lines of text left out in the current painting.</summary>
    public int skipped;
    // Outline rings in the box's own pixels, reused from shape to shape.
    readonly List<Vector2> ring = new();
    readonly List<Vector2> ringUv = new();
    // A fan's points (the first is its middle), in raylib's screen pixels, with their texture coordinates.
    readonly List<Vector2> fan = new();
    readonly List<Vector2> fanUv = new();
    readonly List<Vector2> pieces = new();

    public FontLibrary Fonts => fonts;

    /// <summary>Starts painting on a screen of this height (needed to turn rows around) and, where known, width.</summary>
    public void Begin(int screenHeight, int screenWidth = int.MaxValue)
    {
        height = screenHeight;
        width = screenWidth;
        skipped = covered = 0;
        clips.Clear();
        // Turned or mirrored boxes wind either way; flat drawing must not lose their backs.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Sends what was painted and gives the 3D pass its state back.</summary>
    public void End()
    {
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    Rectangle Flip(Rect r) => new(r.x, height - r.y - r.height, r.width, r.height);

    Vector2 Flip(Vector2 p) => new(p.X, height - p.Y);

    public void FillRect(Rect r, Color color, float cornerRadius = 0f) => FillBox(ScreenBox.Of(r), color, cornerRadius);

    /// <summary>
    /// Fills a box, with corners rounded by <paramref name="cornerRadius"/> pixels, in a colour or
    /// with a texture: <paramref name="uv"/> are the texture coordinates of the box (row 0 of a
    /// game texture is its bottom row, as it is on the GPU), multiplied by the colour.
    /// </summary>
    public void FillBox(in ScreenBox box, Color color, float cornerRadius = 0f, Texture2D? texture = null, Rect? uv = null)
    {
        if (color.a <= 0f) return;
        float w = box.width, h = box.height;
        if (w <= 0f || h <= 0f) return;
        if (OffScreen(box, 0f)) return;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(w, h) * 0.5f);
        int segments = Segments(r);
        var tex = uv ?? new Rect(0, 0, 1, 1);
        ring.Clear();
        ringUv.Clear();
        Outline(ring, w, h, r, 0f, segments);
        foreach (var p in ring) ringUv.Add(new Vector2(tex.x + tex.width * p.X / w, tex.y + tex.height * p.Y / h));

        var c = ColorConvert.ToRaylib(color);
        Start(texture, ring.Count * 4);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        fan.Clear();
        fanUv.Clear();
        fan.Add(Flip(box.At(w * 0.5f, h * 0.5f)));
        fanUv.Add(new Vector2(tex.x + tex.width * 0.5f, tex.y + tex.height * 0.5f));
        for (int i = 0; i <= ring.Count; i++)
        {
            int j = i % ring.Count;
            fan.Add(Flip(box.At(ring[j].X, ring[j].Y)));
            fanUv.Add(ringUv[j]);
        }
        if (panelsInBlocks && texture == null && segments >= 2) EmitPanel(segments, fanUv[0]);
        else EmitFan();
        Finish();
    }

    /// <summary>
    /// The cover <see cref="FillBox"/> with these values would lay over what is under it, or null
    /// when it would not surely hide it (see <see cref="OpaqueCover.Of"/>).
    /// </summary>
    public OpaqueCover? CoverOf(in ScreenBox box, Color color, float cornerRadius, Texture2D? texture)
    {
        bool opaqueTexture = true;
        if (texture != null) textures.Get(texture, out opaqueTexture);
        return OpaqueCover.Of(box, color, cornerRadius, opaqueTexture);
    }

    // Steps of a smooth fall-off from the inside (full) to the outside (none) of a soft edge.
    static readonly (float at, float alpha)[] softSteps = [(-0.5f, 1f), (-1f / 6f, 0.74f), (1f / 6f, 0.26f), (0.5f, 0f)];

    /// <summary>
    /// A soft shadow: the rounded box blurred over <paramref name="softness"/> pixels, as dense as
    /// <paramref name="color"/> well inside and fading to nothing as far outside as inside its edge.
    /// </summary>
    /// <remarks>
    /// With <paramref name="cover"/>, the box painted next over this shadow, the shadow's triangles
    /// that lie wholly under that box are left out.
    /// </remarks>
    public void FillSoftBox(in ScreenBox box, Color color, float cornerRadius, float softness, OpaqueCover? cover = null)
    {
        if (color.a <= 0f) return;
        float w = box.width, h = box.height;
        if (w <= 0f || h <= 0f) return;
        if (softness <= 0.5f)
        {
            FillBox(box, color, cornerRadius);
            return;
        }
        // The softest ring lies half the softness outside the box.
        if (OffScreen(box, softness)) return;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(w, h) * 0.5f);
        int segments = Math.Max(Segments(r + softness * 0.5f), 3);
        int perRing = 4 * (segments + 1);
        ring.Clear();
        foreach (var (at, _) in softSteps) Outline(ring, w, h, r, at * softness, segments);

        var c = ColorConvert.ToRaylib(color);
        var under = skipCovered && cover is { } over ? over.Inside(height) : default;
        Start(null, perRing * 4 * softSteps.Length);
        // The dense middle.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        fan.Clear();
        fanUv.Clear();
        fan.Add(Flip(box.At(w * 0.5f, h * 0.5f)));
        for (int i = 0; i <= perRing; i++)
        {
            int j = i % perRing;
            fan.Add(Flip(box.At(ring[j].X, ring[j].Y)));
        }
        for (int i = 0; i < fan.Count; i++) fanUv.Add(Vector2.Zero);
        EmitFan(under);
        // Bands between the rings, each fading from its inner to its outer alpha.
        for (int k = 0; k + 1 < softSteps.Length; k++)
        {
            byte inner = (byte)MathF.Round(c.A * softSteps[k].alpha), outer = (byte)MathF.Round(c.A * softSteps[k + 1].alpha);
            int a = k * perRing, b = (k + 1) * perRing;
            for (int i = 0; i < perRing; i++)
            {
                int j = (i + 1) % perRing;
                var ai = Flip(box.At(ring[a + i].X, ring[a + i].Y));
                var aj = Flip(box.At(ring[a + j].X, ring[a + j].Y));
                var bi = Flip(box.At(ring[b + i].X, ring[b + i].Y));
                var bj = Flip(box.At(ring[b + j].X, ring[b + j].Y));
                // Both triangles of the quad (ai bi bj, ai bj aj) under the box.
                if (under.Holds(ai) && under.Holds(bi) && under.Holds(bj) && under.Holds(aj))
                {
                    covered += 2;
                    continue;
                }
                Rlgl.Color4ub(c.R, c.G, c.B, inner); Vertex(ai, Vector2.Zero);
                Rlgl.Color4ub(c.R, c.G, c.B, outer); Vertex(bi, Vector2.Zero);
                Vertex(bj, Vector2.Zero);
                Rlgl.Color4ub(c.R, c.G, c.B, inner); Vertex(aj, Vector2.Zero);
            }
        }
        Finish();
    }

    /// <summary>A convex fan in screen pixels: the first point is the centre, the rest the outline in order.</summary>
    public void FillFan(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color, Texture2D? texture = null)
    {
        if (color.a <= 0f || points.Length < 3) return;
        if (skipOffScreen)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in points)
            {
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
            if (Beside(x0, y0, x1, y1)) return;
        }
        var c = ColorConvert.ToRaylib(color);
        Start(texture, points.Length * 4);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        fan.Clear();
        fanUv.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            fan.Add(Flip(points[i]));
            fanUv.Add(uvs[i]);
        }
        EmitFan();
        Finish();
    }

    /// <summary>True when the box grown by <paramref name="grow"/> on every side lies wholly beside the screen.</summary>
    bool OffScreen(in ScreenBox box, float grow)
    {
        if (!skipOffScreen) return false;
        var a = box.origin;
        var b = a + box.right;
        var c = a + box.up;
        var d = b + box.up;
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Beside(x0 - grow, y0 - grow, x1 + grow, y1 + grow);
    }

    /// <summary>
    /// True when a rectangle (in either row order: only its spans count) lies wholly beside the
    /// screen, with a margin of pixels to spare; a shape beside the screen cannot cover any pixel of it.
    /// </summary>
    bool Beside(float x0, float y0, float x1, float y1)
    {
        const float margin = 2f;
        bool beside = x1 < -margin || x0 > width + margin || y1 < -margin || y0 > height + margin;
        if (beside) skipped++;
        return beside;
    }

    // raylib's batch textures only its quads; a triangle is sent as a quad with its last corner twice.
    void Start(Texture2D? texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture != null ? textures.Get(texture).Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
    }

    static void Finish()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The triangles (first, i, i + 1) of the fan gathered in <see cref="fan"/>, two to a quad:
    /// raylib cuts a quad a b c d into a b c and a c d, which are two neighbouring triangles of the
    /// fan in their own order, so the pixels are those of one triangle a quad, with half the corners.
    /// </summary>
    /// <remarks>Triangles wholly inside <paramref name="under"/> are left out, the others sent as ever.</remarks>
    void EmitFan(in CoveredArea under = default)
    {
        int last = fan.Count - 1, i = 1;
        for (; twoTrianglesAQuad && i + 2 <= last; i += 2)
        {
            if (under.Holds(fan[0]) && under.Holds(fan[i]) && under.Holds(fan[i + 1]) && under.Holds(fan[i + 2]))
            {
                covered += 2;
                continue;
            }
            Vertex(fan[0], fanUv[0]);
            Vertex(fan[i], fanUv[i]);
            Vertex(fan[i + 1], fanUv[i + 1]);
            Vertex(fan[i + 2], fanUv[i + 2]);
        }
        for (; i + 1 <= last; i++)
        {
            if (under.Holds(fan[0]) && under.Holds(fan[i]) && under.Holds(fan[i + 1]))
            {
                covered++;
                continue;
            }
            Triangle(fan[0], fanUv[0], fan[i], fanUv[i], fan[i + 1], fanUv[i + 1]);
        }
    }

    /// <summary>
    /// The outline gathered in <see cref="fan"/> (after its middle) in the broad pieces of
    /// <see cref="PanelBlocks"/>. Every corner takes the same texture coordinates: a plain box's
    /// texture is the one white texel, which reads the same everywhere.
    /// </summary>
    void EmitPanel(int segments, Vector2 uv)
    {
        pieces.Clear();
        PanelBlocks.Quads(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(fan).Slice(1, 4 * (segments + 1)), segments, pieces);
        foreach (var p in pieces) Vertex(p, uv);
    }

    static void Triangle(Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC)
    {
        Vertex(a, uvA);
        Vertex(b, uvB);
        Vertex(c, uvC);
        Vertex(c, uvC);
    }

    static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    internal static int Segments(float radius) => radius < 0.5f ? 0 : Math.Clamp((int)MathF.Ceiling(radius / 2.5f), 2, 14);

    /// <summary>
    /// The outline of a w × h box with rounded corners, grown by <paramref name="grow"/> on every
    /// side (a negative value shrinks it), counter-clockwise from the bottom-left corner, always
    /// 4 × (segments + 1) points so that rings of one box match point for point.
    /// </summary>
    internal static void Outline(List<Vector2> into, float w, float h, float r, float grow, int segments)
    {
        float cx = w * 0.5f, cy = h * 0.5f;
        float hx = MathF.Max(0f, cx + grow), hy = MathF.Max(0f, cy + grow);
        float radius = Math.Clamp(r + grow, 0f, MathF.Min(hx, hy));
        // Corner centres, then the quarter turns that start at each: bottom left, bottom right, top right, top left.
        Span<Vector2> centres = [new(cx - hx + radius, cy - hy + radius), new(cx + hx - radius, cy - hy + radius),
            new(cx + hx - radius, cy + hy - radius), new(cx - hx + radius, cy + hy - radius)];
        for (int k = 0; k < 4; k++)
        {
            float start = MathF.PI * (1f + 0.5f * k);
            for (int s = 0; s <= segments; s++)
            {
                // Without rounding a corner is its own point.
                if (segments == 0) { into.Add(centres[k]); continue; }
                float a = start + 0.5f * MathF.PI * s / segments;
                into.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }

    /// <summary>Draws the part of a texture given in texels (origin bottom left, as the game's sprites count) into a screen rectangle.</summary>
    public void DrawTexture(Texture2D texture, Rect texels, Rect dest, Color tint)
    {
        if (tint.a <= 0f || dest.width <= 0f || dest.height <= 0f) return;
        var gpu = textures.Get(texture);
        // The texture keeps the game's bottom row first, so the source is read upwards.
        var source = new Rectangle(texels.x, texels.y, texels.width, -texels.height);
        Raylib.DrawTexturePro(gpu, source, Flip(dest), Vector2.Zero, 0f, ColorConvert.ToRaylib(tint));
    }

    public void DrawSprite(Sprite sprite, Rect dest, Color tint) => DrawTexture(sprite.texture, sprite.rect, dest, tint);

    /// <summary>Draws a text whose top left corner is at <paramref name="topLeft"/> (game screen pixels).</summary>
    public void DrawText(string text, Vector2 topLeft, float fontSize, bool bold, Color color)
    {
        if (color.a <= 0f) return;
        fonts.Draw(text, new Vector2(topLeft.X, height - topLeft.Y), fontSize, bold, ColorConvert.ToRaylib(color));
    }

    /// <summary>How a block of text sits in its box.</summary>
    public readonly record struct TextStyle(float fontSize, float lineHeight, TextAnchor alignment, bool bold, Color color,
        float outlineWidth = 0f, Color outlineColor = default);

    /// <summary>
    /// Draws lines (broken with '\n') inside a box that may be turned: each line placed across by
    /// the alignment, the block of lines placed up and down by it, one line height per line with
    /// the glyphs centred in it, and an outline drawn under the letters when it has a width.
    /// </summary>
    public void DrawTextBox(string text, in ScreenBox box, in TextStyle style)
    {
        if (string.IsNullOrEmpty(text) || style.fontSize <= 0f || style.color.a <= 0f) return;
        float w = box.width, h = box.height;
        var font = fonts.Get(style.fontSize, style.bold, out var spacing);
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float block = lines * style.lineHeight;
        int column = (int)style.alignment % 3, row = (int)style.alignment / 3;
        // Down from the box's top edge, in the box's own pixels.
        float top = row switch { 0 => 0f, 1 => (h - block) * 0.5f, _ => h - block };
        float glyphTop = (style.lineHeight - style.fontSize) * 0.5f;

        // The box's top left corner on raylib's screen, and its turn (clockwise, as raylib turns).
        var topLeft = Flip(box.origin + box.up);
        var edge = box.right;
        float degrees = edge == Vector2.Zero ? 0f : -MathF.Atan2(edge.Y, edge.X) * 180f / MathF.PI;
        bool straight = MathF.Abs(degrees) < 0.01f;
        var main = ColorConvert.ToRaylib(style.color);
        var rim = ColorConvert.ToRaylib(style.outlineColor);
        bool outline = style.outlineWidth > 0.25f && style.outlineColor.a > 0f;

        int start = 0;
        for (int i = 0; i < lines; i++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text[start..end];
            start = end + 1;
            if (line.Length == 0) continue;
            float lineWidth = Raylib.MeasureTextEx(font, line, style.fontSize, spacing).X;
            float x = column switch { 0 => 0f, 1 => (w - lineWidth) * 0.5f, _ => w - lineWidth };
            float y = top + i * style.lineHeight + glyphTop;
            var offset = new Vector2(x, y);
            if (straight)
            {
                // Whole pixels keep upright letters sharp.
                offset = new Vector2(MathF.Round(topLeft.X + x), MathF.Round(topLeft.Y + y)) - topLeft;
                // A glyph may reach past its advance; a font size on every side, with the outline, is room enough.
                float spare = style.fontSize + style.outlineWidth;
                var at = topLeft + offset;
                if (skipOffScreen && Beside(at.X - spare, height - (at.Y + style.fontSize + spare), at.X + lineWidth + spare, height - (at.Y - spare)))
                    continue;
            }
            if (outline)
            {
                float d = style.outlineWidth;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var o = offset + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
                    Raylib.DrawTextPro(font, line, topLeft, -o, degrees, style.fontSize, spacing, rim);
                }
            }
            Raylib.DrawTextPro(font, line, topLeft, -offset, degrees, style.fontSize, spacing, main);
        }
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => fonts.Measure(text, fontSize, bold);

    /// <summary>Limits drawing to a rectangle (inside the current limit) until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(Rect r)
    {
        if (clips.Count > 0) r = Intersect(clips.Peek(), r);
        clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(clips.Peek());
    }

    public int ClipDepth => clips.Count;

    void Scissor(Rect r)
    {
        var f = Flip(r);
        Raylib.BeginScissorMode((int)MathF.Floor(f.X), (int)MathF.Floor(f.Y), (int)MathF.Ceiling(f.Width), (int)MathF.Ceiling(f.Height));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
