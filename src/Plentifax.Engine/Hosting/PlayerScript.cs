using System.Globalization;
using System.Numerics;

namespace Plentifax.Engine;

/// <summary>One line of a player script that does something.</summary>
public abstract record ScriptAction(int line, string text);

public sealed record WaitAction(int line, string text, double seconds) : ScriptAction(line, text);
public sealed record ClickAction(int line, string text, string path) : ScriptAction(line, text);
/// <summary>A tap at window pixels, origin top left, as a person reads a screenshot.</summary>
public sealed record PressAction(int line, string text, Vector2 at) : ScriptAction(line, text);
public sealed record DragAction(int line, string text, Vector2 from, Vector2 to, double seconds) : ScriptAction(line, text);
public sealed record KeyAction(int line, string text, KeyCode key) : ScriptAction(line, text);
public sealed record ScreenshotAction(int line, string text, string file) : ScriptAction(line, text);
public sealed record QuitAction(int line, string text) : ScriptAction(line, text);

/// <summary>A script line that cannot be read or carried out; the message names the line.</summary>
public sealed class PlayerScriptException(string message) : Exception(message);

/// <summary>
/// What a person does at the window, written down one action a line, so tools and smoke runs can
/// play the game the same way every time:
/// <code>
/// # comments and blank lines are skipped
/// wait 1.5
/// click Canvas/OfferPanel/SellButton
/// press 270 480
/// drag 100 800 400 800 0.5
/// key Space
/// screenshot out/after-sale.png
/// quit
/// </code>
/// </summary>
public sealed class PlayerScript
{
    public readonly string source;
    public readonly IReadOnlyList<ScriptAction> actions;

    PlayerScript(string source, IReadOnlyList<ScriptAction> actions)
    {
        this.source = source;
        this.actions = actions;
    }

    /// <summary>The most of a script file that is read; a long hand-written script is a few kilobytes.</summary>
    public const int MaxFileBytes = 4 << 20;

    public static PlayerScript Load(string path)
    {
        string text;
        try { text = FileText.ReadBounded(path, MaxFileBytes); }
        catch (FileTooLargeException)
        {
            throw new PlayerScriptException($"{path}: larger than {FileText.Size(MaxFileBytes)}, so not a player script");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayerScriptException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>Reads every line up front, so a typo stops the run before it starts; all bad lines are named at once.</summary>
    public static PlayerScript Parse(string text, string source = "script")
    {
        var actions = new List<ScriptAction>();
        var errors = new List<string>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // A file that is not text at all gets one line about where that shows, not an echo of its bytes.
            if (!IsText(lines[i]))
                throw new PlayerScriptException($"{source}: line {i + 1} is not text (\"{Excerpt(lines[i])}\"), so this is not a player script");
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var content = StripComment(raw).Trim();
            if (content.Length == 0) continue;
            int number = i + 1;
            try { actions.Add(ParseLine(number, raw.Trim(), content)); }
            catch (PlayerScriptException e) { errors.Add(e.Message); }
        }
        if (errors.Count > 0) throw new PlayerScriptException(string.Join(Environment.NewLine, errors.Select(e => $"{source}: {e}")));
        return new PlayerScript(source, actions);
    }

    // A comment runs from a '#' at the start of the line or after a space to the end of the line.
    static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    internal static string Describe(int line, string text) => $"line {line} \"{Excerpt(text)}\"";

    // Control characters other than tabs, and bytes that were not UTF-8 (read as U+FFFD), are not script text.
    static bool IsText(string line)
    {
        foreach (var c in line)
            if ((char.IsControl(c) && c != '\t' && c != '\r') || c == '\uFFFD') return false;
        return true;
    }

    const int ExcerptLength = 60;

    /// <summary>The start of a line as printable text: control characters as \xNN, undecodable bytes as '?'.</summary>
    internal static string Excerpt(string text)
    {
        var b = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            if (b.Length >= ExcerptLength) { b.Append("..."); break; }
            if (c == '\uFFFD') b.Append('?');
            else if (char.IsControl(c) && c != '\t') b.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
            else b.Append(c);
        }
        return b.ToString();
    }

