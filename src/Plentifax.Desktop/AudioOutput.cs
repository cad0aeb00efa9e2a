using Plentifax.Engine;
using Raylib = Raylib_cs.Raylib;
using Sound = Raylib_cs.Sound;
using Wave = Raylib_cs.Wave;

namespace Plentifax.Desktop;

/// <summary>
/// The sound card, playing the engine's voices. Opened when there is one; on a machine without (a
/// server, a virtual display) every call does nothing, so the game runs the same and stays silent.
/// Each clip is sent to the card once (again when its samples change); each voice plays it through
/// an alias that shares those samples, so one clip can sound several times at once. A voice that
/// starts or jumps part-way into a clip gets its own copy from that point on.
/// </summary>
public sealed class AudioOutput : IAudioBackend, IDisposable
{
    /// <summary>A voice that starts this close to the beginning starts at the beginning.</summary>
    const float StartSlack = 0.03f;
    /// <summary>Frames a clip may go unheard before its samples leave the card.</summary>
    const int KeepClipFrames = 600;

    sealed class ClipSound
    {
        public Sound sound;
        public int version;
        public long lastUsed;
    }

    sealed class Voice
    {
        public Sound sound;
        /// <summary>True for a copy of part of a clip, false for an alias of the whole clip.</summary>
        public bool ownsSamples;
        public AudioClip clip = null!;
        public int clipVersion;
        public int seek;
        public bool paused;
        public long seen;
    }

    readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> ended = new();
    readonly List<AudioClip> unused = new();
    long frame;
    float masterSent = -1f;

    /// <summary>The game's own master volume (its mute switch), multiplied with the listener's; 1 when unset.</summary>
    public Func<float>? gameVolume;

    public bool IsReady { get; private set; }

    AudioOutput() { }

    public static AudioOutput Open()
    {
        var a = new AudioOutput();
        if (!MayHaveDevice()) return a;
        try
        {
            Raylib.InitAudioDevice();
            a.IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            a.IsReady = false;
        }
        return a;
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server is told apart up front: asking
    /// the audio library there only fills the terminal with its failed attempts.
    /// </summary>
    static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Update(ReadOnlySpan<AudioVoice> playing, float masterVolume, bool paused)
    {
        if (!IsReady) return;
        frame++;
        float master = Math.Clamp(masterVolume * (gameVolume?.Invoke() ?? 1f), 0f, 1f);
        if (master != masterSent)
        {
            masterSent = master;
            Raylib.SetMasterVolume(master);
        }

        foreach (ref readonly var v in playing)
        {
            if (!voices.TryGetValue(v.id, out var voice))
            {
                voice = Start(v);
                if (voice == null) continue;
                voices[v.id] = voice;
            }
            else if (voice.seek != v.seek || voice.clipVersion != v.clip.version)
            {
                // The game moved the position or changed the samples: start over from where it says.
                Release(voice);
                voices.Remove(v.id);
                var again = Start(v);
                if (again == null) continue;
                voice = voices[v.id] = again;
            }
            voice.seen = frame;
            if (clips.TryGetValue(voice.clip, out var used)) used.lastUsed = frame;

            Raylib.SetSoundVolume(voice.sound, Math.Clamp(v.volume, 0f, 1f));
            // A pitch of zero or less holds the position, as the engine keeps it.
            bool hold = v.paused || paused || v.pitch <= 0f;
            if (v.pitch > 0f) Raylib.SetSoundPitch(voice.sound, v.pitch);
            if (hold && !voice.paused) { Raylib.PauseSound(voice.sound); voice.paused = true; }
            else if (!hold && voice.paused) { Raylib.ResumeSound(voice.sound); voice.paused = false; }

            if (v.loop && !voice.paused && !Raylib.IsSoundPlaying(voice.sound))
            {
                // Round again from the very start of the clip.
                if (voice.ownsSamples)
                {
                    Release(voice);
                    if (!TryAlias(v.clip, out voice.sound)) { voices.Remove(v.id); continue; }
                    voice.ownsSamples = false;
                }
                Raylib.PlaySound(voice.sound);
            }
        }

        // Voices the engine no longer lists have ended.
        ended.Clear();
        foreach (var (id, voice) in voices)
            if (voice.seen != frame) ended.Add(id);
        foreach (var id in ended)
        {
            Release(voices[id]);
            voices.Remove(id);
        }
        if (frame % 60 == 0) DropUnusedClips();
    }

    Voice? Start(in AudioVoice v)
    {
        var voice = new Voice { clip = v.clip, clipVersion = v.clip.version, seek = v.seek };
        if (v.time <= StartSlack || v.time >= v.clip.length)
        {
            if (!TryAlias(v.clip, out voice.sound)) return null;
        }
        else
        {
            if (!TryLoad(v.clip, (int)(v.time * v.clip.frequency), out voice.sound)) return null;
            voice.ownsSamples = true;
            // The clip's entry keeps its use count for the unused-clip sweep.
            EnsureClip(v.clip);
        }
        Raylib.SetSoundVolume(voice.sound, Math.Clamp(v.volume, 0f, 1f));
        if (v.pitch > 0f) Raylib.SetSoundPitch(voice.sound, v.pitch);
        Raylib.PlaySound(voice.sound);
        return voice;
    }

    ClipSound? EnsureClip(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var entry) && entry.version == clip.version) return entry;
        if (entry != null)
        {
            // New samples: the voices on the old ones were restarted above, so the old copy can go.
            StopAliasesOf(clip);
            Raylib.UnloadSound(entry.sound);
            clips.Remove(clip);
        }
        if (!TryLoad(clip, 0, out var sound)) return null;
        entry = new ClipSound { sound = sound, version = clip.version, lastUsed = frame };
        clips[clip] = entry;
        return entry;
    }

    bool TryAlias(AudioClip clip, out Sound sound)
    {
        sound = default;
        var entry = EnsureClip(clip);
        if (entry == null) return false;
        sound = Raylib.LoadSoundAlias(entry.sound);
        return true;
    }

    static unsafe bool TryLoad(AudioClip clip, int fromFrame, out Sound sound)
    {
        sound = default;
        int frames = clip.samples - fromFrame;
        if (frames <= 0 || clip.channels is < 1 or > 2) return false;
        fixed (float* start = clip.Data)
        {
            // raylib counts frames here, one sample for every channel.
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = start + (long)fromFrame * clip.channels,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        return sound.FrameCount > 0;
    }

    void StopAliasesOf(AudioClip clip)
    {
        ended.Clear();
        foreach (var (id, voice) in voices)
            if (voice.clip == clip && !voice.ownsSamples) ended.Add(id);
        foreach (var id in ended)
        {
            Release(voices[id]);
            voices.Remove(id);
        }
    }

    static void Release(Voice voice)
    {
        Raylib.StopSound(voice.sound);
        if (voice.ownsSamples) Raylib.UnloadSound(voice.sound);
        else Raylib.UnloadSoundAlias(voice.sound);
    }

    void DropUnusedClips()
    {
        unused.Clear();
        foreach (var (clip, entry) in clips)
            if (frame - entry.lastUsed > KeepClipFrames) unused.Add(clip);
        foreach (var clip in unused)
        {
            StopAliasesOf(clip);
            Raylib.UnloadSound(clips[clip].sound);
            clips.Remove(clip);
        }
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var c in clips.Values) Raylib.UnloadSound(c.sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
