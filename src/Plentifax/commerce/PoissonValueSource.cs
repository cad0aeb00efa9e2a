using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Draws a Poisson-distributed count with mean <see cref="lambda"/>, cut off at <see cref="limit"/>,
/// and maps it onto the range from <see cref="lower"/> to <see cref="upper"/>. It keeps a uniform
/// generator of its own, seeded from the wall clock the first time it draws.
/// </summary>
public sealed class PoissonValueSource
{
    public const int limit = 30;

    public double lambda = 1.0;
    public float lower;
    public float upper = 1f;

    /// <summary>Replaces the generator's uniform numbers in [0, 1); tests script the draw with it.</summary>
    public Func<double>? uniform;

    System.Random? generator;

    float NextUniform()
    {
        if (uniform != null) return (float)uniform();
#pragma warning disable RS0030 // this source keeps a generator of its own, seeded from the engine's wall clock
        generator ??= new System.Random(unchecked((int)GameEngine.Require().services.clock.UtcNow.Ticks));
#pragma warning restore RS0030
        return (float)generator.NextDouble();
    }

    public int Next()
    {
        while (true)
        {
            // A number just below 1 can round up to 1 in single precision; with a small mean the
            // running sum never reaches 1, so such a number would count for ever.
            float u;
            do u = NextUniform(); while (u >= 1f);

            // Inverse transform, term by term. Counts past the limit are thrown away below, so the
            // count stops there (this also keeps a sum that underflows from running on).
            int k = 0;
            double p = Math.Exp(-lambda), term = p;
            while (p < u && k <= limit)
            {
                k++;
                term = term * lambda / k;
                p += term;
            }

            float f = k / (float)limit;
            if (f > 1f) continue;
            return (int)(lower + f * (upper - lower));
        }
    }
}
