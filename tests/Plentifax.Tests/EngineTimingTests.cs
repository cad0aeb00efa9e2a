/*
 * Checks two kinds of call that arrive outside the usual frame steps, on a headless TestGame. One
 * hands work from a second thread to KavroMainThreadDispatcher in the middle of an Update and
 * compares frame numbers; the other changes the stock once the factory scene is loaded but before
 * it has had a frame.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>Work that reaches the game outside the usual moments: before the first frame, or from another thread.</summary>
public class EngineTimingTests
{
    sealed class ThreadedReward : Component
    {
        public int runFrame = -1, handedOffFrame = -1;
        public bool armed;

        protected override void Update()
        {
            if (!armed) return;
            armed = false;
            handedOffFrame = Time.frameCount;
            int Frame() => GameEngine.Require().time.frameCount;
            var t = new Thread(() => KavroMainThreadDispatcher.instance.Run(() => runFrame = Frame()));
            t.Start();
            // Joining keeps the hand-off inside this Update. It would deadlock if Run waited for
            // the main thread, so the test also relies on Run returning at once.
            t.Join();
        }
    }

    [Fact]
    public void A_hand_off_from_another_thread_during_a_frame_runs_at_the_end_of_that_frame()
    {
        using var game = new TestGame().StartToMain();
        var probe = new GameObject("ThreadedReward").AddComponent<ThreadedReward>();
        game.host.Frame();
        probe.armed = true;
        game.host.Frame();
        // Had Update not seen the flag, both fields would still be -1 and the comparison below
        // would pass for nothing.
        Assert.NotEqual(-1, probe.handedOffFrame);
        Assert.Equal(probe.handedOffFrame, probe.runFrame);
    }

    [Fact]
    public void Products_for_a_machine_whose_counter_was_never_shown_count_before_the_first_frame()
    {
        using var game = new TestGame();
        game.host.Load(SceneIndex.Loading);
        game.host.RunUntil(() => game.ActiveScene.buildIndex != SceneIndex.Loading, 600);
        // The factory is built but has not had a frame yet: nothing has started.
        foreach (var p in new[] { ProductType.Star, ProductType.Nail, ProductType.HairPin })
            InventoryManager.instance.IncreaseProducts(p, 3);
        InventoryManager.instance.IncreaseCoins(5);
        InventoryManager.instance.DecreaseCoins(2);
        game.host.RunFrames(3);
        Assert.Equal(3, InventoryManager.instance.GetProductAmount(ProductType.Star));
        Assert.Empty(game.host.Errors);
    }
}
