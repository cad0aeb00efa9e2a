using System.Numerics;
using Plentifax.Engine;
using Raylib = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// Flat drawing in the game's screen pixels (origin bottom left, as the user interface lays out):
/// rounded rectangles, sprites from the game's textures, texts, and clipping to a rectangle.
/// </summary>
public sealed class ScreenPainter(FontLibrary fonts, TextureCache textures)
{
    readonly Stack<Rect> clips = new();
    int height;

    public FontLibrary Fonts => fonts;

    /// <summary>Starts painting on a screen of this height (needed to turn rows around).</summary>
    public void Begin(int screenHeight)
    {
        height = screenHeight;
        clips.Clear();
    }

    Rectangle Flip(Rect r) => new(r.x, height - r.y - r.height, r.width, r.height);

    public void FillRect(Rect r, Color color, float cornerRadius = 0f)
    {
        if (color.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        var rl = ColorConvert.ToRaylib(color);
        float shorter = MathF.Min(r.width, r.height);
        if (cornerRadius <= 0.5f) Raylib.DrawRectangleRec(Flip(r), rl);
        else
        {
            // raylib takes the roundness as a share of the shorter side.
            float roundness = Math.Clamp(2f * cornerRadius / shorter, 0f, 1f);
            int segments = Math.Clamp((int)(cornerRadius / 2f), 4, 16);
            Raylib.DrawRectangleRounded(Flip(r), roundness, segments, rl);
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
