using System.Text.Json;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Remote variables on a desktop, with no server: each key is taken from the command line
/// (<c>--ab economyType=2</c>), else from the environment (<c>PLENTIFAX_AB_ECONOMYTYPE</c>), else from
/// <c>remote-variables.json</c> in the data directory (an object of strings or numbers), else the default.
/// </summary>
public sealed class DesktopRemoteVariables : IRemoteVariables
{
    public const string FileName = "remote-variables.json";
    public const string EnvironmentPrefix = "PLENTIFAX_AB_";
    /// <summary>The most of the file that is read: a few A/B values take a few hundred bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly IReadOnlyDictionary<string, string> commandLine;
    readonly Func<string, string?> environment;
    readonly Dictionary<string, string> file = new(StringComparer.Ordinal);

    /// <param name="commandLine">Values given with --ab.</param>
    /// <param name="dataDirectory">Where the JSON file is looked for; null for none.</param>
    /// <param name="environment">Reads an environment variable; null reads none.</param>
    public DesktopRemoteVariables(IReadOnlyDictionary<string, string>? commandLine, string? dataDirectory, Func<string, string?>? environment)
    {
        this.commandLine = commandLine ?? new Dictionary<string, string>();
        this.environment = environment ?? (_ => null);
        if (dataDirectory != null) LoadFile(Path.Combine(dataDirectory, FileName));
    }

    public static string EnvironmentName(string key) => EnvironmentPrefix + key.ToUpperInvariant();

    public string GetString(string key, string defaultValue)
    {
        if (commandLine.TryGetValue(key, out var v)) return v;
        var env = environment(EnvironmentName(key));
        if (env != null) return env;
        return file.TryGetValue(key, out v) ? v : defaultValue;
    }

    /// <summary>Splits one --ab value, "KEY=VALUE"; false when there is no key.</summary>
    public static bool TryParseAssignment(string text, out string key, out string value)
    {
        int eq = text.IndexOf('=');
        key = eq < 0 ? text.Trim() : text[..eq].Trim();
        value = eq < 0 ? "" : text[(eq + 1)..].Trim();
        return eq > 0 && key.Length > 0;
    }

    void LoadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(FileText.ReadBounded(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{path} does not hold a JSON object; its remote variables are ignored.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: file[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: file[p.Name] = p.Value.GetRawText(); break;
                    default: Log.Warning($"Remote variable \"{p.Name}\" in {path} is neither a string nor a number; it is ignored."); break;
                }
            }
        }
        catch (FileTooLargeException)
        {
            Log.Warning($"{path} is larger than {FileText.Size(MaxFileBytes)}; its remote variables are ignored.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} cannot be read ({e.Message}); its remote variables are ignored.");
        }
    }
}
