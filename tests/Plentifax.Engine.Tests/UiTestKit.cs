/*
 * Builds a small UI scene on a headless host for the tests and gives them boxes, predictable text
 * sizes and comparisons with a tolerance. The UiScene constructor does the setup in one go, after
 * which tests look up boxes by path and draw commands by name. Box is the base that Picture and
 * Press add their components to. Disposing the scene disposes its host.
 */
using System.Numerics;

namespace Plentifax.Engine.Tests;

/// <summary>A headless host with one canvas, built by the test, and helpers to place boxes.</summary>
sealed class UiScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly UiSystem ui;
    public Canvas canvas = null!;
    public readonly List<UiDrawCommand> draws = new();

    public UiScene(Vector2 screen, Action<RectTransform> build, ITextMeasurer? measurer = null)
    {
        host = new HeadlessHost(screenSize: screen);
        ui = host.UseUi();
        // Set before the scene loads, so the first layout already measures with it; null keeps the
        // measurer from UseUi.
        if (measurer != null) ui.textMeasurer = measurer;
        host.engine.scenes.Register(0, "Ui", _ =>
        {
            var go = GameObject.CreateUI("Canvas");
            canvas = go.AddComponent<Canvas>();
            build(go.rectTransform!);
        });
        host.Load(0);
        host.Frame();
    }

    public RectTransform Find(string path) => host.Find(path).rectTransform!;

    public List<UiDrawCommand> Draw()
    {
        // The same list is handed over each time, so a result kept from an earlier call changes
        // with the next one.
        ui.Collect(draws);
        return draws;
    }

    /// <summary>
    /// Throws unless exactly one command comes from an object of this name.
    /// </summary>
    public UiDrawCommand DrawOf(string name) => Draw().Single(d => d.source.name == name);

    public void Dispose() => host.Dispose();

    public static RectTransform Box(Transform parent, string name, Vector2 size, Vector2 pos = default, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        if (anchor is { } a)
        {
            // Both anchors on one point make sizeDelta the box's plain size.
            rt.anchorMin = a;
            rt.anchorMax = a;
        }
        if (pivot is { } p) rt.pivot = p;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    public static Image Picture(Transform parent, string name, Vector2 size, Vector2 pos = default, Vector2? anchor = null, Vector2? pivot = null)
    {
        var img = Box(parent, name, size, pos, anchor, pivot).gameObject.AddComponent<Image>();
        return img;
    }

    public static Button Press(Transform parent, string name, Vector2 size, Vector2 pos, List<string> clicks)
    {
        // The image is what the pointer hits; the button on the same object takes the click.
        var go = Picture(parent, name, size, pos).gameObject;
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }
}

/// <summary>Every character is half the font size wide and a line is the font size high: layouts come out round.</summary>
sealed class MonoMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        // Starting at one line gives an empty text the height of one line. With ab and cde on two
        // lines, size 20 gives 30 by 40.
        int widest = 0, line = 0, lines = 1;
        foreach (var c in text)
        {
            if (c == '\n') { lines++; line = 0; continue; }
            widest = Math.Max(widest, ++line);
        }
        return new Vector2(widest * fontSize * 0.5f, lines * fontSize);
    }
}

sealed class UpdateCounter : Component
{
    public int updates;
    protected internal override void Update() => updates++;
}

static class Approx
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        // The tolerance is for the distance between the points, not for each axis. A NaN makes the
        // comparison false and so fails the test.
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }

    public static void Equal(float expected, float actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
