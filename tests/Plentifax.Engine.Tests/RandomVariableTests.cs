/*
 * Tests the random variables statistically against known mathematics. Each Case carries a factory,
 * exact moments and a distribution function; Draw takes a large seeded sample from it, and two
 * theories compare that sample with the moments and with the whole curve. Further tables cover
 * refused constructor arguments and extreme but legal ones, and a final test checks that an engine
 * seed fixes the draws. Reference computes the gamma, beta, normal and triangular functions
 * independently of the variables under test.
 */
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class RandomVariableTests
{
    /// <summary>
    /// Both statistical limits shrink with the square root of this count, but the variance
    /// tolerances in the cases are fixed, so lowering it can make the long-tailed cases fail.
    /// </summary>
    const int SampleSize = 200_000;

    /// <summary>A variable with its known mean, variance and distribution function, and how far a sample's variance may stray.</summary>
    public sealed record Case(string name, Func<RandomVariable> make, double mean, double variance, Func<double, double> cdf, double varianceTolerance = 0.03)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every property, so a test is
        /// shown by its case name.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// The n-th moment of a Weibull variable, scale^n · Γ(1 + n / shape). The cases get the
    /// variance from it as the second moment minus the square of the first.
    /// </summary>
    static double WeibullMoment(double shape, double scale, int n) => Math.Pow(scale, n) * Math.Exp(Reference.LogGamma(1.0 + n / shape));

    /// <summary>
    /// Means and variances are worked out by hand from the parameters. A triangle on [a, b] with
    /// peak c has mean (a + b + c) / 3 and variance (a² + b² + c² - ab - ac - bc) / 18: for 1, 7, 3
    /// that is 11/3 and 28/18. Long-tailed variables get a wider variance tolerance, since rare
    /// large draws dominate their sample variance.
    /// </summary>
    public static readonly Case[] cases =
    [
        new("uniform(2, 5)", () => new UniformVariable(2, 5), 3.5, 0.75, x => Math.Clamp((x - 2) / 3, 0, 1)),
        new("linear rising on [0, 4]", () => new LinearVariable(0, 4), 8.0 / 3, 16.0 / 18, x => Math.Clamp(x * x / 16, 0, 1)),
        new("linear on [1, 7] peaking at 3", () => new LinearVariable(1, 7, 3), 11.0 / 3, 28.0 / 18, x => Reference.Triangle(x, 1, 7, 3)),
        new("linear falling on [0, 2]", () => new LinearVariable(0, 2, 0), 2.0 / 3, 4.0 / 18, x => Reference.Triangle(x, 0, 2, 0)),
        new("gaussian(10, 2)", () => new GaussianVariable(10, 2), 10, 4, x => Reference.Normal((x - 10) / 2)),
        new("exponential(0.5)", () => new ExponentialVariable(0.5), 2, 4, x => x <= 0 ? 0 : 1 - Math.Exp(-0.5 * x), 0.05),
        new("gamma(3, 2)", () => new GammaVariable(3, 2), 6, 12, x => Reference.LowerGamma(3, x / 2), 0.04),
        new("gamma(0.3, 1.5): shape below 1", () => new GammaVariable(0.3, 1.5), 0.45, 0.675, x => Reference.LowerGamma(0.3, x / 1.5), 0.08),
        new("beta(2, 5)", () => new BetaVariable(2, 5), 2.0 / 7, 10.0 / (49 * 8), x => Reference.IncompleteBeta(2, 5, x)),
        new("beta(1, 1) is uniform on [0, 1]", () => new BetaVariable(1, 1), 0.5, 1.0 / 12, x => Math.Clamp(x, 0, 1)),
        new("beta(0.5, 0.5)", () => new BetaVariable(0.5, 0.5), 0.5, 0.125, x => Reference.IncompleteBeta(0.5, 0.5, x)),
        new("chi-square(4)", () => new ChiSquareVariable(4), 4, 8, x => Reference.LowerGamma(2, x / 2), 0.04),
        new("chi-square(1)", () => new ChiSquareVariable(1), 1, 2, x => Reference.LowerGamma(0.5, x / 2), 0.08),
        new("weibull(1.5, 3)", () => new WeibullVariable(1.5, 3), WeibullMoment(1.5, 3, 1),
            WeibullMoment(1.5, 3, 2) - Math.Pow(WeibullMoment(1.5, 3, 1), 2), x => x <= 0 ? 0 : 1 - Math.Exp(-Math.Pow(x / 3, 1.5))),
        new("weibull(0.7, 1): long tail", () => new WeibullVariable(0.7, 1), WeibullMoment(0.7, 1, 1),
            WeibullMoment(0.7, 1, 2) - Math.Pow(WeibullMoment(0.7, 1, 1), 2), x => x <= 0 ? 0 : 1 - Math.Exp(-Math.Pow(x, 0.7)), 0.1),
    ];

    public static TheoryData<Case> Cases()
    {
        var data = new TheoryData<Case>();
        foreach (var c in cases) data.Add(c);
        return data;
    }

    /// <summary>
    /// The fixed seed makes a run repeatable, so a case passes or fails the same way each time. The
    /// variable is made anew for each call, so nothing it might hold carries over between tests.
    /// </summary>
    static double[] Draw(Case c, int seed = 12345)
    {
        var random = new SharedRandom(seed);
        var variable = c.make();
        var values = new double[SampleSize];
        for (int i = 0; i < values.Length; i++) values[i] = variable.Sample(random);
        return values;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_large_sample_has_the_known_mean_and_variance(Case c)
    {
        var values = Draw(c);
        double mean = values.Average();
        // Divides by n - 1 because the mean was estimated from the same sample.
        double variance = values.Sum(v => (v - mean) * (v - mean)) / (values.Length - 1);

        // Four standard errors of the mean: a wrong formula is off by far more.
        double meanError = 4 * Math.Sqrt(c.variance / values.Length);
        // For gaussian(10, 2) the allowed error is 4 · √(4 / 200000), about 0.018.
        Assert.InRange(mean, c.mean - meanError, c.mean + meanError);
        Assert.InRange(variance, c.variance * (1 - c.varianceTolerance), c.variance * (1 + c.varianceTolerance));
    }

    /// <summary>
    /// Catches a wrong shape that happens to have the right mean and variance. It uses a different
    /// seed from the moment test, so the two judge separate samples.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_large_sample_follows_the_known_distribution_function(Case c)
    {
        var values = Draw(c, seed: 777);
        Array.Sort(values);
        double distance = 0;
        for (int i = 0; i < values.Length; i++)
        {
            double f = c.cdf(values[i]);
            // The sample's step function jumps from i/n to (i + 1)/n at each sorted value, so the
            // largest gap to the curve can lie on either side of the jump and both are measured.
            distance = Math.Max(distance, Math.Max(f - (double)i / values.Length, (i + 1.0) / values.Length - f));
        }
        // The Kolmogorov-Smirnov bound at a level of 0.001.
        Assert.True(distance < 1.95 / Math.Sqrt(values.Length), $"distance {distance:F5}");
    }

    /// <summary>
    /// Each row gives a factory and the constructor parameter that must be blamed. In the row "too
    /// wide to measure" both ends are finite, but max - min overflows to infinity.
    /// </summary>
    public static TheoryData<string, Func<RandomVariable>, string> Invalid() => new()
    {
        { "uniform with max below min", () => new UniformVariable(3, 2), "max" },
        { "uniform to infinity", () => new UniformVariable(0, double.PositiveInfinity), "max" },
        { "uniform from NaN", () => new UniformVariable(double.NaN, 1), "min" },
        { "uniform too wide to measure", () => new UniformVariable(-double.MaxValue, double.MaxValue), "max" },
        { "linear with max below min", () => new LinearVariable(1, 0), "max" },
        { "linear peaking outside its range", () => new LinearVariable(0, 1, 1.5), "peak" },
        { "gaussian with a negative deviation", () => new GaussianVariable(0, -1), "deviation" },
        { "gaussian with an infinite mean", () => new GaussianVariable(double.NegativeInfinity, 1), "mean" },
        { "exponential at rate 0", () => new ExponentialVariable(0), "rate" },
        { "exponential at a NaN rate", () => new ExponentialVariable(double.NaN), "rate" },
        { "gamma of shape 0", () => new GammaVariable(0, 1), "shape" },
        { "gamma of negative scale", () => new GammaVariable(2, -1), "scale" },
        { "beta with a = 0", () => new BetaVariable(0, 1), "a" },
        { "beta with b infinite", () => new BetaVariable(1, double.PositiveInfinity), "b" },
        { "chi-square without degrees of freedom", () => new ChiSquareVariable(0), "degreesOfFreedom" },
        { "weibull of negative shape", () => new WeibullVariable(-1, 1), "shape" },
        { "weibull of scale 0", () => new WeibullVariable(1, 0), "scale" },
    };

    /// <summary>
    /// The factory only constructs and draws nothing, so the exception has to come from the
    /// constructor. Throws accepts this exact exception type, not a derived one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Invalid))]
    public void A_parameter_outside_its_domain_is_refused_by_name(string what, Func<RandomVariable> make, string parameter)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(make);
        Assert.Equal(parameter, e.ParamName);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    /// <summary>
    /// The last two columns are inclusive bounds. Where they are equal the variable has no spread,
    /// and each draw must be exactly that number.
    /// </summary>
    public static TheoryData<string, Func<RandomVariable>, double, double> Extremes() => new()
    {
        // Draws of shapes this small are far below the smallest double; they must still land in range.
        { "gamma of shape 0.001", () => new GammaVariable(0.001, 1), 0, double.MaxValue },
        { "beta of shapes 0.01", () => new BetaVariable(0.01, 0.01), 0, 1 },
        { "beta of shapes 1e-6 and 1e6", () => new BetaVariable(1e-6, 1e6), 0, 1 },
        { "chi-square with 0.01 degrees of freedom", () => new ChiSquareVariable(0.01), 0, double.MaxValue },
        { "weibull of shape 0.05", () => new WeibullVariable(0.05, 1), 0, double.PositiveInfinity },
        { "uniform on a single point", () => new UniformVariable(4, 4), 4, 4 },
        { "linear on a single point", () => new LinearVariable(4, 4), 4, 4 },
        { "gaussian without spread", () => new GaussianVariable(-3, 0), -3, -3 },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void Edge_parameters_give_numbers_in_range(string what, Func<RandomVariable> make, double low, double high)
    {
        var random = new SharedRandom(3);
        var variable = make();
        for (int i = 0; i < 20_000; i++)
        {
            double v = variable.Sample(random);
            // Tested apart from the range so that a NaN is reported with the name of its row.
            Assert.False(double.IsNaN(v), what);
            Assert.InRange(v, low, high);
        }
    }

    [Fact]
    public void Every_variable_repeats_its_draws_on_an_engine_with_the_same_seed()
    {
        double[] Run()
        {
            using var engine = new GameEngine(new EngineServices { randomSeed = 42 });
            // Sample without an argument relies on the engine made just above. ToArray runs the
            // lazy query while that engine still exists; returned unevaluated, it would draw after
            // the engine was disposed.
            return cases.Select(c => c.make()).SelectMany(v => new[] { v.Sample(), v.Sample() }).ToArray();
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Equal runs alone would also pass if Sample returned a constant, so the 30 draws (two
        // from each of 15 cases) must all differ.
        Assert.Equal(first.Length, first.Distinct().Count());
    }
}

/// <summary>Textbook distribution functions to compare the samples with.</summary>
static class Reference
{
    /// <summary>
    /// Distribution function of a triangle on [a, b] with its peak at c. The early returns also
    /// keep the divisions sound: with c = a the first formula is never reached, and with c = b the
    /// second is not. Triangle(3, 1, 7, 3) gives 4 / (6 · 2) = 1/3.
    /// </summary>
    public static double Triangle(double x, double a, double b, double c)
    {
        if (x <= a) return 0;
        if (x >= b) return 1;
        return x <= c ? (x - a) * (x - a) / ((b - a) * (c - a)) : 1 - (b - x) * (b - x) / ((b - a) * (b - c));
    }

    /// <summary>
    /// Uses P(|Z| &lt; z) = P(1/2, z² / 2), then splits the rest evenly between the tails. For z =
    /// 1 that is about 0.683, giving 0.841, and 0.159 for z = -1.
    /// </summary>
    public static double Normal(double z) => z >= 0 ? 0.5 * (1 + LowerGamma(0.5, z * z / 2)) : 0.5 * (1 - LowerGamma(0.5, z * z / 2));

    /// <summary>Lanczos' approximation of ln Γ(x), good to about 1e-15 for x above 0.</summary>
    public static double LogGamma(double x)
    {
        double[] g = [0.99999999999980993, 676.5203681218851, -1259.1392167224028, 771.32342877765313,
            -176.61503916999185, 12.507343278686905, -0.13857109526572012, 9.9843695780195716e-6, 1.5056327351493116e-7];
        // Reflection formula for small x. It recurses once at most, since 1 - x is then above 0.5.
        if (x < 0.5) return Math.Log(Math.PI / Math.Abs(Math.Sin(Math.PI * x))) - LogGamma(1 - x);
        // The sum below approximates Γ(x + 1), hence the shift. The coefficients belong to the 7.5
        // used for t and can't be changed separately.
        x -= 1;
        double sum = g[0];
        for (int i = 1; i < g.Length; i++) sum += g[i] / (x + i);
        double t = x + 7.5;
        return 0.5 * Math.Log(2 * Math.PI) + (x + 0.5) * Math.Log(t) - t + Math.Log(sum);
    }

    /// <summary>The regularised lower incomplete gamma function P(a, x): a series below a + 1, a continued fraction above.</summary>
    public static double LowerGamma(double a, double x)
    {
        if (x <= 0) return 0;
        // The factor x^a · e^-x / Γ(a), built from logarithms so that large powers and gamma
        // values don't overflow on the way.
        double front = Math.Exp(a * Math.Log(x) - x - LogGamma(a));
        if (x < a + 1)
        {
            // Each term is the last one times x / (a + n). For a = 1 and x = 1 the sum is 1 + 1/2
            // + 1/6 + …, which is e - 1; times the factor 1/e it gives 0.632.
            double term = 1 / a, sum = term;
            for (int n = 1; n < 1000 && Math.Abs(term) > Math.Abs(sum) * 1e-16; n++)
            {
                term *= x / (a + n);
                sum += term;
            }
            return sum * front;
        }
        // Lentz's method on the continued fraction of Q(a, x).
        const double tiny = 1e-300;
        // x is at least a + 1 here, so b starts at 2 or more and 1 / b is sound. The huge c makes
        // the first an / c vanish.
        double b = x + 1 - a, c = 1 / tiny, d = 1 / b, h = d;
        for (int i = 1; i < 1000; i++)
        {
            double an = -i * (i - a);
            b += 2;
            // Lentz's method divides by both d and c, so a value that comes out near zero is
            // replaced by a tiny one.
            d = an * d + b; if (Math.Abs(d) < tiny) d = tiny;
            c = b + an / c; if (Math.Abs(c) < tiny) c = tiny;
            d = 1 / d;
            double delta = d * c;
            h *= delta;
            // Doubles next to 1 lie further away than 1e-16, so this stops only when delta is
            // exactly 1; otherwise the loop's cap ends it.
            if (Math.Abs(delta - 1) < 1e-16) break;
        }
        return 1 - front * h;
    }

    /// <summary>The regularised incomplete beta function I_x(a, b), by its continued fraction.</summary>
    public static double IncompleteBeta(double a, double b, double x)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        double front = Math.Exp(LogGamma(a + b) - LogGamma(a) - LogGamma(b) + a * Math.Log(x) + b * Math.Log(1 - x));
        // The fraction converges fast only below this threshold, 1/3 for a = 2 and b = 5. Above it
        // the symmetry I_x(a, b) = 1 - I_(1-x)(b, a) is used; the front factor is the same both
        // ways.
        if (x > (a + 1) / (a + b + 2)) return 1 - front * Fraction(b, a, 1 - x) / b;
        return front * Fraction(a, b, x) / a;

        static double Fraction(double a, double b, double x)
        {
            const double tiny = 1e-300;
            double c = 1, d = 1 - (a + b) * x / (a + 1);
            if (Math.Abs(d) < tiny) d = tiny;
            d = 1 / d;
            double h = d;
            for (int m = 1; m < 1000; m++)
            {
                double m2 = 2 * m;
                // One pass takes two steps of the fraction, first the even coefficient and then
                // the odd one. Only the odd step's factor decides when to stop.
                double aa = m * (b - m) * x / ((a + m2 - 1) * (a + m2));
                d = 1 + aa * d; if (Math.Abs(d) < tiny) d = tiny;
                c = 1 + aa / c; if (Math.Abs(c) < tiny) c = tiny;
                d = 1 / d;
                h *= d * c;
                aa = -(a + m) * (a + b + m) * x / ((a + m2) * (a + m2 + 1));
                d = 1 + aa * d; if (Math.Abs(d) < tiny) d = tiny;
                c = 1 + aa / c; if (Math.Abs(c) < tiny) c = tiny;
                d = 1 / d;
                double delta = d * c;
                h *= delta;
                if (Math.Abs(delta - 1) < 1e-16) break;
            }
            return h;
        }
    }
}
