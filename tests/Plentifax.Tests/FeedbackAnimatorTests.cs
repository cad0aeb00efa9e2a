/*
 * Tests the looping decoration components (scale, slide, rotation, glow and alpha) by placing them
 * in a small scene and moving the clock by known amounts. Scene builds the objects, runs the frame
 * in which the animators start and returns the host, so the time a test then runs counts from the
 * start of the motion. Where the curve is linear the expected values are plain interpolation. The
 * last test looks at the real factory scene instead.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>
/// Stands in for a UI image, so that HarmonicAlpha can be tested on an IAlphaTarget without drawing
/// one. It starts at 1, the value the pulse leaves from and returns to.
/// </summary>
sealed class FadingImage : Component, IAlphaTarget
{
    public float alpha { get; set; } = 1f;
}

public class FeedbackAnimatorTests
{
    static HeadlessHost Scene(Action build)
    {
        // The fixed seed makes random draws repeat from run to run.
        var host = new HeadlessHost(new EngineServices { randomSeed = 7 });
        host.engine.scenes.Register(0, "Decorations", _ => build());
        host.Load(0);
        host.Frame(); // the animators start here
        return host;
    }

    [Fact]
    public void A_delayed_scale_pulse_holds_then_breathes_even_while_game_time_stands_still()
    {
        Transform? t = null;
        using var host = Scene(() =>
        {
            var go = new GameObject("Lamp");
            t = go.transform;
            var s = go.AddComponent<HarmonicScale>();
            s.curve = Ease.Linear;
            s.to = new Vector3(2f, 3f, 1f);
            s.duration = 1f;
            s.delay = 2f;
        });
        // Game time is stopped only after the start frame. The pulse has to run on unscaled time,
        // or the scale would stay at one through the whole test.
        Time.timeScale = 0f;
        host.RunFor(1.0);
        Assert.Equal(Vector3.One, t!.localScale);
        host.RunFor(1.0);
        Assert.Equal(Vector3.One, t.localScale);
        // The two seconds of delay are over, so this is half of the one-second leg: x is 1 + 0.5 *
        // (2 - 1) = 1.5 and y is 1 + 0.5 * (3 - 1) = 2.
        host.RunFor(0.5);
        Assert.Equal(new Vector3(1.5f, 2f, 1f), t.localScale);
        host.RunFor(0.5);
        Assert.Equal(new Vector3(2f, 3f, 1f), t.localScale);
        host.RunFor(1.0);
        Assert.Equal(Vector3.One, t.localScale);
        // The pulse was just back at its start, and this lands a quarter of the way up a later
        // leg: 1 + 0.25 * 1 = 1.25 and 1 + 0.25 * 2 = 1.5. The comparison is exact, so the loops
        // must not gather rounding error.
        host.RunFor(10.25);
        Assert.Equal(new Vector3(1.25f, 1.5f, 1f), t.localScale);
    }

    [Theory]
    [InlineData(HarmonicMovementWithDirection.MovementDirection.Vertical)]
    [InlineData(HarmonicMovementWithDirection.MovementDirection.Horizontal)]
    public void A_slider_starts_at_from_and_moves_along_its_axis_only(HarmonicMovementWithDirection.MovementDirection direction)
    {
        Transform? t = null;
        using var host = Scene(() =>
        {
            var parent = new GameObject("Shelf");
            // The parent is turned so that local and world axes differ; a slider that moved in
            // world space would fail here.
            parent.transform.localEulerAngles = new Vector3(0, 90, 0);
            var go = new GameObject("Sign", parent.transform);
            go.transform.localPosition = new Vector3(5, 6, 7);
            t = go.transform;
            var m = go.AddComponent<HarmonicMovementWithDirection>();
            m.direction = direction;
            m.from = -1f;
            m.to = 3f;
            m.curve = Ease.Linear;
            m.duration = 2f;
        });
        // Vertical means the local z axis, not y. The other two coordinates must keep the values
        // the object was placed with, which is why 5, 6 and 7 all differ.
        Vector3 At(float v) => direction == HarmonicMovementWithDirection.MovementDirection.Vertical
            ? new Vector3(5, 6, v) : new Vector3(v, 6, 7);
        Assert.Equal(At(-1f), t!.localPosition);
        host.RunFor(1.0);
        Assert.Equal(At(1f), t.localPosition);
        host.RunFor(1.0);
        Assert.Equal(At(3f), t.localPosition);
        // That makes 3.5 seconds: a two-second leg up to 3, then 1.5 seconds of the way back, so 3
        // - 4 * 0.75 = 0.
        host.RunFor(1.5);
        Assert.Equal(At(0f), t.localPosition);
    }

    [Fact]
    public void A_rotator_with_equal_bounds_starts_exactly_there_and_spins_about_world_or_own_axes()
    {
        Transform? world = null, own = null;
        // A quarter turn about x tips the object's own up axis away from the world's. From an
        // upright start both kinds of rotation would end the same and the test could not tell them
        // apart.
        var start = new Vector3(90, 0, 0);
        using var host = Scene(() =>
        {
            foreach (var isLocal in new[] { false, true })
            {
                var go = new GameObject(isLocal ? "Own" : "World");
                var r = go.AddComponent<AutoRotator>();
                r.rotationSpeed = new Vector3(0, 90, 0);
                r.isLocal = isLocal;
                r.randomInitRoation = true;
                // Equal bounds leave the random draw a single possible result, so the start can be
                // compared with a known value.
                r.randomMin = r.randomMax = start;
                r.randomInitScale = true;
                r.scaleMin = r.scaleMax = new Vector3(0.5f, 2f, 1.5f);
                if (isLocal) own = go.transform; else world = go.transform;
            }
        });
        // The first frame of a run is zero long, so this is the drawn start.
        foreach (var t in new[] { world!, own! })
        {
            Assert.Equal(Quaternion.Normalize(VectorMath.Euler(start)), t.rotation);
            Assert.Equal(new Vector3(0.5f, 2f, 1.5f), t.localScale);
        }
        host.RunFor(1.0);
        // World: a quarter turn about the world's up axis. Own: a quarter turn about its own up axis.
        AssertSameRotation(VectorMath.Euler(0, 90, 0) * VectorMath.Euler(start), world!.rotation);
        AssertSameRotation(VectorMath.Euler(start) * VectorMath.Euler(0, 90, 0), own!.rotation);
    }

    [Fact]
    public void Rotators_follow_game_time_and_rest_while_their_object_is_inactive()
    {
        Transform? t = null;
        using var host = Scene(() =>
        {
            var go = new GameObject("Fan");
            t = go.transform;
            var r = go.AddComponent<TovanAutoRotator>();
            r.z = 180f;
        });
        Time.timeScale = 0.5f;
        // At half speed one second of running is half a second of game time, so 180 degrees a
        // second gives 90.
        host.RunFor(1.0);
        AssertSameRotation(VectorMath.Euler(0, 0, 90), t!.rotation);
        t.gameObject.SetActive(false);
        // This second must add nothing: the end is 90 + 90 = 180 degrees, where a rotator that
        // caught up on the lost time would reach 270.
        host.RunFor(1.0);
        t.gameObject.SetActive(true);
        host.RunFor(1.0);
        AssertSameRotation(VectorMath.Euler(0, 0, 180), t.rotation);
    }

    [Fact]
    public void A_glow_pulses_its_own_copy_of_the_material()
    {
        var shared = new Material("Neon");
        shared.SetColor("_EmissionColor", new Color(0, 0, 0, 1));
        MeshRenderer? glowing = null, plain = null;
        EmissionAnim? anim = null;
        using var host = Scene(() =>
        {
            var a = new GameObject("Sign");
            glowing = a.AddComponent<MeshRenderer>();
            glowing.material = shared;
            anim = a.AddComponent<EmissionAnim>();
            anim.to = new Color(1f, 0.5f, 0f, 1f);
            anim.animTime = 1f;
            var b = new GameObject("Other");
            plain = b.AddComponent<MeshRenderer>();
            // Both renderers get the same material, so a glow written into the shared one would
            // light this object too.
            plain.material = shared;
        });
        var m = glowing!.material;
        // Reading the material does not copy it, as the check on the plain renderer at the end
        // shows. The separate copy therefore comes from EmissionAnim.
        Assert.NotSame(shared, m);
        Assert.Same(m, anim!.material);
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.False(shared.IsKeywordEnabled("_EMISSION"));
        host.RunFor(0.5);
        // The glow is not linear by default, so the expected factor comes from the same easing
        // function. Black to (1, 0.5, 0) at factor k gives (k, 0.5k, 0); alpha is 1 at both ends
        // and stays there.
        float k = Easing.Evaluate(Ease.InSine, 0.5f);
        Assert.Equal(new Color(k, 0.5f * k, 0f, 1f), m.GetColor("_EmissionColor"));
        host.RunFor(0.5);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), m.GetColor("_EmissionColor"));
        host.RunFor(1.0);
        Assert.Equal(new Color(0, 0, 0, 1), m.GetColor("_EmissionColor"));
        Assert.Equal(new Color(0, 0, 0, 1), shared.GetColor("_EmissionColor"));
        Assert.Same(shared, plain!.material);
    }

    [Fact]
    public void An_alpha_pulse_fades_an_image_or_else_the_material_colour_on_unscaled_time()
    {
        FadingImage? image = null;
        MeshRenderer? renderer = null;
        using var host = Scene(() =>
        {
            var a = new GameObject("Arrow");
            image = a.AddComponent<FadingImage>();
            var fa = a.AddComponent<HarmonicAlpha>();
            fa.curve = Ease.Linear;
            fa.to = 0.2f;
            fa.duration = 0.5f;
            fa.delay = 0.5f;
            // This object has a renderer and no IAlphaTarget, so the pulse has to fall back to the
            // material colour.
            var b = new GameObject("Bulb");
            renderer = b.AddComponent<MeshRenderer>();
            renderer.material.color = new Color(1f, 0.8f, 0.6f, 1f);
            var fb = b.AddComponent<HarmonicAlpha>();
            fb.curve = Ease.Linear;
            fb.to = 0f;
            fb.duration = 1f;
        });
        Time.timeScale = 0f;
        // The image has used 0.5 seconds as delay and is half way through its leg: 1 - 0.5 * 0.8 =
        // 0.6. The bulb has no delay and is at 1 - 0.75 = 0.25, with red, green and blue
        // untouched.
        host.RunFor(0.75);
        Assert.Equal(0.6f, image!.alpha, 4);
        Assert.Equal(new Color(1f, 0.8f, 0.6f, 0.25f), renderer!.material.GetColor("_Color"));
        host.RunFor(0.75); // the image is back where it started, the bulb half way back
        Assert.Equal(1f, image.alpha);
        Assert.Equal(new Color(1f, 0.8f, 0.6f, 0.5f), renderer.material.GetColor("_Color"));
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so the threshold allows about half
    /// a degree.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Fact]
    public void Every_kind_of_decoration_is_at_work_in_the_factory()
    {
        using var game = new TestGame().StartToMain();
        var kinds = new[]
        {
            typeof(HarmonicAlpha), typeof(HarmonicMovementWithDirection), typeof(HarmonicRotation), typeof(HarmonicScale),
            typeof(AutoRotator), typeof(TovanAutoRotator), typeof(EmissionAnim),
        };
        // Exact runtime types are collected, so a subclass would not count for its base class.
        var placed = GameObject.FindObjectsOfType<Component>(true).Select(c => c.GetType()).ToHashSet();
        Assert.All(kinds, kind => Assert.Contains(kind, placed));

        // They move: the pendulum swings and the airship drifts.
        var pendulum = game.host.Find("WallClock/Pendulum").transform;
        var blimp = game.host.Find("BlimpRoute/Blimp").transform;
        // These are value types, so the pair keeps the pose from before the half second.
        var (swing, drift) = (pendulum.localRotation, blimp.localPosition);
        game.host.RunFor(0.5);
        Assert.NotEqual(swing, pendulum.localRotation);
        Assert.NotEqual(drift, blimp.localPosition);
    }
}
