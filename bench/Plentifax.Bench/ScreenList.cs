using System.Numerics;
using Plentifax.Desktop.Rendering;
using Plentifax.Engine;

namespace Plentifax.Bench;

/// <summary>
/// Draws a list of the user interface's draw commands with plain raylib calls (rounded rectangles,
/// textures, texts). The game's side collects the list from its canvases every frame; the raw
/// side draws a list kept from one frame, so both draw the very same shapes and words.
/// </summary>
sealed class ScreenList(ScreenPainter painter)
{
    public int images, texts;

    public void Draw(List<UiDrawCommand> commands, int screenHeight)
    {
        painter.Begin(screenHeight);
        images = texts = 0;
        foreach (var cmd in commands)
        {
            if (cmd.kind == UiDrawKind.Image) Image(cmd, screenHeight);
            else Text(cmd, screenHeight);
        }
    }

    void Image(in UiDrawCommand cmd, int h)
    {
        float w = cmd.width, ht = cmd.height;
        var dest = new Rect(cmd.topLeft.X, h - cmd.topLeft.Y - ht, w, ht);
        if (cmd.shadow)
            painter.FillRect(dest with { x = dest.x + cmd.shadowOffset.X, y = dest.y - cmd.shadowOffset.Y }, cmd.shadowColor, cmd.cornerRadius);
        if (cmd.texture is { } texture)
        {
            var texels = new Rect(cmd.uv.x * texture.width, cmd.uv.y * texture.height, cmd.uv.width * texture.width, cmd.uv.height * texture.height);
            painter.DrawTexture(texture, texels, dest, cmd.color);
        }
        else painter.FillRect(dest, cmd.color, cmd.cornerRadius);
        images++;
    }

    void Text(in UiDrawCommand cmd, int h)
    {
        if (string.IsNullOrEmpty(cmd.text)) return;
        var size = painter.MeasureText(cmd.text, cmd.fontSize, cmd.bold);
        float w = cmd.width, ht = cmd.height;
        int column = (int)cmd.alignment % 3, row = (int)cmd.alignment / 3;
        float x = cmd.topLeft.X + column switch { 0 => 0f, 1 => (w - size.X) / 2f, _ => w - size.X };
        float yDown = cmd.topLeft.Y + row switch { 0 => 0f, 1 => (ht - size.Y) / 2f, _ => ht - size.Y };
        painter.DrawText(cmd.text, new Vector2(x, h - yDown), cmd.fontSize, cmd.bold, cmd.color);
        texts++;
    }
}