    static ScriptAction ParseLine(int line, string text, string content)
    {
        var parts = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var command = parts[0].ToLowerInvariant();
        string Rest() => content[parts[0].Length..].Trim();
        PlayerScriptException Bad(string why) => new($"{Describe(line, text)}: {why}");

        void Count(int n, string usage)
        {
            if (parts.Length - 1 != n) throw Bad($"expected '{usage}'");
        }

        float Number(int index, string what)
        {
            if (!float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"{what} '{parts[index]}' is not a number");
            return v;
        }

        double Seconds(int index)
        {
            var v = Number(index, "seconds");
            if (v < 0) throw Bad($"seconds '{parts[index]}' must not be negative");
            return v;
        }

        switch (command)
        {
            case "wait":
                Count(1, "wait SECONDS");
                return new WaitAction(line, text, Seconds(1));
            case "click":
                if (parts.Length < 2) throw Bad("expected 'click PATH'");
                return new ClickAction(line, text, Rest());
            case "press":
                Count(2, "press X Y");
                return new PressAction(line, text, new Vector2(Number(1, "x"), Number(2, "y")));
            case "drag":
                Count(5, "drag X1 Y1 X2 Y2 SECONDS");
                return new DragAction(line, text,
                    new Vector2(Number(1, "x1"), Number(2, "y1")),
                    new Vector2(Number(3, "x2"), Number(4, "y2")),
                    Seconds(5));
            case "key":
                Count(1, "key NAME");
                // Names only: a number would silently pick whatever key sits at that position.
                if (parts[1].All(char.IsAsciiDigit) || !Enum.TryParse<KeyCode>(parts[1], true, out var key) || key == KeyCode.None)
                    throw Bad($"'{parts[1]}' is not a key name (for example Space, Escape, A, Alpha1, F1)");
                return new KeyAction(line, text, key);
            case "screenshot":
                if (parts.Length < 2) throw Bad("expected 'screenshot FILE'");
                return new ScreenshotAction(line, text, Rest());
            case "quit":
                Count(0, "quit");
                return new QuitAction(line, text);
            default:
                throw Bad($"unknown command '{parts[0]}' (wait, click, press, drag, key, screenshot, quit)");
        }
    }
}

public enum ScriptState { Running, Finished, Quit, Failed }

/// <summary>
/// Plays a <see cref="PlayerScript"/> one frame at a time. The host calls <see cref="Step"/> once
/// before each frame's logic with its clock, then feeds <see cref="Pointer"/> to the engine the way
/// it feeds the mouse, so waits and drags take real frames and the game sees a real press.
/// Once the script has touched the pointer it keeps it until the script ends, so a stray mouse
/// cannot break a drag.
/// </summary>
public sealed class PlayerScriptRunner
{
    readonly PlayerScript script;
    readonly GameEngine engine;
    public readonly List<IScreenLocator> locators = new();

    /// <summary>Saves a picture of the frame the step belongs to, once the host has drawn it.</summary>
    public Action<string>? screenshot;

    int index;
    int phase;
    bool hostLocatorAdded;
    double started;
    Vector2 at;

    public PlayerScriptRunner(PlayerScript script, GameEngine engine)
    {
        this.script = script;
        this.engine = engine;
    }

    public ScriptState State { get; private set; }
    public bool IsRunning => State == ScriptState.Running;
    public string? FailureMessage { get; private set; }

    /// <summary>The pointer the script holds (screen pixels, origin bottom left), or null while it has not pressed yet.</summary>
    public (Vector2 position, bool down)? Pointer { get; private set; }

    /// <summary>The action being carried out, or null once the script has ended.</summary>
    public ScriptAction? Current => index < script.actions.Count && IsRunning ? script.actions[index] : null;

    /// <summary>Ends the script with a message naming the current line, for faults the host finds later (a picture that cannot be saved).</summary>
    public void Fail(string why)
    {
        if (!IsRunning) return;
        var a = Current;
        FailureMessage = a == null ? $"{script.source}: {why}" : $"{script.source}: {PlayerScript.Describe(a.line, a.text)}: {why}";
        State = ScriptState.Failed;
        Pointer = Pointer is { } p ? (p.position, false) : null;
    }

    /// <summary>Decides the input of the coming frame. <paramref name="now"/> is the host clock in seconds.</summary>
    public void Step(double now)
    {
        // Actions that take no frame of their own (a finished wait) let the next one start at once.
        for (int guard = 0; guard <= script.actions.Count && IsRunning; guard++)
        {
            if (index >= script.actions.Count)
            {
                Finish(ScriptState.Finished);
                return;
            }
            if (Perform(script.actions[index], now)) return;
            Next();
        }
    }

    void Next()
    {
        index++;
        phase = 0;
    }

    void Finish(ScriptState state)
    {
        State = state;
        if (Pointer is { } p) Pointer = (p.position, false);
    }

