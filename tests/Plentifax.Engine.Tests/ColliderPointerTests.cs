/*
 * Compares two ray casts over the same scene: the one on PhysicsWorld, taken as the truth, and the
 * one on its pointerProvider. Build lays out the colliders, Rays aims at their current shapes, and
 * SameAsTheWorld sends each ray through both casts and compares hit, collider and point. The main
 * test changes one living scene step by step and compares after each step, so whatever the
 * provider kept from earlier steps is put to the test. Two smaller tests pin down rays that only
 * touch a ball and the order of colliders in a tie.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>
/// The pointer's ray cast keeps the colliders' shapes between retests and passes over those
/// clearly off the ray: it must still pick the same collider and the same point, bit for bit, as
/// the world's own ray cast, through every way a collider can change between two retests.
/// </summary>
public class ColliderPointerTests
{
    static GameObject Box(string name, Vector3 at, Vector3 size, Transform? parent = null, int layer = 0)
    {
        var go = new GameObject(name, parent);
        go.layer = layer;
        go.transform.localPosition = at;
        // The size goes to the collider and not to the transform's scale, so it does not stretch
        // objects parented to this box.
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    static GameObject Ball(string name, Vector3 at, float radius, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.AddComponent<SphereCollider>().radius = radius;
        return go;
    }

    // A small floor: a turned and scaled machine with parts, two boxes in the same place (a tie),
    // balls, a trigger volume and a box the pointer must not see.
    static void Build()
    {
        var machine = new GameObject("Machine");
        machine.transform.localPosition = new Vector3(0.3f, 0.1f, 2f);
        machine.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.1f);
        // The uneven scale and the turn reach Body, Arm and Knob through their parents, so a
        // change to Machine alone must change three shapes whose own transforms stay untouched.
        machine.transform.localScale = new Vector3(1.5f, 0.8f, 1.2f);
        Box("Body", Vector3.Zero, new Vector3(1, 1, 1), machine.transform);
        var arm = Box("Arm", new Vector3(0.8f, 0.4f, 0), new Vector3(0.2f, 1.2f, 0.2f), machine.transform);
        arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        Ball("Knob", new Vector3(0, 0.5f, 0), 0.15f, arm.transform);
        // First and Second are equal in place and size, so a ray meets both at the same distance
        // and the order of the colliders decides.
        Box("First", new Vector3(-1.5f, 0, 1), new Vector3(0.4f, 0.4f, 0.4f));
        Box("Second", new Vector3(-1.5f, 0, 1), new Vector3(0.4f, 0.4f, 0.4f));
        Ball("Ball", new Vector3(1.6f, -0.6f, 0.5f), 0.3f);
        Ball("Far ball", new Vector3(-0.2f, 1.4f, 6f), 0.3f);
        var volume = Box("Volume", new Vector3(0, -1.2f, 1.5f), new Vector3(3, 0.3f, 2));
        volume.GetComponent<BoxCollider>()!.isTrigger = true;
        Box("Unseen", new Vector3(0.5f, 0.9f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), layer: Physics.IgnoreRaycastLayer);
        Box("Thin", new Vector3(-0.6f, -0.7f, 0.2f), new Vector3(1.2f, 0.001f, 0.6f));
        // A product carried along as the belts carry them: the physics step keeps its shape's copy.
        var belt = new GameObject("Belt");
        belt.transform.localPosition = new Vector3(0.2f, -0.4f, 1f);
        belt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var carried = Box("Carried", new Vector3(-0.5f, 0, 0), new Vector3(0.3f, 0.2f, 0.25f), belt.transform);
        var body = carried.AddComponent<Rigidbody>();
        // Without gravity the box does not fall while a step runs its frames.
        body.useGravity = false;
        carried.AddComponent<Pusher>().body = body;
        carried.GetComponent<Pusher>()!.velocity = new Vector3(0.4f, 0.05f, 0.1f);
    }

    /// <summary>Rays from around the camera's place towards points on and near every collider's box and ball, grazing ones included.</summary>
    static IEnumerable<Ray> Rays(PhysicsWorld world, uint seed)
    {
        uint state = seed;
        float Next()
        {
            // The multiplication and addition wrap around at 32 bits. The sequence depends on the
            // seed alone, so a failing step meets the same random numbers in every run.
            state = state * 1664525u + 1013904223u;
            // Dropping the low 8 bits leaves 24, which a float holds exactly. Dividing by 2^24
            // gives 0 to just under 1, stretched here to -1 up to just under 1; a shifted value of
            // 8388608 gives 0.
            return (state >> 8) / 16777216f * 2f - 1f;
        }
        // The colliders are copied because this iterator is suspended at each ray while the caller
        // casts, and the loop should not hang on the world's own collection meanwhile.
        foreach (var c in world.Colliders.ToArray())
        {
            var shape = c.ComputeShape();
            // For a box this is half its diagonal, the radius of the ball that just encloses it,
            // so aiming there grazes that ball and not the box itself.
            float reach = shape.kind == ShapeKind.Sphere ? shape.radius : shape.half.Length();
            // Of the 24 points aimed at, 8 lie exactly at the reach, 8 anywhere from the centre to
            // the reach, and 8 between 0.991 and 1.011 of it, close on both sides of the edge.
            for (int i = 0; i < 24; i++)
            {
                var origin = new Vector3(Next() * 2f, Next() * 2f, -8f + Next());
                var towards = Vector3.Normalize(new Vector3(Next(), Next(), Next()));
                // At the ball's edge (a grazing ray), inside it, or just beyond it.
                float at = i % 3 == 0 ? reach : i % 3 == 1 ? reach * (0.5f + 0.5f * Next()) : reach * (1.001f + 0.01f * Next());
                yield return new Ray(origin, shape.center + towards * at - origin);
            }
            // Straight at a corner or a face's middle.
            if (shape.kind == ShapeKind.Box)
                for (int i = 0; i < 8; i++)
                {
                    // The three bits of i choose the corner, a set bit meaning the positive side.
                    // For i = 5, binary 101, that is +X, -Y, +Z.
                    var corner = shape.center + shape.ax * shape.half.X * ((i & 1) * 2 - 1) + shape.ay * shape.half.Y * ((i >> 1 & 1) * 2 - 1) + shape.az * shape.half.Z * ((i >> 2) * 2 - 1);
                    var origin = new Vector3(0, 0, -8f);
                    yield return new Ray(origin, corner - origin);
                    // Here just the lowest bit counts, so these rays aim at the middles of the two
                    // X faces.
                    yield return new Ray(origin, shape.center + shape.ax * shape.half.X * ((i & 1) * 2 - 1) - origin);
                }
        }
        // Goes straight through the place shared by First and Second, so each comparison includes
        // the tie.
        yield return new Ray(new Vector3(-1.5f, 0, -5f), Vector3.UnitZ);
    }

    static void SameAsTheWorld(PhysicsWorld world, string step, uint seed, ref int hits)
    {
        var pointer = world.pointerProvider;
        foreach (var ray in Rays(world, seed))
        {
            // The rays start near Z -8 and the nearest colliders lie a little beyond Z 0, so 8.4
            // ends some rays in the midst of the scene and tests the distance limit, while 1000
            // reaches past it all.
            foreach (float max in new[] { 1000f, 8.4f })
            {
                // The world's cast is given the pointer's own layer mask and trigger setting; with
                // other settings the two could rightly differ.
                bool expected = world.Raycast(ray, out var hit, max, pointer.layerMask, pointer.hitTriggers);
                bool got = pointer.Raycast(ray, max, out var collider, out var point);
                Assert.True(expected == got, $"{step}: hit {got}, the world's ray cast {expected}, ray {ray.origin} {ray.direction}");
                // After a miss on both sides there is no collider or point to compare, so hits
                // counts the full comparisons.
                if (!expected) continue;
                hits++;
                Assert.True(ReferenceEquals(hit.collider, collider), $"{step}: {collider.name} for {hit.collider.name}");
                Assert.True(Bits(hit.point) == Bits(point), $"{step}: {point} for {hit.point}");
            }
        }
    }

    /// <summary>
    /// Comparing bits is stricter than comparing floats: 0 and -0 count as different here, and a
    /// NaN matches a NaN of the same bits.
    /// </summary>
    static (int, int, int) Bits(Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    [Fact]
    public void The_pointer_picks_what_the_world_ray_cast_picks_through_every_change_between_retests()
    {
        using var host = PhysicsTests.Host(Build);
        var world = host.engine.System<PhysicsWorld>();
        // The order matters, since each change builds on the ones before: First must be off before
        // it can come on again behind Second, and Ball must be gone before a new ball takes its
        // place.
        var steps = new (string name, Action change)[]
        {
            ("as built", () => { }),
            ("the product carried", () => host.RunFrames(5)),
            ("the machine turned", () => host.Find("Machine").transform.localRotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.1f, 0.3f)),
            ("the machine moved", () => host.Find("Machine").transform.localPosition += new Vector3(0.5f, -0.2f, 0.1f)),
            ("the machine scaled", () => host.Find("Machine").transform.localScale = new Vector3(0.7f, 1.3f, 1f)),
            ("the arm turned", () => host.Find("Arm").transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f)),
            ("a box resized", () => host.Find("Body").GetComponent<BoxCollider>()!.size = new Vector3(1.4f, 0.6f, 1f)),
            ("a box's centre moved", () => host.Find("Body").GetComponent<BoxCollider>()!.center = new Vector3(0, 0.3f, 0)),
            ("a ball's radius", () => host.Find("Knob").GetComponent<SphereCollider>()!.radius = 0.4f),
            ("the knob moved to another parent", () => host.Find("Knob").transform.SetParent(host.Find("Body").transform, worldPositionStays: false)),
            ("the tie's first box switched off", () => host.Find("First").GetComponent<BoxCollider>()!.enabled = false),
            ("and on again, now after the second", () => host.Find("First").GetComponent<BoxCollider>()!.enabled = true),
            ("a collider destroyed", () => EngineObject.DestroyImmediate(host.Find("Ball"))),
            ("a new ball where the old one was", () => Ball("New ball", new Vector3(1.6f, -0.6f, 0.5f), 0.35f)),
            ("the volume turned solid", () => host.Find("Volume").GetComponent<BoxCollider>()!.isTrigger = false),
            ("an unseen box put on a seen layer", () => host.Find("Unseen").layer = 0),
            ("the product carried on", () => host.RunFrames(3)),
        };
        int hits = 0;
        // Each comparison takes the next seed, so the 17 steps use 34 different sets of random
        // numbers.
        uint seed = 1;
        foreach (var (name, change) in steps)
        {
            change();
            SameAsTheWorld(world, name, seed++, ref hits);
            // With triggers left out too.
            world.pointerProvider.hitTriggers = false;
            SameAsTheWorld(world, name + ", no triggers", seed++, ref hits);
            // Put back before the next step, whose first comparison counts triggers again.
            world.pointerProvider.hitTriggers = true;
        }
        // Guards against an empty success: two casts that both missed everything would agree on
        // every ray.
        Assert.True(hits > 1000, $"only {hits} rays hit");
    }

    // Rays that graze a ball: the ball's own test, rounding where the ray only touches, takes
    // them although they pass a little outside it, so the quick pass-over must leave them to it.
    [Theory]
    [InlineData(-2.388011f, 1.7366291f, 8.496395f, 0.05229198f, 0.42443705f, 0.6020216f, -8f, -0.1650263f, 0.069249f, 0.9838552f)]
    [InlineData(-2.034604f, -1.6313982f, 9.376453f, 0.053435016f, -0.7962738f, 0.9762052f, -8f, -0.07210102f, -0.14560543f, 0.986712f)]
    [InlineData(-2.7677488f, 0.31080616f, 8.529894f, 0.050490785f, 0.44200027f, -0.94026375f, -8f, -0.19301468f, 0.07434452f, 0.9783753f)]
    public void A_ray_grazing_a_ball_is_left_to_the_ball_s_own_test(float cx, float cy, float cz, float radius, float ox, float oy, float oz, float dx, float dy, float dz)
    {
        var center = new Vector3(cx, cy, cz);
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        Assert.True(ColliderShape.Sphere(center, radius).Raycast(origin, dir, 1000f, out _, out _));
        // A false answer for a ray that misses costs no more than the full test, but a true one
        // here would lose a hit that the ball's own test reports.
        Assert.False(ColliderPointerProvider.ClearlyMisses(center, radius, origin, dir, 1000f));
    }

    [Fact]
    public void A_tie_between_two_boxes_in_one_place_goes_to_the_first_in_the_world()
    {
        using var host = PhysicsTests.Host(Build);
        var pointer = host.engine.System<PhysicsWorld>().pointerProvider;
        var ray = new Ray(new Vector3(-1.5f, 0, -5f), Vector3.UnitZ);
        Assert.True(pointer.Raycast(ray, 100f, out var first, out _));
        Assert.Equal("First", first.name);
        // Switching the box off and on puts First behind Second in the world's order without
        // moving either, so a provider that held on to the old order would still answer First.
        host.Find("First").GetComponent<BoxCollider>()!.enabled = false;
        host.Find("First").GetComponent<BoxCollider>()!.enabled = true;
        Assert.True(pointer.Raycast(ray, 100f, out var second, out _));
        Assert.Equal("Second", second.name);
    }
}
