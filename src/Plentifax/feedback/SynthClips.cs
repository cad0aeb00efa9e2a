using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The game's sounds, made in code: short, soft-edged clips that loop without a click where they
/// loop. Each named clip is made once and shared. The building blocks (<see cref="Render"/>,
/// <see cref="Bell"/>, <see cref="Sweep"/>, <see cref="Noise"/>) make new ones.
/// </summary>
public static class SynthClips
{
    public const int SampleRate = 22050;

    static readonly Lazy<AudioClip> engineHum = new(() => Render("EngineHum", 1f, EngineHumAt));
    static readonly Lazy<AudioClip> stepDone = new(() => Bell("StepDone", 987.77f, 0.45f, 0.45f));
    static readonly Lazy<AudioClip> rewind = new(() => Sweep("Rewind", 720f, 260f, 0.42f, 0.3f));
    static readonly Lazy<AudioClip> comboLoop = new(() => Render("ComboLoop", 2f, ComboLoopAt));
    static readonly Lazy<AudioClip> clink = new(() => Render("Clink", 0.16f, ClinkAt));

    /// <summary>A machine's motor, one second that loops seamlessly (every partial fits whole cycles in it).</summary>
    public static AudioClip EngineHum => engineHum.Value;

    /// <summary>A bright bell for a finished step.</summary>
    public static AudioClip StepDone => stepDone.Value;

    /// <summary>A soft falling swoosh as the levers swing back.</summary>
    public static AudioClip Rewind => rewind.Value;

    /// <summary>Two seconds of a cheerful arpeggio over a pulsing bass, looping.</summary>
    public static AudioClip ComboLoop => comboLoop.Value;

    /// <summary>A small metal part landing on the belt.</summary>
    public static AudioClip Clink => clink.Value;

    // ---- Building blocks ---------------------------------------------------------------

    /// <summary>A mono clip of <paramref name="seconds"/> from a sample function of time in seconds.</summary>
    public static AudioClip Render(string name, float seconds, Func<double, float> sample)
    {
        int n = Math.Max(1, (int)Math.Round(seconds * SampleRate));
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(sample(i / (double)SampleRate), -1f, 1f);
        return AudioClip.Create(name, data, 1, SampleRate);
    }

    /// <summary>A struck bell: a tone with a few inharmonic partials, dying away over <paramref name="seconds"/>.</summary>
    public static AudioClip Bell(string name, float frequency, float seconds, float volume = 0.5f) =>
        Render(name, seconds, t => volume * Envelope(t, seconds, 0.004, 6.0 / seconds) * (float)(
            Math.Sin(Tau * frequency * t)
            + 0.45 * Math.Sin(Tau * frequency * 2.76 * t) * Math.Exp(-t * 9)
            + 0.2 * Math.Sin(Tau * frequency * 5.4 * t) * Math.Exp(-t * 18)) / 1.4f);

    /// <summary>A tone gliding from one pitch to another, with a breath of noise.</summary>
    public static AudioClip Sweep(string name, float from, float to, float seconds, float volume = 0.4f)
    {
        var noise = new NoiseSource(11);
        return Render(name, seconds, t =>
        {
            double u = t / seconds;
            // The phase is the integral of the gliding frequency, so the glide is smooth.
            double phase = Tau * (from * t + (to - from) * t * u / 2);
            double shape = Math.Sin(Math.PI * Math.Min(1, u * 1.2));
            return volume * (float)(shape * (0.8 * Math.Sin(phase) + 0.25 * noise.Next()));
        });
    }

    /// <summary>Soft white noise with an attack and a fade, for hisses and puffs.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.3f, int seed = 3)
    {
        var noise = new NoiseSource(seed);
        return Render(name, seconds, t => volume * Envelope(t, seconds, 0.01, 3.0 / seconds) * noise.Next());
    }

    const double Tau = Math.PI * 2;

    /// <summary>A quick rise, an exponential fall, and a short fade to silence at the very end.</summary>
    static float Envelope(double t, double length, double attack, double decay)
    {
        double rise = Math.Min(1, t / attack);
        double fall = Math.Exp(-t * decay);
        double tail = Math.Min(1, (length - t) / 0.01);
        return (float)(rise * fall * Math.Max(0, tail));
    }

    // ---- The named clips ---------------------------------------------------------------

    static float EngineHumAt(double t)
    {
        // 55 Hz with its first harmonics, a mechanical chug at 6 Hz; all whole cycles per second.
        double tone = 0;
        for (int k = 1; k <= 6; k++) tone += Math.Sin(Tau * 55 * k * t + k) / k;
        double chug = 0.75 + 0.25 * Math.Sin(Tau * 6 * t);
        return (float)(0.22 * tone * chug);
    }

    static readonly double[] arpeggio = { 523.25, 659.25, 783.99, 1046.5, 783.99, 659.25, 523.25, 659.25 };

    static float ComboLoopAt(double t)
    {
        const double note = 0.25;
        int i = (int)(t / note) % arpeggio.Length;
        double local = t - Math.Floor(t / note) * note;
        double f = arpeggio[i];
        // Each note dies away inside its own slot, so the loop point is silent.
        double env = Math.Min(1, local / 0.005) * Math.Exp(-local * 14) * Math.Min(1, (note - local) / 0.01);
        double lead = env * (Math.Sin(Tau * f * t) + 0.3 * Math.Sin(Tau * 2 * f * t));
        double beat = t % 0.5;
        double bass = Math.Min(1, beat / 0.005) * Math.Exp(-beat * 9) * Math.Min(1, (0.5 - beat) / 0.01) * Math.Sin(Tau * 130.81 * t);
        return (float)(0.22 * lead + 0.18 * bass);
    }

    static float ClinkAt(double t)
    {
        double env = Math.Min(1, t / 0.002) * Math.Exp(-t * 38) * Math.Min(1, (0.16 - t) / 0.01);
        return (float)(0.35 * env * (Math.Sin(Tau * 1890 * t) + 0.6 * Math.Sin(Tau * 2870 * t) + 0.35 * Math.Sin(Tau * 4410 * t)) / 1.95);
    }

    /// <summary>A small fixed-seed generator: the same sounds on every run.</summary>
    sealed class NoiseSource(int seed)
    {
        uint state = (uint)seed * 2654435761u + 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
