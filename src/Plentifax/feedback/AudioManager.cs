using Plentifax.Engine;

namespace Plentifax;

/// <summary>The game's global sound effects.</summary>
public enum AudioType
{
    Coin = 0,
    CashRegister = 1,
    UnlockMachine = 2,
}

/// <summary>One entry of the sound table.</summary>
public sealed class AudioData
{
    public AudioType type;
    public AudioClip clip = null!;
    public bool isLooping;
    public float volume = 1f;
}

/// <summary>
/// Plays the global sound effects through a small pool of sources, each new sound on an idle one.
/// Sounds that belong to something in the hall (voices, machines) play from their own sources.
/// Muting is the listener's business, not this one's.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager instance = null!;

    public AudioData[] clips = [];
    /// <summary>The pool, in child order; collected from the children when the manager is created.</summary>
    public AudioSource[] sources = [];
    public float minPitch = 0.9f;
    public float maxPitch = 1.1f;
    public Dictionary<AudioType, AudioData> audios = new();
    public float generalVolume = 1f;

    protected override void Awake()
    {
        instance = this;
        audios = new Dictionary<AudioType, AudioData>();
        // The first entry of a type wins, so a table can be extended at the end without surprises.
        foreach (var audio in clips) audios.TryAdd(audio.type, audio);
        sources = GetComponentsInChildren<AudioSource>(true);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>
    /// The effects asked for lately, newest last, as "PlayClip(type)": a headless run plays no sound
    /// to listen to, and the sale and the unlock fix when theirs is asked for. Tests read it; the
    /// game does not.
    /// </summary>
    public readonly CallRecorder calls = new();

    /// <summary>Plays the type's sound at a slightly different pitch each time, so repeats do not sound canned.</summary>
    public void PlayClip(AudioType type)
    {
        calls.Record($"PlayClip({type})");
        PlayFromAvailableSource(audios[type], true, 1f);
    }

    public void PlayClipWithCustomPitch(AudioType type, float pitch)
    {
        calls.Record($"PlayClipWithCustomPitch({type})");
        PlayFromAvailableSource(audios[type], false, pitch);
    }

    public void PlayFromAvailableSource(AudioData audio, bool playWithRandomPitch, float customPitch)
    {
        AudioSource? source = null;
        foreach (var s in sources)
            if (!s.isPlaying) { source = s; break; }
        // With every source busy the first one gives way: a cut sound beats a missing one.
        source ??= sources[0];

        source.clip = audio.clip;
        source.loop = audio.isLooping;
        source.volume = audio.volume * generalVolume;
        source.pitch = playWithRandomPitch ? Rng.Range(minPitch, maxPitch) : customPitch;
        source.Stop();
        source.Play();
    }
}
