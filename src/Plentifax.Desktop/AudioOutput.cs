using Raylib = Raylib_cs.Raylib;
using Sound = Raylib_cs.Sound;
using Wave = Raylib_cs.Wave;

namespace Plentifax.Desktop;

/// <summary>
/// The sound card. Opened when there is one; on a machine without (a server, a virtual display)
/// every call does nothing, so the game runs the same and stays silent.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    readonly Dictionary<object, Sound> sounds = new(ReferenceEqualityComparer.Instance);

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

    /// <summary>The loudness of everything, from 0 to 1.</summary>
    public float MasterVolume
    {
        set { if (IsReady) Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f)); }
    }

    /// <summary>Makes a sound of 32-bit samples (interleaved when there are two channels), once for each owner object.</summary>
    public unsafe bool Load(object owner, float[] samples, int sampleRate, int channels)
    {
        if (!IsReady || samples.Length == 0 || channels is < 1 or > 2 || sampleRate <= 0) return false;
        Unload(owner);
        fixed (float* p = samples)
        {
            // raylib counts frames here, one sample for every channel.
            var wave = new Wave { SampleCount = (uint)(samples.Length / channels), SampleRate = (uint)sampleRate, SampleSize = 32, Channels = (uint)channels, Data = p };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (sound.FrameCount == 0) return false;
            sounds[owner] = sound;
        }
        return true;
    }

    public bool Has(object owner) => sounds.ContainsKey(owner);

    public void Play(object owner, float volume = 1f, float pitch = 1f)
    {
        if (!IsReady || !sounds.TryGetValue(owner, out var s)) return;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Max(0.01f, pitch));
        Raylib.PlaySound(s);
    }

    public void Stop(object owner)
    {
        if (IsReady && sounds.TryGetValue(owner, out var s)) Raylib.StopSound(s);
    }

    public bool IsPlaying(object owner) => IsReady && sounds.TryGetValue(owner, out var s) && Raylib.IsSoundPlaying(s);

    public void Unload(object owner)
    {
        if (!sounds.Remove(owner, out var s)) return;
        Raylib.StopSound(s);
        Raylib.UnloadSound(s);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
