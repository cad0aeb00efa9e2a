using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>
/// Pairs found apart are taken to be apart, untested, while they moved less than their room to
/// spare: each scene, run with and without that, must end with every body in the same place bit
/// for bit and every contact call the same, in the same order.
/// </summary>
public class ApartPairTests
{
    [Theory]
    [InlineData("a heap dropped on the floor")]
    [InlineData("a carrier sweeping through resting boxes")]
    [InlineData("boxes grown and turned by hand beside others")]
    [InlineData("boxes thrown fast past each other")]
    public void Pairs_taken_to_be_apart_give_the_very_same_run(string scene)
    {
        var kept = Run(scene, apartPairsKept: true);
        var tested = Run(scene, apartPairsKept: false);
        Assert.True(tested.contacts > 20, $"only {tested.contacts} contact calls");
        Assert.Equal(tested.positions, kept.positions);
        Assert.Equal(tested.calls, kept.calls);
    }

    static (List<string> positions, List<string> calls, int contacts) Run(string scene, bool apartPairsKept)
    {
        var r = new Random(11);
        var bodies = new List<Rigidbody>();
        var logs = new List<ContactLog>();
        using var host = PhysicsTests.Host(() =>
        {
            GameEngine.Require().System<PhysicsWorld>().apartPairsKept = apartPairsKept;
            var floor = new GameObject("Floor") { tag = "Floor" };
            floor.AddComponent<BoxCollider>().size = new Vector3(30, 1, 30);
            floor.transform.position = new Vector3(0, -0.5f, 0);
            int count = scene == "boxes thrown fast past each other" ? 24 : 48;
            for (int n = 0; n < count; n++)
            {
                var go = new GameObject("Box" + n) { tag = "B" + n };
                // Rows with gaps of a few centimetres, some boxes turned: many pairs near but apart.
                go.transform.position = new Vector3(n % 8 * 0.36f, 0.2f + n / 8 * 0.33f, (n / 8 % 2) * 0.05f);
                if (n % 3 == 0) go.transform.rotation = Quaternion.CreateFromYawPitchRoll((float)r.NextDouble(), 0f, 0f);
                go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.25f, 0.3f);
                logs.Add(go.AddComponent<ContactLog>());
                var body = go.AddComponent<Rigidbody>();
                if (scene == "boxes thrown fast past each other")
                    body.velocity = new Vector3((float)r.NextDouble() * 16f - 8f, (float)r.NextDouble() * 6f, (float)r.NextDouble() * 4f - 2f);
                bodies.Add(body);
            }
            if (scene == "a carrier sweeping through resting boxes")
            {
                var carrier = new GameObject("Carrier") { tag = "Carrier" };
                carrier.transform.position = new Vector3(-1.5f, 0.3f, 0f);
                carrier.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.6f, 1.2f);
                var body = carrier.AddComponent<Rigidbody>();
                body.isKinematic = true;
                var pusher = carrier.AddComponent<Pusher>();
                pusher.body = body;
                pusher.velocity = new Vector3(1.2f, 0f, 0f);
            }
        });
        for (int s = 0; s < 40; s++)
        {
            host.RunFor(0.1);
            if (scene != "boxes grown and turned by hand beside others" || s < 10) continue;
            // A resting box grows into its neighbours, another is turned into them: the pairs they
            // were apart in are apart no more, though the boxes did not move.
            var grown = bodies[r.Next(bodies.Count)].GetComponent<BoxCollider>()!;
            grown.size += new Vector3(0.04f, 0f, 0.04f);
            bodies[r.Next(bodies.Count)].transform.rotation = Quaternion.CreateFromYawPitchRoll((float)r.NextDouble() * 3f, 0f, 0f);
        }
        var positions = bodies.Select(b => Bits(b.position)).ToList();
        var calls = logs.SelectMany((log, n) => log.events.Select(e => $"B{n}: {e}")).ToList();
        return (positions, calls, calls.Count(c => c.Contains("contact")));
    }

    static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):X8} {BitConverter.SingleToInt32Bits(v.Y):X8} {BitConverter.SingleToInt32Bits(v.Z):X8}";
}
