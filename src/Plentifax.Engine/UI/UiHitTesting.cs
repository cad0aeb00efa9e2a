using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// Finds the element under the pointer (the top-most raycast target, through groups and masks),
/// and where an element shows on screen, so scripts and tests can press it like a player.
/// </summary>
internal sealed class UiHitTesting(UiSystem ui) : IScreenLocator
{
    /// <summary>The top-most raycast-target graphic's object under a screen point (pixels, origin bottom left), if any.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        ui.UpdateCanvases();
        float h = ui.engine.input.screenSize.Y;
        var topLeft = new Vector2(screen.X, h - screen.Y);
        var roots = ui.roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var canvas = roots[i];
            float scale = canvas.scaleFactor;
            GameObject? hit = null;
            HitWalk(canvas.transform, UiWalk.Initial, screen / scale, topLeft, scale, h, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    static void HitWalk(Transform t, UiWalk.WalkState s, Vector2 point, Vector2 topLeft, float scale, float h, ref GameObject? hit)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf || go.IsDestroyed || t is not RectTransform rt) return;
        s = UiWalk.Enter(go, s, scale, h);
        if (s.blocks && (!s.clipped || s.clip.Contains(topLeft)))
        {
            foreach (var c in go.components)
            {
                if (c is Graphic { raycastTarget: true } g && g.isActiveAndEnabled && rt.ContainsWorldPoint(point))
                {
                    hit = go;
                    break;
                }
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) HitWalk(children[i], s, point, topLeft, scale, h, ref hit);
    }

    static readonly Vector2[] samples =
    [
        new(0.5f, 0.5f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.3f), new(0.5f, 0.7f),
        new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.8f), new(0.8f, 0.8f),
    ];

    /// <summary>
    /// The screen point (pixels, origin bottom left) where a press lands on the element or one of
    /// its children: its centre, or else another point inside it, on screen and not covered.
    /// </summary>
    public bool TryLocate(GameObject go, out Vector2 screenPoint)
    {
        screenPoint = default;
        if (!go.ActiveInHierarchy || go.transform is not RectTransform rt) return false;
        var canvas = UiSystem.RootCanvasOf(go);
        if (canvas == null) return false;
        ui.UpdateCanvases();
        var screen = ui.engine.input.screenSize;
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        foreach (var s in samples)
        {
            var world = Vector3.Transform(new Vector3(r.x + r.width * s.X, r.y + r.height * s.Y, 0f), m);
            var p = new Vector2(world.X, world.Y) * canvas.scaleFactor;
            if (p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y) continue;
            var hit = ui.engine.pointer.HitTest(p, out _);
            if (hit != null && hit.transform.IsChildOf(go.transform))
            {
                screenPoint = p;
                return true;
            }
        }
        return false;
    }
}
