using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>
/// Every object keeps the engine it was made in, so two engines side by side (tests running in
/// parallel, or an engine made while another one is the running one) never reach each other's objects.
/// </summary>
public class EngineOwnershipTests
{
    sealed class Ticker : Component
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    static HeadlessHost Host(Action build)
    {
        var host = new HeadlessHost();
        host.engine.scenes.Register(0, "Test", _ => build());
        host.Load(0);
        return host;
    }

    [Fact]
    public void Objects_and_their_components_keep_the_engine_they_were_made_in_after_another_one_starts()
    {
        GameObject? root = null, child = null;
        Ticker? ticker = null;
        using var first = Host(() =>
        {
            root = new GameObject("Root");
            ticker = root.AddComponent<Ticker>();
            child = new GameObject("Child", root.transform);
        });
        using var second = Host(() => new GameObject("Other").AddComponent<Ticker>());

        Assert.Same(second.engine, GameEngine.Current);
        Assert.Same(first.engine, root!.engine);
        Assert.Same(first.engine, child!.engine);
        Assert.Same(first.engine, ticker!.engine);

        // Scheduled calls, sequences, tweens and destruction go to the object's own engine.
        bool called = false;
        ticker.Invoke(() => called = true, 0.01f);
        Assert.True(ticker.IsInvoking());
        Tween.Move(child.transform, new Vector3(1, 0, 0), 0.1f);
        Assert.True(Tween.IsTweening(child));
        Assert.Equal(0, second.engine.GetSystem<TweenSystem>()?.Count ?? 0);
        EngineObject.Destroy(child);
        second.RunFrames(3);
        Assert.False(called);
        Assert.False(child.IsDestroyed);
        Assert.Equal(0, ticker.updates);

        first.RunFrames(3);
        Assert.True(called);
        Assert.True(child.IsDestroyed);
        Assert.Equal(3, ticker.updates);
    }

    [Fact]
    public void Each_engine_has_its_own_main_camera_and_physics_world()
    {
        Camera? firstCamera = null;
        BoxCollider? firstBox = null;
        using var first = Host(() =>
        {
            firstCamera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var box = new GameObject("Box");
            box.transform.position = new Vector3(0, 0, 5);
            firstBox = box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().useGravity = false;
        });
        Assert.Same(firstCamera, Camera.main);

        using var second = Host(() => { _ = new GameObject("Empty"); });
        Assert.Null(Camera.main);
        Assert.Null(second.engine.MainCamera);
        Assert.Same(firstCamera, first.engine.MainCamera);
        Assert.Empty(second.engine.GetSystem<PhysicsWorld>()?.Colliders ?? []);
        Assert.Same(firstBox, Assert.Single(first.engine.GetSystem<PhysicsWorld>()!.Colliders));

        // The first world still steps its own body and finds it through its own camera.
        first.RunFrames(2);
        Assert.True(first.engine.GetSystem<PhysicsWorld>()!.Raycast(firstCamera!.ScreenPointToRay(new Vector2(540, 960)), out var hit, 100f));
        Assert.Same(firstBox, hit.collider);
    }
}
