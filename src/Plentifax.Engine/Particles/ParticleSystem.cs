using System.Numerics;
using System.Runtime.CompilerServices;

namespace Plentifax.Engine;

/// <summary>A value drawn between two bounds for each particle (both included); one value when they are equal.</summary>
public readonly record struct MinMaxFloat(float min, float max)
{
    public static implicit operator MinMaxFloat(float v) => new(v, v);
    internal float Draw(ref ParticleRandom r) => min == max ? min : min + (max - min) * r.Next01();
}

/// <summary>A colour drawn between two colours for each particle.</summary>
public readonly record struct MinMaxColor(Color min, Color max)
{
    public static implicit operator MinMaxColor(Color c) => new(c, c);
    internal Color Draw(ref ParticleRandom r) => min == max ? min : Color.LerpUnclamped(min, max, r.Next01());
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

public enum ParticleShapeType
{
    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/>, fanning out up to <see cref="ParticleSystem.shapeAngle"/> around local +Z.</summary>
    Cone,
    /// <summary>From inside a ball, in every direction.</summary>
    Sphere,
    /// <summary>From inside a box, along local +Z.</summary>
    Box,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,
    /// <summary>No new particles and the live ones vanish.</summary>
    StopEmittingAndClear,
}

/// <summary>Fades each particle's colour from <see cref="start"/> to <see cref="end"/> over its life (multiplied with its start colour).</summary>
public struct ColorOverLifetime
{
    public bool enabled;
    public Color start;
    public Color end;
}

/// <summary>Scales each particle's size from <see cref="start"/> to <see cref="end"/> over its life.</summary>
public struct SizeOverLifetime
{
    public bool enabled;
    public float start;
    public float end;
}

/// <summary>One live particle; positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    /// <summary>The colour to draw now.</summary>
    public Color color;
    public float startSize;
    /// <summary>The size to draw now.</summary>
    public float size;
    public float startLifetime;
    public float remainingLifetime;
    public readonly float age => startLifetime - remainingLifetime;
}

/// <summary>
/// Emits and moves small sprites (sparks, confetti, steam). Particles live in a fixed array sized
/// by <see cref="maxParticles"/> when playing starts, so a running system allocates nothing; the
/// renderer reads <see cref="particles"/>. Each system draws from its own generator, seeded from the
/// engine's seed in the order systems first emit, so effects never shift the game's own draws.
/// </summary>
public sealed class ParticleSystem : Component
{
    static readonly ConditionalWeakTable<GameEngine, StrongBox<int>> seedCounters = new();

    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public MinMaxFloat startLifetime = 5f;
    public MinMaxFloat startSpeed = 5f;
    public MinMaxFloat startSize = 1f;
    public MinMaxColor startColor = Color.white;
    /// <summary>Share of the world's gravity that pulls the particles.</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public readonly List<ParticleBurst> bursts = new();

    public ParticleShapeType shape = ParticleShapeType.Cone;
    /// <summary>Degrees of fan-out of a cone.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;
    public Vector3 shapeBoxSize = Vector3.One;

    public ColorOverLifetime colorOverLifetime = new() { start = Color.white, end = Color.white };
    public SizeOverLifetime sizeOverLifetime = new() { start = 1f, end = 1f };

    /// <summary>How the renderer draws the particles (colour, texture); null for plain soft dots.</summary>
    public Material? material;
    /// <summary>0: seeded automatically; any other value gives the same particles every run.</summary>
    public int randomSeed;

