/*
 * Runs particle systems in a headless engine and checks emission, ageing, stopping and
 * repeatability. Host builds a parent system and a child system with bursts, neither playing on
 * awake, so each test sets its own values before calling Play or Emit. Time moves on only through
 * the host's run calls, which makes the expected particle counts follow from rate, lifetime and
 * seconds run.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class ParticleTests
{
    static HeadlessHost Host(out ParticleSystem fever, out ParticleSystem sparks)
    {
        ParticleSystem? f = null, s = null;
        var host = PhysicsTests.Host(() =>
        {
            var machine = new GameObject("Machine");
            f = machine.AddComponent<ParticleSystem>();
            f.playOnAwake = false;
            f.rateOverTime = 100;
            f.startLifetime = 1f;
            f.startSpeed = new MinMaxFloat(1, 2);
            f.maxParticles = 500;
            s = new GameObject("Sparks", machine.transform).AddComponent<ParticleSystem>();
            s.playOnAwake = false;
            s.rateOverTime = 0;
            s.bursts.Add(new ParticleBurst(0, 20));
            s.startLifetime = 2f;
        });
        host.Frame();
        fever = f!;
        sparks = s!;
        return host;
    }

    [Fact]
    public void Stopping_emission_lets_the_live_particles_of_the_whole_tree_finish()
    {
        using var host = Host(out var fever, out var sparks);
        fever.Play();
        Assert.True(sparks.isPlaying, "children play along");
        host.RunFor(0.5);
        // At 100 a second, half a second gives about 50, and none has reached its lifetime of 1 s.
        // The range leaves room for how emission falls on frames.
        Assert.InRange(fever.particleCount, 48, 51);
        Assert.Equal(20, sparks.particleCount);

        fever.Stop(true, ParticleStopBehavior.StopEmitting);
        Assert.False(fever.isEmitting);
        int live = fever.particleCount;
        host.RunFor(0.4);
        Assert.InRange(fever.particleCount, 1, live); // no new ones; the old ones are still there
        Assert.True(fever.isPlaying);
        // This brings the time since the stop to 1.1 s, longer than the 1 s lifetime, so the last
        // particle is gone. The sparks are 1.6 s old by then.
        host.RunFor(0.7);
        Assert.Equal(0, fever.particleCount);
        Assert.True(fever.isStopped);
        Assert.Equal(20, sparks.particleCount); // they live 2 s

        sparks.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, sparks.particleCount);
        Assert.True(sparks.isStopped);
    }

    [Fact]
    public void Particles_age_fall_and_fade_over_their_life()
    {
        using var host = Host(out var fever, out _);
        fever.gravityModifier = 1;
        // No start speed leaves gravity as the only source of velocity, so the fall speed checked
        // below is gravity over half a second, about 4.9.
        fever.startSpeed = 0;
        fever.startColor = new Color(1, 0, 0);
        fever.colorOverLifetime = new ColorOverLifetime { enabled = true, start = Color.white, end = Color.white.WithAlpha(0) };
        fever.sizeOverLifetime = new SizeOverLifetime { enabled = true, start = 1, end = 0 };
        fever.Emit(3);
        Assert.Equal(3, fever.particleCount);
        host.RunFor(0.5);
        foreach (var p in fever.particles)
        {
            // Half of a 1 s life has passed, so size going from 1 to 0 and alpha from 1 to 0 both
            // stand at 0.5, while red stays at 1.
            Assert.Equal(0.5f, p.age, 2);
            Assert.Equal(0.5f, p.size, 2);
            Assert.Equal(0.5f, p.color.a, 2);
            Assert.Equal(1f, p.color.r);
            Assert.True(p.velocity.Y < -4.8f && p.velocity.Y > -5f, $"falls at {p.velocity.Y}");
        }
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_after_its_duration_and_the_same_seed_repeats_itself()
    {
        float[] Run()
        {
            using var host = Host(out var fever, out _);
            fever.looping = false;
            fever.duration = 0.5f;
            fever.simulationSpace = ParticleSimulationSpace.World;
            fever.Play(false);
            host.RunFor(0.6);
            Assert.False(fever.isEmitting);
            Assert.True(fever.isPlaying);
            // Emission lasts 0.5 s at 100 a second, so about 50 particles exist, and at 0.6 s the
            // oldest is still within its 1 s life.
            Assert.InRange(fever.particleCount, 49, 51);
            return fever.particles.ToArray().Select(p => p.position.Length()).ToArray();
        }
        // Each run builds a new host with the same fixed random seed, so the distances from the
        // origin must match particle by particle.
        Assert.Equal(Run(), Run());
    }
}
