/*
 * Exercises the physics world through small scenes in a headless engine: contacts, triggers, rays,
 * pointer presses, stacking, shape overlap, the broad phase and sleeping bodies. PhysicsTests.Host
 * builds a scene from a callback and loads it, then a test runs simulated time and reads positions
 * or the calls its logging components wrote down. Pusher drives kinematic and dynamic bodies from
 * FixedUpdate. The shape and broad phase tests compare fast answers with a slower full test or a
 * comparison of every pair, using seeded random data so that a failure repeats.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>Writes down the physics calls an object receives, with the other object's tag.</summary>
sealed class ContactLog : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
{
    /// <summary>
    /// Calls are kept in the order they arrive, and tests compare the whole list, so a repeated or
    /// missing call fails them as well as a wrong one.
    /// </summary>
    public readonly List<string> events = new();
    /// <summary>
    /// Holds the latest contact only, as each new one overwrites it.
    /// </summary>
    public Collision lastCollision;
    public void OnTriggerEnter(Collider other) => events.Add("trigger enter " + other.tag);
    public void OnTriggerExit(Collider other) => events.Add("trigger exit " + other.tag);
    public void OnCollisionEnter(Collision c) { lastCollision = c; events.Add("contact enter " + c.gameObject.tag); }
    public void OnCollisionExit(Collision c) => events.Add("contact exit " + c.gameObject.tag);
}

/// <summary>Pushes a body along a direction every physics step, as the game's belts do.</summary>
sealed class Pusher : Component
{
    /// <summary>
    /// Until a body is set the step does nothing, and with the default zero velocity it asks for
    /// the position the body already has. Tests use this to let a body settle before they start
    /// pushing.
    /// </summary>
    public Rigidbody? body;
    public Vector3 velocity;
    /// <summary>
    /// The move is measured from the body's current position, so it adds up step by step: 0.45 a
    /// second at a step of 0.02 s is 0.009 each time.
    /// </summary>
    protected internal override void FixedUpdate() => body?.MovePosition(body.position + velocity * Time.fixedDeltaTime);
}

/// <summary>
/// Counts presses and clicks apart and keeps the world point of the last press, so a test can tell
/// where the pointer's ray met the collider.
/// </summary>
sealed class PressLog : Component, IPointerDownHandler, IPointerClickHandler
{
    public int downs, clicks;
    public Vector3? world;
    public void OnPointerDown(PointerEventData e) { downs++; world = e.worldPosition; }
    public void OnPointerClick(PointerEventData e) => clicks++;
}

public class PhysicsTests
{
    /// <summary>
    /// The build callback runs during Load, so objects it assigns to captured variables are ready
    /// when this returns. The seed is fixed to make runs repeatable, and the caller disposes the
    /// host.
    /// </summary>
    internal static HeadlessHost Host(Action build)
    {
        var host = new HeadlessHost(new EngineServices { randomSeed = 7, log = new ListLogSink() });
        host.engine.scenes.Register(0, "Test", _ => build());
        host.Load(0);
        return host;
    }

    /// <summary>
    /// ContactLog writes the other object's tag, so the default here is what tests look for in
    /// "contact enter ConveyorGround".
    /// </summary>
    static GameObject Floor(string tag = "ConveyorGround")
    {
        var floor = new GameObject("Floor") { tag = tag };
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        floor.transform.position = new Vector3(0, -0.5f, 0); // top face at y = 0
        return floor;
    }

    /// <summary>
    /// The sphere's radius and half the box's edge are both 0.25, so either shape rests with its
    /// centre 0.25 above the surface under it.
    /// </summary>
    static Rigidbody Dropped(string name, bool sphere, Vector3 at, string tag = "FinalProduct")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        if (sphere) go.AddComponent<SphereCollider>().radius = 0.25f;
        else go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        go.AddComponent<ContactLog>();
        return go.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 30f)] // a turned box still rests on a face
    public void A_dropped_body_comes_to_rest_on_the_floor_with_one_contact(bool sphere, float yaw)
    {
        Rigidbody? body = null;
        using var host = Host(() =>
        {
            Floor();
            body = Dropped("Product", sphere, new Vector3(1, 3, 0));
            body.transform.eulerAngles = new Vector3(0, yaw, 0);
        });
        host.RunFor(3);
        Assert.Equal(0.25f, body!.position.Y, 2);
        // Nothing pushes sideways, so X must stay at the 1 it was dropped from.
        Assert.Equal(1f, body.position.X, 3);
        Assert.True(body.velocity.Length() < 1e-3f, $"still moving at {body.velocity}");
        var log = body.GetComponent<ContactLog>()!;
        // Comparing the whole list also rules out a contact that ends and starts again while the
        // body settles.
        Assert.Equal(new[] { "contact enter ConveyorGround" }, log.events);
        // The body falls 2.75 before it touches, which gives roughly 7.3 a second under normal
        // gravity. The sign is positive because the value is the floor's velocity as seen from the
        // body.
        Assert.True(log.lastCollision!.relativeVelocity.Y > 5f, "the floor comes up at the falling body");
        Assert.Equal(0f, log.lastCollision.contactPoint.Y, 1);
    }

    /// <summary>
    /// A collider belongs to the nearest body above it at every step, however that changes: a body
    /// added to its parent takes it along (here: is pushed out of the floor it was sunk into), and
    /// once that body is gone the collider stands fixed again.
    /// </summary>
    [Fact]
    public void A_collider_follows_a_body_added_to_its_parent_and_stays_put_once_the_body_is_gone()
    {
        GameObject? parent = null;
        using var host = Host(() =>
        {
            Floor();
            parent = new GameObject("Crate");
            // The box is 0.25 from centre to face, so at a height of 0.1 it reaches 0.15 below the
            // floor's top.
            parent.transform.position = new Vector3(0, 0.1f, 0);
            var side = new GameObject("Side");
            side.transform.SetParent(parent.transform, false);
            side.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        });
        host.RunFor(0.5);
        // Without a body the collider is fixed, and overlapping the floor does not move it.
        Assert.Equal(0.1f, parent!.transform.position.Y, 3);
        var body = parent.AddComponent<Rigidbody>();
        // With gravity off, the rise from 0.1 to 0.25 can come only from being pushed out of the
        // floor.
        body.useGravity = false;
        host.RunFor(1);
        Assert.Equal(0.25f, parent.transform.position.Y, 2);
        EngineObject.Destroy(body);
        host.RunFor(0.2);
        // A body dropped on it now meets a fixed box.
        var dropped = Dropped("Product", false, new Vector3(0, 1.5f, 0));
        host.RunFor(2);
        // The fixed box has its top at 0.5, and the dropped one rests 0.25 above that.
        Assert.Equal(0.75f, dropped.position.Y, 2);
        Assert.Equal(0.25f, parent.transform.position.Y, 2);
    }

    [Fact]
    public void Moves_slide_a_resting_body_without_friction_and_a_sideways_throw_is_stopped_by_it()
    {
        Rigidbody? pushed = null, thrown = null;
        using var host = Host(() =>
        {
            Floor();
            pushed = Dropped("Pushed", false, new Vector3(-3, 0.25f, 0));
            pushed.gameObject.AddComponent<Pusher>().body = pushed;
            thrown = Dropped("Thrown", false, new Vector3(3, 1f, 0));
            // The throw starts 0.75 above resting height with a speed of 1 both sideways and down.
            // It travels about 0.3 along X before landing, and friction then has to stop it before
            // 3.6.
            thrown.AddForce(new Vector3(1, -1, 0), ForceMode.VelocityChange);
        });
        host.RunFor(0.5);
        pushed!.GetComponent<Pusher>()!.velocity = new Vector3(0, 0, -1);
        var start = pushed.position;
        host.RunFor(2);
        // One unit a second for two seconds along negative Z gives 2, with nothing lost to
        // friction because the pusher moves the body by position.
        Assert.Equal(start.Z - 2f, pushed.position.Z, 1);
        Assert.Equal(0.25f, pushed.position.Y, 2);
        // A single entry means the slide never broke the contact with the floor.
        Assert.Single(pushed.GetComponent<ContactLog>()!.events);
        Assert.InRange(thrown!.position.X, 3.05f, 3.6f);
        Assert.True(thrown.velocity.Length() < 1e-3f);
    }

    [Fact]
    public void A_body_passing_through_a_volume_enters_and_leaves_once_each_and_both_sides_hear_it()
    {
        Rigidbody? product = null;
        ContactLog? belt = null;
        using var host = Host(() =>
        {
            var volume = new GameObject("Belt");
            volume.transform.position = new Vector3(0, 0.5f, 0);
            var box = volume.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // The volume spans X from -1 to 1. The product, 0.25 from centre to face, starts at -3
            // and moves at 2 a second, so it is at 0 after 1.5 s and at 4 after 3.5 s.
            box.size = new Vector3(2, 1, 2);
            belt = volume.AddComponent<ContactLog>();
            product = Dropped("Product", false, new Vector3(-3, 0.5f, 0));
            product.useGravity = false;
            product.gameObject.AddComponent<Pusher>().body = product;
            // Fixed scenery inside the volume, beside the product's way: it never triggers.
            var post = new GameObject("Post");
            // The post covers Z from 0.7 to 1.7, so it overlaps the volume, which ends at 1, but
            // stays clear of the product, which reaches 0.25.
            post.transform.position = new Vector3(0, 0.5f, 1.2f);
            post.AddComponent<BoxCollider>();
        });
        product!.GetComponent<Pusher>()!.velocity = new Vector3(2, 0, 0);
        host.RunFor(1.5); // inside
        Assert.Equal(new[] { "trigger enter FinalProduct" }, belt!.events);
        host.RunFor(2); // out the other side
        Assert.Equal(new[] { "trigger enter FinalProduct", "trigger exit FinalProduct" }, belt.events);
        // The volume has no tag of its own, so the product's log shows the default one.
        Assert.Equal(new[] { "trigger enter Untagged", "trigger exit Untagged" }, product.GetComponent<ContactLog>()!.events);
    }

    [Fact]
    public void A_switched_off_collider_leaves_volumes_stops_holding_bodies_and_catches_no_rays()
    {
        Rigidbody? product = null;
        ContactLog? belt = null;
        GameObject? floor = null;
        using var host = Host(() =>
        {
            floor = Floor();
            var volume = new GameObject("Belt");
            var box = volume.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(4, 2, 4);
            belt = volume.AddComponent<ContactLog>();
            product = Dropped("Product", false, new Vector3(0, 0.25f, 0), tag: "GiftBox");
        });
        host.RunFor(0.5);
        Assert.Equal(new[] { "trigger enter GiftBox" }, belt!.events);
        var productCollider = product!.GetComponent<BoxCollider>()!;
        // Switching off the collider alone must end the overlap, although the object and its body
        // stay active.
        productCollider.enabled = false;
        host.RunFor(0.1);
        Assert.Equal(new[] { "trigger enter GiftBox", "trigger exit GiftBox" }, belt.events);
        productCollider.enabled = true;
        host.RunFor(0.1);
        Assert.Equal("trigger enter GiftBox", belt.events[^1]);

        // At X = 5 the ray passes outside the volume, which ends at 2, and outside the product, so
        // the floor is what it can meet.
        Assert.True(Physics.Raycast(new Ray(new Vector3(5, 5, 0), -Vector3.UnitY), out var hit, 100f));
        Assert.Equal(floor, hit.collider.gameObject);
        floor!.GetComponent<BoxCollider>()!.enabled = false;
        Assert.False(Physics.Raycast(new Ray(new Vector3(5, 5, 0), -Vector3.UnitY), 100f));
        host.RunFor(0.5);
        Assert.True(product.position.Y < -0.5f, "nothing holds the body up any more");
        // After half a second the body has fallen about 1.2 and still reaches into the volume, so
        // no trigger exit follows the contact exit in its log.
        Assert.Equal("contact exit ConveyorGround", product.GetComponent<ContactLog>()!.events[^1]);
    }

    [Fact]
    public void Rays_find_the_nearest_collider_obey_layers_and_report_every_hit_in_order()
    {
        using var host = Host(() =>
        {
            var near = new GameObject("Near");
            near.transform.position = new Vector3(0, 0, 0);
            near.AddComponent<BoxCollider>();
            var far = new GameObject("Far");
            far.transform.position = new Vector3(0, 0, 5);
            far.transform.localScale = new Vector3(2, 2, 2);
            far.AddComponent<SphereCollider>();
            var hidden = new GameObject("Hidden") { layer = 4 };
            hidden.transform.position = new Vector3(0, 0, -3);
            hidden.AddComponent<BoxCollider>();
        });
        // The direction has length 2 on purpose: the distances checked below are in world units,
        // not in multiples of the direction.
        var ray = new Ray(new Vector3(0, 0, -10), new Vector3(0, 0, 2));
        // A layer mask has one bit for each layer, so this one lets through all but layer 4.
        int withoutLayer4 = ~(1 << 4);
        Assert.True(Physics.Raycast(ray, out var hit, 100f, withoutLayer4));
        Assert.Equal("Near", hit.collider.name);
        // The ray starts at Z = -10 and the near box's front face is at -0.5, which gives 9.5.
        Assert.Equal(9.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);
        Assert.Equal(-0.5f, hit.point.Z, 4);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("Hidden", hit.collider.name);
        // The near box is 9.5 away, beyond the limit of 6, and the closer hidden box is masked
        // out.
        Assert.False(Physics.Raycast(ray, 6f, withoutLayer4));

        var all = Physics.RaycastAll(ray, 100f, withoutLayer4);
        Assert.Equal(new[] { "Near", "Far" }, all.Select(h => h.collider.name));
        // The ball's centre is 15 away, and its radius of 0.5 doubled by the scale is 1, which
        // leaves 14.
        Assert.Equal(14f, all[1].distance, 4); // the ball's radius grows with its scale
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 100f, withoutLayer4 & ~(1 << 0) | 1 << 31),
            "a ray that starts inside a collider does not see it, and the far one is on another layer");
    }

    [Fact]
    public void A_press_through_the_main_camera_reaches_the_collider_and_only_visible_ones_can_be_clicked()
    {
        PressLog? press = null;
        using var host = Host(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -10);
            var machine = new GameObject("Machine");
            // The handler sits on the parent while the collider is on its child, so a press that
            // hits Body has to find its way up to Machine.
            press = machine.AddComponent<PressLog>();
            var body = new GameObject("Body", machine.transform);
            body.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            var behind = new GameObject("Behind");
            behind.transform.position = new Vector3(0, 0, 5);
            behind.AddComponent<BoxCollider>();
        });
        host.Click("Machine");
        Assert.Equal(1, press!.downs);
        Assert.Equal(1, press.clicks);
        // The box is 2 deep around Z = 0, so the camera at -10 meets its face at -1.
        Assert.Equal(-1f, press.world!.Value.Z, 3);
        // Body covers Behind in the camera's view, and a click that would not reach its target
        // throws instead of passing unnoticed.
        Assert.Throws<InvalidOperationException>(() => host.Click("Behind"));

        // With its collider off Body no longer blocks the ray, so Behind gets the click and
        // Machine's count stays at 1.
        host.Find("Body").GetComponent<BoxCollider>()!.enabled = false;
        host.Click("Behind");
        Assert.Equal(1, press.clicks);
    }
}

public class PhysicsStackTests
{
    [Fact]
    public void Products_dropped_on_each_other_settle_in_a_stack()
    {
        var bodies = new List<Rigidbody>();
        using var host = PhysicsTests.Host(() =>
        {
            var floor = new GameObject("Floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            floor.transform.position = new Vector3(0, -0.5f, 0);
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject("Box" + i);
                // Each box starts 0.1 further along X and 1.5 higher than the last, so they land
                // one after another and the stack is slightly off centre.
                go.transform.position = new Vector3(0.1f * i, 1 + 1.5f * i, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 1);
                bodies.Add(go.AddComponent<Rigidbody>());
            }
        });
        host.RunFor(4);
        for (int i = 0; i < 3; i++)
        {
            // Boxes 0.5 high rest with their centres at 0.25, 0.75 and 1.25. The last argument is
            // a tolerance here, not a number of decimals.
            Assert.Equal(0.25f + 0.5f * i, bodies[i].position.Y, 0.01f);
            Assert.True(bodies[i].velocity.Length() < 0.05f, $"box {i} moves at {bodies[i].velocity}");
        }
    }

    [Fact]
    public void Products_placed_inside_each_other_part_without_flying_off()
    {
        var bodies = new List<Rigidbody>();
        using var host = PhysicsTests.Host(() =>
        {
            var floor = new GameObject("Floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            floor.transform.position = new Vector3(0, -0.5f, 0);
            for (int i = 0; i < 4; i++)
            {
                var go = new GameObject("Rain" + i);
                // The four unit boxes share a height and sit 0.01 apart, so each overlaps its
                // neighbour by 0.99 at the start.
                go.transform.position = new Vector3(0.01f * i, 0.5f, 0);
                go.AddComponent<BoxCollider>();
                bodies.Add(go.AddComponent<Rigidbody>());
            }
        });
        // The top speed is sampled after every frame, since a body thrown out early could have
        // slowed down again by the end.
        float fastest = 0f;
        for (int f = 0; f < 180; f++)
        {
            host.Frame();
            foreach (var b in bodies) fastest = MathF.Max(fastest, b.velocity.Length());
        }
        Assert.True(fastest < 5f, $"a body reached {fastest} m/s; " + string.Join(" ", bodies.Select(b => b.position)));
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.True(Vector3.Distance(bodies[i].position, bodies[j].position) > 0.95f, "the boxes no longer overlap");
    }
}

public class ShapeOverlapTests
{
    /// <summary>
    /// Four numbers between -0.5 and 0.5 scaled to unit length. The turns are not spread evenly,
    /// which is enough for tests that need variety and valid rotations.
    /// </summary>
    static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f));

    /// <summary>
    /// Each component is drawn on its own between low and high. With a negative low it also serves
    /// as a random offset.
    /// </summary>
    static Vector3 RandomSize(Random r, float low, float high) =>
        new(low + (float)r.NextDouble() * (high - low), low + (float)r.NextDouble() * (high - low), low + (float)r.NextDouble() * (high - low));

    /// <summary>
    /// The trigger step skips the full box test when one centre lies well inside the other box.
    /// Boxes of every size and turn, with centres placed deep inside, just inside and just outside
    /// the other's faces: wherever the quick answer says "overlapping", the full test must agree.
    /// </summary>
    [Fact]
    public void A_quick_overlap_answer_always_agrees_with_the_full_box_test()
    {
        var r = new Random(11);
        int quick = 0, slow = 0;
        for (int n = 0; n < 50000; n++)
        {
            // Sizes and positions run through 0.01, 1 and 50 times the base, so an answer that
            // depends on a fixed tolerance shows up at one of the scales.
            float scale = n % 3 == 0 ? 0.01f : n % 3 == 1 ? 1f : 50f;
            var big = ColliderShape.Box(new Vector3(3f, -2f, 7f) * scale, n % 4 == 0 ? Quaternion.Identity : RandomRotation(r), RandomSize(r, 0.05f, 2f) * scale);
            // A point near the big box's surface (or deep inside), in its own frame.
            var local = new Vector3(
                big.half.X * (2f * (float)r.NextDouble() - 1f),
                big.half.Y * (2f * (float)r.NextDouble() - 1f),
                big.half.Z * (2f * (float)r.NextDouble() - 1f));
            int face = r.Next(3);
            // The factor lies between 0.999 and 1.001, so for a half size of 1 the centre lands
            // within 0.001 of the face, on either side. Even rounds use it, and odd ones keep the
            // point anywhere inside the box.
            float edge = (face == 0 ? big.half.X : face == 1 ? big.half.Y : big.half.Z) * (1f + ((float)r.NextDouble() - 0.5f) * 0.002f);
            if (n % 2 == 0) local = face == 0 ? local with { X = edge } : face == 1 ? local with { Y = edge } : local with { Z = edge };
            // Turns the point from the box's own frame into world space along its three axes.
            var centre = big.center + big.ax * local.X + big.ay * local.Y + big.az * local.Z;
            // Thin, flat or tiny small boxes, so the big box's own faces decide.
            var small = ColliderShape.Box(centre, RandomRotation(r), RandomSize(r, 0f, 0.3f) * scale * (n % 5 == 0 ? 0.001f : 1f));
            // Both orders are tried, because the quick answer must hold whichever box comes first.
            foreach (var (a, b) in new[] { (small, big), (big, small) })
            {
                // A quick "no" means undecided, not apart, so it is counted and makes no claim to
                // check.
                if (!ColliderShape.CertainlyOverlap(a, b)) { slow++; continue; }
                quick++;
                Assert.True(ColliderShape.Collide(a, b, 0f, out _, out float depth, out _) && depth > 0f,
                    $"quick answer overlapping, full test not: {a.center} {a.half} vs {b.center} {b.half}");
            }
        }
        // Out of 100,000 questions both outcomes must be common, or the agreement above would have
        // been tested on too few cases.
        Assert.True(quick > 25000 && slow > 12500, $"quick {quick}, full {slow}");
    }

    /// <summary>
    /// The solver prepares a box pair's axes once and tests it again as the boxes are pushed: every
    /// answer (hit, normal, depth, point) must be the full test's, bit for bit, for turned, aligned
    /// and nearly aligned boxes, touching, overlapping and apart.
    /// </summary>
    [Fact]
    public void A_quick_answer_for_boxes_partly_inside_each_other_always_agrees_with_the_full_box_test()
    {
        // Here the boxes are placed across each other's borders, and wherever
        // CertainlyOverlapPartly says yes the full test must find a depth above zero.
        var r = new Random(13);
        int quick = 0, slow = 0;
        for (int n = 0; n < 50000; n++)
        {
            float scale = n % 3 == 0 ? 0.01f : n % 3 == 1 ? 1f : 50f;
            var a = ColliderShape.Box(new Vector3(3f, -2f, 7f) * scale, n % 4 == 0 ? Quaternion.Identity : RandomRotation(r), RandomSize(r, 0.05f, 2f) * scale);
            // A second box straddling the first one's faces, edges or corners, or just clear of them.
            var reach = a.half + RandomSize(r, 0f, 0.3f) * scale;
            // The second centre lies anywhere within the first box grown by up to 0.3 times the
            // scale on each axis, so it can be inside, across a face or corner, or just clear.
            var local = new Vector3(
                reach.X * (2f * (float)r.NextDouble() - 1f),
                reach.Y * (2f * (float)r.NextDouble() - 1f),
                reach.Z * (2f * (float)r.NextDouble() - 1f));
            var b = ColliderShape.Box(a.center + a.ax * local.X + a.ay * local.Y + a.az * local.Z,
                n % 3 == 0 ? Quaternion.Identity : RandomRotation(r), RandomSize(r, 0f, 0.3f) * scale * (n % 5 == 0 ? 0.01f : 1f));
            foreach (var (x, y) in new[] { (a, b), (b, a) })
            {
                // As in the test above, a "no" leaves the question open and is only counted.
                if (!ColliderShape.CertainlyOverlapPartly(x, y)) { slow++; continue; }
                quick++;
                Assert.True(ColliderShape.Collide(x, y, 0f, out _, out float depth, out _) && depth > 0f,
                    $"quick answer overlapping, full test not: {x.center} {x.half} vs {y.center} {y.half}");
            }
        }
        Assert.True(quick > 20000 && slow > 10000, $"quick {quick}, full {slow}");
    }

    /// <summary>
    /// PrepareBoxPair runs once for each pair and BoxBoxPrepared then answers for five placements
    /// of it. This holds because a push changes the centres alone, while the turns and sizes that
    /// the prepared axes come from stay as they were.
    /// </summary>
    [Fact]
    public void A_prepared_box_pair_answers_exactly_as_the_full_box_test()
    {
        var r = new Random(5);
        // The buffers hold the largest number of axes a pair can have and are reused for every
        // pair, so the slices below stop at count to leave out values from an earlier pair.
        var axes = new Vector3[ColliderShape.BoxPairAxes];
        var reach = new float[ColliderShape.BoxPairAxes];
        var reachOfA = new float[ColliderShape.BoxPairAxes];
        int hits = 0, misses = 0;
        for (int n = 0; n < 4000; n++)
        {
            var turnA = n % 3 == 0 ? Quaternion.Identity : RandomRotation(r);
            // Every third pair turned alike, or all but alike, so edge axes fall away.
            var turnB = n % 3 == 1 ? turnA : n % 3 == 2 ? Quaternion.Normalize(turnA * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1e-5f)) : RandomRotation(r);
            var a = ColliderShape.Box(new Vector3(1f, 2f, -3f), turnA, RandomSize(r, 0.05f, 0.6f));
            var b = ColliderShape.Box(a.center + RandomSize(r, -0.8f, 0.8f), turnB, RandomSize(r, 0.05f, 0.6f));
            int count = ColliderShape.PrepareBoxPair(a, b, axes, reach, reachOfA, out int faces);
            // The reach of the shift grows with push: round 0 tests the boxes unmoved, and round 4
            // moves each by up to 0.8 along every axis. That mixes hits and misses.
            for (int push = 0; push < 5; push++)
            {
                var movedA = a;
                var movedB = b;
                movedA.center += RandomSize(r, -0.2f, 0.2f) * push;
                movedB.center += RandomSize(r, -0.2f, 0.2f) * push;
                bool full = ColliderShape.Collide(movedA, movedB, 0.005f, out var normal, out float depth, out var point);
                bool prepared = ColliderShape.BoxBoxPrepared(a, movedA.center, movedB.center, axes.AsSpan(0, count), reach.AsSpan(0, count),
                    reachOfA.AsSpan(0, count), faces, 0.005f, out var normal2, out float depth2, out var point2);
                // Hit or miss must agree first. Normal, depth and point are compared for hits
                // only.
                Assert.Equal(full, prepared);
                if (!full) { misses++; continue; }
                hits++;
                // Comparing the bits allows no tolerance, so a sum done in another order that
                // rounds differently would fail here.
                Assert.Equal(BitConverter.SingleToInt32Bits(depth), BitConverter.SingleToInt32Bits(depth2));
                Assert.True(normal.Equals(normal2) && point.Equals(point2), $"{normal} {normal2} {point} {point2}");
            }
        }
        // Of the 20,000 answers, more than 2,000 must fall on each side, so neither outcome goes
        // nearly untested.
        Assert.True(hits > 2000 && misses > 2000, $"hits {hits}, misses {misses}");
    }
}

public class BroadPhaseTests
{
    /// <summary>
    /// The flag picks the kind of pair searched for: those with a trigger, or solid pairs with a
    /// body that can be pushed.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_broad_phase_finds_exactly_the_pairs_whose_boxes_overlap_in_collider_order(int seed, bool triggers)
    {
        using var host = Crowd(seed, out var world);
        const float margin = 0.055f;
        world.broadPhase.Find(margin, triggers);
        var expected = Overlapping(world, margin, triggers);
        // Guards against two empty or nearly empty lists that would agree without testing
        // anything.
        Assert.True(expected.Count > 100, $"only {expected.Count} pairs");
        // The lists must match in order as well as content, by the lower collider index and then
        // the higher one.
        Assert.Equal(expected, world.broadPhase.candidates);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 4)]
    [InlineData(7, 12)]
    [InlineData(8, 60)]
    public void A_later_search_in_the_same_step_finds_the_pairs_of_the_boxes_that_moved_since(int seed, int movedBoxes)
    {
        // Later moves of a step search again with only the fast bodies moved; many moved boxes make it search in full.
        using var host = Crowd(seed, out var world);
        var r = new Random(seed);
        const float margin = 0.055f;
        // This first search gives the later ones a result to build on. The rounds below then
        // change some boxes without stepping the world in between.
        world.broadPhase.Find(margin, triggers: false);
        for (int round = 0; round < 3; round++)
        {
            for (int m = 0; m < movedBoxes; m++)
            {
                // Onto another box (new pairs), far away (lost pairs), or a little way.
                int i = r.Next(world.Colliders.Count), onto = r.Next(world.Colliders.Count);
                // The cases go by turn, so with one moved box a round makes a new overlap, and
                // with four it uses all three kinds and the first one again.
                world.shapes[i].center = m % 3 == 0 ? world.shapes[onto].center + new Vector3(0.05f, 0f, 0f)
                    : m % 3 == 1 ? new Vector3(40f, 40f, 40f) : world.shapes[i].center + new Vector3(0.3f, -0.1f, 0.2f);
                // The test writes the shape directly, so it must raise the stamp itself for the
                // change to be noticed as a move.
                world.shapeStamps[i]++;
            }
            world.broadPhase.Find(margin, triggers: false);
            Assert.Equal(Overlapping(world, margin, triggers: false), world.broadPhase.candidates);
        }
    }

    /// <summary>A crowd of boxes: fixed, kinematic, pushed, triggers, some bodies with two colliders, after one step.</summary>
    static HeadlessHost Crowd(int seed, out PhysicsWorld world)
    {
        var r = new Random(seed);
        PhysicsWorld made = null!;
        var host = PhysicsTests.Host(() =>
        {
            made = GameEngine.Require().System<PhysicsWorld>();
            // Without gravity the crowd does not fall, so it stays spread through its 12 by 2 by 2
            // space with plenty of overlaps.
            made.gravity = Vector3.Zero;
            for (int n = 0; n < 300; n++)
            {
                var go = new GameObject("Box" + n);
                go.transform.position = new Vector3((float)r.NextDouble() * 12f, (float)r.NextDouble() * 2f, (float)r.NextDouble() * 2f);
                var box = go.AddComponent<BoxCollider>();
                // Every 17th box can be up to 4.1 long, so the search also meets boxes that span
                // many others.
                box.size = new Vector3(0.1f + (float)r.NextDouble() * (n % 17 == 0 ? 4f : 0.6f), 0.1f + (float)r.NextDouble() * 0.5f, 0.1f + (float)r.NextDouble() * 0.5f);
                box.isTrigger = n % 11 == 0;
                // Kind 0 gets no body and is fixed, 1 is kinematic and 2 can be pushed.
                int kind = r.Next(3);
                if (kind > 0) go.AddComponent<Rigidbody>().isKinematic = kind == 1;
                // The extra collider sits under the same object, so where that has a body both
                // belong to it and must not be paired.
                if (n % 13 == 0) new GameObject("Part", go.transform).AddComponent<BoxCollider>().size = new Vector3(0.3f);
            }
        });
        // The comparisons read shapes, extents and bodyOf, so the world has to step before it is
        // handed out.
        host.RunFor(0.1f);
        world = made;
        return host;
    }

    /// <summary>Every pair the search must find, by comparing every box with every other.</summary>
    static List<long> Overlapping(PhysicsWorld world, float margin, bool triggers)
    {
        var expected = new List<long>();
        int count = world.Colliders.Count;
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                var ci = world.Colliders[i];
                var cj = world.Colliders[j];
                int bi = world.bodyOf[i], bj = world.bodyOf[j];
                // An index below zero means the collider has no body. A pair counts as pushed when
                // at least one side has a body that is not kinematic.
                bool pushed = (bi >= 0 && !world.bodies[bi].isKinematic) || (bj >= 0 && !world.bodies[bj].isKinematic);
                bool trigger = ci.isTrigger || cj.isTrigger;
                // A trigger search keeps pairs with at least one trigger, pushed or not. The other
                // search drops them and also drops pairs in which nothing can be pushed.
                if (triggers ? !trigger : trigger || !pushed) continue;
                // Leaves out two colliders of one body, and also two with no body, as both then
                // have the same index.
                if (bi == bj) continue;
                var d = Vector3.Abs(world.shapes[i].center - world.shapes[j].center);
                // Each box is grown by the margin on all sides, so a pair may be 0.11 apart on an
                // axis and still count.
                var reach = world.extents[i] + world.extents[j] + new Vector3(2 * margin);
                // Both indices go into one number, the lower one in the upper 32 bits: the pair 2
                // and 5 becomes 8589934597. The loops therefore add pairs in rising order.
                if (d.X <= reach.X && d.Y <= reach.Y && d.Z <= reach.Z) expected.Add(((long)i << 32) | (uint)j);
            }
        return expected;
    }
}

public class SleepingBodyTests
{
    /// <summary>
    /// Makes a collider without a body, so it is fixed until the caller adds a Rigidbody.
    /// </summary>
    static GameObject Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// Each case first lets the box fall asleep, then disturbs it once and runs three seconds.
    /// Where it ends up shows whether it woke.
    /// </summary>
    [Theory]
    [InlineData("a box dropped on it")]
    [InlineData("the floor under it goes")]
    [InlineData("a kinematic body pushes into it")]
    [InlineData("it is put somewhere by hand")]
    [InlineData("it is held and let go in the air")]
    public void A_body_at_rest_sleeps_and_wakes_when(string disturbance)
    {
        GameObject floor = null!;
        Rigidbody resting = null!;
        using var host = PhysicsTests.Host(() =>
        {
            floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            resting = Box("Resting", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f)).AddComponent<Rigidbody>();
        });
        host.RunFor(2);
        // Without this check a body that never slept would pass the cases below and prove nothing
        // about waking.
        Assert.True(resting.IsSleeping());
        Assert.Equal(0.25f, resting.position.Y, 3);

        Rigidbody? other = null;
        switch (disturbance)
        {
            case "a box dropped on it":
                other = Box("Dropped", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f)).AddComponent<Rigidbody>();
                break;
            case "the floor under it goes":
                floor.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "a kinematic body pushes into it":
                other = Box("Pusher", new Vector3(-2, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f)).AddComponent<Rigidbody>();
                // Set before the next step runs, so the pusher does not fall or get pushed itself.
                other.isKinematic = true;
                other.gameObject.AddComponent<Pusher>().body = other;
                // From X = -2 at one unit a second it touches the resting box after 1.5 s and ends
                // near 1, so the box must end past 0.9.
                other.GetComponent<Pusher>()!.velocity = new Vector3(1, 0, 0);
                break;
            case "it is put somewhere by hand":
                resting.transform.position = new Vector3(3, 2, 0);
                break;
            case "it is held and let go in the air":
                resting.isKinematic = true;
                // The body spends a few steps as kinematic before it is moved and a while
                // afterwards, so the check below sees it held by its state and not merely before
                // gravity has acted.
                host.RunFor(0.2f);
                resting.transform.position = new Vector3(0, 2, 0);
                host.RunFor(0.5f);
                Assert.Equal(2f, resting.position.Y, 3); // held where it was put
                resting.isKinematic = false;
                break;
        }
        host.RunFor(3);

        switch (disturbance)
        {
            case "a box dropped on it":
                Assert.Equal(0.25f, resting.position.Y, 2);
                Assert.Equal(0.75f, other!.position.Y, 2); // lands on it, not through it
                break;
            case "the floor under it goes":
                // Three seconds of free fall cover about 44 units, so -5 is a loose limit that a
                // body still asleep cannot meet.
                Assert.True(resting.position.Y < -5f, $"still at {resting.position}");
                break;
            case "a kinematic body pushes into it":
                Assert.True(resting.position.X > 0.9f, $"not pushed: {resting.position}");
                break;
            case "it is put somewhere by hand":
            case "it is held and let go in the air":
                Assert.Equal(0.25f, resting.position.Y, 2);
                break;
        }
    }

    // A carrier moved by code along x, as a belt moves what it holds, with two boxes stacked on it.
    sealed class RidingStack
    {
        /// <summary>
        /// The carrier's top is at 0.2, so the two boxes of 0.4 start at rest with centres at 0.4
        /// and 0.8. The floor's top is at -3, far enough down to tell a fall from a ride.
        /// </summary>
        public GameObject floor = null!;
        public Rigidbody carrier = null!, lower = null!, upper = null!;
        public Pusher drive = null!;

        public void Build()
        {
            floor = Box("Floor", new Vector3(0, -3.5f, 0), new Vector3(40, 1, 20));
            carrier = Box("Carrier", new Vector3(0, 0.1f, 0), new Vector3(3, 0.2f, 1)).AddComponent<Rigidbody>();
            carrier.isKinematic = true;
            drive = carrier.gameObject.AddComponent<Pusher>();
            drive.body = carrier;
            drive.velocity = new Vector3(0.45f, 0, 0);
            lower = Box("Lower", new Vector3(0, 0.4f, 0), new Vector3(0.4f, 0.4f, 0.4f)).AddComponent<Rigidbody>();
            upper = Box("Upper", new Vector3(0, 0.8f, 0), new Vector3(0.4f, 0.4f, 0.4f)).AddComponent<Rigidbody>();
        }

        /// <summary>
        /// Positions relative to what lies below stay constant while the stack rides, however far
        /// the carrier has gone.
        /// </summary>
        public Vector3 LowerOnCarrier => lower.position - carrier.position;
        public Vector3 UpperOnLower => upper.position - lower.position;
    }

    [Fact]
    public void A_stack_on_a_moving_carrier_sleeps_on_it_and_rides_along_exactly()
    {
        var s = new RidingStack();
        using var host = PhysicsTests.Host(s.Build);
        host.RunFor(2);
        // The carrier has moved all this time, so sleep here means at rest on the carrier, not in
        // the world.
        Assert.True(s.lower.IsSleeping() && s.upper.IsSleeping());
        var lowerOn = s.LowerOnCarrier;
        var upperOn = s.UpperOnLower;
        float x = s.carrier.position.X;
        Assert.Equal(0.4f, upperOn.Y, 2);
        Assert.Equal(0.3f, lowerOn.Y, 2);

        host.RunFor(2);
        // Carried 0.9 further, stacked as they were, and asleep all the way.
        Assert.Equal(x + 0.9f, s.carrier.position.X, 2);
        Assert.True(s.lower.IsSleeping() && s.upper.IsSleeping());
        // The distance covers all three axes, so both sideways slip and slow sinking over the two
        // seconds would show.
        Assert.True(Vector3.Distance(lowerOn, s.LowerOnCarrier) < 1e-3f, $"{lowerOn} -> {s.LowerOnCarrier}");
        Assert.True(Vector3.Distance(upperOn, s.UpperOnLower) < 1e-3f, $"{upperOn} -> {s.UpperOnLower}");
    }

    /// <summary>
    /// Every case starts from a stack asleep on the moving carrier. The first switch disturbs it,
    /// three seconds pass, and the second switch checks where the boxes came to rest.
    /// </summary>
    [Theory]
    [InlineData("the carrier goes")]
    [InlineData("the carrier is let go")]
    [InlineData("the carrier is put somewhere else by hand")]
    [InlineData("the carrier stops short")]
    [InlineData("a kinematic body pushes the upper box off")]
    [InlineData("the upper box is put somewhere else by hand")]
    [InlineData("the upper box is switched off a while")]
    public void A_stack_asleep_on_a_carrier_wakes_when(string disturbance)
    {
        var s = new RidingStack();
        using var host = PhysicsTests.Host(s.Build);
        host.RunFor(2);
        Assert.True(s.lower.IsSleeping() && s.upper.IsSleeping());
        var lowerAt = s.lower.position;
        var upperOn = s.UpperOnLower;
        switch (disturbance)
        {
            case "the carrier goes":
                s.carrier.gameObject.SetActive(false);
                break;
            case "the carrier is let go":
                // The drive is stopped first, or it would go on setting the position of a body
                // that is now meant to fall.
                s.drive.enabled = false;
                s.carrier.isKinematic = false;
                break;
            case "the carrier is put somewhere else by hand":
                // The carrier reaches 0.5 to either side in Z, so a shift of 5 takes it out from
                // under the stack entirely.
                s.carrier.transform.position += new Vector3(0, 0, 5);
                break;
            case "the carrier stops short":
                s.drive.velocity = Vector3.Zero;
                break;
            case "a kinematic body pushes the upper box off":
                // The pusher is 0.3 high around the upper box's centre, so its underside at 0.65
                // passes above the lower box, whose top is at 0.6.
                var pusher = Box("Pusher", s.upper.position + new Vector3(0, 0, -1.5f), new Vector3(0.4f, 0.3f, 0.4f)).AddComponent<Rigidbody>();
                pusher.isKinematic = true;
                var push = pusher.gameObject.AddComponent<Pusher>();
                push.body = pusher;
                // The X part keeps pace with the carrier while the Z part closes a gap of 1.1 in a
                // little over half a second.
                push.velocity = new Vector3(0.45f, 0, 2f);
                break;
            case "the upper box is switched off a while":
                // Its body alone: the box stands still in the air while the rest goes on.
                s.upper.enabled = false;
                // The carrier goes 1.35 further meanwhile, less than the 1.5 from its centre to
                // its end, so it is still under the upper box when that falls.
                host.RunFor(3);
                s.upper.enabled = true;
                break;
            case "the upper box is put somewhere else by hand":
                s.upper.transform.position = new Vector3(-5f, 1f, 0f);
                // At the next step it starts from where it was put, going as it went (0.45 units a
                // second), not carried one step further first.
                while (s.upper.position.Y == 1f) host.Frame();
                Assert.Equal(-5f + 0.45f * 0.02f, s.upper.position.X, 4);
                break;
        }
        host.RunFor(3);

        switch (disturbance)
        {
            case "the carrier goes":
            case "the carrier is put somewhere else by hand":
                // Both fall to the floor, still one on the other, where they were.
                Assert.Equal(-2.8f, s.lower.position.Y, 2);
                Assert.Equal(0.4f, s.UpperOnLower.Y, 2);
                // The carrier went off along Z without them, so staying near 0 shows that the
                // boxes were not taken along.
                Assert.True(MathF.Abs(s.lower.position.Z) < 0.05f, $"{s.lower.position}");
                break;
            case "the carrier is let go":
                // All three fall together, the boxes still going the way they rode.
                Assert.Equal(-2.6f, s.lower.position.Y, 2);
                Assert.Equal(0.4f, s.UpperOnLower.Y, 2);
                // Once awake the boxes must keep the speed they rode at. Boxes that woke with no
                // speed would drop straight down and fail this.
                Assert.True(s.lower.position.X > lowerAt.X + 0.1f, $"{lowerAt} -> {s.lower.position}");
                break;
            case "the carrier stops short":
                // Friction stops them on the carrier, a little ahead of where the carrier stopped.
                Assert.Equal(0.3f, s.LowerOnCarrier.Y, 2);
                Assert.Equal(0.4f, s.UpperOnLower.Y, 2);
                float ahead = s.lower.position.X - lowerAt.X;
                // Some slide is required, as a body that stayed asleep would stop dead with the
                // carrier. The upper limit shows that friction does act.
                Assert.True(ahead > 0f && ahead < 0.3f, $"slid {ahead}");
                break;
            case "a kinematic body pushes the upper box off":
                Assert.Equal(0.3f, s.LowerOnCarrier.Y, 2);
                Assert.True(s.upper.position.Z > 0.4f, $"not pushed: {s.upper.position}");
                break;
            case "the upper box is switched off a while":
                // The lower box went on without it: it drops onto the carrier behind it.
                Assert.Equal(0.4f, s.upper.position.Y, 2);
                Assert.True(s.lower.position.X - s.upper.position.X > 0.3f, $"{s.upper.position} {s.lower.position}");
                break;
            case "the upper box is put somewhere else by hand":
                // It falls to the floor; the lower one rides on.
                Assert.Equal(-2.8f, s.upper.position.Y, 2);
                // The lower box still has its support, so losing what lay on top must not leave it
                // awake.
                Assert.True(s.lower.IsSleeping());
                Assert.Equal(0.3f, s.LowerOnCarrier.Y, 2);
                break;
        }
    }

    /// <summary>Writes every trigger call into one list, with the frame it came in.</summary>
    sealed class VolumeLog : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        /// <summary>
        /// Several components share this one list, so it also records the order of calls between
        /// objects. It must be set before the first overlap is reported.
        /// </summary>
        public List<string> log = null!;
        /// <summary>
        /// The frame number is part of the line, so a call that comes one frame early or late makes
        /// two logs differ.
        /// </summary>
        public void OnTriggerEnter(Collider other) => log.Add($"{engine!.time.frameCount} {gameObject.name} enters {other.gameObject.name}");
        public void OnTriggerExit(Collider other) => log.Add($"{engine!.time.frameCount} {gameObject.name} leaves {other.gameObject.name}");
    }

    /// <summary>
    /// Volumes and boxes that come near them, lie in them partly or wholly, leave them and change:
    /// carried boxes drive into a belt's volume, through it and out, one of them reaching up into a
    /// volume above; boxes fall asleep inside, at the edge and above; a turned volume; then a box
    /// lying half in a volume is shrunk out of it, a volume with a box asleep in it is moved away,
    /// a resting box is put elsewhere by hand, and a carried box is switched off a while; one
    /// volume comes after the boxes.
    /// </summary>
    static (List<string> log, PhysicsWorld world) RunVolumes(bool keep)
    {
        // Both runs go through this same script with the same seed, so any difference between
        // their logs comes from the two settings made on the world below.
        var log = new List<string>();
        Rigidbody? edge = null, resting = null;
        GameObject? moving = null, carried = null;
        GameObject Volume(string name, Vector3 at, Vector3 size, float yaw = 0f)
        {
            var go = Box(name, at, size);
            // The angle is given in degrees and turned into radians here.
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            go.GetComponent<BoxCollider>()!.isTrigger = true;
            go.AddComponent<VolumeLog>().log = log;
            return go;
        }
        Rigidbody Carried(string name, Vector3 at, Vector3 size)
        {
            var body = Box(name, at, size).AddComponent<Rigidbody>();
            body.isKinematic = true;
            var drive = body.gameObject.AddComponent<Pusher>();
            drive.body = body;
            drive.velocity = new Vector3(0.45f, 0, 0);
            body.gameObject.AddComponent<VolumeLog>().log = log;
            return body;
        }
        Rigidbody Resting(string name, Vector3 at)
        {
            var body = Box(name, at, new Vector3(0.4f, 0.2f, 0.4f)).AddComponent<Rigidbody>();
            body.gameObject.AddComponent<VolumeLog>().log = log;
            return body;
        }
        using var host = PhysicsTests.Host(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 20));
            // The belt spans X from -2 to 2 and is 0.5 high. Low starts at -3.5, so it enters
            // after about 3 s and is out after about 12.6 s, within the 17 s of the whole run.
            Volume("Belt", new Vector3(0, 0.25f, 0), new Vector3(4, 0.5f, 1));
            Volume("Tap", new Vector3(1, 1.2f, 0), new Vector3(2, 1, 2));
            Volume("Turned", new Vector3(4.5f, 0.25f, 0), new Vector3(1, 0.5f, 1), yaw: 30f);
            moving = Volume("Moved", new Vector3(-6, 0.25f, 3), new Vector3(2, 0.5f, 2));
            Carried("Low", new Vector3(-3.5f, 0.1f, 0), new Vector3(0.3f, 0.2f, 0.3f));
            // Tall reaches from 0 to 0.9, and Tap begins at 0.7, so it is in both the belt and the
            // volume above while it passes through.
            Carried("Tall", new Vector3(-4f, 0.45f, 0.2f), new Vector3(0.3f, 0.9f, 0.3f));
            carried = Carried("Late", new Vector3(-2.5f, 0.1f, -0.3f), new Vector3(0.2f, 0.2f, 0.2f)).gameObject;
            resting = Resting("Inside", new Vector3(-1f, 0.1f, 0.2f));
            // Its right half lies beyond the belt: the box spans 1.9 to 2.3, and the belt ends at
            // 2.
            edge = Resting("Edge", new Vector3(2.1f, 0.1f, 0f));
            Resting("InMoved", new Vector3(-6f, 0.1f, 3f));
            // Kinematic, so it hangs where it is put. It spans 0.55 to 0.75 in height, above the
            // belt's top at 0.5 and just inside Tap.
            Resting("Above", new Vector3(0.5f, 0.65f, -0.3f)).isKinematic = true;
            // A volume after the boxes: their pairs with it come first by the box.
            Volume("Last", new Vector3(2.8f, 0.1f, 0), new Vector3(0.6f, 0.2f, 1));
        });
        var world = host.engine.System<PhysicsWorld>();
        // The same flag turns on keeping overlaps and checking the kept ones, so the run without
        // it serves as the plain reference.
        world.keepTriggerOverlaps = keep;
        world.checkKeptOverlaps = keep;
        host.RunFor(4);
        // Shrunk to 0.1 wide around 2.1, the box now starts at 2.05 and no longer touches the
        // belt, although its body has not moved.
        edge!.GetComponent<BoxCollider>()!.size = new Vector3(0.1f, 0.2f, 0.1f);
        host.RunFor(1);
        // The volume goes from Z 2 to 4 up to Z 6 to 8, while the box asleep in it stays at 3. The
        // exit must come from the volume's move alone.
        moving!.transform.position += new Vector3(0, 0, 4);
        host.RunFor(1);
        resting!.transform.position = new Vector3(-1f, 0.1f, 3f);
        // By now Late has been carried to about X = 0.2, inside the belt, so switching it off has
        // to end an overlap.
        carried!.SetActive(false);
        host.RunFor(1);
        carried.SetActive(true);
        // Ten more seconds take Low on to about 4.15, far enough to leave the belt, pass Last and
        // enter Turned.
        host.RunFor(10);
        return (log, world);
    }

    [Fact]
    public void Boxes_that_are_carried_or_resting_keep_their_volumes_exactly_as_a_full_search_finds_them()
    {
        // The run that searches in full each time is the reference, and the list of expected calls
        // below is looked for in its log.
        var (full, _) = RunVolumes(keep: false);
        var (kept, world) = RunVolumes(keep: true);
        Assert.Equal(full, kept);
        // Each case happened, and most overlaps were kept rather than searched for.
        foreach (var call in new[] { "Low enters Belt", "Low leaves Belt", "Tall enters Tap", "Tall leaves Tap", "Low enters Turned", "Edge leaves Belt",
            "InMoved leaves Moved", "Inside leaves Belt", "Late leaves Belt", "Above enters Tap", "Low enters Last", "Last leaves Late" })
            Assert.Contains(full, line => line.EndsWith(call));
        // Equal logs alone would also come from a world that kept nothing, so the counter shows
        // that keeping was really in use.
        Assert.True(world.events.triggerSearch.keptPairs > 2000, $"{world.events.triggerSearch.keptPairs} overlaps kept");
        // The run lasts 17 s, about 850 steps of 0.02 s, so the kept overlaps were checked in
        // nearly all of them.
        Assert.True(world.events.checkedSteps > 800);
    }
}
