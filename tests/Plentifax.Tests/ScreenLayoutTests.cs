using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>
/// The three views of the factory at window sizes from a small phone-shaped window to a 4K
/// screen, in both orientations: everything a player must read stays on the screen and clear of
/// everything else, the buttons stay large enough to hit, and the close view shows the machine's
/// working parts below the counters.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>A screen element's box in canvas units (x right, y up).</summary>
    readonly record struct Box(string name, float xMin, float yMin, float xMax, float yMax)
    {
        public bool Overlaps(Box o) => xMin < o.xMax - 0.5f && o.xMin < xMax - 0.5f && yMin < o.yMax - 0.5f && o.yMin < yMax - 0.5f;
        public Box Union(Box o) => new(name, MathF.Min(xMin, o.xMin), MathF.Min(yMin, o.yMin), MathF.Max(xMax, o.xMax), MathF.Max(yMax, o.yMax));
        public override string ToString() => $"{name} [{xMin:0},{yMin:0} .. {xMax:0},{yMax:0}]";
    }

    static Box BoxOf(Transform t, string? name = null)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return new Box(name ?? t.gameObject.name, x0, y0, x1, y1);
    }

    /// <summary>Whether a player sees the element: on, and no group above it faded out.</summary>
    static bool Shows(GameObject go)
    {
        if (!go.ActiveInHierarchy) return false;
        for (var t = go.transform; t != null; t = t.parent)
            if (t.GetComponent<CanvasGroup>() is { } g && g.alpha < 0.5f) return false;
        return true;
    }

    /// <summary>The elements of the screen that must each be read, as they stand now.</summary>
    static List<Box> ReadableElements(UIController ui)
    {
        var canvas = ui.GetComponent<Canvas>()!.transform;
        var boxes = new List<Box>();
        void Add(Transform? t, string? name = null)
        {
            if (t != null && Shows(t.gameObject)) boxes.Add(BoxOf(t, name));
        }
        var top = canvas.Find("SafeArea/TopBar")!;
        Add(top.Find("CoinCounter"));
        foreach (var pill in top.Find("ProductCounters")!.Children()) Add(pill);
        // The floating coin change is read where it starts and where it ends, shown or not.
        var decrement = ui.coinDecrementTxt.rectTransform;
        boxes.Add(BoxOf(decrement, "CoinDecrementTxt"));

        var card = ui.offerGroup.transform;
        if (Shows(card.gameObject))
        {
            var whole = BoxOf(card, "OfferCard");
            var shownParts = card.Find("StandartOffer/OfferQuality")!.Children().Append(card.Find("RejectButton")!);
            foreach (var part in shownParts.Where(p => Shows(p.gameObject))) whole = whole.Union(BoxOf(part));
            boxes.Add(whole);
        }
        Add(ui.sideOfferGroup.transform.Find("OfferItems"), "SideOfferCard");
        foreach (var go in new[] { ui.workshopButton, ui.deskButton, ui.comboButton, ui.workshopButtonInMachine, ui.workersBtn, ui.upgradeButon })
            Add(go!.transform);
        Add(canvas.Find("SafeArea/Navigation/SettingsButton"));
        if (ui.navigationArrows!.alpha > 0.5f)
        {
            Add(ui.leftNavigationArrow!.transform);
            Add(ui.rightNavigationArrow!.transform);
        }
        return boxes;
    }

    /// <summary>The buttons a player presses in the views, for the size check.</summary>
    static IEnumerable<Transform> ShownButtons(UIController ui) =>
        new[] { ui.workshopButton, ui.deskButton, ui.comboButton, ui.workshopButtonInMachine, ui.workersBtn, ui.upgradeButon,
                ui.leftNavigationArrow, ui.rightNavigationArrow }
            .Select(g => g!.transform)
            .Append(ui.GetComponent<Canvas>()!.transform.Find("SafeArea/Navigation/SettingsButton")!)
            .Append(ui.offerGroup.transform.Find("RejectButton")!)
            .Where(t => Shows(t.gameObject) && (t.parent?.GetComponent<CanvasGroup>() is not { } g || g.alpha > 0.5f));

    static void AssertLaidOut(NavigationGame g, string view, int width, int height)
    {
        var ui = g.Ui;
        float scale = ui.GetComponent<Canvas>()!.scaleFactor;
        var canvas = new Vector2(width, height) / scale;
        // Parked wholly off the screen (the side card at the desk) is out of sight, not cut.
        var boxes = ReadableElements(ui).Where(b => b.xMax > 0 && b.xMin < canvas.X && b.yMax > 0 && b.yMin < canvas.Y).ToList();
        Assert.True(boxes.Count >= 4, $"{view}: only {string.Join(", ", boxes)}");
        foreach (var b in boxes)
            Assert.True(b.xMin >= -0.5f && b.yMin >= -0.5f && b.xMax <= canvas.X + 0.5f && b.yMax <= canvas.Y + 0.5f,
                $"{view} at {width}x{height}: {b} runs off the {canvas.X:0}x{canvas.Y:0} screen");
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"{view} at {width}x{height}: {boxes[i]} covers {boxes[j]}");

        // Big enough to hit with a mouse or a finger: 44 pixels, a little less in the smallest window.
        float smallest = Math.Min(width, height) < 480 ? 36f : 44f;
        foreach (var button in ShownButtons(ui))
        {
            var b = BoxOf(button);
            float side = MathF.Min(b.xMax - b.xMin, b.yMax - b.yMin) * scale;
            Assert.True(side >= smallest, $"{view} at {width}x{height}: {b.name} is {side:0} px across");
        }
    }

    /// <summary>The top of the machine's working parts on the screen, in canvas units from the bottom.</summary>
    static float ToolsTop(NavigationGame g, MachineController machine, float scale)
    {
        var cam = Camera.main!;
        float top = float.MinValue;
        foreach (var filter in machine.transform.Find("Unlocked")!.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.mesh == null || !filter.gameObject.ActiveInHierarchy || !filter.transform.HasAncestor("Tools")) continue;
            foreach (var v in filter.mesh.vertices)
                top = MathF.Max(top, cam.WorldToScreenPoint(filter.transform.TransformPoint(v)).Y);
        }
        Assert.True(top > float.MinValue, "the machine has no tools to see");
        return top / scale;
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void Every_view_keeps_its_screen_elements_apart_and_on_the_screen(int width, int height)
    {
        using var g = new NavigationGame(unlocked: [0, 1], soldOffers: 6, coins: 240);
        g.host.engine.input.screenSize = new Vector2(width, height);
        g.host.RunFor(2.0);
        float scale = g.Ui.GetComponent<Canvas>()!.scaleFactor;
        AssertLaidOut(g, "desk", width, height);

        g.host.Click("WorkshopButton");
        g.Settle();
        Assert.True(g.Ui.comboButton.ActiveInHierarchy, "the combo button shows in the workshop");
        AssertLaidOut(g, "workshop", width, height);

        g.Flow.OnMachineClicked(g.Machine(0));
        g.Settle();
        AssertLaidOut(g, "close-up", width, height);
        float hudBottom = ReadableElements(g.Ui).Where(b => b.name.EndsWith("Counter")).Min(b => b.yMin);
        float toolsTop = ToolsTop(g, g.Machine(0), scale);
        Assert.True(toolsTop < hudBottom, $"close-up at {width}x{height}: the machine's tools reach {toolsTop:0}, under the counters ending at {hudBottom:0}");
    }

    [Fact]
    public void Shower_coins_fly_over_every_window_and_the_loading_cover_lies_over_everything()
    {
        using var g = new NavigationGame();
        var root = g.Ui.GetComponent<Canvas>()!.transform;
        var order = root.Children().Select(c => c.gameObject.name).ToList();
        int Index(string name) => order.IndexOf(name) is >= 0 and var i ? i : throw new Xunit.Sdk.XunitException($"no {name} in {string.Join(", ", order)}");
        Assert.True(order.Count - 1 == Index("LoadingCover"), string.Join(", ", order));
        Assert.True(Index("Coins") > Index("DebugPanel") && Index("Coins") > Index("SettingsWindow"), string.Join(", ", order));

        // The debug panel's gift: its coins show above the panel's backdrop while they fly.
        g.Ui.ShowDebugPanel();
        g.host.RunFor(0.5);
        g.host.Click("GiveMoneyButton");
        g.host.RunFor(0.2);
        var coins = root.Find("Coins")!.Children().Where(c => c.gameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(coins);
    }

    [Fact]
    public void From_the_desk_every_waiting_customer_shows_beside_the_one_ahead_and_clear_of_the_posts()
    {
        using var g = new NavigationGame();
        g.host.engine.input.screenSize = new Vector2(540, 960);
        g.host.RunFor(1.0);
        var cam = Camera.main!;
        var posts = GameObject.FindObjectsOfType<MeshFilter>().First(f => f.gameObject.name == "Posts" && f.transform.parent?.gameObject.name == "QueueLane").transform;
        var postFeet = posts.GetComponent<MeshFilter>()!.mesh!.vertices.Select(v => posts.TransformPoint(v)).Where(p => p.Y < 0.1f).ToList();
        float lastX = float.NaN;
        for (int i = 0; i < CustomerTemplate.PlannedQueueLength; i++)
        {
            var spot = FactoryLayout.QueueSpot(i);
            float nearestPost = postFeet.Min(p => new Vector2(p.X - spot.X, p.Z - spot.Z).Length());
            Assert.True(nearestPost > 0.45f, $"place {i} stands {nearestPost:0.00} m from a post");
            // A customer is about half a metre across; the one behind shows at least half of themselves.
            float x = cam.WorldToScreenPoint(spot + new Vector3(0, 1.2f, 0)).X;
            float halfBody = MathF.Abs(cam.WorldToScreenPoint(spot + new Vector3(0.25f, 1.2f, 0)).X - x);
            if (i > 0) Assert.True(MathF.Abs(x - lastX) > halfBody, $"place {i} hides behind place {i - 1}: {x:0} px against {lastX:0} px");
            lastX = x;
        }
    }
}

static class LayoutTreeExtensions
{
    public static IEnumerable<Transform> Children(this Transform t) => Enumerable.Range(0, t.childCount).Select(t.GetChild);

    public static bool HasAncestor(this Transform t, string name)
    {
        for (var p = t; p != null; p = p.parent) if (p.gameObject.name == name) return true;
        return false;
    }
}
