using Plentifax.Engine;

namespace Plentifax;

/// <summary>The master volume the audio output applies to every sound (0 silent, 1 full), one per engine.</summary>
public sealed class AudioVolume : IEngineSystem
{
    public float volume = 1f;
    public void Run(FramePhase phase) { }
}

/// <summary>Static view of the running engine's master volume, as game code sets it.</summary>
public static class GlobalAudio
{
    public static float volume
    {
        get => GameEngine.Require().System<AudioVolume>().volume;
        set => GameEngine.Require().System<AudioVolume>().volume = Mathf.Clamp01(value);
    }
}
