/*
 * Tries small interface pieces one at a time: group fades, a button's press animation, the safe
 * area fitter and ReverseLookAt. The fade, button and fitter tests build a Fixture, whose tiny
 * scene holds one of each piece, and step its host by frames or seconds to look at an effect
 * midway and after its end. ReverseLookAt needs only two bare objects, so its test uses an empty
 * scene.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class WidgetTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = new();
        public CanvasGroup group = null!;
        public GameObject button = null!;
        public RectTransform full = null!;
        readonly List<bool> activeTrace = new();

        public Fixture()
        {
            // The builder fills group, button and full when the scene is loaded, so they are null
            // until host.Load(0) has run.
            host.engine.scenes.Register(0, "Widgets", _ =>
            {
                var canvas = GameObject.CreateUI("Canvas");
                canvas.AddComponent<Canvas>();
                var window = GameObject.CreateUI("Window", canvas.transform);
                group = window.AddComponent<CanvasGroup>();
                button = GameObject.CreateUI("Button", canvas.transform);
                button.AddComponent<Image>();
                button.AddComponent<KavroButton>();
                var safe = GameObject.CreateUI("Safe", canvas.transform);
                full = safe.rectTransform!;
                safe.AddComponent<SafeAreaFitter>();
            });
            // Set before the load, so the fitter finds it from the start. The area runs from 60 up
            // to 60 + 1780 = 1840 on a screen 1920 high.
            host.engine.input.safeAreaOverride = new Rect(0, 60, 1080, 1780);
            host.Load(0);
            host.UseUi();
            host.Frame();
        }

        public void Trace() => activeTrace.Add(group.gameObject.ActiveSelf);
        public IReadOnlyList<bool> ActiveTrace => activeTrace;
        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Fade_in_during_fade_out_takes_over_and_never_deactivates()
    {
        using var f = new Fixture();
        f.group.FadeOut();
        for (int i = 0; i < 6; i++) { f.host.Frame(); f.Trace(); }
        // Confirms that the fade out is still under way when FadeIn is called.
        Assert.InRange(f.group.alpha, 0.01f, 0.99f);
        f.group.FadeIn();
        for (int i = 0; i < 30; i++) { f.host.Frame(); f.Trace(); }
        // A single false among the 36 samples would mean that the old fade still switched the
        // group off.
        Assert.All(f.ActiveTrace, Assert.True);
        Assert.Equal(1f, f.group.alpha);
        Assert.True(f.group.interactable);
        Assert.True(f.group.gameObject.ActiveSelf);
    }

    [Fact]
    public void Fade_out_deactivates_after_its_duration_then_calls_back()
    {
        using var f = new Fixture();
        // Starts as true, so the test also fails if the callback is not called.
        bool activeAtCallback = true;
        f.group.FadeOut(0.5f, () => activeAtCallback = f.group.gameObject.ActiveSelf);
        Assert.False(f.group.interactable);
        // 0.45 s stops just short of the 0.5 s fade, and the further 0.1 s goes past its end.
        f.host.RunFor(0.45);
        Assert.True(f.group.gameObject.ActiveSelf);
        f.host.RunFor(0.1);
        Assert.False(f.group.gameObject.ActiveSelf);
        Assert.False(activeAtCallback);
        Assert.Equal(0f, f.group.alpha);
    }

    [Fact]
    public void Fade_in_on_a_shown_group_cancels_other_tweens_and_enables_after_the_duration()
    {
        using var f = new Fixture();
        f.group.interactable = false;
        // A tween of five seconds cannot have run out by itself, so finding it inactive below
        // shows that FadeIn cancelled it.
        var scale = Tween.Scale(f.group.transform, 2f, 5f);
        f.group.FadeIn();
        Assert.False(scale.IsActive);
        // Alpha is already 1, yet the group takes input only after the duration: still off at 0.2
        // s, on at 0.3 s.
        f.host.RunFor(0.2);
        Assert.False(f.group.interactable);
        Assert.Equal(1f, f.group.alpha);
        f.host.RunFor(0.1);
        Assert.True(f.group.interactable);
    }

    [Fact]
    public void Fades_run_in_unscaled_time()
    {
        using var f = new Fixture();
        // At this scale a fade in scaled time would make no progress at all.
        Time.timeScale = 0f;
        f.group.FadeOut();
        f.host.RunFor(0.3);
        Assert.False(f.group.gameObject.ActiveSelf);
    }

    [Fact]
    public void Button_released_mid_press_returns_to_rest_from_where_it_got()
    {
        using var f = new Fixture();
        var kb = f.button.GetComponent<KavroButton>()!;
        var at = new Vector2(540, 960);
        f.host.PointerDown(at);
        f.host.Frame();
        float mid = f.button.transform.localScale.X;
        Assert.InRange(mid, 0.951f, 0.999f);
        f.host.PointerUp(at);
        // Read before another frame runs: the way back must begin at mid, with no jump to the
        // fully pressed scale.
        float after = f.button.transform.localScale.X;
        Assert.InRange(after, mid - 0.001f, 1f);
        f.host.RunFor(0.2);
        Assert.Equal(kb.initScale, f.button.transform.localScale);
    }

    [Fact]
    public void Safe_area_fitter_sets_anchors_from_the_safe_area()
    {
        using var f = new Fixture();
        Assert.Equal(new Vector2(0, 60f / 1920f), f.full.anchorMin);
        Assert.Equal(new Vector2(1, 1840f / 1920f), f.full.anchorMax);
    }

    [Fact]
    public void Reverse_look_at_faces_away_from_the_target()
    {
        using var host = new HeadlessHost();
        host.engine.scenes.Register(0, "Look", _ => { });
        host.Load(0);
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        a.position = new Vector3(0, 0, 0);
        b.position = new Vector3(0, 0, 5);
        a.ReverseLookAt(b);
        Assert.True(Vector3.Distance(a.forward, new Vector3(0, 0, -1)) < 1e-4f);
    }
}
