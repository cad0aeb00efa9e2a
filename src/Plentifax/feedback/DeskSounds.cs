using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Small building blocks for short sound effects made in code: notes with glides, filtered noise,
/// a formant voice, mixed into a mono buffer and handed over as a clip. Deterministic: the same
/// call always gives the same samples.
/// </summary>
public static class DeskSynth
{
    public const int SampleRate = 44100;

    /// <summary>The shape of a waveform played by <see cref="Tone"/>.</summary>
    public enum Wave
    {
        Sine,
        /// <summary>Soft and flute-like: odd harmonics falling fast.</summary>
        Triangle,
        /// <summary>A rounded square (a few odd harmonics only), bright without buzzing.</summary>
        SoftSquare,
    }

    /// <summary>
    /// The loudness of one note over its length: a linear rise over <paramref name="attack"/> seconds,
    /// then an exponential fall with time constant <paramref name="decay"/> (0: no fall), and always a
    /// fade to silence over the last <paramref name="release"/> seconds, so every note ends on zero and
    /// nothing clicks.
    /// </summary>
    public readonly record struct Envelope(float attack, float decay, float release = 0.02f)
    {
        public float At(float t, float length)
        {
            if (t < 0f || t >= length) return 0f;
            float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
            float d = decay > 0f ? MathF.Exp(-Math.Max(0f, t - attack) / decay) : 1f;
            float r = release > 0f ? Math.Min(1f, (length - t) / release) : 1f;
            return a * d * r;
        }
    }

