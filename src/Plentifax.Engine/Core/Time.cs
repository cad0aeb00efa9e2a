namespace Plentifax.Engine;

/// <summary>The clocks of the frame loop. Game time follows the time scale; unscaled time does not.</summary>
public sealed class GameTime
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public double time;
    public double unscaledTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>The longest physics catch-up of one frame, so a slow frame cannot spiral.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public int targetFrameRate = -1;
    public bool inFixedStep;
    public double fixedTime;
    /// <summary>Seconds since the application started, on the host clock (not paused, not scaled).</summary>
    public double realtimeSinceStartup;

    /// <summary>
    /// Whether a wait of <paramref name="length"/> seconds that ends at <paramref name="due"/> is
    /// over at <paramref name="now"/>. Lengths are floats: 0.1 is stored a little above a tenth,
    /// so a plain comparison would keep a 0.1 s wait one frame longer than six frames at 60 fps.
    /// The margin absorbs that rounding (a few microseconds at most, far below one frame).
    /// </summary>
    public static bool Reached(double now, double due, double length) =>
        now >= due - (1e-5 + Math.Abs(length) * 1e-6);
}

/// <summary>Static view of the running engine's clocks, as game code reads them.</summary>
public static class Time
{
    static GameTime T => GameEngine.Require().time;
    public static float deltaTime => T.inFixedStep ? T.fixedDeltaTime : T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float time => (float)T.time;
    public static double timeAsDouble => T.time;
    public static float unscaledTime => (float)T.unscaledTime;
    public static double unscaledTimeAsDouble => T.unscaledTime;
    public static float realtimeSinceStartup => (float)T.realtimeSinceStartup;
    public static float timeScale { get => T.timeScale; set => T.timeScale = Math.Max(0f, value); }
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static int frameCount => T.frameCount;
}

/// <summary>The application's frame-rate request, read by the window host.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => GameEngine.Require().time.targetFrameRate;
        set => GameEngine.Require().time.targetFrameRate = value;
    }

    public static bool isPaused => GameEngine.Require().IsPaused;
    public static bool isFocused => GameEngine.Require().IsFocused;

    /// <summary>The folder where the game keeps its saved files.</summary>
    public static string persistentDataPath => GameEngine.Require().services.dataDirectory;

    /// <summary>Asks the host to end the application after this frame.</summary>
    public static void Quit() => GameEngine.Require().RequestQuit();
}
