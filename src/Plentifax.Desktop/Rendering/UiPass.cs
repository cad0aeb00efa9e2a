using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// Draws the game's user interface over the 3D picture: every canvas's images and texts in the
/// order the interface lists them, with their shadows, rounded corners, fills and clipping.
/// </summary>
public sealed class UiPass(ScreenPainter painter) : IScreenPass
{
    readonly List<UiDrawCommand> commands = new();
    readonly Vector2[] fan = new Vector2[8];
    readonly Vector2[] fanUv = new Vector2[8];
    float height;

    /// <summary>How many things the last frame drew.</summary>
    public int LastCount { get; private set; }

    public void Draw(in FrameView view)
    {
        var ui = view.engine.GetSystem<UiSystem>();
        if (ui == null) return;
        ui.Collect(commands);
        LastCount = commands.Count;
        if (commands.Count == 0) return;
        height = view.height;
        painter.Begin(view.height, view.width);
        bool clipped = false;
        Rect clip = default;
        foreach (var c in commands)
        {
            // Neighbours share their clip almost always; the scissor only changes where they differ.
            if (c.clipped != clipped || (c.clipped && c.clip != clip))
            {
                if (clipped) painter.PopClip();
                clipped = c.clipped;
                clip = c.clip;
                if (clipped) painter.PushClip(new Rect(clip.x, height - clip.y - clip.height, clip.width, clip.height));
            }
            if (c.kind == UiDrawKind.Image) DrawImage(c);
            else DrawText(c);
        }
        if (clipped) painter.PopClip();
        painter.End();
        commands.Clear();
    }

    // The commands come with the origin at the top left; the painter counts from the bottom left.
    Vector2 Up(Vector2 p) => new(p.X, height - p.Y);

    ScreenBox Box(in UiDrawCommand c) => new(Up(c.bottomLeft), Up(c.bottomRight) - Up(c.bottomLeft), Up(c.topLeft) - Up(c.bottomLeft));

    void DrawImage(in UiDrawCommand c)
    {
        var box = Box(c);
        if (c.shadow)
        {
            var offset = new Vector2(c.shadowOffset.X, -c.shadowOffset.Y);
            // The box itself is painted right over its shadow, in the same clip.
            var cover = c.fill == UiFill.Radial360 ? null : painter.CoverOf(box, c.color, c.cornerRadius, c.texture);
            painter.FillSoftBox(box.Moved(offset), c.shadowColor, c.cornerRadius, c.shadowSoftness, cover);
        }
        if (c.fill == UiFill.Radial360)
        {
            int n = c.RadialFillPolygon(fan, fanUv);
            if (n < 3) return;
            for (int i = 0; i < n; i++) fan[i] = Up(fan[i]);
            painter.FillFan(fan.AsSpan(0, n), fanUv.AsSpan(0, n), c.color, c.texture);
            return;
        }
        painter.FillBox(box, c.color, c.cornerRadius, c.texture, c.uv);
    }

    void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text)) return;
        var style = new ScreenPainter.TextStyle(c.fontSize, c.lineHeight, c.alignment, c.bold, c.color,
            c.outline ? c.outlineWidth : 0f, c.outlineColor);
        painter.DrawTextBox(c.text, Box(c), style);
    }
}
