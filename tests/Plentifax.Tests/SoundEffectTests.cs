/*
 * Checks which pooled audio source plays a sound, which settings reach that source, and the
 * waveforms of the desk sounds. The first three tests build a small scene through Pool, call the
 * manager it hands back, and read the sources' clip, time, pitch and volume directly. Simulated
 * time moves only when a test runs the host, so sounds started back to back all stand at time
 * zero. The last test needs no host: it reads the raw samples and uses Rms to compare loudness.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class SoundEffectTests
{
    /// <summary>An audio manager with three pooled sources and one second of silence per type, unless a table is given.</summary>
    static HeadlessHost Pool(out AudioManager manager, params AudioData[] table)
    {
        // The scene callback fills this local because a lambda cannot capture an out parameter; it
        // is copied to manager once the scene has loaded.
        AudioManager? made = null;
        var host = new HeadlessHost(new EngineServices { randomSeed = 5 });
        host.engine.scenes.Register(0, "Sounds", _ =>
        {
            var go = new GameObject("AudioManager");
            // The children come before the manager component, and their names let the tests check
            // that the manager lists them in this order.
            for (int i = 0; i < 3; i++) new GameObject("Source" + i, go.transform).AddComponent<AudioSource>();
            made = go.AddComponent<AudioManager>();
            made.clips = table.Length > 0 ? table : Enum.GetValues<AudioType>().Select(t => Entry(t, t.ToString())).ToArray();
        });
        host.Load(0);
        host.Frame();
        manager = made!;
        return host;
    }

    /// <summary>
    /// The clip holds SampleRate samples in one channel at SampleRate, so it lasts exactly one
    /// second; the waits of 0.5 and 1.1 seconds in the tests count on that.
    /// </summary>
    static AudioData Entry(AudioType type, string name, float volume = 1f, bool loop = false) =>
        new() { type = type, clip = AudioClip.Create(name, DeskSynth.SampleRate, 1, DeskSynth.SampleRate), volume = volume, isLooping = loop };

    [Fact]
    public void Each_sound_takes_an_idle_source_and_with_all_busy_the_first_source_gives_way()
    {
        using var host = Pool(out var audio);
        Assert.Equal(new[] { "Source0", "Source1", "Source2" }, audio.sources.Select(s => s.name));

        audio.PlayClip(AudioType.Coin);
        host.RunFor(0.5);
        // Source0 is half way through its one-second clip and still busy, so these two sounds must
        // go to Source1 and Source2.
        audio.PlayClip(AudioType.CashRegister);
        audio.PlayClip(AudioType.Coin);
        Assert.Equal(new[] { "Coin", "CashRegister", "Coin" }, audio.sources.Select(s => s.clip!.name));
        Assert.All(audio.sources, s => Assert.True(s.isPlaying));
        // Kept to show that the fourth sound restarts Source0 alone and leaves the position of
        // Source1 as it was.
        float untouched = audio.sources[1].time;

        audio.PlayClip(AudioType.UnlockMachine);
        Assert.Equal("UnlockMachine", audio.sources[0].clip!.name);
        Assert.Equal(0f, audio.sources[0].time);
        Assert.True(audio.sources[0].isPlaying);
        Assert.Equal(new[] { "CashRegister", "Coin" }, audio.sources.Skip(1).Select(s => s.clip!.name));
        Assert.Equal(untouched, audio.sources[1].time);

        // Once the first sounds end, their sources are free again, first one first.
        host.RunFor(1.1);
        audio.PlayClip(AudioType.Coin);
        Assert.Equal("Coin", audio.sources[0].clip!.name);
    }

    [Fact]
    public void The_first_entry_of_a_type_wins_and_sets_loop_and_volume_scaled_by_the_general_volume()
    {
        using var host = Pool(out var audio,
            Entry(AudioType.Coin, "FirstCoin", 0.5f, loop: true),
            Entry(AudioType.Coin, "SecondCoin"),
            Entry(AudioType.CashRegister, "Till", 0.8f));
        // Set before anything plays, so the expected volumes are products: 0.5 x 0.5 = 0.25 for
        // the coin and 0.8 x 0.5 = 0.4 for the till.
        audio.generalVolume = 0.5f;

        audio.PlayClipWithCustomPitch(AudioType.Coin, 1.37f);
        var source = audio.sources[0];
        Assert.Equal("FirstCoin", source.clip!.name);
        Assert.True(source.loop);
        Assert.Equal(0.25f, source.volume, 5);
        Assert.Equal(1.37f, source.pitch);

        // The looping coin still holds the first source, so the till lands on the second, where
        // loop must be off.
        audio.PlayClip(AudioType.CashRegister);
        Assert.False(audio.sources[1].loop);
        Assert.Equal(0.4f, audio.sources[1].volume, 5);
    }

    [Fact]
    public void The_cash_register_plays_at_a_fresh_pitch_between_the_bounds_every_time()
    {
        using var host = Pool(out var audio);
        var pitches = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            audio.PlayClip(AudioType.CashRegister);
            // No frame runs between the play and this read, so the sound just started still stands
            // at time zero. Stopping the sources at the end of each round frees the first one
            // again, so the search ends there and does not reach a source that has no clip yet.
            pitches.Add(audio.sources.First(s => s.clip!.name == "CashRegister" && s.time == 0f).pitch);
            foreach (var s in audio.sources) s.Stop();
        }
        Assert.All(pitches, p => Assert.InRange(p, audio.minPitch, audio.maxPitch));
        // Allows a few repeats among the 40 draws, but fails for a fixed pitch or a short cycle of
        // pitches.
        Assert.True(pitches.Distinct().Count() > 30);
    }

    [Fact]
    public void Desk_sounds_are_short_clean_and_begin_and_end_in_silence()
    {
        foreach (var clip in DeskSounds.All)
        {
            var data = clip.Data;
            Assert.Equal(1, clip.channels);
            Assert.InRange(clip.length, 0.2f, 2f);
            float peak = 0f;
            foreach (var s in data)
            {
                Assert.False(float.IsNaN(s), clip.name);
                peak = Math.Max(peak, MathF.Abs(s));
            }
            Assert.InRange(peak, 0.3f, 1f);
            Assert.True(MathF.Abs(data[0]) < 1e-4f && MathF.Abs(data[^1]) < 1e-4f, $"{clip.name} starts or ends with a click");
            // A sound rises from silence over its first half millisecond and has faded out by its last five.
            int onset = DeskSynth.SampleRate / 2000, tail = DeskSynth.SampleRate / 200;
            // Both limits are relative, so quiet and loud clips are judged alike: the onset must
            // stay under 30% of the clip's own peak, and the tail under a tenth of its overall
            // RMS.
            float rise = 0f;
            foreach (var s in data[..onset]) rise = Math.Max(rise, MathF.Abs(s));
            Assert.True(rise < 0.3f * peak, $"{clip.name} starts with a hard edge");
            Assert.True(Rms(data[^tail..]) < 0.1f * Rms(data), $"{clip.name} is cut off at the end");
        }
    }

    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        // The divisor is at least 1, so an empty span gives 0 instead of NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }
}