    /// <summary>The resonances of a vowel: centre frequencies in Hz (three formants).</summary>
    public readonly record struct Vowel(float f1, float f2, float f3)
    {
        public static readonly Vowel Ah = new(750, 1200, 2600);
        public static readonly Vowel Eh = new(550, 1800, 2550);
        public static readonly Vowel Ee = new(300, 2250, 3000);
        public static readonly Vowel Oo = new(320, 850, 2300);
        public static readonly Vowel Uh = new(620, 1150, 2450);
        /// <summary>A closed-mouth hum: all resonance low and dull.</summary>
        public static readonly Vowel Mm = new(260, 900, 2200);

        public static Vowel Lerp(Vowel a, Vowel b, float t) =>
            new(a.f1 + (b.f1 - a.f1) * t, a.f2 + (b.f2 - a.f2) * t, a.f3 + (b.f3 - a.f3) * t);
    }

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate));

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>Adds a note from <paramref name="at"/> seconds, gliding smoothly (exponentially) from one pitch to another.</summary>
    public static void Tone(float[] buffer, float at, float length, float fromHz, float toHz, float gain, Envelope envelope,
        Wave wave = Wave.Sine, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int start = (int)(at * SampleRate), n = Samples(length);
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / length;
            float hz = fromHz * MathF.Pow(ratio, u);
            if (vibratoHz > 0f) hz *= 1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t);
            phase += hz / SampleRate;
            if (start + i < 0) continue;
            buffer[start + i] += gain * envelope.At(t, length) * Sample(wave, phase);
        }
    }

    static float Sample(Wave wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase)) * MathF.Tau;
        return wave switch
        {
            Wave.Triangle => 0.81f * (MathF.Sin(p) - MathF.Sin(3 * p) / 9f + MathF.Sin(5 * p) / 25f),
            Wave.SoftSquare => 0.9f * (MathF.Sin(p) + MathF.Sin(3 * p) / 3f + MathF.Sin(5 * p) / 5f) / 1.2f,
            _ => MathF.Sin(p),
        };
    }

    /// <summary>
    /// Adds noise kept between <paramref name="lowHz"/> and <paramref name="highHz"/> (gentle one-pole
    /// slopes): hiss for high bands, rumble and thuds for low ones.
    /// </summary>
    public static void Noise(float[] buffer, float at, float length, float gain, Envelope envelope, float lowHz, float highHz, uint seed = 1)
    {
        int start = (int)(at * SampleRate), n = Samples(length);
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float hpA = MathF.Exp(-MathF.Tau * lowHz / SampleRate);
        float lpA = MathF.Exp(-MathF.Tau * highHz / SampleRate);
        float hpPrevIn = 0f, hpOut = 0f, lp1 = 0f, lp2 = 0f;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            // Two low-pass poles soften the top; one high-pass pole takes out the bottom.
            lp1 = lp1 * lpA + white * (1f - lpA);
            lp2 = lp2 * lpA + lp1 * (1f - lpA);
            hpOut = hpA * (hpOut + lp2 - hpPrevIn);
            hpPrevIn = lp2;
            if (start + i < 0) continue;
            float t = i / (float)SampleRate;
            buffer[start + i] += gain * 3f * envelope.At(t, length) * hpOut;
        }
    }

    /// <summary>
    /// Adds a sung or spoken vowel: a voice at a pitch gliding from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, shaped by resonances moving from one vowel to another. Built from
    /// harmonics, so it stays clean at any pitch.
    /// </summary>
    public static void Voice(float[] buffer, float at, float length, float fromHz, float toHz, Vowel from, Vowel to, float gain,
        Envelope envelope, float vibratoHz = 5.5f, float vibratoDepth = 0.015f, float breath = 0.02f)
    {
        int start = (int)(at * SampleRate), n = Samples(length);
        int harmonics = (int)(5200f / Math.Min(fromHz, toHz));
        var phases = new double[harmonics + 1];
        float ratio = toHz / fromHz;
        uint state = 0x2545F491u;
        // Breath is noise kept below a few kilohertz: air, not hiss.
        float breathA = MathF.Exp(-MathF.Tau * 1800f / SampleRate);
        float noise1 = 0f, noise2 = 0f;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / length;
            // Voices glide in an S shape rather than a straight line.
            float s = u * u * (3f - 2f * u);
            float f0 = fromHz * MathF.Pow(ratio, s) * (1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t));
            var v = Vowel.Lerp(from, to, s);
            float sum = 0f;
            for (int k = 1; k <= harmonics; k++)
            {
                float hz = f0 * k;
                phases[k] += hz / SampleRate;
                if (hz > 6000f) continue;
                float amp = (Resonance(hz, v.f1, 90f) + 0.7f * Resonance(hz, v.f2, 120f) + 0.3f * Resonance(hz, v.f3, 170f)) / k;
                sum += amp * MathF.Sin((float)(phases[k] - Math.Floor(phases[k])) * MathF.Tau);
            }
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            noise1 = noise1 * breathA + (state / (float)uint.MaxValue * 2f - 1f) * (1f - breathA);
            noise2 = noise2 * breathA + noise1 * (1f - breathA);
            if (start + i < 0) continue;
            buffer[start + i] += gain * envelope.At(t, length) * (sum * 0.35f + breath * 4f * noise2);
        }
    }

    static float Resonance(float hz, float centre, float width)
    {
        float d = (hz - centre) / width;
        return 1f / (1f + d * d);
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer) max = Math.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>A mono clip of the buffer, its first and last milliseconds faded so it starts and ends on silence.</summary>
    public static AudioClip ToClip(string name, float[] buffer)
    {
        int fade = Math.Min(buffer.Length / 2, SampleRate / 500);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            buffer[i] *= k;
            buffer[^(i + 1)] *= k;
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
        return AudioClip.Create(name, buffer, 1, SampleRate);
    }
}

/// <summary>
/// The sounds of the sales desk: the coin, the cash register, the machine unlock fanfare, the
/// customers' cheers and grumbles and their clapping. Made once and shared.
/// </summary>
public static class DeskSounds
{
    static readonly Lazy<AudioClip> coin = new(MakeCoin);
    static readonly Lazy<AudioClip> cashRegister = new(MakeCashRegister);
    static readonly Lazy<AudioClip> unlockMachine = new(MakeUnlockMachine);
    static readonly Lazy<AudioClip> positiveMan = new(() => MakePositive("PositiveMan", 135f));
    static readonly Lazy<AudioClip> positiveWoman = new(() => MakePositive("PositiveWoman", 245f));
    static readonly Lazy<AudioClip> negativeMan = new(() => MakeNegative("NegativeMan", 120f));
    static readonly Lazy<AudioClip> negativeWoman = new(() => MakeNegative("NegativeWoman", 215f));
    static readonly Lazy<AudioClip> claps = new(MakeClaps);

