/*
 * Runs an AudioSource on a headless host and checks how far its clip has played, whether it counts
 * as playing, and which voices reach the audio backend. Host builds one object with a source, runs
 * a frame and then hands over a one-second clip; after that the clock moves through host.Frame and
 * host.RunFor. The last test puts a RecordingBackend into the AudioSystem and reads the voices of
 * the latest update from it.
 */
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class AudioTests
{
    sealed class RecordingBackend : IAudioBackend
    {
        public AudioVoice[] last = [];
        public float master;
        public int calls;
        public void Update(ReadOnlySpan<AudioVoice> playing, float masterVolume, bool paused)
        {
            // A span cannot be kept in a field of a class, so the voices are copied. Each update
            // replaces the list, so silence shows as an empty array.
            last = playing.ToArray();
            master = masterVolume;
            calls++;
        }
    }

    /// <summary>A one-second clip: 1000 frames at 1000 Hz.</summary>
    static AudioClip Second(string name = "Engine") => AudioClip.Create(name, new float[1000], 1, 1000);

    static HeadlessHost Host(out AudioSource source)
    {
        // A lambda cannot assign an out parameter, so the scene builder fills this local and the
        // source is passed on afterwards.
        AudioSource? s = null;
        var host = PhysicsTests.Host(() => s = new GameObject("Machine").AddComponent<AudioSource>());
        host.Frame();
        source = s!;
        source.clip = Second();
        return host;
    }

    /// <summary>
    /// The last row plays 1.5 s at half pitch, which is 0.75 s of clip: short of the end, so it
    /// still plays without a loop.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, 0.75, true, 0.5f)]   // 1.5 s of sound into a 1 s loop
    [InlineData(false, 2f, 0.75, false, 0f)]  // ran out and stopped, back at the start
    [InlineData(false, 0.5f, 1.5, true, 0.75f)]
    public void A_source_keeps_time_by_pitch_and_loops_or_stops_at_the_end(bool loop, float pitch, double seconds, bool playing, float time)
    {
        using var host = Host(out var source);
        source.loop = loop;
        source.pitch = pitch;
        source.Play(); // between frames: it sounds from the next frame on
        host.RunFor(seconds);
        Assert.Equal(playing, source.isPlaying);
        Assert.Equal(time, source.time, 3);
    }

    [Fact]
    public void Pauses_hold_the_position_and_play_starts_where_the_time_was_set()
    {
        using var host = Host(out var source);
        source.time = 0.4f;
        source.Play();
        host.RunFor(0.2);
        Assert.Equal(0.6f, source.time, 3);
        source.Pause();
        Assert.False(source.isPlaying);
        host.RunFor(0.5);
        source.UnPause();
        // Read after UnPause but before a frame has run, so the half second under the listener's
        // pause must add exactly nothing.
        float at = source.time;
        AudioListener.pause = true;
        host.RunFor(0.5);
        Assert.Equal(at, source.time);
        AudioListener.pause = false;
        host.RunFor(0.1);
        Assert.True(source.time > at);

        source.Play(); // while playing: from the start again
        Assert.Equal(0f, source.time);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void One_shots_sound_over_the_clip_and_the_backend_hears_every_voice()
    {
        using var host = Host(out var source);
        var backend = new RecordingBackend();
        host.engine.System<AudioSystem>().backend = backend;
        AudioListener.volume = 1.5f;
        source.volume = 0.5f;
        source.PlayOneShot(Second("Clunk"), 0.5f);
        Assert.True(source.isPlaying);
        host.Frame();
        var clunk = Assert.Single(backend.last);
        Assert.Equal("Clunk", clunk.clip.name);
        // The source's volume of 0.5 times the shot's own 0.5 gives 0.25. The listener's volume of
        // 1.5 reaches the backend as 1.
        Assert.Equal(0.25f, clunk.volume);
        Assert.Equal(1f, backend.master);

        source.loop = true;
        source.Play();
        host.RunFor(0.5);
        Assert.Equal(2, backend.last.Length);
        var engine = backend.last.Single(v => v.clip.name == "Engine");
        int seek = engine.seek;
        source.time = 0.1f;
        // A muted source still hands over its voice, at volume 0.
        source.mute = true;
        host.Frame();
        engine = backend.last.Single(v => v.clip.name == "Engine");
        Assert.NotEqual(seek, engine.seek);
        Assert.Equal(0f, engine.volume);
        // With the 0.5 s before and the single frames, this takes the clunk past its 1 s.
        host.RunFor(0.6);
        Assert.Single(backend.last); // the one-shot ended, the loop goes on
        source.gameObject.SetActive(false);
        host.Frame();
        Assert.Empty(backend.last);
        Assert.False(source.isPlaying);
    }
}
