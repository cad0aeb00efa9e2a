/*
 * Checks the conveyor on its own and then inside a running game. BeltTests lays a tagged floor
 * with a trigger volume over its middle; Product adds bodies, and the tests step the host and read
 * positions, sounds and the conveyor's rbs list. GiftBoxTests starts the whole game instead and
 * follows one gift box from the belt through a click and an advertisement to the products it pays
 * out.
 */
using System.Numerics;
using Plentifax.Engine;
using static Plentifax.Tests.ProductionKit;

namespace Plentifax.Tests;

/// <summary>A belt on its own: a floor tagged as the belt's ground, with the carrying volume over part of it.</summary>
public sealed class BeltTests : IDisposable
{
    /// <summary>
    /// The initialiser runs before the constructor body, so the host exists when the first
    /// GameObject is made. xUnit builds a new instance for each test, which gives each its own
    /// host.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly ConveyorController conveyor;

    public BeltTests()
    {
        var ground = new GameObject("Ground") { tag = ConveyorController.conveyorGroundTag };
        // A centre at −0.5 and a height of 1 put the floor's top at y = 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // The floor reaches from z = −6 to 6, well past the volume, so a product that leaves the
        // belt still has ground to lie on.
        ground.AddComponent<BoxCollider>().size = new Vector3(4, 1, 12);
        var volume = new GameObject("Carry");
        volume.transform.position = new Vector3(0, 0.5f, 0);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Covers z from −2 to 2 and y from 0 to 1, directly above the floor.
        trigger.size = new Vector3(4, 1, 4);
        conveyor = volume.AddComponent<ConveyorController>();
    }

    public void Dispose() => host.Dispose();

    GameObject Product(Vector3 at, string tag = FinishedProductController.finalProductTag)
    {
        var go = new GameObject("Product") { tag = tag };
        go.transform.position = at;
        go.AddComponent<Rigidbody>();
        // Half the height is 0.05, which is why products placed at y = 0.05 start out resting on
        // the floor.
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.1f, 0.4f);
        var sound = go.AddComponent<AudioSource>();
        // Ten seconds of sound outlast the waits in these tests, so a clip that has stopped never
        // just ran out.
        sound.clip = AudioClip.Create("Long", 22050 * 10, 1, 22050);
        go.AddComponent<FinishedProductController>().hitSound = sound;
        return go;
    }

    [Fact]
    public void With_its_defaults_the_belt_carries_what_lies_on_it_backward_at_one_unit_a_second()
    {
        var p = Product(new Vector3(0, 0.05f, 1.5f));
        // The first half second stays out of the measurement, so only steady travel is compared.
        host.RunFor(0.5);
        float z = p.transform.position.Z;
        host.RunFor(1.0);
        Assert.Equal(-1.0f, p.transform.position.Z - z, 1);
        Assert.Equal(0f, p.transform.position.X, 3);
    }

    [Fact]
    public void Leaving_the_volume_stops_the_push_and_coming_back_starts_it_again()
    {
        var p = Product(new Vector3(0, 0.05f, -1.5f));
        host.RunFor(1.0);
        // Out of the volume (it ends at z = −2, the product's far edge passes it at −2.2).
        host.RunUntil(() => conveyor.rbs.Count == 0, 120);
        float z = p.transform.position.Z;
        Assert.InRange(z, -2.3f, -2.1f);
        host.RunFor(1.0);
        // Unchanged to three decimals after a second: the body stops at the edge and does not
        // coast on.
        Assert.Equal(z, p.transform.position.Z, 3);

        p.GetComponent<Rigidbody>()!.position = new Vector3(0, 0.05f, 0);
        host.RunFor(1.0);
        Assert.True(p.transform.position.Z < -0.8f);
    }

    [Fact]
    public void Only_products_and_gift_boxes_ride_and_destroyed_ones_are_passed_over()
    {
        var a = Product(new Vector3(-1, 0.05f, 1));
        var b = Product(new Vector3(1, 0.05f, 1));
        var box = Product(new Vector3(0, 0.05f, -1), GiftBoxController.giftBoxTag);
        var other = Product(new Vector3(0, 0.05f, 1.5f), "Untagged");
        host.RunFor(0.3);
        // Two products and the gift box are listed; the untagged body lies in the same volume but
        // is not.
        Assert.Equal(3, conveyor.rbs.Count);

        EngineObject.Destroy(a);
        host.RunFor(0.5);
        Assert.True(a.IsDestroyed);
        Assert.DoesNotContain(conveyor.rbs, rb => rb.IsDestroyed);
        // Started at z = 1 and carried for 0.8 s, b should be near 0.2, so the belt kept running
        // after a was destroyed.
        Assert.True(b.transform.position.Z < 0.6f);
        Assert.Equal(1.5f, other.transform.position.Z, 2);
    }

    [Fact]
    public void A_product_rings_once_when_it_lands_on_the_belt_and_not_when_it_lands_on_another()
    {
        var first = Product(new Vector3(0, 0.6f, 0));
        var firstSound = first.GetComponent<AudioSource>()!;
        Assert.False(firstSound.isPlaying);
        host.RunUntil(() => firstSound.isPlaying, 60);
        host.RunFor(1);
        // Resting on the belt is one contact: the clip played on from the landing, never restarted.
        Assert.InRange(firstSound.time, 0.95f, 1.1f);

        // Placed relative to where the belt has carried the first product by now, not to where
        // that one was dropped.
        var second = Product(first.transform.position + new Vector3(0, 0.6f, 0));
        host.RunFor(1);
        Assert.True(second.transform.position.Y > first.transform.position.Y + 0.05f);
        Assert.False(second.GetComponent<AudioSource>()!.isPlaying);
    }
}

public class GiftBoxTests
{
    [Fact]
    public void A_tapped_gift_box_shows_a_rewarded_advertisement_whose_reward_rains_products_and_opens_the_box()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        var cam = CloseUp(game, m);
        ApplicationController.instance.soldOfferCount = 3;
        m.FocusOn();
        game.host.RunFor(0.6);
        var box = Assert.Single(GameObject.FindObjectsOfType<GiftBoxController>());
        // The box must be on the belt before the click, or the later check that it left rbs would
        // prove nothing.
        game.host.RunUntil(() => m.unlockedObjects.GetComponentInChildren<ConveyorController>()!.rbs.Contains(box.rb!), 120);

        game.host.Click(box.gameObject.Path);
        Assert.Same(box, GameController.instance.lastClickedGiftBox);
        Assert.Equal("GetGiftBox", game.kit.showing!.placement);
        Assert.Contains(game.analytics.Records, r => r.name == "GiftBoxClicked");

        game.host.RunUntil(() => game.kit.showing == null, 600);
        // The reward is delivered by a task that stepping frames does not wait for, so the test
        // blocks for up to five seconds and then gives the game one frame to act on it.
        Assert.True(SpinWait.SpinUntil(() => game.kit.lastRewardDelivery!.IsCompleted, 5000));
        game.host.Frame();
        Assert.False(box.gameObject.ActiveSelf);
        Assert.DoesNotContain(box.rb!, m.unlockedObjects.GetComponentInChildren<ConveyorController>()!.rbs);
        game.host.RunFor(1.2);
        Assert.Equal(10, Stock(ProductType.PaperClip));
        GC.KeepAlive(cam);
    }
}
