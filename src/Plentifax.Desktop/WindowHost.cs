using System.Diagnostics;
using System.Numerics;
using Plentifax.Desktop.Rendering;
using Plentifax.Engine;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Plentifax.Desktop;

/// <summary>
/// The game in a window: opens it, runs the engine's frame loop against the clock, draws each
/// frame, takes pictures when asked, and tells the game when it is minimised, loses focus or closes.
/// </summary>
public sealed class WindowHost
{
    const string Title = "Plentifax";
    const int DefaultFrameRate = 60;

    readonly LaunchOptions options;
    readonly Action<GameEngine, IVibrator> registerGame;
    readonly List<string> pendingShots = new();
    int errorCount;
    int exitCode;
    // The reminders shown while the window is in the background; they end with the run.
    DesktopNotifications? notifications;
    FontLibrary? noticeFonts;
    Func<string?> saveProblem = () => null;
    IPreferenceStore? prefs;
    // The window went to the background (lost its focus or was minimised) and has not come back.
    bool inBackground, hadFocus;
    // The placement last written, the windowed one to come back to from the whole screen, and the
    // one seen at the last frame with the moment it was first seen.
    WindowPlacement written, windowed, seen;
    double seenSince;
    StartupTimings? timings;
    bool makeArtAhead;
    Scene? firstScene;

    /// <summary>The font sizes (pixels, bold or not) the loading screen and the factory's first frame draw at the default window size.</summary>
    static readonly (float, bool)[] FirstFaces = [(135f, true), (40f, false), (27f, true), (60f, true), (40f, true)];

    /// <param name="registerGame">Puts the game's services and scenes on the engine; the real game by default.</param>
    public WindowHost(LaunchOptions options, Action<GameEngine, IVibrator>? registerGame = null)
    {
        this.options = options;
        this.registerGame = registerGame ?? ((engine, vibrator) => GameScenes.Register(engine, options, vibrator, notifications));
    }

    public int Run()
    {
        if (options.timings) timings = new StartupTimings();
        var savings = StartupSavings.FromEnvironment();
        makeArtAhead = savings.IsOn(StartupSavings.ArtAhead);
        var fonts = FontLibrary.FromSystem(fontconfigFirst: !savings.IsOn(StartupSavings.FontPaths));
        var mipmaps = savings.IsOn(StartupSavings.MipmapCache) ? MipmapCache.InCacheFolder() : null;
        fonts.mipmaps = mipmaps;
        var facesFile = savings.IsOn(StartupSavings.FontsAhead) ? FirstFacesFile.PathIn(StartupJit.CacheFolder()) : null;
        if (savings.IsOn(StartupSavings.FontsAhead)) fonts.RasteriseAhead([.. FirstFaces, .. FirstFacesFile.Read(facesFile)]);
        // The folder is locked first, so a second copy stops before it opens a window; the saved
        // game then opens on another thread while the window opens.
        DesktopSession? opened;
        using (var claim = DesktopServices.Claim(options))
        {
            var opening = savings.IsOn(StartupSavings.SessionAhead) ? Task.Run(claim.Open) : Task.FromResult(claim.Open());
            bool windowOpen = OpenWindow();
            try { opened = opening.GetAwaiter().GetResult(); }
            catch
            {
                if (windowOpen) Raylib.CloseWindow();
                throw;
            }
            if (!windowOpen)
            {
                opened.Dispose();
                return 1;
            }
        }
        using var session = opened;
        prefs = session.services.prefs;
        PlaceWindow();

        using var audio = AudioOutput.Open();
        using var reminders = notifications = DesktopNotifications.ForSession(session.services.clock, session.services.log, session.DataDirectory);
        var engine = new GameEngine(session.services);
        engine.Error += (_, _) => errorCount++;
        engine.scenes.sceneLoaded += scene => Console.WriteLine($"Scene {scene.buildIndex} ({scene.name}) loaded.");
        noticeFonts = fonts;
        saveProblem = () => session.SaveProblem;
        SceneRenderer renderer;
        try { renderer = new SceneRenderer(); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"The game cannot draw here: {e.Message}");
            engine.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
            return 1;
        }
        renderer.textures.mipmaps = mipmaps;
        var painter = new ScreenPainter(fonts, renderer.textures);
        // Texts are laid out with the very font they are drawn in.
        UiSystem.Get(engine).textMeasurer = new TextMeasurer(fonts, savings.IsOn(StartupSavings.AdvanceTable));
        renderer.screenPasses.Add(new UiPass(painter));
        if (audio.IsReady)
        {
            audio.gameVolume = () => MutedInBackground() ? 0f : engine.GetSystem<AudioVolume>()?.volume ?? 1f;
            engine.System<AudioSystem>().backend = audio;
        }
        try
        {
            registerGame(engine, new GamepadVibrator());
            engine.scenes.LoadScene(0);
            Loop(engine, renderer);
        }
        finally
        {
            // The game writes its last values while quitting; the store closes after that, the
            // folder's lock last of all (the session).
            engine.Quit();
            engine.Dispose();
            renderer.Dispose();
            FirstFacesFile.Write(facesFile, fonts.FirstLoaded);
            fonts.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        if (exitCode == 0 && errorCount > 0 && (options.frames != null || options.script != null))
        {
            // Unattended runs exist to find faults; the log above names them.
            Console.Error.WriteLine($"{errorCount} error(s) were reported while the game ran.");
            exitCode = 1;
        }
        return exitCode;
    }

