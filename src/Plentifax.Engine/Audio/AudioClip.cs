namespace Plentifax.Engine;

/// <summary>Sound as float samples (−1 to 1), channels interleaved, made in code or loaded by the host.</summary>
public sealed class AudioClip
{
    public string name;
    /// <summary>Sample frames per second.</summary>
    public readonly int frequency;
    public readonly int channels;
    /// <summary>Sample frames (one value per channel each).</summary>
    public readonly int samples;
    readonly float[] data;

    /// <summary>Bumped on every change of the samples; a player re-uploads the clip when it sees a new one.</summary>
    public int version { get; private set; }

    AudioClip(string name, int samples, int channels, int frequency, float[] data)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        this.data = data;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, lengthSamples, channels, frequency, new float[checked(lengthSamples * channels)]);

    /// <summary>A clip over the given interleaved samples (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels <= 0 || interleaved.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(interleaved));
        return new(name, interleaved.Length / channels, channels, frequency, interleaved.ToArray());
    }

    /// <summary>Seconds of one pass.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Every sample, channels interleaved.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/>; false when they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start + interleaved.Length > data.Length) return false;
        interleaved.CopyTo(data.AsSpan((int)start));
        version++;
        return true;
    }

    /// <summary>Reads interleaved samples from frame <paramref name="offsetSamples"/> into <paramref name="into"/>.</summary>
    public bool GetData(Span<float> into, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start + into.Length > data.Length) return false;
        data.AsSpan((int)start, into.Length).CopyTo(into);
        return true;
    }

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
