/*
 * Runs the started game frame by frame and checks the balloon spawner through its release counter
 * and its list of balloons in the air. PlayAMinute steps 3,600 frames and returns what it
 * gathered, which two of the tests judge; the remaining test steps a game of its own for 10,800
 * frames. The game is disposed when PlayAMinute returns, so its callers read only settings from
 * the returned spawner.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class BalloonSpawnerTests
{
    /// <summary>Plays a minute in the factory and notes when each balloon was let go and where it went.</summary>
    static (List<int> frames, BalloonSpawner spawner, float highest, int mostAtOnce, bool anyCollider) PlayAMinute()
    {
        using var game = new TestGame().StartToMain();
        var spawner = GameObject.FindObjectOfType<BalloonSpawner>()!;
        var frames = new List<int>();
        // Starting from the current count leaves out balloons let go while the game was starting.
        int seen = spawner.spawnedCount, mostAtOnce = 0;
        float highest = 0;
        bool anyCollider = false;
        for (int f = 0; f < 60 * 60; f++)
        {
            game.host.Frame();
            if (spawner.spawnedCount != seen) { frames.Add(f); seen = spawner.spawnedCount; }
            var alive = spawner.Balloons.Where(b => b.Alive()).ToList();
            mostAtOnce = Math.Max(mostAtOnce, alive.Count);
            foreach (var b in alive)
            {
                highest = Math.Max(highest, b.transform.localPosition.Y);
                anyCollider |= b.GetComponentInChildren<Collider>(true) != null;
            }
        }
        return (frames, spawner, highest, mostAtOnce, anyCollider);
    }

    [Fact]
    public void Balloons_float_up_the_hall_at_uneven_intervals_and_are_gone_under_the_roof()
    {
        var (frames, spawner, highest, mostAtOnce, anyCollider) = PlayAMinute();

        // About one every three and a half seconds, never like clockwork.
        Assert.InRange(frames.Count, 8, 30);
        // Pairs each release with the next: releases at frames 100, 310 and 490 give gaps of 210
        // and 180.
        var gaps = frames.Zip(frames.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Distinct().Count() > gaps.Count / 2, "the waits between balloons should vary");
        Assert.InRange(highest, 3f, spawner.riseHeight + spawner.areaMax.Y + 0.05f);
        Assert.InRange(mostAtOnce, 1, spawner.maxBalloons);
        Assert.False(anyCollider);
    }

    [Fact]
    public void A_balloon_let_go_again_starts_from_the_floor_and_no_more_are_made_than_fly_at_once()
    {
        using var game = new TestGame().StartToMain();
        var spawner = GameObject.FindObjectOfType<BalloonSpawner>()!;
        int seen = spawner.spawnedCount;
        for (int f = 0; f < 60 * 180; f++)
        {
            game.host.Frame();
            // Only the frame of a release is judged, because in later frames the newest balloon
            // has already risen.
            if (spawner.spawnedCount == seen) continue;
            seen = spawner.spawnedCount;
            // The balloon just let go: still where it was set off, swaying in place, not where it left off.
            var newest = spawner.Balloons[^1];
            Assert.True(newest.ActiveSelf);
            Assert.InRange(newest.transform.localPosition.Y, spawner.areaMin.Y - 0.01f, spawner.areaMax.Y + 0.05f);
        }
        Assert.True(spawner.spawnedCount > spawner.maxBalloons, "three minutes let more balloons go than fly at once");
        // With more releases than maxBalloons behind it, this bound shows that spent balloons do
        // not pile up under the spawner.
        Assert.InRange(spawner.transform.childCount, 1, spawner.maxBalloons);
        Assert.All(spawner.Balloons, b => Assert.True(b.ActiveSelf, "only balloons in the air are listed"));
    }

    [Fact]
    public void The_same_seed_lets_the_balloons_go_at_the_same_moments()
    {
        // Each call starts a game of its own, so both the number of releases and every frame index
        // must match.
        Assert.Equal(PlayAMinute().frames, PlayAMinute().frames);
    }
}