    bool OpenWindow()
    {
        if (!Display.IsReachable(out var why))
        {
            Console.Error.WriteLine($"The window could not be opened: {why}. Use --headless to run without one.");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is a wish, not a demand: a driver without it still opens a plain window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.width, options.height, Title);
        DriverWarmUp.Done();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened: is there a display (DISPLAY) with OpenGL 3.3? Use --headless to run without one.");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it goes back)
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        return true;
    }

    /// <summary>Puts the open window where the last run left it, or fits it to the screen.</summary>
    void PlaceWindow()
    {
        // A size asked for on the command line wins over the one the last run left.
        var last = options.sizeGiven || prefs == null ? null : WindowPlacement.Read(prefs);
        if (last is { } placement)
        {
            placement = placement.OntoScreens(Monitors());
            Raylib.SetWindowSize(placement.width, placement.height);
            Raylib.SetWindowPosition(placement.x, placement.y);
            windowed = placement with { fullscreen = false };
            if (placement.fullscreen) Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            if (!options.sizeGiven) FitToMonitor();
            windowed = Windowed();
        }
        written = seen = Current();
    }

    static List<Rect> Monitors()
    {
        var list = new List<Rect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new Rect(origin.X, origin.Y, w, h));
        }
        return list;
    }

    bool handCursor;

    // A hand over whatever a press would do something to, the arrow elsewhere.
    void ShowPointerShape(GameEngine engine)
    {
        bool hand = engine.pointer.HoveringSomethingPressable;
        if (hand == handCursor) return;
        handCursor = hand;
        Raylib.SetMouseCursor(hand ? Raylib_cs.MouseCursor.PointingHand : Raylib_cs.MouseCursor.Default);
    }

    bool MutedInBackground() => inBackground && (ApplicationController.instance?.muteInBackground ?? true);

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    static WindowPlacement Windowed()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    // While the window fills the screen, the place kept is the windowed one to go back to.
    WindowPlacement Current() => IsFullscreen ? windowed with { fullscreen = true } : windowed = Windowed();

    /// <summary>
    /// F11 and Alt+Enter switch between the window and the whole screen; the window's place and size
    /// are kept once they have held still for a moment, and on the way out.
    /// </summary>
    void KeepPlacement(GameEngine engine, double now, bool minimised, bool closing)
    {
        if (prefs == null) return;
        bool toggle = engine.input.GetKeyDown(KeyCode.F11)
            || (engine.input.GetKeyDown(KeyCode.Return) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));
        if (toggle && !closing)
        {
            if (!IsFullscreen) windowed = Windowed();
            Raylib.ToggleBorderlessWindowed();
        }
        if (minimised) return;
        var current = Current();
        if (current != seen) { seen = current; seenSince = now; }
        if (seen != written && (closing || toggle || now - seenSince >= 0.5))
        {
            seen.Write(prefs);
            written = seen;
        }
    }

    /// <summary>
    /// The default size follows the display: larger on a scaled one so the game is not tiny, and
    /// never taller than the screen so the whole game stays in view.
    /// </summary>
    void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        float scale = OperatingSystem.IsLinux() ? Math.Max(1f, Raylib.GetWindowScaleDPI().X) : 1f;
        float w = options.width * scale, h = options.height * scale;
        // Room is left for the title bar and a panel.
        float fit = Math.Min(1f, Math.Min((mw - 40f) / w, (mh - 60f) / h));
        int nw = (int)(w * fit), nh = (int)(h * fit);
        if (nw == Raylib.GetScreenWidth() && nh == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(nw, nh);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - nw) / 2), (int)origin.Y + Math.Max(0, (mh - nh) / 2));
    }

    void Loop(GameEngine engine, SceneRenderer renderer)
    {
        PlayerScriptRunner? runner = null;
        if (options.script != null)
        {
            runner = new PlayerScriptRunner(options.script, engine) { screenshot = QueueShot };
            // The interface lies over the world: a path names a button before an object behind it.
            runner.locators.Add(UiSystem.Get(engine).Locator);
            runner.locators.Add(new CameraObjectLocator());
        }

#pragma warning disable RS0030 // the window's frame loop is the one place that measures real time
        long start = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        bool minimised = false, focused = Raylib.IsWindowFocused();
        long frames = 0;
        using var buttons = RawButtonWatcher.TryStart();
        var input = new InputMapper(buttons);
        // The loop keeps its own pace, so that it can look at the window's events between frames.
        Raylib.SetTargetFPS(0);
        long nextFrame = start;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            int width = Math.Max(1, Raylib.GetRenderWidth()), height = Math.Max(1, Raylib.GetRenderHeight());
            if (closing)
            {
                KeepPlacement(engine, 0, false, closing: true);
                // The player closed the window: picture what they last saw, if asked, and leave.
                if (options.screenshot != null) DrawFrame(engine, renderer, width, height, options.screenshot);
                break;
            }

            // Only changes are reported: a window that starts without focus (no window manager) is still a fresh start.
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) { focused = nowFocused; engine.SetFocus(focused); }
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised) { minimised = nowMinimised; engine.SetPaused(minimised); }
            // A window that never had the focus (no window manager) is not in the background.
            hadFocus |= nowFocused;
            inBackground = minimised || (hadFocus && !nowFocused);

            int wanted = engine.time.targetFrameRate > 0 ? engine.time.targetFrameRate : DefaultFrameRate;
            if (minimised) wanted = Math.Min(wanted, 10); // nobody sees it; spare the battery

            // The host clock in exact ticks, turned into seconds once.
