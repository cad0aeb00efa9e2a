using Plentifax.Engine;

namespace Plentifax;

public enum AudioType
{
    Coin = 0,
    CashRegister = 1,
    UnlockMachine = 2,
}

/// <summary>
/// Plays the game's global sound effects. So far it notes what it was asked to play; the sound
/// table and the pool of sources are still to come.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager instance = null!;

    /// <summary>Every sound asked for, in order.</summary>
    public readonly List<AudioType> played = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void PlayClip(AudioType type) => played.Add(type);
}
