namespace Plentifax.Engine;

/// <summary>
/// Plays a clip from an object. The engine keeps each source's position (advancing by real time ×
/// <see cref="pitch"/>, looping or stopping at the end) whether or not a sound device listens;
/// the window's <see cref="IAudioBackend"/> makes it audible.
/// </summary>
public sealed class AudioSource : Component
{
    internal enum Run { Stopped, Playing, Paused }

    AudioClip? clipV;
    float volumeV = 1f, pitchV = 1f, timeV;
    internal Run run;
    internal int voiceId, seekCount, startFrame;
    internal readonly List<OneShot> oneShots = new();

    public bool loop;
    public bool mute;
    /// <summary>Starts playing when the object goes live.</summary>
    public bool playOnAwake;

    internal struct OneShot
    {
        public int id;
        public AudioClip clip;
        public float time, scale;
        public int startFrame;
    }

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => clipV;
        set
        {
            if (clipV == value) return;
            StopMain();
            clipV = value;
        }
    }

    public float volume { get => volumeV; set => volumeV = Math.Clamp(value, 0f, 1f); }

    /// <summary>Speed and pitch together; 2 plays an octave up in half the time. Zero or less holds the position.</summary>
    public float pitch { get => pitchV; set => pitchV = Math.Clamp(value, -3f, 3f); }

    /// <summary>Position in the clip in seconds; setting it jumps there (also before <see cref="Play"/>).</summary>
    public float time
    {
        get => timeV;
        set
        {
            timeV = Math.Clamp(value, 0f, clipV?.length ?? 0f);
            seekCount++;
        }
    }

    /// <summary>True while the clip or a one-shot sounds (false while paused).</summary>
    public bool isPlaying => run == Run.Playing || (run != Run.Paused && oneShots.Count > 0);

    public bool isPaused => run == Run.Paused;

    int Frame => engine?.time.frameCount ?? 0;

    /// <summary>Plays the clip: from the start when it was already playing or paused, else from <see cref="time"/>.</summary>
    public void Play()
    {
        if (clipV == null) return;
        if (run != Run.Stopped) timeV = 0f;
        if (timeV >= clipV.length) timeV = 0f;
        run = Run.Playing;
        voiceId = AudioSystem.NextVoiceId();
        startFrame = Frame;
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        oneShots.Clear();
    }

    void StopMain()
    {
        run = Run.Stopped;
        timeV = 0f;
    }

    /// <summary>Holds the clip and the one-shots where they are, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (run == Run.Paused || (run == Run.Stopped && oneShots.Count == 0)) return;
        pausedWhilePlaying = run == Run.Playing;
        run = Run.Paused;
    }

    public void UnPause()
    {
        if (run == Run.Paused) run = pausedWhilePlaying ? Run.Playing : Run.Stopped;
    }

    bool pausedWhilePlaying;
    internal bool PausedWhilePlaying => pausedWhilePlaying && clipV != null;

    /// <summary>Plays a clip once over whatever the source is doing, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        oneShots.Add(new OneShot { id = AudioSystem.NextVoiceId(), clip = oneShot, scale = Math.Max(0f, volumeScale), startFrame = Frame });
    }

    internal void Advance(float dt, int frame)
    {
        if (run == Run.Paused) return;
        float step = dt * Math.Max(0f, pitchV);
        if (run == Run.Playing && startFrame < frame && clipV != null)
        {
            float len = clipV.length;
            timeV += step;
            if (timeV >= len)
            {
                if (loop && len > 0f) timeV %= len;
                else StopMain();
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            if (s.startFrame >= frame) continue;
            s.time += step;
            if (s.time >= s.clip.length) oneShots.RemoveAt(i);
            else oneShots[i] = s;
        }
    }

    protected internal override void OnEnable()
    {
        engine?.System<AudioSystem>().Register(this);
        if (playOnAwake && run == Run.Stopped) Play();
    }

    protected internal override void OnDisable()
    {
        // A hidden source falls silent, as a player would expect of a hidden object.
        Stop();
        engine?.GetSystem<AudioSystem>()?.Unregister(this);
    }
}
