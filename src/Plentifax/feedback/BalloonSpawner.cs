using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Lets a balloon go now and then somewhere in a box on the floor; each one drifts up, swaying on
/// its string, and is gone once it has risen <see cref="riseHeight"/>. The waits between balloons
/// come from <see cref="interval"/> (by default an exponential wait, so they come as unevenly as
/// real ones), and every draw uses the shared generator, so a seeded game lets them go the same way.
/// Balloons have no colliders: they never get in the way of anything. A balloon that has risen
/// all the way is switched off and kept, and the next one let go is that one again. As many as may
/// fly at once are made ahead when the spawner starts, switched off, and each of them is, to the
/// game, a balloon made as it is first let go (<see cref="MadeAhead"/>).
/// </summary>
public sealed class BalloonSpawner : Component
{
    /// <summary>Seconds between one balloon and the next.</summary>
    public RandomVariable interval = new ExponentialVariable(1.0 / 3.5);
    /// <summary>Metres a second upwards.</summary>
    public RandomVariable riseSpeed = new GaussianVariable(0.75, 0.12);
    /// <summary>The slowest a balloon may rise, so a low draw never leaves one hanging in view.</summary>
    public float minRiseSpeed = 0.35f;
    /// <summary>The box, in this object's space, where balloons are let go.</summary>
    public Vector3 areaMin = new(-1, 0, 0);
    public Vector3 areaMax = new(1, 0, 0);
    /// <summary>How far up a balloon goes before it is gone.</summary>
    public float riseHeight = 6f;
    /// <summary>Side to side sway, in metres, and how many sways a second.</summary>
    public float swayWidth = 0.18f;
    public float swayRate = 0.35f;
    /// <summary>No more than this many in the air at once.</summary>
    public int maxBalloons = 10;
    public Color[] colors = [Color.white];
    public float size = 1f;

    readonly List<Mesh> meshes = new();
    readonly List<GameObject> balloons = new();
    // Balloons that have risen all the way, switched off until they are let go again.
    readonly Stack<GameObject> landed = new();
    // Made ahead and never let go yet.
    readonly Stack<GameObject> ahead = new();
    Action? spawn;
    public int spawnedCount { get; private set; }

    public IReadOnlyList<GameObject> Balloons => balloons;

    protected override void Start()
    {
        foreach (var c in colors) meshes.Add(BalloonMesh(c));
        if (meshes.Count > 0)
        {
            // Made as a new balloon is, switched off until it is let go.
            var template = new Prefab("Balloon", parent =>
            {
                var go = Shapes.Create("Balloon", meshes[0], Color.white, parent);
                go.SetActive(false);
                go.AddComponent<Balloon>().home = this;
                return go;
            });
            for (int i = 0; i < maxBalloons; i++) ahead.Push(template.InstantiateAhead(transform));
        }
        InvokeUnkept(spawn ??= Spawn, NextWait());
    }

    float NextWait() => MathF.Max(0.05f, (float)interval.Sample());

    void Spawn()
    {
        balloons.RemoveAll(static b => !b.Alive());
        if (balloons.Count < maxBalloons && meshes.Count > 0)
        {
            var at = new Vector3(
                (float)UniformVariable.Draw(areaMin.X, areaMax.X),
                (float)UniformVariable.Draw(areaMin.Y, areaMax.Y),
                (float)UniformVariable.Draw(areaMin.Z, areaMax.Z));
            var mesh = meshes[Rng.Range(0, meshes.Count)];
            GameObject go;
            Balloon balloon;
            GameObject? again = null;
            while (again == null && landed.TryPop(out var top)) if (top.Alive()) again = top;
            if (again != null)
            {
                go = again;
                go.GetComponent<MeshFilter>()!.mesh = mesh;
                balloon = go.GetComponent<Balloon>()!;
                go.transform.localRotation = Quaternion.Identity;
            }
            else if (TakeAhead() is { } made)
            {
                go = made;
                go.GetComponent<MeshFilter>()!.mesh = mesh;
                balloon = go.GetComponent<Balloon>()!;
            }
            else
            {
                go = Shapes.Create("Balloon", mesh, Color.white, transform);
                balloon = go.AddComponent<Balloon>();
                balloon.home = this;
            }
            go.transform.localPosition = at;
            go.transform.localScale = new Vector3(size);
            balloon.Launch(at);
            go.SetActive(true);
            balloon.speed = MathF.Max(minRiseSpeed, (float)riseSpeed.Sample());
            balloon.height = riseHeight;
            balloon.swayWidth = swayWidth;
            balloon.swayRate = swayRate;
            balloon.phase = Rng.Range(0f, MathF.Tau);
            balloons.Add(go);
            spawnedCount++;
        }
        InvokeUnkept(spawn ??= Spawn, NextWait());
    }

    GameObject? TakeAhead()
    {
        while (ahead.TryPop(out var made))
        {
            if (!made.Alive()) continue;
            MadeAhead.BringIn(made);
            return made;
        }
        return null;
    }

    /// <summary>A balloon has risen all the way: it is out of the air, kept for a later one.</summary>
    internal void Landed(Balloon balloon)
    {
        balloon.gameObject.SetActive(false);
        balloons.Remove(balloon.gameObject);
        landed.Push(balloon.gameObject);
    }

    /// <summary>A round balloon with a shine, a knot and a string hanging from it, in one mesh.</summary>
    static Mesh BalloonMesh(Color color)
    {
        var b = new MeshBuilder();
        var sphere = Primitives.Sphere(16, 10);
        b.Add(sphere, new Vector3(0, 0.95f, 0), Quaternion.Identity, new Vector3(0.42f, 0.5f, 0.42f), color);
        b.Add(sphere, new Vector3(-0.09f, 1.07f, -0.17f), Quaternion.Identity, new Vector3(0.08f, 0.11f, 0.05f), Color.Lerp(color, Color.white, 0.7f));
        b.Add(Primitives.Cone(10), new Vector3(0, 0.68f, 0), VectorMath.Euler(180f, 0, 0), new Vector3(0.08f, 0.07f, 0.08f), color);
        b.Add(Primitives.Cylinder(5), new Vector3(0, 0.32f, 0), Quaternion.Identity, new Vector3(0.012f, 0.64f, 0.012f), Color.Hex("#F4F1EA"));
        return b.ToMesh("Balloon");
    }
}

/// <summary>One balloon on its way up.</summary>
public sealed class Balloon : Component
{
    public float speed = 0.75f;
    public float height = 6f;
    public float swayWidth;
    public float swayRate;
    public float phase;
    float risen;
    float age;
    Vector3 start;
    /// <summary>The spawner that keeps it once it has risen all the way; without one it is destroyed then.</summary>
    internal BalloonSpawner? home;

    /// <summary>Sets off from <paramref name="at"/>, from the ground.</summary>
    internal void Launch(Vector3 at)
    {
        start = at;
        risen = 0f;
        age = 0f;
    }

    protected override void Start() => start = transform.localPosition;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        risen += speed * dt;
        float sway = MathF.Sin(age * swayRate * MathF.Tau + phase);
        // Its place and tilt as one change of its transform.
        transform.SetLocalPose(start + new Vector3(sway * swayWidth, risen, 0), VectorMath.Euler(0, 0, -sway * 6f), null);
        if (risen < height) return;
        if (home.Alive()) home!.Landed(this);
        else Destroy(gameObject);
    }
}
