using System.CommandLine;
using System.Globalization;
using Plentifax.Engine;

namespace Plentifax.Desktop;

/// <summary>How the simulated ad kit answers: always ready, never ready, or like a real network.</summary>
public enum AdsMode { Normal, Ready, Never }

/// <summary>What the player or a tool asked for on the command line, checked and ready to use.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    const int MinSide = 100;
    const int MaxSide = 16384;

    public string? dataDirectory;
    public int width = DefaultWidth;
    public int height = DefaultHeight;
    /// <summary>True when the window size came from the command line rather than the defaults.</summary>
    public bool sizeGiven;
    public int? frames;
    public string? screenshot;
    public int? seed;
    public string? scriptPath;
    public PlayerScript? script;
    public readonly Dictionary<string, string> ab = new(StringComparer.Ordinal);
    public AdsMode ads = AdsMode.Normal;
    public bool headless;
    /// <summary>The developer's keys: Space switches the camera between the desk and the workshop.</summary>
    public bool debug;
    /// <summary>Shortest time between two interstitial advertisements, in seconds; null keeps the kit's default.</summary>
    public int? adInterval;
    /// <summary>Print the moments of the start (first loading frame, bar full, first frame of the factory).</summary>
    public bool timings;

    /// <summary>The outcome of reading the command line: options to run with, or an exit code (help, version, errors).</summary>
    public readonly record struct Parsed(LaunchOptions? options, int exitCode);

    static Option<int> WholeNumber(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
            r.AddError($"{name} takes a whole number, not '{text}'.");
            return 0;
        },
    };

    /// <summary>
    /// A path given after an option: null when the option was not given. A blank one, or one that is
    /// really the next option (<c>--data-dir --headless</c>), is refused: it would quietly pick another
    /// folder than the player meant. A folder whose name starts with dashes is still reachable as ./--name.
    /// </summary>
    static string? PathValue(string? value, string option, string what, List<string> errors)
    {
        if (value == null) return null;
        if (string.IsNullOrWhiteSpace(value)) errors.Add($"{option} must name {what}, not '{value}'.");
        else if (value.StartsWith("--", StringComparison.Ordinal))
            errors.Add($"{option} must name {what}, but '{value}' is an option (for a name that starts with dashes, write ./{value}).");
        else return value;
        return null;
    }

    static string OneLine(string message) => string.Join(' ', message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public static Parsed Parse(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;

        var dataDir = new Option<string>("--data-dir") { HelpName = "PATH", Description = "Folder for saved data (default: the user's data folder, plentifax)." };
        var width = WholeNumber("--width", "PIXELS", $"Window width (default {DefaultWidth}).");
        var height = WholeNumber("--height", "PIXELS", $"Window height (default {DefaultHeight}).");
        var frames = WholeNumber("--frames", "N", "Quit after N frames.");
        var screenshot = new Option<string>("--screenshot") { HelpName = "FILE", Description = "Save the last frame as a PNG before quitting." };
        var seed = WholeNumber("--seed", "N", "Seed of the game's random draws.");
        var script = new Option<string>("--script") { HelpName = "FILE", Description = "Play a player script (wait, click, press, drag, key, screenshot, quit)." };
        var ab = new Option<string[]>("--ab") { HelpName = "KEY=VALUE", Description = "Set an A/B value; may be given more than once." };
        var ads = new Option<string>("--ads") { HelpName = "MODE", Description = "How advertisements answer: ready, never or normal (default)." };
        var headless = new Option<bool>("--headless") { Description = "Run the game without a window at a fixed step (needs --frames or --script)." };
        var debug = new Option<bool>("--debug") { Description = "Developer keys: Space switches the camera between the desk and the workshop." };
        var timings = new Option<bool>("--timings") { Description = "Print when the first loading frame, the full loading bar and the first frame of the factory were on the screen." };
        var adInterval = WholeNumber("--ad-interval", "SECONDS", $"Shortest time between two interstitial advertisements (default {SimulatedAdKit.DefaultInterstitialInterval:0})." );

        var root = new RootCommand("Plentifax, an idle factory game.")
        {
            dataDir, width, height, frames, screenshot, seed, script, ab, ads, headless, debug, adInterval, timings,
        };

        LaunchOptions? chosen = null;
        var errors = new List<string>();
        root.SetAction(r =>
        {
            var o = new LaunchOptions { headless = r.GetValue(headless), debug = r.GetValue(debug), timings = r.GetValue(timings) };
            if (r.GetResult(adInterval) != null)
            {
                o.adInterval = r.GetValue(adInterval);
                if (o.adInterval < 0) errors.Add($"--ad-interval must be 0 or more seconds, not {o.adInterval}.");
            }
            o.dataDirectory = PathValue(r.GetValue(dataDir), "--data-dir", "a folder", errors);

            if (r.GetResult(width) != null) { o.width = r.GetValue(width); o.sizeGiven = true; }
            if (r.GetResult(height) != null) { o.height = r.GetValue(height); o.sizeGiven = true; }
            if (o.width is < MinSide or > MaxSide) errors.Add($"--width must be between {MinSide} and {MaxSide} pixels, not {o.width}.");
            if (o.height is < MinSide or > MaxSide) errors.Add($"--height must be between {MinSide} and {MaxSide} pixels, not {o.height}.");

            if (r.GetResult(frames) != null)
            {
                o.frames = r.GetValue(frames);
                if (o.frames < 1) errors.Add($"--frames must be at least 1, not {o.frames}.");
            }
            if (r.GetResult(seed) != null) o.seed = r.GetValue(seed);

            o.screenshot = PathValue(r.GetValue(screenshot), "--screenshot", "a .png file", errors);
            if (o.screenshot != null && !o.screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                errors.Add($"--screenshot must name a .png file, not '{o.screenshot}'.");
            if (o.screenshot != null && o.headless)
                errors.Add("--screenshot needs the window; it cannot be used with --headless.");

            foreach (var pair in r.GetValue(ab) ?? [])
            {
                int eq = pair.IndexOf('=');
                if (eq <= 0) { errors.Add($"--ab takes KEY=VALUE, not '{pair}'."); continue; }
                o.ab[pair[..eq].Trim()] = pair[(eq + 1)..].Trim();
            }

            switch (r.GetValue(ads))
            {
                case null or "normal": o.ads = AdsMode.Normal; break;
                case "ready": o.ads = AdsMode.Ready; break;
                case "never": o.ads = AdsMode.Never; break;
                case var other: errors.Add($"--ads takes ready, never or normal, not '{other}'."); break;
            }

            o.scriptPath = PathValue(r.GetValue(script), "--script", "a file", errors);
            if (o.scriptPath != null)
            {
                if (!File.Exists(o.scriptPath)) errors.Add($"--script: no such file '{o.scriptPath}'.");
                else
                {
                    try { o.script = PlayerScript.Load(o.scriptPath); }
                    catch (PlayerScriptException e) { errors.Add(e.Message); }
                }
            }

            if (o.headless && o.frames == null && o.script == null && o.scriptPath == null)
                errors.Add("--headless needs --frames N or --script FILE, or it would never end.");

            chosen = o;
            return 0;
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // One line for each problem; the hint rides on the last one.
            for (int i = 0; i < result.Errors.Count; i++)
                error.WriteLine(i == result.Errors.Count - 1 ? $"{OneLine(result.Errors[i].Message)} Try --help." : OneLine(result.Errors[i].Message));
            return new Parsed(null, 2);
        }
        int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (errors.Count > 0)
        {
            foreach (var e in errors) error.WriteLine(e);
            return new Parsed(null, 2);
        }
        // Help and version print and end here; only a run returns options.
        return new Parsed(chosen, chosen == null ? code : 0);
    }
}
