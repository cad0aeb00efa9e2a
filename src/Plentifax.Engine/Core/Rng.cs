namespace Plentifax.Engine;

/// <summary>
/// The shared random generator. An integer draw between a and b includes a and excludes b (and
/// gives a when b equals a, or when b is below a it draws from b+1 to a); a float draw includes both bounds.
/// </summary>
public sealed class SharedRandom
{
    System.Random random;

#pragma warning disable RS0030 // the one place that makes the game's generator
    public SharedRandom(int? seed = null) => random = seed is int s ? new System.Random(s) : new System.Random();

    public void Seed(int seed) => random = new System.Random(seed);
#pragma warning restore RS0030

    /// <summary>From <paramref name="min"/> (included) to <paramref name="max"/> (excluded).</summary>
    public int Range(int min, int max)
    {
        if (max == min) return min;
        if (max > min) return (int)(min + (long)(random.NextDouble() * ((long)max - min)));
        // Reversed bounds draw from the other side: max excluded, min included.
        return (int)(min - (long)(random.NextDouble() * ((long)min - max)));
    }

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        // Draw on a closed unit interval so both ends can come up.
        double u = random.Next(0, 16777217) / 16777216.0;
        return (float)(min + (max - min) * u);
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float value => Range(0f, 1f);

    public double NextDouble() => random.NextDouble();
}

/// <summary>Static view of the engine's shared random generator.</summary>
public static class Rng
{
    static SharedRandom R => GameEngine.Current?.random ?? fallback;
    static readonly SharedRandom fallback = new();
    /// <summary>The generator itself, for the random variables that draw from it.</summary>
    public static SharedRandom Shared => R;
    public static int Range(int min, int max) => R.Range(min, max);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float value => R.value;
    public static void InitState(int seed) => R.Seed(seed);
}