    public static AudioClip Coin => coin.Value;
    public static AudioClip CashRegister => cashRegister.Value;
    public static AudioClip UnlockMachine => unlockMachine.Value;
    public static AudioClip PositiveMan => positiveMan.Value;
    public static AudioClip PositiveWoman => positiveWoman.Value;
    public static AudioClip NegativeMan => negativeMan.Value;
    public static AudioClip NegativeWoman => negativeWoman.Value;
    public static AudioClip Claps => claps.Value;

    /// <summary>Every desk sound, for checks that go over all of them.</summary>
    public static IEnumerable<AudioClip> All =>
        [Coin, CashRegister, UnlockMachine, PositiveMan, PositiveWoman, NegativeMan, NegativeWoman, Claps];

    // A bright two-note "ting-ting", short enough to repeat quickly while the counter rolls.
    static AudioClip MakeCoin()
    {
        var b = DeskSynth.Buffer(0.42f);
        DeskSynth.Tone(b, 0f, 0.1f, 1976f, 1976f, 0.5f, new(0.002f, 0.05f, 0.03f), DeskSynth.Wave.SoftSquare);
        DeskSynth.Tone(b, 0.065f, 0.35f, 2637f, 2637f, 0.55f, new(0.002f, 0.11f, 0.08f), DeskSynth.Wave.SoftSquare);
        DeskSynth.Tone(b, 0.065f, 0.3f, 5274f, 5274f, 0.12f, new(0.002f, 0.05f, 0.08f));
        DeskSynth.Normalize(b, 0.7f);
        return DeskSynth.ToClip("Coin", b);
    }

    // The drawer's clack and slide, then the bell: "ka-ching".
    static AudioClip MakeCashRegister()
    {
        var b = DeskSynth.Buffer(1.05f);
        DeskSynth.Noise(b, 0f, 0.03f, 0.55f, new(0.001f, 0.008f, 0.01f), 1800f, 7000f, 11);
        DeskSynth.Noise(b, 0.02f, 0.16f, 0.5f, new(0.01f, 0.05f, 0.04f), 150f, 1200f, 12);
        DeskSynth.Tone(b, 0.03f, 0.12f, 140f, 90f, 0.35f, new(0.004f, 0.04f, 0.04f));
        // Bell partials of a small struck bell, each dying at its own pace.
        float bell = 2093f;
        (float ratio, float gain, float decay)[] partials = [(1f, 0.5f, 0.35f), (2.0f, 0.22f, 0.22f), (2.76f, 0.2f, 0.16f), (5.4f, 0.07f, 0.08f)];
        foreach (var (ratio, gain, decay) in partials)
            DeskSynth.Tone(b, 0.13f, 0.9f, bell * ratio, bell * ratio, gain, new(0.002f, decay, 0.15f));
        foreach (var (ratio, gain, decay) in partials)
            DeskSynth.Tone(b, 0.24f, 0.8f, bell * 1.26f * ratio, bell * 1.26f * ratio, gain * 0.6f, new(0.002f, decay, 0.15f));
        DeskSynth.Normalize(b, 0.75f);
        return DeskSynth.ToClip("CashRegister", b);
    }

