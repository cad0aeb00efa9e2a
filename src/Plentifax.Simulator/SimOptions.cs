/*
 * Turns the command line into a SimOptions object, starting from defaults that each option
 * overwrites. Parse walks the arguments once and leaves the checking of values to List, Int,
 * ParsePolicy and Duration. Any of them may throw an OptionException, whose message is meant to be
 * shown to the user as it stands. After a successful Parse every list has at least one entry and
 * the duration is a whole number of minutes, which the rest of the simulator builds on.
 */
using System.Globalization;

namespace Plentifax.Simulator;

/// <summary>A command line the simulator cannot follow; said in one line, exit code 2.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>What to simulate, from the command line.</summary>
public sealed class SimOptions
{
    public List<Policy> policies = [Policy.Idle, Policy.Casual, Policy.Active, Policy.Away];
    /// <summary>
    /// The spread copies the values into a new list, so a change to an option's list does not touch
    /// the one in Variant.
    /// </summary>
    public List<int> economyTypes = [.. Variant.EconomyTypes];
    public List<int> machineOrderTypes = [.. Variant.MachineOrderTypes];
    public List<int> offerAmountTypes = [.. Variant.OfferAmountTypes];
    public double durationSeconds = 3600;
    public int seeds = 2;
    public int firstSeed = 1;
    public string output = Path.Combine("out", "simulation");
    public int jobs = Environment.ProcessorCount;
    public bool adsWatched;
    public bool help;
    /// <summary>Set in the processes the simulator starts for its runs: play one run, write its CSV here.</summary>
    public bool worker;
    /// <summary>
    /// Needed with --worker; both options are accepted by Parse but left out of the usage text.
    /// </summary>
    public string? csv;

    public const string Usage = """
        Plays the real game headless with bots and reports how fast each A/B variant lets them get on.

        usage: dotnet run -c Release --project src/Plentifax.Simulator -- [options]

          --policies LIST      idle, casual, active, away (default: all four)
          --economy LIST       economyType values, 0 Default, 1 Faster, 2 Slower (default: 0,1,2)
          --order LIST         machineOrderType values (default: 0,1)
          --offers LIST        offerAmountType values (default: 0,1)
          --duration TIME      simulated time of each run: 90s, 10m, 8h (default: 1h)
          --seeds N            runs per variant and policy, with seeds 1 to N (default: 2)
          --first-seed N       start the seeds at N instead of 1
          --out FOLDER         where the CSV files, plots and report go (default: out/simulation)
          --jobs N             runs at the same time (default: one per core)
          --ads watched|never  advertisements always ready and watched to the end, or never ready (default: never)
          --help               this text

        LIST is comma-separated, for example --policies idle,active --economy 1.
        """;

    /// <summary>
    /// When an option is given twice the last one wins, because each case assigns its field afresh.
    /// The names are case-sensitive, while policy values are not.
    /// </summary>
    public static SimOptions Parse(IReadOnlyList<string> args)
    {
        var o = new SimOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // The flags without a value are handled before the check below, which demands a
            // following argument from all the others.
            if (name is "--help" or "-h") { o.help = true; continue; }
            if (name == "--worker") { o.worker = true; continue; }
            if (!name.StartsWith("--", StringComparison.Ordinal)) throw new OptionException($"'{name}' is not an option; --help lists them.");
            if (i + 1 >= args.Count) throw new OptionException($"{name} needs a value.");
            // Moves i past the value, so that the loop goes on with the next option name.
            string value = args[++i];
            switch (name)
            {
                case "--policies": o.policies = List(name, value, ParsePolicy); break;
                case "--economy": o.economyTypes = List(name, value, v => Int(name, v, 0, 2)); break;
                case "--order": o.machineOrderTypes = List(name, value, v => Int(name, v, 0, 1)); break;
                case "--offers": o.offerAmountTypes = List(name, value, v => Int(name, v, 0, 1)); break;
                case "--duration": o.durationSeconds = Duration(value); break;
                case "--seeds": o.seeds = Int(name, value, 1, 1000); break;
                // The upper limit leaves room for the most seeds allowed: with 1000 seeds the last
                // one is firstSeed + 999, which still fits in an int.
                case "--first-seed": o.firstSeed = Int(name, value, 0, int.MaxValue - 1000); break;
                case "--out": o.output = value.Length > 0 ? value : throw new OptionException("--out needs a folder."); break;
                case "--csv": o.csv = value; break;
                case "--jobs": o.jobs = Int(name, value, 1, 1024); break;
                case "--ads":
                    o.adsWatched = value switch
                    {
                        "watched" => true,
                        "never" => false,
                        _ => throw new OptionException($"--ads takes 'watched' or 'never', not '{value}'."),
                    };
                    break;
                default: throw new OptionException($"Unknown option {name}; --help lists them.");
            }
        }
        return o;
    }

    public List<Variant> Variants() => Variant.All(economyTypes, machineOrderTypes, offerAmountTypes);

    static Policy ParsePolicy(string v) => v.ToLowerInvariant() switch
    {
        "idle" => Policy.Idle,
        "casual" => Policy.Casual,
        "active" => Policy.Active,
        "away" => Policy.Away,
        _ => throw new OptionException($"'{v}' is not a policy: idle, casual, active or away."),
    };

    /// <summary>
    /// Trims the items, drops empty ones and removes duplicates by parsed value, so "1, 1,2" gives
    /// 1 and 2 and no run is planned twice for it. A value such as "," leaves nothing and is
    /// refused.
    /// </summary>
    static List<T> List<T>(string name, string value, Func<string, T> parse)
    {
        var items = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(parse).Distinct().ToList();
        return items.Count > 0 ? items : throw new OptionException($"{name} needs at least one value.");
    }

    /// <summary>
    /// Both limits are inclusive. A number too large for an int fails in TryParse and gets the same
    /// message as one out of range.
    /// </summary>
    static int Int(string name, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new OptionException($"{name} takes a whole number from {min} to {max}, not '{v}'.");
        return n;
    }

    /// <summary>90s, 10m, 8h, 1.5h; a plain number is minutes.</summary>
    public static double Duration(string v)
    {
        // Without a suffix the unit stays at 60: "10" gives 600 seconds, "1.5h" gives 5400.
        double unit = 60;
        string number = v;
        if (v.EndsWith('s')) { unit = 1; number = v[..^1]; }
        else if (v.EndsWith('m')) { unit = 60; number = v[..^1]; }
        else if (v.EndsWith('h')) { unit = 3600; number = v[..^1]; }
        // The parser can return infinity or NaN for some input, so finiteness is checked apart
        // from the sign.
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) || !double.IsFinite(n) || n <= 0)
            throw new OptionException($"--duration takes a time such as 90s, 10m or 8h, not '{v}'.");
        double seconds = n * unit;
        if (seconds < 60) throw new OptionException("--duration must be at least a minute (the files have a row a minute).");
        if (seconds > 7 * 24 * 3600) throw new OptionException("--duration is at most a week.");
        // Rounds to whole minutes, a half going to the even one: 90s becomes 120 seconds, and so
        // does 150s. Both limits above are whole minutes, so rounding cannot leave the range.
        return Math.Round(seconds / 60) * 60;
    }

    /// <summary>
    /// Picks the largest unit that divides the time evenly: 7200 is "2h", but 5400 is "90m".
    /// </summary>
    public static string Describe(double seconds) =>
        seconds % 3600 == 0 ? $"{seconds / 3600:0}h" : seconds % 60 == 0 ? $"{seconds / 60:0}m" : $"{seconds:0}s";
}
