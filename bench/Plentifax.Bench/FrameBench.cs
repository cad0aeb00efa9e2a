/*
 * Opens a window, plays a prepared factory up to the chosen view and times three kinds of frame in
 * turns: the game's own, the same with its drawing savings off, and a raw drawing of a captured
 * picture. Run holds the whole course: Parse reads the options, SavedFactory and EnterView bring
 * the game to its view, and Report prints the times. The local functions in Run share the clock,
 * the frame counters and the switches of one renderer and one painter. GameFrame turns those
 * switches on again when it ends, so a caller that wants one off must clear it right before each
 * frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Plentifax.Desktop;
using Plentifax.Desktop.Rendering;
using Plentifax.Engine;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Plentifax.Bench;

/// <summary>
/// The window's frame time on the factory in the workshop view (every machine open, products on
/// the belts), measured beside raw raylib drawing of the same meshes and texts in the same run:
/// blocks of game frames and raw frames take turns, so both meet the same machine load.
/// Run it on a display (a virtual one does): <c>DISPLAY=:99 Plentifax.Bench frame</c>.
/// </summary>
static class FrameBench
{
    /// <summary>
    /// Game time moves by this fixed step however long a real frame takes, so a slow machine plays
    /// through the same ticks as a fast one. The default 30 seconds of play are 1800 ticks.
    /// </summary>
    const double Step = 1.0 / 60.0;

    sealed class Options
    {
        public int width = 540, height = 960;
        /// <summary>
        /// By default each side gets 12 * 60 = 720 timed frames.
        /// </summary>
        public int rounds = 12, framesPerBlock = 60, warmupFrames = 120;
        public double playSeconds = 30;
        public string view = "workshop";
        public string? screenshot;
        public bool msaa = true;
        public bool breakdown;
    }

    // What the window got of the multisampling it asked for, once it is open.
    static int? samplesPerPixel;

    /// <summary>
    /// Returns 2 for bad options or a missing display, 1 if the window does not open and 0 once the
    /// reports are printed. An exception inside the try block still passes through the cleanup and
    /// then leaves this method.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = Parse(args);
        if (o == null) return 2;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The frame benchmark draws in a window: set DISPLAY (a virtual display such as Xvfb does).");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The hint only counts for a window not yet created, so it must come before InitWindow.
        if (o.msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(o.width, o.height, "Plentifax frame benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }
        Raylib.SetTargetFPS(0); // as fast as it goes: the frame's own cost, not the display's pace
        samplesPerPixel = Multisampling.SamplesPerPixel();

        // The GUID keeps runs that overlap out of each other's folder; the finally block deletes
        // it.
        var dataDirectory = Path.Combine(Path.GetTempPath(), "plentifax-bench-" + Guid.NewGuid().ToString("N"));
        var fonts = FontLibrary.FromSystem();
        var renderer = new SceneRenderer();
        var painter = new ScreenPainter(fonts, renderer.textures);
        // The game's side draws its interface with the window's own pass.
        var pass = new UiPass(painter);
        renderer.screenPasses.Add(pass);
        var raw = new RawScene();
        // Uses the same painter as the game's pass, so a painter switch changed for one side also
        // reaches the other unless it is put back.
        var rawScreen = new ScreenList(painter);
        var engine = new GameEngine(new EngineServices { prefs = SavedFactory(), dataDirectory = dataDirectory, randomSeed = 3 });
        double clock = 0;
        int w = o.width, h = o.height;
        try
        {
            engine.input.screenSize = new Vector2(w, h);
            UiSystem.Get(engine).textMeasurer = new WindowFonts(fonts);
            // The environment lookup answers null for every name, so no variable of this machine
            // reaches the game through it.
            GameSetup.Register(engine, new GameOptions
            {
                environment = _ => null,
                adKitInitializationDelay = 0.1f,
                analyticsSink = new RecordingAnalyticsSink(),
            });
            engine.scenes.LoadScene(SceneIndex.Loading);
            void Logic() { engine.Tick(clock += Step); engine.EndFrame(); }
            // Allows at most 1200 ticks, 20 seconds of game time, for the loading scene to hand
            // over to either factory scene. Having no active scene counts as not there yet,
            // because null does not match the pattern.
            for (int i = 0; i < 1200 && engine.scenes.ActiveScene?.buildIndex is not (SceneIndex.Main or SceneIndex.MainOrder1); i++) Logic();
            if (engine.scenes.ActiveScene?.buildIndex is not (SceneIndex.Main or SceneIndex.MainOrder1))
                throw new InvalidOperationException("The factory did not open.");
            Logic();

            bool standIns = StandInHall.Needed(engine);
            // Built before the raw scene is captured below, so both sides draw the same hall.
            if (standIns) StandInHall.Build(GameController.instance.machines);
            // The machines work a while, so their belts carry what they made.
            for (int i = 0; i < (int)(o.playSeconds / Step); i++) Logic();
            EnterView(o.view);
            // Gives whatever the change of view set going 3 seconds of game time before the
            // picture is captured.
            for (int i = 0; i < 180; i++) Logic();

            // The raw picture is the one the game shows right now.
            raw.Capture(engine, renderer.toLight, renderer.shadowStrength);
            var uiCommands = new List<UiDrawCommand>();
            // Collected once and drawn again by each raw frame, so the raw side pays for drawing
            // its interface but not for gathering it, and stays at this moment while the game goes
            // on.
            UiSystem.Get(engine).Collect(uiCommands);

            bool reuse = true;
            // Both count culled frames only. The unculled side switches reuse off on purpose, so
            // it would say nothing about how often a normal frame has to walk the scene.
            int gameFrames = 0, walkedFrames = 0;
            // Draws one frame of the game. With culled false the savings are switched off
            // together; with it true, a saving is used only if the caller has not just turned it
            // off. If a breakdown side clears renderer.batching first, the frame runs with false
            // && true = false, and the end of the method sets it to true again. With logic false,
            // both the tick and EndFrame are left out and the clock stands still.
            void GameFrame(string? shot = null, bool culled = true, FrameParts parts = FrameParts.All, bool logic = true)
            {
                bool batching = renderer.batching && culled, early = renderer.startEarly && culled, covered = painter.skipCovered && culled;
                renderer.clearStencil = renderer.clearStencil && culled;
                renderer.scene.reuse = reuse && culled;
                // Remembers the running count, so the difference after drawing is the number of
                // walks this frame made.
                int walks = renderer.scene.Walks;
                renderer.culling = culled;
                renderer.batching = batching;
                renderer.startEarly = early;
                painter.skipOffScreen = painter.twoTrianglesAQuad = culled;
                painter.skipCovered = covered;
                painter.panelsInBlocks = painter.panelsInBlocks && culled;
                renderer.parts = parts;
                if (logic) engine.Tick(clock += Step);
                Raylib.BeginDrawing();
                renderer.Draw(engine, w, h);
                // Read before EndDrawing, which swaps the buffers; after that the back buffer need
                // not hold this picture any more.
                if (shot != null) Save(shot);
                Raylib.EndDrawing();
                if (logic) engine.EndFrame();
                if (culled) { gameFrames++; walkedFrames += renderer.scene.Walks - walks; }
                renderer.parts = FrameParts.All;
                // Sets the switches to true rather than to their former values, which is why the
                // breakdown sides below clear theirs before every single frame.
                renderer.batching = renderer.startEarly = renderer.backwards = renderer.handOverFirstThird = renderer.clearStencil = true;
                painter.skipCovered = painter.panelsInBlocks = reuse = true;
            }
            // Draws the captured meshes and then the captured interface on top. It never ticks the
            // engine, so the game's clock does not move during raw blocks.
            void RawFrame(string? shot = null)
            {
                Raylib.BeginDrawing();
                raw.Draw();
                // Plain raylib fans, as the raw side always drew its boxes.
                painter.panelsInBlocks = false;
                rawScreen.Draw(uiCommands, h);
                painter.panelsInBlocks = true;
                if (shot != null) Save(shot);
                Raylib.EndDrawing();
            }

            // Runs every kind of frame untimed first, so one-off costs such as JIT compilation
            // fall mostly outside the measured blocks. With the default of 120 that is 360 frames,
            // of which the 240 game frames also advance the clock by 4 seconds.
            for (int i = 0; i < o.warmupFrames; i++) { GameFrame(); GameFrame(culled: false); RawFrame(); }
            string? sameness = null;
            if (o.screenshot != null)
            {
                // The same moment of the game drawn twice, culled and not, so the two compare pixel by pixel.
                void Picture(string? file, bool culled)
                {
                    renderer.culling = renderer.batching = renderer.startEarly = painter.skipOffScreen = painter.twoTrianglesAQuad = painter.skipCovered = renderer.scene.reuse = culled;
                    renderer.clearStencil = painter.panelsInBlocks = culled;
                    Raylib.BeginDrawing();
                    renderer.Draw(engine, w, h);
                    if (file != null) Save(file);
                    Raylib.EndDrawing();
                }
                // One picture of this moment first, so neither compared one is the first drawn after a change.
                Picture(null, false);
                Picture(o.screenshot + "-game.png", true);
                // These must be read before the unculled picture is drawn, so that they describe
                // the culled one.
                int sent = renderer.sentMeshes, culled = renderer.culledMeshes, calls = renderer.OpaqueCalls, under = painter.covered;
                bool lastFirst = renderer.DrewBackwards;
                Picture(o.screenshot + "-game-unculled.png", false);
                RawFrame(o.screenshot + "-raw.png");
                // The arguments are placed by number, not by order: the comparison is {2} but is
                // printed last. With 300 meshes sent and 100 culled the line starts with "300 of
                // 400". Both files have to be on disk by now, because ComparePictures loads them
                // again.
                sameness = string.Format(CultureInfo.InvariantCulture, "  culled picture: {0} of {1} meshes and shadows sent, opaque meshes in {3} draw calls{4}, {5} interface shadow triangles under their boxes left out; {2}",
                    sent, sent + culled, ComparePictures(o.screenshot + "-game.png", o.screenshot + "-game-unculled.png"), calls, lastFirst ? ", last first" : "", under);
            }

            // Starts the counters again, so the share of walked frames printed later leaves the
            // warm-up out.
            gameFrames = walkedFrames = 0;
            var gameTimes = new List<double>();
            var unculledTimes = new List<double>();
            var rawTimes = new List<double>();
            var watch = new Stopwatch();
            for (int round = 0; round < o.rounds; round++)
            {
                // Rotate which side goes first, so none always follows another's caches.
                for (int side = 0; side < 3; side++)
                {
                    // Round 0 runs the sides as 0, 1, 2, round 1 as 1, 2, 0 and round 2 as 2, 0,
                    // 1. In the default 12 rounds each side therefore goes first four times.
                    int which = (round + side) % 3;
                    var times = which switch { 0 => gameTimes, 1 => unculledTimes, _ => rawTimes };
                    for (int f = 0; f < o.framesPerBlock; f++)
                    {
                        // Each sample covers a whole frame up to the return from EndDrawing. For
                        // the two game sides that includes the logic tick, which the raw side does
                        // not have.
                        watch.Restart();
                        if (which == 2) RawFrame(); else GameFrame(culled: which == 0);
                        times.Add(watch.Elapsed.TotalMilliseconds);
                    }
                }
            }

            Report(o, standIns, raw, pass, rawScreen, gameTimes, unculledTimes, rawTimes, sameness);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  the game's side walked the scene in {0} of its {1} frames (only when its hierarchy had changed)", walkedFrames, gameFrames));
            if (o.breakdown)
            {
                // The culled frame taken apart: each side leaves one piece out, in turns as above.
                var sides = new (string name, Action frame)[]
                {
                    ("whole frame", () => GameFrame()),
                    ("without the logic tick", () => GameFrame(logic: false)),
                    ("without the interface", () => GameFrame(parts: FrameParts.All & ~FrameParts.Screen)),
                    ("without floor shadows", () => GameFrame(parts: FrameParts.All & ~FrameParts.Shadows)),
                    ("without meshes", () => GameFrame(parts: FrameParts.All & ~FrameParts.Meshes)),
                    ("without the 3D pass", () => GameFrame(parts: FrameParts.Screen)),
                    ("clear and swap only", () => GameFrame(parts: FrameParts.None, logic: false)),
                    ("swap only", () => { Raylib.BeginDrawing(); Raylib.EndDrawing(); }),
                    ("whole frame, one call a mesh", () => { renderer.batching = false; GameFrame(); }),
                    ("whole frame, no early start", () => { renderer.startEarly = false; GameFrame(); }),
                    ("whole frame, no third first", () => { renderer.handOverFirstThird = false; GameFrame(); }),
                    ("whole frame, stencil kept", () => { renderer.clearStencil = false; GameFrame(); }),
                    ("whole frame, panels as fans", () => { painter.panelsInBlocks = false; GameFrame(); }),
                    ("whole frame, scene's order", () => { renderer.backwards = false; GameFrame(); }),
                    ("whole frame, hidden shadows", () => { painter.skipCovered = false; GameFrame(); }),
                    ("whole frame, walked each frame", () => { reuse = false; GameFrame(); }),
                    ("today's frame", () => GameFrame(culled: false)),
                };
                // The whole frame is measured afresh here instead of taken from gameTimes, so the
                // differences compare frames from the same stretch of the run. At the default
                // settings the 17 sides come to 17 * 12 * 60 = 12240 frames.
                var times = sides.Select(_ => new List<double>()).ToArray();
                for (int round = 0; round < o.rounds; round++)
                    for (int k = 0; k < sides.Length; k++)
                    {
                        int which = (round + k) % sides.Length;
                        for (int f = 0; f < o.framesPerBlock; f++)
                        {
                            watch.Restart();
                            sides[which].frame();
                            times[which].Add(watch.Elapsed.TotalMilliseconds);
                        }
                    }
                var inv = CultureInfo.InvariantCulture;
                double whole = Median(times[0]);
                Console.WriteLine("  the culled frame taken apart (medians; a piece's cost is the whole frame less the frame without it):");
                for (int k = 0; k < sides.Length; k++)
                {
                    double m = Median(times[k]);
                    // A whole frame of 4.0 ms against 3.2 ms without the interface gives a piece
                    // of 0.8 ms. Noise can make a very cheap piece come out slightly negative.
                    Console.WriteLine(string.Format(inv, "    {0,-30} {1,7:0.000} ms{2}", sides[k].name, m,
                        k is >= 1 and <= 5 ? string.Format(inv, "   piece: {0,6:0.000} ms", whole - m) : ""));
                }
                // What no drawing of the content can save: clearing, resolving and showing the picture, and the game's tick.
                double today = Median(times[^1]), fixedCost = Median(times[6]) + Math.Max(0, whole - Median(times[1]));
                // Say the whole frame takes 4 ms, 3.5 without the tick, 1 for clear and swap, and
                // today's frame 10. The fixed cost is 1 + 0.5 = 1.5 ms, or 0.15 of today's; the
                // goal of half leaves 5 - 1.5 = 3.5 ms, and the content takes 4 - 1.5 = 2.5 ms.
                // The Math.Max above keeps noise from giving the tick a negative cost.
                Console.WriteLine(string.Format(inv, "  fixed (clear, swap, logic tick): {0:0.000} ms = {1:0.000} of today's frame; the goal leaves {2:0.000} ms for the content, which takes {3:0.000} ms",
                    fixedCost, fixedCost / today, 0.5 * today - fixedCost, whole - fixedCost));
            }
            return 0;
        }
        finally
        {
            // Reached on failure as well as success. The window must close last, because its
            // graphics context goes with it and the objects freed before it may still need that to
            // release what they hold on the graphics card.
            engine.Quit();
            engine.Dispose();
            raw.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
            // A folder that was never created ends here too, since DirectoryNotFoundException is
            // an IOException; a folder left behind does not spoil a finished run.
            try { Directory.Delete(dataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A player well into the game: every machine open, the tutorials behind them, coins to spend.</summary>
    static MemoryPreferenceStore SavedFactory()
    {
        // Kept in memory, so the run starts from the same progress each time and no saved game on
        // disk is involved.
        var store = new MemoryPreferenceStore();
        foreach (var p in new[] { ProductType.Hanger, ProductType.PaperClip, ProductType.HairPin, ProductType.Nail, ProductType.Star })
            store.SetInt(UpgradeManager.machineUnlockedPrefsKey + p, 1);
        // These keys are written out as text here, so they have to be changed along with the ones
        // the game reads.
        foreach (var key in new[] { "FIRST_TUTORIAL_PASSED", "MACHINE_BUY_TUTORIAL_PASSED", "UPGRADE_TUTORIAL_PASSED", "WORKER_TUTORIAL_PASSED" })
            store.SetInt(key, 1);
        store.SetInt(ApplicationController.soldOfferCountPrefsKey, 12);
        store.SetInt("AMOUNT_OF_COIN", 5000);
        return store;
    }

    /// <summary>
    /// Every view starts from the workshop at machine index 2, and the switch then moves on from
    /// there. A name without a case, "workshop" among them, simply stays.
    /// </summary>
    static void EnterView(string view)
    {
        var flow = GameController.instance;
        var cam = CameraController.instance;
        cam.SetWorkshopCameraByMachineIndex(2);
        flow.GoToWorkshop(2);
        switch (view)
        {
            case "desk":
                flow.GoToDesk();
                break;
            case "machine":
                if (TutorialController.instance == null) new GameObject("TutorialController").AddComponent<TutorialController>();
                flow.OnMachineClicked(flow.machines[2]);
                break;
            case "settings":
                UIController.instance.ShowSettingsWindow();
                break;
            case "offline":
                if (OfflineEarningsManager.instance == null) new GameObject("OfflineEarningsManager").AddComponent<OfflineEarningsManager>();
                // Relies on the component having set its instance by the time AddComponent
                // returns. The wage is put in before the window is filled and shown.
                OfflineEarningsManager.instance!.calculatedTotalWage = 240;
                var ui = UIController.instance;
                // The first three machines' products get amounts of 12, 24 and 36.
                var products = flow.machines.Take(3).Select((m, i) => new OfferItemData { type = m.product, amount = 12 * (i + 1) }).ToList();
                // Plain discs where the screen has no icons or portraits yet.
                if (ui.spritesByProductOrder.Count == 0) ui.spritesByProductOrder = ui.colorsByProductOrder.Select(Disc).ToList();
                if (ui.employeeSprites.Count == 0) ui.employeeSprites = [Disc(Color.Hex("#F2C9A0")), Disc(Color.Hex("#8D5A3B"))];
                var workers = new List<EmployeeData> { new() { typeIndex = 0 }, new() { typeIndex = 1 } };
                ui.FillOfflineEarningWindow(products, workers);
                ui.ShowOfflineEarnings();
                break;
        }
    }

    static Sprite Disc(Color color)
    {
        const int size = 64;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // The signed distance from the edge of a circle of radius 30, negative inside,
            // measured from the pixel's centre. Alpha is 0.5 - d, clamped, which softens the edge
            // over one pixel: a distance of 29.5 gives 1, 30 gives 0.5 and 30.5 gives 0.
            float d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length() - size / 2f + 2f;
            texture.SetPixel(x, y, color with { a = Math.Clamp(0.5f - d, 0f, 1f) });
        }
        texture.Apply();
        return new Sprite(texture);
    }

    /// <summary>
    /// Compares all four channels exactly, without tolerance, and counts a pixel once however many
    /// of its channels differ. The colour arrays are native memory reached through pointers, so
    /// they are unloaded by hand, as are the images, which the finally block also frees when the
    /// sizes differ.
    /// </summary>
    static unsafe string ComparePictures(string a, string b)
    {
        var one = Raylib.LoadImage(a);
        var two = Raylib.LoadImage(b);
        try
        {
            if (one.Width != two.Width || one.Height != two.Height) return "the pictures differ in size";
            var p = Raylib.LoadImageColors(one);
            var q = Raylib.LoadImageColors(two);
            int differing = 0, n = one.Width * one.Height;
            for (int i = 0; i < n; i++)
                if (p[i].R != q[i].R || p[i].G != q[i].G || p[i].B != q[i].B || p[i].A != q[i].A) differing++;
            Raylib.UnloadImageColors(p);
            Raylib.UnloadImageColors(q);
            return differing == 0 ? "identical to today's picture, pixel for pixel"
                : string.Format(CultureInfo.InvariantCulture, "{0} of {1} pixels differ from today's picture", differing, n);
        }
        finally
        {
            Raylib.UnloadImage(one);
            Raylib.UnloadImage(two);
        }
    }

    static void Save(string file)
    {
        // raylib gathers shapes in a batch before sending them, so without this flush the last
        // ones drawn could be missing from the picture. A failed save is only reported, and the
        // run goes on.
        Rlgl.DrawRenderBatchActive();
        if (!Screenshots.Save(file, out var why)) Console.Error.WriteLine($"The picture '{file}' could not be saved: {why}");
    }

    /// <summary>
    /// Takes the lower of the two middle values for an even count: index 1 of 4, or 359 of 720. An
    /// empty list would throw, but Parse insists on at least one round and one frame.
    /// </summary>
    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[(s.Length - 1) / 2];
    }

    static void Report(Options o, bool standIns, RawScene raw, UiPass game, ScreenList rawScreen,
        List<double> gameTimes, List<double> unculledTimes, List<double> rawTimes, string? sameness)
    {
        // Picks the nearest rank from a sorted copy, without interpolating. For 720 samples p =
        // 0.95 gives 683.05, so index 683. For p = 0.5 the 359.5 rounds to the even 360, one rank
        // above what Median takes.
        static double Percentile(List<double> xs, double p)
        {
            var s = xs.OrderBy(x => x).ToArray();
            return s[Math.Clamp((int)Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
        }
        var inv = CultureInfo.InvariantCulture;
        double gm = Percentile(gameTimes, 0.5), um = Percentile(unculledTimes, 0.5), rm = Percentile(rawTimes, 0.5);
        // The arm for 1 sample with multisampling asked for must stand before the general one,
        // which would match it as well. An unknown count prints nothing.
        string granted = samplesPerPixel switch
        {
            null => "",
            1 when o.msaa => " (asked for, but the display gave 1 sample a pixel: no smoothing)",
            int n => string.Format(inv, " ({0} sample{1} a pixel)", n, n == 1 ? "" : "s"),
        };
        Console.WriteLine(string.Format(inv, "Frame benchmark, {0}x{1}, {2} view, multisampling {3}{4}{5}", o.width, o.height, o.view,
            o.msaa ? "on" : "off", granted, standIns ? " (stand-in hall: the factory has no models of its own)" : ""));
        Console.WriteLine(string.Format(inv, "  picture: {0} meshes, {1} floor shadows, {2} interface images and texts (raw: {3} images, {4} texts)",
            raw.MeshCount, raw.ShadowCount, game.LastCount, rawScreen.images, rawScreen.texts));
        Console.WriteLine(string.Format(inv, "  {0} rounds of {1} frames each side", o.rounds, o.framesPerBlock));
        if (sameness != null) Console.WriteLine(sameness);
        foreach (var (name, xs) in new[] { ("game", gameTimes), ("today's frame (nothing culled, one call a mesh, every shape painted)", unculledTimes), ("raw (every mesh)", rawTimes) })
            Console.WriteLine(string.Format(inv, "  {0}: median {1:0.000} ms, mean {2:0.000} ms, p95 {3:0.000} ms",
                name, Percentile(xs, 0.5), xs.Average(), Percentile(xs, 0.95)));
        // Both goals are only printed: Run returns 0 whatever the ratios are. A game median of 2
        // ms against 5 ms for today's frame gives 0.400.
        Console.WriteLine(string.Format(inv, "  game / today's frame (medians): {0:0.000} (goal: at most 0.5)", gm / um));
        Console.WriteLine(string.Format(inv, "  today's frame / raw (medians): {0:0.000} (goal: at most 1.2)", um / rm));
    }

    /// <summary>
    /// Returns null after writing the reason to the error stream, which Run turns into exit code 2.
    /// Later options overwrite earlier ones of the same name.
    /// </summary>
    static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so the loop steps past it. In "--width
            // 800 --msaa off" the index goes from 0 to 1 here, and the loop then continues at 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--width": o.width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--height": o.height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--rounds": o.rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--frames": o.framesPerBlock = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--play": o.playSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--view": o.view = Next(); break;
                    case "--screenshot": o.screenshot = Next(); break;
                    case "--breakdown": o.breakdown = true; break;
                    case "--msaa": o.msaa = Next() switch { "on" => true, "off" => false, var v => throw new ArgumentException($"--msaa takes on or off, not '{v}'") }; break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                // Covers a missing value, an unknown option, text that is not a number and a
                // number too large for an int, so each ends with the usage line instead of a stack
                // trace.
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine("Options: --width N --height N --rounds N --frames N --play SECONDS --view workshop|desk|machine|settings|offline --screenshot PREFIX --msaa on|off --breakdown");
                return null;
            }
        }
        // No rounds or no frames would leave the time lists empty, and the medians and averages
        // need at least one sample.
        if (o.width < 1 || o.height < 1 || o.rounds < 1 || o.framesPerBlock < 1)
        {
            Console.Error.WriteLine("Sizes, rounds and frames must be positive.");
            return null;
        }
        return o;
    }
}

/// <summary>Lays texts out with the window's fonts, so what is measured is what is drawn.</summary>
sealed class WindowFonts(FontLibrary fonts) : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold) => fonts.Measure(text, fontSize, bold);
}