    // A rising major arpeggio over a soft swell, ending on a sparkle: something new has opened.
    static AudioClip MakeUnlockMachine()
    {
        var b = DeskSynth.Buffer(1.3f);
        DeskSynth.Noise(b, 0f, 0.45f, 0.18f, new(0.3f, 0f, 0.15f), 300f, 2500f, 21);
        DeskSynth.Tone(b, 0f, 0.5f, 131f, 262f, 0.25f, new(0.2f, 0f, 0.25f), DeskSynth.Wave.Triangle);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float at = 0.12f + 0.085f * i;
            float len = i == notes.Length - 1 ? 1.0f : 0.5f;
            DeskSynth.Tone(b, at, len, notes[i], notes[i], 0.45f, new(0.005f, i == notes.Length - 1 ? 0.35f : 0.15f, 0.12f), DeskSynth.Wave.Triangle);
            DeskSynth.Tone(b, at, len * 0.7f, notes[i] * 2f, notes[i] * 2f, 0.1f, new(0.005f, 0.1f, 0.1f));
        }
        DeskSynth.Tone(b, 0.42f, 0.6f, 2093f, 2093f, 0.12f, new(0.003f, 0.12f, 0.1f));
        DeskSynth.Tone(b, 0.5f, 0.55f, 3136f, 3136f, 0.09f, new(0.003f, 0.1f, 0.1f));
        DeskSynth.Normalize(b, 0.75f);
        return DeskSynth.ToClip("UnlockMachine", b);
    }

    // "Ya-ay!": a short lift, then a longer rise that falls away happily.
    static AudioClip MakePositive(string name, float f0)
    {
        var b = DeskSynth.Buffer(0.72f);
        DeskSynth.Voice(b, 0f, 0.2f, f0 * 1.05f, f0 * 1.25f, DeskSynth.Vowel.Ee, DeskSynth.Vowel.Ah, 0.8f, new(0.025f, 0f, 0.05f));
        DeskSynth.Voice(b, 0.17f, 0.55f, f0 * 1.3f, f0 * 1.55f, DeskSynth.Vowel.Ah, DeskSynth.Vowel.Eh, 1f, new(0.03f, 0.35f, 0.18f), 6f, 0.03f);
        DeskSynth.Normalize(b, 0.7f);
        return DeskSynth.ToClip(name, b);
    }

    // "Hmph... uh!": a closed-mouth huff, then a falling grumble.
    static AudioClip MakeNegative(string name, float f0)
    {
        var b = DeskSynth.Buffer(0.7f);
        DeskSynth.Noise(b, 0f, 0.1f, 0.12f, new(0.01f, 0.04f, 0.03f), 200f, 1500f, 31);
        DeskSynth.Voice(b, 0.02f, 0.16f, f0 * 1.1f, f0 * 1.0f, DeskSynth.Vowel.Mm, DeskSynth.Vowel.Mm, 0.6f, new(0.02f, 0f, 0.04f), 0f, 0f, 0.04f);
        DeskSynth.Voice(b, 0.2f, 0.48f, f0 * 1.15f, f0 * 0.72f, DeskSynth.Vowel.Uh, DeskSynth.Vowel.Oo, 1f, new(0.02f, 0.3f, 0.15f), 4f, 0.02f, 0.04f);
        DeskSynth.Normalize(b, 0.7f);
        return DeskSynth.ToClip(name, b);
    }

    // A little round of applause: claps a touch uneven in time and strength, as hands are.
    static AudioClip MakeClaps()
    {
        float[] times = [0.01f, 0.27f, 0.52f, 0.8f, 1.06f, 1.33f];
        float[] gains = [0.9f, 1f, 0.85f, 1f, 0.8f, 0.6f];
        var b = DeskSynth.Buffer(1.5f);
        for (int i = 0; i < times.Length; i++)
        {
            uint seed = 41u + (uint)i * 7u;
            DeskSynth.Noise(b, times[i], 0.09f, gains[i], new(0.0012f, 0.018f, 0.03f), 700f, 3200f, seed);
            // Each clap has a quick echo of its own: the palms meet in two places.
            DeskSynth.Noise(b, times[i] + 0.009f, 0.06f, gains[i] * 0.5f, new(0.0008f, 0.012f, 0.02f), 900f, 4000f, seed + 3);
        }
        DeskSynth.Normalize(b, 0.65f);
        return DeskSynth.ToClip("Claps", b);
    }
}
