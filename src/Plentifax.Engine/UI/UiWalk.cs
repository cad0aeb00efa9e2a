/*
 * Folds one object's groups and masks into the state inherited from its parent. Walkers start from
 * Initial, call Enter once per object and hand the returned copy to the children, so a change
 * reaches only that subtree.
 */
using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// What a walk down a canvas tree carries from parents to children, shared by hit testing and the
/// draw list: the groups' alpha, interactivity and raycast blocking, and the mask that clips.
/// </summary>
internal static class UiWalk
{
    internal struct WalkState
    {
        public float alpha;
        public bool interactable;
        public bool blocks;
        public bool clipped;
        /// <summary>
        /// Meaningful only while clipped is true; in pixels, with Y counted down from the top.
        /// </summary>
        public Rect clip;
    }

    internal static WalkState Enter(GameObject go, WalkState s, float scale, float screenHeight)
    {
        foreach (var c in go.components)
        {
            if (!c.enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g)
            {
                // Replaces what the parents passed down, so a group can be opaque under a faded
                // one. The clip is still inherited.
                if (g.ignoreParentGroups)
                {
                    s.alpha = g.alpha;
                    s.interactable = g.interactable;
                    s.blocks = g.blocksRaycasts;
                }
                else
                {
                    s.alpha *= g.alpha;
                    s.interactable &= g.interactable;
                    s.blocks &= g.blocksRaycasts;
                }
            }
            else if (c is RectMask)
            {
                var box = ScreenBounds((RectTransform)go.transform, scale, screenHeight);
                s.clip = s.clipped ? Intersect(s.clip, box) : box;
                s.clipped = true;
            }
        }
        return s;
    }

    static Rect ScreenBounds(RectTransform rt, float scale, float screenHeight)
    {
        var w = rt.GetWorldRect();
        // The top edge comes from yMax: height 1080, yMax 500 and scale 2 give 80.
        return new Rect(w.x * scale, screenHeight - w.yMax * scale, w.width * scale, w.height * scale);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Masks that do not overlap give a zero size rather than a negative one.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// A default state would have alpha 0 and block nothing, hiding the whole tree.
    /// </summary>
    internal static WalkState Initial => new() { alpha = 1f, interactable = true, blocks = true };
}
