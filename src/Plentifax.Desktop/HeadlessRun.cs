using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Desktop;

/// <summary>
/// The game without a window, at a fixed step of a sixtieth of a second: the same scenes, store and
/// seed as the window, for tools and quick checks. Any error inside a frame ends the run.
/// </summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options, Action<GameEngine>? registerGame = null)
    {
        using var session = DesktopServices.Open(options);
        using var host = new HeadlessHost(session.services, 1.0 / 60.0, new Vector2(options.width, options.height));
        try
        {
            host.UseUi();
            host.engine.scenes.sceneLoaded += scene => Console.WriteLine($"Scene {scene.buildIndex} ({scene.name}) loaded.");
            if (registerGame != null) registerGame(host.engine);
            else GameScenes.Register(host.engine, options);
            host.Load(0);
            PlayerScriptRunner? runner = null;
            if (options.script != null)
            {
                runner = new PlayerScriptRunner(options.script, host.engine)
                {
                    screenshot = file => Console.Error.WriteLine($"No window, so no picture for '{file}'."),
                };
                runner.locators.Add(new CameraObjectLocator());
            }

            for (long frame = 0; options.frames is not int n || frame < n; frame++)
            {
                bool ran = runner != null && runner.FrameOn(host);
                if (runner is { State: ScriptState.Failed })
                {
                    Console.Error.WriteLine(runner.FailureMessage);
                    return 1;
                }
                if (runner is { State: ScriptState.Quit }) break;
                if (!ran)
                {
                    // A script that ends without quitting ends the run, unless a number of frames was asked for.
                    if (runner != null && options.frames == null) break;
                    host.Frame();
                }
                if (host.engine.QuitRequested) break;
            }
            host.engine.Quit();
            return 0;
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("The frame reported errors", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
