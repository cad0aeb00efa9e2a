namespace Plentifax.Engine;

/// <summary>
/// A continuous random variable that draws from a <see cref="SharedRandom"/>: by default the
/// engine's shared generator, so a seeded game draws the same values in the same order every time.
/// Parameters are checked when the variable is made; a value outside a parameter's domain throws
/// an <see cref="ArgumentOutOfRangeException"/> naming it, so no draw can come out as NaN or loop for ever.
/// </summary>
public abstract class RandomVariable
{
    /// <summary>One draw from the given generator.</summary>
    public abstract double Sample(SharedRandom random);

    /// <summary>One draw from the engine's shared generator.</summary>
    public double Sample() => Sample(Rng.Shared);

    /// <summary>A uniform number in (0, 1]: safe under a logarithm or a root.</summary>
    internal static double OpenUnit(SharedRandom random) => 1.0 - random.NextDouble();

    /// <summary>A standard normal draw (Box-Muller, two uniforms a draw).</summary>
    internal static double StandardNormal(SharedRandom random)
    {
        double u1 = OpenUnit(random), u2 = random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }

    internal static void RequireFinite(double value, string name)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number.");
    }

    internal static void RequirePositive(double value, string name)
    {
        if (!double.IsFinite(value) || value <= 0.0)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number above 0.");
    }

    internal static void RequireOrdered(double min, double max, string minName, string maxName)
    {
        RequireFinite(min, minName);
        RequireFinite(max, maxName);
        if (max < min) throw new ArgumentOutOfRangeException(maxName, max, $"{maxName} ({max}) must not be below {minName} ({min}).");
        if (!double.IsFinite(max - min)) throw new ArgumentOutOfRangeException(maxName, max, $"The range from {minName} to {maxName} is too wide.");
    }
}

/// <summary>Every value from <see cref="min"/> to <see cref="max"/> equally likely.</summary>
public sealed class UniformVariable : RandomVariable
{
    public readonly double min, max;

    public UniformVariable(double min, double max)
    {
        RequireOrdered(min, max, nameof(min), nameof(max));
        (this.min, this.max) = (min, max);
    }

    public override double Sample(SharedRandom random) => min + (max - min) * random.NextDouble();

    /// <summary>One draw from the shared generator, as a variable over [<paramref name="min"/>, <paramref name="max"/>] would make it, without making one.</summary>
    public static double Draw(double min, double max)
    {
        RequireOrdered(min, max, nameof(min), nameof(max));
        return min + (max - min) * Rng.Shared.NextDouble();
    }
}

/// <summary>
/// A density made of straight lines on [<see cref="min"/>, <see cref="max"/>]: zero at both ends and
/// highest at <see cref="peak"/> (a triangle). A peak at <see cref="max"/> is a rising ramp, values near
/// the top most likely; a peak at <see cref="min"/> a falling one.
/// </summary>
public sealed class LinearVariable : RandomVariable
{
    public readonly double min, max, peak;

    /// <summary>A ramp rising towards <paramref name="max"/> unless a <paramref name="peak"/> is given.</summary>
    public LinearVariable(double min, double max, double? peak = null)
    {
        RequireOrdered(min, max, nameof(min), nameof(max));
        double c = peak ?? max;
        RequireFinite(c, nameof(peak));
        if (c < min || c > max) throw new ArgumentOutOfRangeException(nameof(peak), c, $"peak must lie from min ({min}) to max ({max}).");
        (this.min, this.max, this.peak) = (min, max, c);
    }

    public override double Sample(SharedRandom random)
    {
        double width = max - min;
        if (width == 0.0) return min;
        double u = random.NextDouble();
        double rise = peak - min, fall = max - peak;
        // Inverse of the distribution function, one branch for each side of the peak.
        return u * width < rise
            ? min + Math.Sqrt(u * width * rise)
            : max - Math.Sqrt((1.0 - u) * width * fall);
    }
}

/// <summary>The bell curve around <see cref="mean"/>; a deviation of 0 always gives the mean.</summary>
public sealed class GaussianVariable : RandomVariable
{
    public readonly double mean, deviation;

    public GaussianVariable(double mean, double deviation)
    {
        RequireFinite(mean, nameof(mean));
        RequireFinite(deviation, nameof(deviation));
        if (deviation < 0.0) throw new ArgumentOutOfRangeException(nameof(deviation), deviation, "deviation must not be below 0.");
        (this.mean, this.deviation) = (mean, deviation);
    }

