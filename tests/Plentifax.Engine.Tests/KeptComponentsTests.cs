/*
 * Checks that a KeptComponents search returns the same components, in the same order, as a direct
 * GetComponentsInChildren call, and that it reuses its result while nothing relevant has changed.
 * Build makes a small tree of marked objects, Change applies one named change to it, and Fresh
 * supplies the expected answer at that moment. The theory compares the two before and after each
 * change, while the fact watches the Gathers counter to show that a still scene costs a single
 * search.
 */
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>A kept search of components hands out what a fresh search of the same moment finds.</summary>
public class KeptComponentsTests
{
    sealed class Mark : Component { }

    sealed record Tree(GameObject top, GameObject a, GameObject b, GameObject c, GameObject loose);

    // Each way the objects under a kept search can change, and one that must not matter.
    public static TheoryData<string> Changes => new()
    {
        "new child", "component added", "child switched off", "switched back on", "moved out", "moved in",
        "sibling moved first", "object destroyed", "component destroyed", "destroyed at once", "disabled",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_search_matches_a_fresh_search_after_each_change(string change)
    {
        // The tree is built inside the scene's callback, which runs during Load, so s is null
        // until then and is read only afterwards.
        Tree? s = null;
        using var host = new HeadlessHost();
        host.engine.scenes.Register(0, "Kept", _ => s = Build());
        host.Load(0);
        var tree = s!;
        // One kept search with inactive objects left out, one with them in.
        var kept = new[] { new KeptComponents<Mark>(), new KeptComponents<Mark>() };
        // Index 0 searches active objects and index 1 inactive ones too, so with Off under C they
        // expect four and five marks. The second call must repeat the first answer with Gathers
        // still at 1.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(Fresh(tree.top, i == 1), kept[i].Of(tree.top, i == 1).ToArray());
            Assert.Equal(Fresh(tree.top, i == 1), kept[i].Of(tree.top, i == 1).ToArray());
            Assert.Equal(1, kept[i].Gathers);
        }

        Change(change, tree);
        host.Frame(); // destruction is applied at the end of the frame
        for (int i = 0; i < 2; i++)
            Assert.Equal(Fresh(tree.top, i == 1), kept[i].Of(tree.top, i == 1).ToArray());
        // Another object, or the other choice, is a search of its own.
        Assert.Equal(Fresh(tree.a, false), kept[0].Of(tree.a).ToArray());
        // The same instance is asked for A without and then with inactive objects, so a result
        // kept for one root or flag must not be handed out for another.
        Assert.Equal(Fresh(tree.a, true), kept[0].Of(tree.a, true).ToArray());
    }

    [Fact]
    public void A_kept_search_of_a_still_scene_is_not_made_again()
    {
        Tree? s = null;
        using var host = new HeadlessHost();
        host.engine.scenes.Register(0, "Kept", _ => s = Build());
        host.Load(0);
        var kept = new KeptComponents<Mark>();
        kept.Of(s!.top);
        // Neither a disabled component nor a moved transform changes which objects and components
        // the search finds, so three frames later Gathers must still be 1.
        s.b.GetComponent<Mark>()!.enabled = false;
        s.c.transform.position += new System.Numerics.Vector3(1f, 0f, 0f);
        host.RunFrames(3);
        Assert.Equal(Fresh(s.top, false), kept.Of(s.top).ToArray());
        Assert.Equal(1, kept.Gathers);
    }

    static Tree Build()
    {
        GameObject Marked(string name, Transform? parent)
        {
            var go = new GameObject(name, parent);
            go.AddComponent<Mark>();
            return go;
        }
        var top = Marked("Top", null);
        var a = Marked("A", top.transform);
        var b = Marked("B", a.transform);
        var c = Marked("C", top.transform);
        // Off is the first child of C, which the "switched back on" change relies on when it takes
        // GetChild(0).
        var off = Marked("Off", c.transform);
        off.SetActive(false);
        var loose = Marked("Loose", null);
        return new Tree(top, a, b, c, loose);
    }

    static void Change(string change, Tree s)
    {
        switch (change)
        {
            case "new child": new GameObject("New", s.b.transform).AddComponent<Mark>(); break;
            case "component added": s.c.AddComponent<Mark>(); break;
            case "child switched off": s.a.SetActive(false); break;
            case "switched back on": s.c.transform.GetChild(0).gameObject.SetActive(true); break;
            case "moved out": s.a.transform.SetParent(s.loose.transform); break;
            case "moved in": s.loose.transform.SetParent(s.b.transform); break;
            case "sibling moved first": s.c.transform.SetAsFirstSibling(); break;
            case "object destroyed": EngineObject.Destroy(s.b); break;
            case "component destroyed": EngineObject.Destroy(s.a.GetComponent<Mark>()); break;
            case "destroyed at once": EngineObject.DestroyImmediate(s.c); break;
            case "disabled": s.a.GetComponent<Mark>()!.enabled = false; break;
        }
    }

    static Mark[] Fresh(GameObject from, bool includeInactive) => from.GetComponentsInChildren<Mark>(includeInactive);
}
