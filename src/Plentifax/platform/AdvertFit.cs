using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Lays the house advertisement out for the window it is in. Upright, the factory stands above the
/// pitch (headline, line, button) with the hint near the bottom; on a wide window the factory takes
/// the left half and the pitch the right, each shrunk only as far as its half and the height
/// below the top bar need, so nothing runs off an edge or into the countdown.
/// </summary>
sealed class AdvertFit : Component
{
    // Canvas units the top bar (badge, countdown, close button) keeps for itself, and the margin below.
    const float topBar = 180f;
    const float margin = 40f;
    // The factory's drawing: its box and, above it, the chimney's smoke.
    static readonly Vector2 factorySize = new(760f, 700f);
    // The wide pitch, from the headline's top to the button's bottom.
    const float pitchWidth = 1000f, pitchHeight = 600f;

    internal RectTransform rays = null!, factory = null!, pitch = null!;
    internal RectTransform headline = null!, subline = null!, hint = null!, play = null!;

    Vector2 laidOutFor = new(-1f, -1f);

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    void Fit()
    {
        var area = ((RectTransform)transform).rect.size;
        if (area == laidOutFor || area.X <= 0f || area.Y <= 0f) return;
        laidOutFor = area;
        if (area.X > area.Y) Wide(area);
        else Upright(area);
    }

    void Upright(Vector2 area)
    {
        float half = area.Y * 0.5f;
        // The hint sits 150 above the bottom, and never closer to the button than its own height.
        float hintY = MathF.Min(-half + 150f, -700f);
        // Too short for everything (a squat window): all of it shrinks about the middle.
        float scale = MathF.Min(1f, MathF.Min((half - margin) / (-hintY + 40f), (half - topBar) / 640f));
        scale = MathF.Min(scale, area.X / 1080f);
        Place(factory, new Vector2(0f, 280f * scale), scale);
        Place(rays, new Vector2(0f, 330f * scale), 1f);
        Place(pitch, Vector2.Zero, scale);
        headline.anchoredPosition = new Vector2(0f, -250f);
        subline.anchoredPosition = new Vector2(0f, -370f);
        play.anchoredPosition = new Vector2(0f, -560f);
        hint.anchoredPosition = new Vector2(0f, hintY);
        headline.sizeDelta = new Vector2(pitchWidth, headline.sizeDelta.Y);
        subline.sizeDelta = new Vector2(960f, subline.sizeDelta.Y);
        hint.sizeDelta = new Vector2(pitchWidth, hint.sizeDelta.Y);
    }

    void Wide(Vector2 area)
    {
        float column = area.X * 0.5f;
        // Below the top bar, with the same margin at the bottom.
        float room = area.Y - topBar - margin;
        float middle = -topBar * 0.5f + margin * 0.5f;
        float factoryScale = MathF.Min(1f, MathF.Min((column - margin) / factorySize.X, room / factorySize.Y));
        // The factory's box sits a little below the middle of its drawing, under the smoke.
        Place(factory, new Vector2(-column * 0.5f, middle - 30f * factoryScale), factoryScale);
        Place(rays, new Vector2(-column * 0.5f, middle + 20f * factoryScale), 1f);

        float pitchScale = MathF.Min(1f, MathF.Min((column - 3f * margin) / pitchWidth, room / pitchHeight));
        Place(pitch, new Vector2(column * 0.5f - margin * 0.5f, middle), pitchScale);
        headline.anchoredPosition = new Vector2(0f, 215f);
        subline.anchoredPosition = new Vector2(0f, 75f);
        hint.anchoredPosition = new Vector2(0f, -45f);
        play.anchoredPosition = new Vector2(0f, -200f);
        headline.sizeDelta = new Vector2(pitchWidth, headline.sizeDelta.Y);
        subline.sizeDelta = new Vector2(pitchWidth - 60f, subline.sizeDelta.Y);
        hint.sizeDelta = new Vector2(pitchWidth, hint.sizeDelta.Y);
    }

    static void Place(RectTransform rt, Vector2 at, float scale)
    {
        rt.anchoredPosition = at;
        if (rt.localScale.X != scale) rt.localScale = new Vector3(scale);
    }
}