    public override double Sample(SharedRandom random) => mean + deviation * StandardNormal(random);
}

/// <summary>Waiting times of events that come at <see cref="rate"/> a unit of time on average (mean 1 / rate).</summary>
public sealed class ExponentialVariable : RandomVariable
{
    public readonly double rate;

    public ExponentialVariable(double rate)
    {
        RequirePositive(rate, nameof(rate));
        this.rate = rate;
    }

    public override double Sample(SharedRandom random) => -Math.Log(OpenUnit(random)) / rate;
}

/// <summary>The gamma distribution: mean shape × scale, variance shape × scale². Any shape above 0.</summary>
public sealed class GammaVariable : RandomVariable
{
    public readonly double shape, scale;

    public GammaVariable(double shape, double scale = 1.0)
    {
        RequirePositive(shape, nameof(shape));
        RequirePositive(scale, nameof(scale));
        (this.shape, this.scale) = (shape, scale);
    }

    public override double Sample(SharedRandom random) => Math.Exp(LogStandard(random, shape)) * scale;

    /// <summary>
    /// The logarithm of a gamma draw of scale 1. Shapes of 1 and more use Marsaglia and Tsang's
    /// squeeze; a smaller shape boosts the draw of shape + 1 by U^(1/shape), kept in logarithms
    /// because that factor underflows to 0 for tiny shapes.
    /// </summary>
    internal static double LogStandard(SharedRandom random, double shape)
    {
        if (shape < 1.0)
            return LogStandard(random, shape + 1.0) + Math.Log(OpenUnit(random)) / shape;

        double d = shape - 1.0 / 3.0, c = 1.0 / Math.Sqrt(9.0 * d);
        while (true)
        {
            double x, v;
            do
            {
                x = StandardNormal(random);
                v = 1.0 + c * x;
            } while (v <= 0.0);
            v = v * v * v;
            double u = OpenUnit(random);
            double xx = x * x;
            if (u < 1.0 - 0.0331 * xx * xx || Math.Log(u) < 0.5 * xx + d * (1.0 - v + Math.Log(v)))
                return Math.Log(d) + Math.Log(v);
        }
    }
}

/// <summary>Values in [0, 1] with mean a / (a + b), drawn as the share of one gamma draw in two.</summary>
public sealed class BetaVariable : RandomVariable
{
    public readonly double a, b;

    public BetaVariable(double a, double b)
    {
        RequirePositive(a, nameof(a));
        RequirePositive(b, nameof(b));
        (this.a, this.b) = (a, b);
    }

    public override double Sample(SharedRandom random)
    {
        double x = GammaVariable.LogStandard(random, a);
        double y = GammaVariable.LogStandard(random, b);
        // X / (X + Y) in logarithms: small shapes give gamma draws too small for a double.
        return 1.0 / (1.0 + Math.Exp(y - x));
    }
}

/// <summary>The sum of <see cref="degreesOfFreedom"/> squared standard normals: a gamma of shape k / 2 and scale 2.</summary>
public sealed class ChiSquareVariable : RandomVariable
{
    public readonly double degreesOfFreedom;

    public ChiSquareVariable(double degreesOfFreedom)
    {
        RequirePositive(degreesOfFreedom, nameof(degreesOfFreedom));
        this.degreesOfFreedom = degreesOfFreedom;
    }

    public override double Sample(SharedRandom random) => 2.0 * Math.Exp(GammaVariable.LogStandard(random, degreesOfFreedom / 2.0));
}

/// <summary>
/// The Weibull distribution: a shape below 1 gives many short values and a long tail, 1 is the
/// exponential, and larger shapes gather the values round <see cref="scale"/>.
/// </summary>
public sealed class WeibullVariable : RandomVariable
{
    public readonly double shape, scale;

    public WeibullVariable(double shape, double scale)
    {
        RequirePositive(shape, nameof(shape));
        RequirePositive(scale, nameof(scale));
        (this.shape, this.scale) = (shape, scale);
    }

    public override double Sample(SharedRandom random) => scale * Math.Pow(-Math.Log(OpenUnit(random)), 1.0 / shape);
}
