namespace Plentifax.Engine;

/// <summary>
/// A user-interface group: its alpha multiplies everything below it, its interactable flag
/// switches every button below it, and it can let pointer hits pass through. A group that
/// ignores its parent groups starts the chain over. An element at alpha 0 is not drawn but
/// still updates, lays out and, while it blocks hits, catches the pointer.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    float alphaV = 1f;

    public float alpha
    {
        get => alphaV;
        set => alphaV = Mathf.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The alpha that reaches an object: every enabled group from it up the tree, multiplied.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
                a *= g.alphaV;
                if (g.ignoreParentGroups) return a;
            }
        }
        return a;
    }

    /// <summary>Whether every enabled group from the object up the tree allows interaction.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