    /// <summary>Carries out the current action for this frame; false when it is done and the next may start.</summary>
    bool Perform(ScriptAction action, double now)
    {
        switch (action)
        {
            case WaitAction w:
                if (phase == 0) { started = now; phase = 1; }
                // A little slack, so a wait of exactly N frames does not spill into one more.
                return now - started < w.seconds - 1e-6;

            case ClickAction c:
                if (phase == 0)
                {
                    if (!TryFind(c.path, out var point))
                    {
                        Fail($"no active element or object at '{c.path}' shows on screen");
                        return true;
                    }
                    return Press(point);
                }
                return Release();

            case PressAction p:
                if (phase == 0)
                {
                    var size = engine.input.screenSize;
                    if (p.at.X < 0 || p.at.Y < 0 || p.at.X > size.X || p.at.Y > size.Y)
                    {
                        Fail($"({p.at.X}, {p.at.Y}) lies outside the {size.X}x{size.Y} window");
                        return true;
                    }
                    return Press(FromWindow(p.at));
                }
                return Release();

            case DragAction d:
                if (phase == 0)
                {
                    started = now;
                    return Press(FromWindow(d.from));
                }
                if (phase == 1)
                {
                    double t = d.seconds <= 0 ? 1 : Math.Clamp((now - started) / d.seconds, 0, 1);
                    if (t >= 1 - 1e-6) { t = 1; phase = 2; }
                    Pointer = (Vector2.Lerp(FromWindow(d.from), FromWindow(d.to), (float)t), true);
                    return true;
                }
                return Release();

            case KeyAction k:
                if (phase == 0)
                {
                    engine.input.TapKey(k.key);
                    phase = 1;
                    return true;
                }
                return false;

            case ScreenshotAction s:
                if (phase == 0)
                {
                    phase = 1;
                    try { screenshot?.Invoke(s.file); }
                    catch (Exception e) { Fail($"the picture could not be saved ({e.Message})"); }
                    return true;
                }
                return false;

            case QuitAction:
                Finish(ScriptState.Quit);
                return true;
        }
        Fail($"cannot carry out {action.GetType().Name}");
        return true;
    }

    bool Press(Vector2 point)
    {
        at = point;
        Pointer = (point, true);
        phase = 1;
        return true;
    }

    bool Release()
    {
        if (phase == 3) return false;
        Pointer = (Pointer?.position ?? at, false);
        phase = 3;
        return true;
    }

    /// <summary>Window pixels read top down; the engine counts from the bottom.</summary>
    Vector2 FromWindow(Vector2 window) => new(window.X, engine.input.screenSize.Y - window.Y);

    bool TryFind(string path, out Vector2 point)
    {
        Vector2 found = default;
        var go = ScenePaths.FindBySuffix(engine, path, g => TryLocate(g, out found));
        point = found;
        return go != null;
    }

    bool TryLocate(GameObject go, out Vector2 point)
    {
        foreach (var l in locators)
            if (l.TryLocate(go, out point)) return true;
        point = default;
        return false;
    }

    /// <summary>
    /// Plays a script on a headless host to its end, one host frame for each step. Returns the state
    /// it ended in; a failure's message is in <see cref="FailureMessage"/>.
    /// </summary>
    public ScriptState RunOn(HeadlessHost host, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames && FrameOn(host); i++) { }
        if (IsRunning) Fail($"still running after {maxFrames} frames");
        return State;
    }

    /// <summary>
    /// Steps the script and runs one frame of the host with the script's input. False, with no frame
    /// run, once the script has ended.
    /// </summary>
    public bool FrameOn(HeadlessHost host)
    {
        if (!hostLocatorAdded)
        {
            locators.Add(new HostLocator(host));
            hostLocatorAdded = true;
        }
        if (!IsRunning) return false;
        Step(host.Now);
        if (!IsRunning) return false;
        Apply(host);
        if (engine.QuitRequested) Finish(ScriptState.Quit);
        return true;
    }

    void Apply(HeadlessHost host)
    {
        if (Pointer is not { } p) { host.Frame(); return; }
        if (p.down) host.PointerDown(p.position);
        else host.PointerUp(p.position);
    }

    sealed class HostLocator(HeadlessHost host) : IScreenLocator
    {
        public bool TryLocate(GameObject go, out Vector2 screenPoint) => host.TryLocate(go, out screenPoint);
    }
}

/// <summary>
/// Places a scene object on screen at the centre of its mesh as the main camera sees it, so scripts
/// can press objects in the world; an object behind the camera or outside the screen is not shown.
/// </summary>
public sealed class CameraObjectLocator : IScreenLocator
{
    public bool TryLocate(GameObject go, out Vector2 screenPoint)
    {
        screenPoint = default;
        var engine = go.engine;
        var cam = engine?.MainCamera;
        if (cam == null || engine == null || go.rectTransform != null) return false;
        var center = go.transform.position;
        var mesh = go.GetComponent<MeshFilter>()?.mesh;
        if (mesh != null && mesh.vertices.Length > 0) center = go.transform.TransformPoint(mesh.bounds.center);
        var p = cam.WorldToScreenPoint(center);
        var size = engine.input.screenSize;
        if (p.Z <= cam.nearClipPlane || p.X < 0 || p.Y < 0 || p.X > size.X || p.Y > size.Y) return false;
        screenPoint = new Vector2(p.X, p.Y);
        return true;
    }
}