#pragma warning disable RS0030 // the window's frame loop is the one place that measures real time
            double now = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
#pragma warning restore RS0030
            engine.input.screenSize = new Vector2(width, height);
            if (runner != null && !engine.IsPaused) runner.Step(now);
            input.Poll();
            input.Apply(engine.input, new Vector2(width, height), runner?.Pointer);
            engine.Tick(now);
            frames++;
            KeepPlacement(engine, now, minimised, closing: false);
            ShowPointerShape(engine);

            bool last = engine.QuitRequested
                || (options.frames is int n && frames >= n)
                || runner is { State: ScriptState.Quit or ScriptState.Failed };
            var shot = last ? options.screenshot : null;
            if (minimised && shot == null && pendingShots.Count == 0)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            else
            {
                DrawFrame(engine, renderer, width, height, shot, runner);
                if (timings != null) MarkStart(engine);
                // The game's own pictures and sounds are made on other threads while the loading
                // bar fills, so the factory finds them ready. They wait for the first loading
                // frame: making them sooner would slow it (their memory is collected while it draws).
                if (makeArtAhead && engine.scenes.ActiveScene != null)
                {
                    makeArtAhead = false;
                    _ = GeneratedArt.MakeAll();
                }
            }
            engine.EndFrame();

            if (runner is { State: ScriptState.Failed })
            {
                Console.Error.WriteLine(runner.FailureMessage);
                exitCode = 1;
            }
            if (last || exitCode != 0) break;
            nextFrame = WaitForNextFrame(input, nextFrame, wanted);
        }
    }

    /// <summary>
    /// The moments of the start, seen after a frame is on the screen: the first frame (the loading
    /// screen), the first scene's last frame (a new scene is asked for: the bar is full) and the
    /// first frame of the scene after it.
    /// </summary>
    void MarkStart(GameEngine engine)
    {
        var scene = engine.scenes.ActiveScene;
        if (scene == null) return;
        firstScene ??= scene;
        if (scene == firstScene)
        {
            timings!.Mark(StartupTimings.LoadingFrame);
            if (engine.scenes.IsLoadPending) timings.Mark(StartupTimings.BarFull);
        }
        else timings!.Mark(StartupTimings.MainFrame);
    }

    /// <summary>
    /// Waits for the next frame's turn, looking at the window's events about every millisecond
    /// meanwhile: a click whose press and release come a few milliseconds apart is seen as both.
    /// </summary>
