/*
 * Checks that a SceneWalk kept between frames hands out the same nodes as a new one, however the
 * hierarchy changes in between. Each case loads the scene made by Build, walks it once, applies
 * one named edit through Change, runs a frame and compares the kept walk with Fresh. The Walks
 * counter tells whether the kept result was rebuilt or reused. A name in Changes needs a case of
 * the same name in Change, or nothing is edited and the expected extra walk does not come.
 */
using Plentifax.Desktop.Rendering;
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

public class SceneWalkTests
{
    sealed record Scene(GameObject a, GameObject b, GameObject c, GameObject loose);

    // Each way the hierarchy can change under a kept walk, and a change that must not matter.
    public static TheoryData<string> Changes => new()
    {
        "new root", "new child", "renderer added", "particles added", "parent switched off", "switched back on",
        "moved to another parent", "made a root", "sibling moved first", "object destroyed", "renderer destroyed",
        "filter destroyed", "scene loaded again", "renderer disabled and moved",
    };

    // The kept walk must hand out exactly what a fresh walk of the same moment finds, in its order;
    // anything missed would draw a hidden object, skip a shown one or change the drawing order.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_walk_always_matches_a_fresh_walk(string change)
    {
        // Filled in by the scene's build callback, so it can be used only after the scene has been
        // loaded.
        Scene? s = null;
        using var host = new HeadlessHost();
        host.engine.scenes.Register(0, "Walk", _ => s = Build());
        host.Load(0);
        var kept = new SceneWalk();
        Assert.Equal(Fresh(host.engine), kept.Of(host.engine));
        // Counted after the first walk, so the checks below measure only what the change caused.
        int walks = kept.Walks;

        Change(change, s!);
        host.Frame(); // destruction is applied at the end of the frame
        Assert.Equal(Fresh(host.engine), kept.Of(host.engine));
        Assert.Equal(change == "renderer disabled and moved" ? walks : walks + 1, kept.Walks);
        // Nothing changed since: the walk is kept.
        Assert.Equal(Fresh(host.engine), kept.Of(host.engine));
        // Asking again must not raise the count, or the walk would be redone each time it is asked
        // for.
        Assert.Equal(change == "renderer disabled and moved" ? walks : walks + 1, kept.Walks);
    }

    /// <summary>
    /// A is a root with children B and C, B holds Empty and C holds D; Loose is a second root.
    /// Empty has nothing to draw until a case adds it.
    /// </summary>
    static Scene Build()
    {
        GameObject Drawn(string name, Transform? parent)
        {
            var go = new GameObject(name, parent);
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            return go;
        }
        var a = Drawn("A", null);
        var b = Drawn("B", a.transform);
        var c = Drawn("C", a.transform);
        Drawn("D", c.transform);
        _ = new GameObject("Empty", b.transform);
        var loose = Drawn("Loose", null);
        return new Scene(a, b, c, loose);
    }

    static void Change(string change, Scene s)
    {
        switch (change)
        {
            case "new root": new GameObject("New").AddComponent<MeshRenderer>(); break;
            case "new child": new GameObject("New", s.b.transform).AddComponent<MeshRenderer>(); break;
            // The first child of B is Empty, so the new renderer makes a node where there was
            // none.
            case "renderer added": s.b.transform.GetChild(0).gameObject.AddComponent<MeshRenderer>(); break;
            case "particles added": s.b.transform.GetChild(0).gameObject.AddComponent<ParticleSystem>(); break;
            case "parent switched off": s.c.SetActive(false); break;
            // Switching C off and on leaves things as they were; B is switched off too so that the
            // final walk really differs.
            case "switched back on": s.c.SetActive(false); s.c.SetActive(true); s.b.SetActive(false); break;
            case "moved to another parent": s.c.transform.SetParent(s.loose.transform); break;
            case "made a root": s.c.transform.SetParent(null); break;
            case "sibling moved first": s.c.transform.SetAsFirstSibling(); break;
            case "object destroyed": EngineObject.Destroy(s.b); break;
            case "renderer destroyed": EngineObject.Destroy(s.c.GetComponent<MeshRenderer>()); break;
            // Takes effect at once, while the two Destroy cases above wait for the end of the
            // frame.
            case "filter destroyed": EngineObject.DestroyImmediate(s.c.GetComponent<MeshFilter>()); break;
            case "scene loaded again": s.a.engine!.scenes.LoadScene(0); break;
            case "renderer disabled and moved":
                // The kept walk must equal a fresh one without being redone, so its nodes may
                // depend neither on enabled nor on position.
                s.c.GetComponent<MeshRenderer>()!.enabled = false;
                s.c.transform.position += new System.Numerics.Vector3(1f, 0f, 0f);
                break;
        }
    }

    /// <summary>
    /// A new walker with reuse off has nothing to fall back on, and the list keeps its nodes for
    /// comparison.
    /// </summary>
    static List<SceneWalk.Node> Fresh(GameEngine engine) => [.. new SceneWalk { reuse = false }.Of(engine)];
}
