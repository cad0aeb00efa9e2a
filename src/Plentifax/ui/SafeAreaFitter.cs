using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>Keeps a full-screen element inside the screen's safe area (away from notches and rounded corners).</summary>
public sealed class SafeAreaFitter : Component
{
    protected override void Start()
    {
        var area = Screen.safeArea;
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var rt = rectTransform;
        rt.anchorMin = new Vector2(area.x / w, area.y / h);
        rt.anchorMax = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
    }
}