    Particle[] buffer = [];
    int count;
    bool playing, emitting, paused, burstFromStart;
    float timeV, emitCarry;
    ParticleRandom random;
    bool seeded;

    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, count);
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => timeV;
    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emitting && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && !paused;

    /// <summary>From simulation space to world space, for drawing.</summary>
    public Matrix4x4 simulationToWorld => simulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    /// <summary>True while something is or will be shown.</summary>
    public bool IsAlive() => count > 0 || (playing && emitting);

    /// <summary>Copies the live particles; returns how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, count);
        buffer.AsSpan(0, n).CopyTo(into);
        return n;
    }

    // ---- Control ---------------------------------------------------------------------

    public void Play(bool withChildren = true) => Each(withChildren, static p => p.PlaySelf());
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting) =>
        Each(withChildren, stopBehavior == ParticleStopBehavior.StopEmitting ? static p => p.StopSelf(false) : static p => p.StopSelf(true));
    public void Pause(bool withChildren = true) => Each(withChildren, static p => p.paused = p.playing || p.count > 0);
    public void Clear(bool withChildren = true) => Each(withChildren, static p => p.ClearSelf());

    /// <summary>Emits <paramref name="n"/> particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        Prepare();
        for (int i = 0; i < n && count < buffer.Length; i++) Spawn();
    }

    void Each(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        Walk(transform, action);
    }

    static void Walk(Transform t, Action<ParticleSystem> action)
    {
        foreach (var c in t.gameObject.components)
            if (c is ParticleSystem p && !p.IsDestroyed) action(p);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), action);
    }

    void PlaySelf()
    {
        if (paused) { paused = false; if (playing) return; }
        if (playing && emitting) return;
        Prepare();
        playing = true;
        emitting = true;
        timeV = 0f;
        emitCarry = 0f;
        burstFromStart = true;
    }

    void StopSelf(bool clear)
    {
        emitting = false;
        paused = false;
        if (clear) count = 0;
        if (count == 0) FullStop();
    }

    void ClearSelf()
    {
        count = 0;
        if (!emitting) FullStop();
    }

    void FullStop()
    {
        playing = false;
        emitting = false;
        timeV = 0f;
    }

    void Prepare()
    {
        if (count == 0 && buffer.Length != Math.Max(0, maxParticles)) buffer = new Particle[Math.Max(0, maxParticles)];
        if (seeded) return;
        seeded = true;
        int seed = randomSeed;
        if (seed == 0)
        {
            int order = engine == null ? 0 : ++seedCounters.GetOrCreateValue(engine).Value;
            seed = HashCode.Combine(engine?.services.randomSeed ?? 0x5EED, order);
        }
        random = new ParticleRandom((uint)seed);
    }

    // ---- Simulation ------------------------------------------------------------------

    protected internal override void Update()
    {
        if (paused || (!playing && count == 0)) return;
        var time = RequireEngine().time;
        float dt = (useUnscaledTime ? time.unscaledDeltaTime : time.deltaTime) * simulationSpeed;
        if (dt <= 0f) return;
        Simulate(dt);
        if (playing && emitting) EmitOver(dt);
        if (playing && !emitting && count == 0) FullStop();
    }

    void EmitOver(float dt)
    {
        float from = timeV;
        float to = from + dt;
        float d = Math.Max(duration, 1e-3f);
        if (to < d)
        {
            Bursts(from, to, burstFromStart);
            Rate(dt);
            timeV = to;
        }
        else
        {
            Bursts(from, d, burstFromStart);
            Rate(d - from);
            if (!looping)
            {
                emitting = false;
                timeV = d;
                return;
            }
            // A long frame still plays at most one wrap's worth of emission.
            timeV = (to - d) % d;
            Bursts(0f, timeV, true);
            Rate(timeV);
        }
        burstFromStart = false;
    }

    void Bursts(float from, float to, bool includeFrom)
    {
        foreach (var b in bursts)
            if ((b.time > from || (includeFrom && b.time == from)) && b.time <= to) Emit(b.count);
    }

    void Rate(float seconds)
    {
        if (rateOverTime <= 0f || seconds <= 0f) return;
        emitCarry += rateOverTime * seconds;
        int n = (int)emitCarry;
        emitCarry -= n;
        Emit(n);
    }

    void Spawn()
    {
        var r = random;
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShapeType.Sphere:
            {
                dir = RandomDirection(ref r);
                pos = dir * (shapeRadius * MathF.Cbrt(r.Next01()));
                break;
            }
            case ParticleShapeType.Box:
                pos = new Vector3(r.Next01() - 0.5f, r.Next01() - 0.5f, r.Next01() - 0.5f) * shapeBoxSize;
                dir = VectorMath.Forward;
                break;
            default:
            {
                float angle = r.Next01() * MathF.Tau;
                float reach = MathF.Sqrt(r.Next01());
                var round = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                pos = round * (shapeRadius * reach);
                float tilt = Math.Clamp(shapeAngle, 0f, 90f) * Mathf.Deg2Rad * reach;
                dir = Vector3.Normalize(round * MathF.Sin(tilt) + VectorMath.Forward * MathF.Cos(tilt));
                break;
            }
        }
        var p = new Particle
        {
            velocity = dir * startSpeed.Draw(ref r),
            startLifetime = Math.Max(1e-3f, startLifetime.Draw(ref r)),
            startSize = startSize.Draw(ref r),
            startColor = startColor.Draw(ref r),
        };
        random = r;
        p.remainingLifetime = p.startLifetime;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = transform.TransformPoint(pos);
            p.velocity = transform.TransformDirection(p.velocity);
        }
        p.position = pos;
        Shade(ref p);
        buffer[count++] = p;
    }

    static Vector3 RandomDirection(ref ParticleRandom r)
    {
        float z = r.Next01() * 2f - 1f;
        float a = r.Next01() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    void Simulate(float dt)
    {
        var g = engine?.GetSystem<PhysicsWorld>()?.gravity ?? new Vector3(0f, -9.81f, 0f);
        var pull = g * gravityModifier;
        if (simulationSpace == ParticleSimulationSpace.Local && pull != Vector3.Zero) pull = transform.InverseTransformDirection(pull);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                buffer[i] = buffer[--count];
                i--;
                continue;
            }
            p.velocity += pull * dt;
            p.position += p.velocity * dt;
            Shade(ref p);
        }
    }

    void Shade(ref Particle p)
    {
        float life = 1f - p.remainingLifetime / p.startLifetime;
        p.color = colorOverLifetime.enabled ? p.startColor * Color.Lerp(colorOverLifetime.start, colorOverLifetime.end, life) : p.startColor;
        p.size = sizeOverLifetime.enabled ? p.startSize * Mathf.Lerp(sizeOverLifetime.start, sizeOverLifetime.end, life) : p.startSize;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        // A hidden effect starts afresh when shown again.
        StopSelf(clear: true);
    }
}

/// <summary>A small, fast generator (xorshift) that each particle system owns.</summary>
internal struct ParticleRandom
{
    uint state;

    public ParticleRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next01()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777215f);
    }
}