#pragma warning disable RS0030 // the pace of the window's frame loop is measured in real time
    static long WaitForNextFrame(InputMapper input, long previousFrame, int fps)
    {
        long period = Stopwatch.Frequency / Math.Max(1, fps);
        long due = previousFrame + period;
        long now = Stopwatch.GetTimestamp();
        // A frame that ran late starts the next one at once rather than trying to catch up.
        if (now - due > period) due = now;
        input.Poll(); // what the buffer swap's look at the events found
        while (true)
        {
            now = Stopwatch.GetTimestamp();
            long left = due - now;
            if (left <= 0) break;
            if (left < Stopwatch.Frequency / 1000)
            {
                Thread.Yield(); // the last moments are too short to sleep through
                continue;
            }
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            input.Poll();
        }
        return due;
    }
#pragma warning restore RS0030

    void DrawFrame(GameEngine engine, SceneRenderer renderer, int width, int height, string? shot, PlayerScriptRunner? runner = null)
    {
        Raylib.BeginDrawing();
        renderer.Draw(engine, width, height);
        if (noticeFonts != null) SaveNotice.Draw(noticeFonts, saveProblem(), width, height);
        // Pictures are read back before the buffers swap, while this frame is still in them.
        if (pendingShots.Count > 0 || shot != null) Rlgl.DrawRenderBatchActive();
        foreach (var file in pendingShots)
            if (!Screenshots.Save(file, out var why)) runner?.Fail($"the picture could not be saved ({why})");
        pendingShots.Clear();
        if (shot != null && !Screenshots.Save(shot, out var reason))
        {
            Console.Error.WriteLine($"The screenshot '{shot}' could not be saved: {reason}");
            exitCode = 1;
        }
        Raylib.EndDrawing();
    }

    void QueueShot(string file)
    {
        Screenshots.Prepare(file);
        pendingShots.Add(file);
    }
}

/// <summary>
/// Whether a window can open at all. raylib brings the process down when it finds no display, so
/// on Linux the X server is asked first.
/// </summary>
static class Display
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XQueryExtension(IntPtr display, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPStr)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    public static bool IsReachable(out string why)
    {
        if (DriverWarmUp.Looked(out bool canOpen, out why)) return canOpen;
        return IsReachable(out why, out _, keep: false);
    }

    /// <summary>As <see cref="IsReachable(out string)"/>; <paramref name="keepOpen"/> is the connection, left open, when it is.</summary>
    public static bool IsReachable(out string why, out IntPtr keepOpen) => IsReachable(out why, out keepOpen, keep: true);

    static bool IsReachable(out string why, out IntPtr keepOpen, bool keep)
    {
        why = "";
        keepOpen = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            why = "no display is set (DISPLAY)";
            return false;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                why = $"the display '{name}' does not answer";
                return false;
            }
            bool gl = XQueryExtension(d, "GLX", out _, out _, out _) != 0;
            if (gl && keep) keepOpen = d;
            else _ = XCloseDisplay(d);
            if (!gl) why = $"the display '{name}' has no OpenGL (GLX)";
            return gl;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 library (libX11) is not installed";
            return false;
        }
    }
}

/// <summary>Pictures of the window as PNG files.</summary>
public static class Screenshots
{
    /// <summary>Checks a picture's file name and makes its folder, so a bad name fails the line that asked for it.</summary>
    public static void Prepare(string file)
    {
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new IOException($"'{file}' is not a .png file");
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    /// <summary>Saves what has been drawn so far this frame.</summary>
    public static bool Save(string file, out string why)
    {
        why = "";
        try { Prepare(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, Path.GetFullPath(file));
        Raylib.UnloadImage(image);
        if (!ok) why = "the file could not be written";
        return ok;
    }
}
