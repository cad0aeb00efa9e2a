using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>A copy made ahead of need is, once brought in, the copy the game would have made at that moment.</summary>
public class MadeAheadTests
{
    sealed class Ticker : Component
    {
        public CallRecorder? calls;
        protected internal override void Awake() => calls?.Record($"Awake({gameObject.name})");
        protected internal override void Update() => calls?.Record($"Update({gameObject.name})");
    }

    static readonly CallRecorder calls = new(64);

    // A switched-off copy with a child, a component that updates and one that does not.
    static readonly Prefab template = new("Copy", parent =>
    {
        var go = new GameObject("Copy", parent);
        go.SetActive(false);
        go.AddComponent<Ticker>().calls = calls;
        new GameObject("Part", go.transform).AddComponent<Probe>();
        return go;
    });

    // The numbers of the copy's objects in the order they were made: it, its components, its part and the part's.
    static int[] Numbers(GameObject go)
    {
        var part = go.transform.GetChild(0).gameObject;
        return [go.InstanceId, .. go.GetComponents<Component>().Select(c => c.InstanceId), part.InstanceId, .. part.GetComponents<Component>().Select(c => c.InstanceId)];
    }

    /// <summary>A fresh scene with one "Hall" object to make copies under, and no calls recorded yet.</summary>
    (HeadlessHost host, GameObject hall) NewHall()
    {
        calls.Clear();
        GameObject hall = null!;
        var host = new HeadlessHost();
        host.engine.scenes.Register(0, "Test", _ => hall = new GameObject("Hall"));
        host.Load(0);
        return (host, hall);
    }

    [Fact]
    public void Brought_in_a_copy_is_numbered_updated_and_placed_as_one_made_then_and_until_then_takes_no_part()
    {
        var (host, hall) = NewHall();
        using var _ = host;

        var ahead = template.InstantiateAhead(hall.transform);
        ahead.name = "Ahead";
        Assert.True(MadeAhead.IsAhead(ahead));
        // A plain copy made in between is numbered, updated and placed as if the copy made ahead did not exist.
        var before = template.Instantiate(hall.transform);
        before.name = "Before";
        before.SetActive(true);
        // Until then its numbers are its own, outside the game's sequence.
        Assert.All(Numbers(ahead), n => Assert.True(n < 0));
        Assert.All(Numbers(before), n => Assert.True(n > 0));
        host.RunFrames(2);
        Assert.Equal(["Awake(Before)", "Update(Before)", "Update(Before)"], calls.Calls);
        Assert.Equal([ahead.transform, before.transform], Enumerable.Range(0, hall.transform.childCount).Select(hall.transform.GetChild));

        // Brought in: numbered next, in the order its objects were made; last among its siblings;
        // updated after what was made before it; awake when switched on, as any copy.
        calls.Clear();
        int last = new GameObject("Marker", hall.transform).InstanceId;
        long walked = host.engine.HierarchyVersion;
        MadeAhead.BringIn(ahead);
        // Its new place is a change of the scene's hierarchy, as a copy made then would be.
        Assert.True(host.engine.HierarchyVersion > walked);
        Assert.False(MadeAhead.IsAhead(ahead));
        var numbers = Numbers(ahead);
        Assert.True(numbers[0] > last);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.Equal(hall.transform.childCount - 1, ahead.transform.GetSiblingIndex());
        Assert.Empty(calls.Calls);
        ahead.SetActive(true);
        host.Frame();
        Assert.Equal(["Awake(Ahead)", "Update(Before)", "Update(Ahead)"], calls.Calls);
        Assert.Equal(numbers, Numbers(ahead));
        MadeAhead.BringIn(ahead);
        Assert.Equal(numbers, Numbers(ahead));
    }

    [Fact]
    public void A_copy_switched_on_without_being_brought_in_is_brought_in_first_and_one_made_switched_on_cannot_be_made_ahead()
    {
        var (host, hall) = NewHall();
        using var _ = host;
        var ahead = template.InstantiateAhead(hall.transform);
        ahead.name = "Ahead";
        var later = new GameObject("Later", hall.transform);
        ahead.SetActive(true);
        Assert.False(MadeAhead.IsAhead(ahead));
        Assert.True(ahead.InstanceId > later.InstanceId);
        Assert.Equal(1, ahead.transform.GetSiblingIndex());
        host.Frame();
        Assert.Equal(["Awake(Ahead)", "Update(Ahead)"], calls.Calls);

        var switchedOn = new Prefab("On", parent => new GameObject("On", parent));
        Assert.Throws<InvalidOperationException>(() => switchedOn.InstantiateAhead(hall.transform));
        var left = hall.transform.GetChild(hall.transform.childCount - 1).gameObject;
        Assert.Equal("On", left.name);
        Assert.False(MadeAhead.IsAhead(left));
        Assert.True(left.InstanceId > ahead.InstanceId);
    }
}
