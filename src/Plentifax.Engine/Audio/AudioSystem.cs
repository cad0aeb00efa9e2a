namespace Plentifax.Engine;

/// <summary>One sound that should be heard now: a source's clip or one of its one-shots.</summary>
/// <param name="id">Stable while this sound plays; every new play of a clip or one-shot gets a new id.</param>
/// <param name="source">The source it comes from.</param>
/// <param name="clip">The samples.</param>
/// <param name="time">Position in the clip in seconds, as the engine keeps it.</param>
/// <param name="volume">The source's volume × the one-shot's scale; 0 when the source is muted. The master volume is separate.</param>
/// <param name="pitch">Speed and pitch together (1 as recorded).</param>
/// <param name="loop">Restart at the end (never for one-shots).</param>
/// <param name="paused">Hold the position but keep the sound (the source or the whole listener is paused).</param>
/// <param name="seek">Changes whenever game code moved the position of this voice: jump to <paramref name="time"/> then.</param>
public readonly record struct AudioVoice(int id, AudioSource source, AudioClip clip, float time, float volume, float pitch, bool loop, bool paused, int seek);

/// <summary>
/// Makes the engine's sounds audible; the window supplies one, headless runs have none.
/// <para>
/// Contract: <see cref="Update"/> is called once per frame on the main thread, at the end of the
/// frame, after every source's position advanced. <paramref name="playing"/> lists every sound that
/// should exist now (the span is only valid during the call). A backend keeps its own sound per
/// <see cref="AudioVoice.id"/>: it starts a sound for an id it has not seen (at
/// <see cref="AudioVoice.time"/>), ends every sound whose id is no longer listed, sets volume and
/// pitch each frame, holds a paused voice, jumps to <see cref="AudioVoice.time"/> when
/// <see cref="AudioVoice.seek"/> changes, and loops a looping voice by itself. Clip samples are in
/// <see cref="AudioClip.Data"/>; re-read them when <see cref="AudioClip.version"/> changes.
/// <paramref name="masterVolume"/> (0..1) multiplies everything; <paramref name="paused"/> is the
/// listener's pause (every voice is then also marked paused).
/// </para>
/// </summary>
public interface IAudioBackend
{
    void Update(ReadOnlySpan<AudioVoice> playing, float masterVolume, bool paused);
}

/// <summary>Keeps the sources' positions and hands the audible voices to the backend once a frame.</summary>
public sealed class AudioSystem : IEngineSystem
{
    static int nextVoiceId;
    internal static int NextVoiceId() => Interlocked.Increment(ref nextVoiceId);

    GameEngine? engine;

    void IEngineSystem.Attached(GameEngine engine) => this.engine = engine;
    readonly List<AudioSource> sources = new();
    AudioVoice[] voices = new AudioVoice[16];
    float volumeV = 1f;

    /// <summary>Where the voices go; null without a sound device.</summary>
    public IAudioBackend? backend;

    /// <summary>The master volume, 0 to 1.</summary>
    public float listenerVolume { get => volumeV; set => volumeV = Math.Clamp(value, 0f, 1f); }

    /// <summary>Holds every source where it is.</summary>
    public bool listenerPaused;

    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame || engine == null) return;
        // Sound runs in real time: the game's time scale does not slow it down.
        float dt = engine.time.unscaledDeltaTime;
        int frame = engine.time.frameCount;
        if (!listenerPaused)
            foreach (var s in sources) s.Advance(dt, frame);
        if (backend == null) return;
        int n = CollectVoices();
        try { backend.Update(voices.AsSpan(0, n), volumeV, listenerPaused); }
        catch (Exception e) { engine.ReportError("Audio output failed", e); }
        Array.Clear(voices, 0, n);
    }

    /// <summary>The voices that should sound now, as the backend gets them.</summary>
    public ReadOnlySpan<AudioVoice> CurrentVoices() => voices.AsSpan(0, CollectVoices());

    int CollectVoices()
    {
        int n = 0;
        foreach (var s in sources)
        {
            if (!s.isActiveAndEnabled) continue;
            bool paused = listenerPaused || s.run == AudioSource.Run.Paused;
            float vol = s.mute ? 0f : s.volume;
            if (s.run == AudioSource.Run.Playing || (s.run == AudioSource.Run.Paused && s.PausedWhilePlaying))
                Add(ref n, new AudioVoice(s.voiceId, s, s.clip!, s.time, vol, s.pitch, s.loop, paused, s.seekCount));
            foreach (var o in s.oneShots)
                Add(ref n, new AudioVoice(o.id, s, o.clip, o.time, vol * o.scale, s.pitch, false, paused, 0));
        }
        return n;
    }

    void Add(ref int n, in AudioVoice v)
    {
        if (n == voices.Length) Array.Resize(ref voices, n * 2);
        voices[n++] = v;
    }
}

/// <summary>The ears of the scene: the master volume and pause of every sound.</summary>
public sealed class AudioListener : Component
{
    static AudioSystem Audio => GameEngine.Require().System<AudioSystem>();

    /// <summary>Master volume, 0 (silent) to 1.</summary>
    public static float volume { get => Audio.listenerVolume; set => Audio.listenerVolume = value; }

    /// <summary>Holds every sound where it is while true.</summary>
    public static bool pause { get => Audio.listenerPaused; set => Audio.listenerPaused = value; }
}
