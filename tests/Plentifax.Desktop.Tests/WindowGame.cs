using System.Numerics;
using Plentifax.Desktop;
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

/// <summary>
/// The real game at the window's default size (540 x 960), fed through the window's input mapper
/// at window points counted from the top left, as the mouse reports them. Every tutorial is passed
/// unless asked otherwise.
/// </summary>
sealed class WindowGame : IDisposable
{
    public const int Width = 540, Height = 960;
    public readonly HeadlessHost host;
    public readonly InputMapper mapper = new();
    public readonly SimulatedAdKit kit;
    public readonly ManualWallClock clock = new(new DateTime(2024, 3, 1, 9, 0, 0, DateTimeKind.Utc));
    readonly string data = Path.Combine(Path.GetTempPath(), "plentifax-window-" + Guid.NewGuid().ToString("N"));

    public WindowGame(bool tutorialsPassed = true, int soldOffers = 5, int[]? unlocked = null, AdReadiness readiness = AdReadiness.Always,
        string[]? passedTutorials = null)
    {
        var store = new MemoryPreferenceStore();
        var passed = passedTutorials ?? (tutorialsPassed
            ? [TutorialController.firstTutorialPassedPrefsKey, TutorialController.machineBuyTutorialPassedPrefsKey,
               TutorialController.upgradeTutorialPassedPrefsKey, TutorialController.workerTutorialPassedPrefsKey]
            : []);
        foreach (var key in passed) store.SetInt(key, 1);
        var order = WorkshopOrders.Of(0);
        foreach (int i in unlocked ?? [0]) store.SetInt(UpgradeManager.machineUnlockedPrefsKey + order[i], 1);
        store.SetInt(ApplicationController.soldOfferCountPrefsKey, soldOffers);
        host = new HeadlessHost(new EngineServices { prefs = store, clock = clock, randomSeed = 7, dataDirectory = data, log = new ListLogSink() },
            1.0 / 60.0, new Vector2(Width, Height));
        host.UseUi();
        var services = GameSetup.Register(host.engine, new GameOptions
        {
            environment = _ => null,
            adReadiness = readiness,
            adKitInitializationDelay = 0.2f,
            analyticsSink = new RecordingAnalyticsSink(),
        });
        kit = (SimulatedAdKit)services.adKit;
        host.Load(SceneIndex.Loading);
        host.RunUntil(() => host.engine.scenes.ActiveScene!.buildIndex != SceneIndex.Loading, 600);
        host.RunFor(0.5); // the loading cover has gone
    }

    /// <summary>Where an object shows, in window points from the top left.</summary>
    public Vector2 WindowPoint(string path)
    {
        var go = host.Find(path);
        Assert.True(host.TryLocate(go, out var at), $"'{path}' is not on screen");
        return new Vector2(at.X, Height - at.Y);
    }

    /// <summary>A point of the main canvas (1080 x 1920 units, from the bottom left) in window points.</summary>
    public Vector2 WindowPoint(Vector2 canvasPoint)
    {
        float scale = Math.Min(Width / 1080f, Height / 1920f);
        return new Vector2(canvasPoint.X * scale, Height - canvasPoint.Y * scale);
    }

    public Vector2 WindowPoint(GameObject go)
    {
        Assert.True(host.TryLocate(go, out var at), $"'{go.name}' is not on screen");
        return new Vector2(at.X, Height - at.Y);
    }

    /// <summary>A window point where a press lands on the object itself (nothing of it or before it in the way).</summary>
    public Vector2 PointOn(GameObject go)
    {
        for (int y = 60; y < Height; y += 20)
            for (int x = 40; x < Width; x += 20)
                if (host.engine.pointer.HitTest(new Vector2(x, Height - y), out _) == go) return new Vector2(x, y);
        throw new InvalidOperationException($"No point of the window lands on '{go.name}'.");
    }

    /// <summary>Hands what the mapper has seen to one frame of the game.</summary>
    public void Frame()
    {
        mapper.Apply(host.engine.input, new Vector2(Width, Height), new Vector2(Width, Height), null);
        host.FrameWithInput();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void RunFor(double seconds) => Frames((int)Math.Ceiling(seconds * 60));

    /// <summary>Plays until the advertisement on screen has run to its end.</summary>
    public void RunUntilClosed()
    {
        for (int i = 0; i < 60 * 60 && kit.showing != null; i++) Frame();
        Assert.Null(kit.showing);
    }

    /// <summary>A press and its release within one look at the window, as a touchpad's tap gives them.</summary>
    public void InstantClick(Vector2 at)
    {
        mapper.RecordPointer(at, false);
        mapper.RecordPointer(at, false, pressedNow: true, releasedNow: true);
        Frame();
    }

    /// <summary>Presses at one window point, moves evenly to another over the given frames, and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12) => DragAlong(frames, from, to);

    /// <summary>Presses at the first point, moves evenly through the others (so many frames a leg), and lets go at the last.</summary>
    public void DragAlong(int framesPerLeg, params Vector2[] points)
    {
        mapper.RecordPointer(points[0], true, pressedNow: true);
        Frame();
        for (int leg = 1; leg < points.Length; leg++)
            for (int i = 1; i <= framesPerLeg; i++)
            {
                mapper.RecordPointer(Vector2.Lerp(points[leg - 1], points[leg], i / (float)framesPerLeg), true);
                Frame();
            }
        mapper.RecordPointer(points[^1], false, releasedNow: true);
        Frame();
    }

    public void Dispose()
    {
        host.Dispose();
        try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
    }
}
