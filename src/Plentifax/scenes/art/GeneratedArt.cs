using System.Reflection;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Everything the game paints, models and synthesises in code and keeps for the whole run (icons,
/// the pointing hand, portraits, people's meshes, their animations, sounds). Each piece is made
/// once, by whoever asks first, and shared by every scene load after; <see cref="MakeAll"/> asks
/// for all of them, so that a host can have them made on other threads while its window opens and
/// the loading bar fills. Making a piece reads nothing of a running game (no engine, no clock, no
/// shared random draws), so it comes out the same on any thread and in any order.
/// </summary>
public static class GeneratedArt
{
    /// <summary>The pieces, each a call that makes it (or finds it made).</summary>
    public static IReadOnlyList<Action> Pieces { get; } = Collect();

    static List<Action> Collect()
    {
        var pieces = new List<Action>();
        // The pictures first: the factory's interface needs them as soon as it is built.
        foreach (var holder in new[] { typeof(Icons), typeof(HandArt) })
            foreach (var p in holder.GetProperties(BindingFlags.Public | BindingFlags.Static))
                if (p.PropertyType == typeof(Sprite) && p.GetIndexParameters().Length == 0)
                    pieces.Add(() => p.GetValue(null));
        pieces.Add(() => WorkerLooks.Portraits());
        pieces.Add(CustomerLooks.PrepareMeshes);
        foreach (var look in WorkerLooks.Looks) pieces.Add(() => CustomerLooks.PrepareMeshes(look));
        pieces.Add(() => { _ = CustomerTemplate.Entrance; _ = CustomerTemplate.Happy; _ = CustomerTemplate.Rejected; });
        // The sounds: the desk's are heard first when the factory starts.
        foreach (var holder in new[] { typeof(DeskSounds), typeof(SynthClips) })
            foreach (var p in holder.GetProperties(BindingFlags.Public | BindingFlags.Static))
                if (p.PropertyType == typeof(AudioClip) && p.GetIndexParameters().Length == 0)
                    pieces.Add(() => p.GetValue(null));
        return pieces;
    }

    /// <summary>
    /// Makes every piece not made yet, on up to <paramref name="threads"/> threads of the pool, and
    /// returns at once; the task ends when all are made. A piece a scene asks for meanwhile is
    /// waited for (or made by that scene, if nobody has started it).
    /// </summary>
    public static Task MakeAll(int threads = 2)
    {
        int next = -1;
        var workers = new Task[Math.Max(1, threads)];
        for (int w = 0; w < workers.Length; w++)
            workers[w] = Task.Run(() =>
            {
                for (int i = Interlocked.Increment(ref next); i < Pieces.Count; i = Interlocked.Increment(ref next))
                {
                    // A piece that fails here fails again, and is reported, where the game asks for it.
                    try { Pieces[i](); }
#pragma warning disable CA1031
                    catch (Exception) { }
#pragma warning restore CA1031
                }
            });
        return Task.WhenAll(workers);
    }
}
