using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Stands in front of the vibration controller so that the stream of drag events from a machine
/// control becomes separate pulses instead of one continuous buzz.
/// </summary>
public sealed class MachineHaptic : Component
{
    public static MachineHaptic instance = null!;

    /// <summary>Shortest interval between two pulses, in seconds.</summary>
    public float minHapticFrequency = 0.1f;
    /// <summary>Game clock of the last pulse that passed.</summary>
    public float lastHapticTime;

    // The first request always passes, even one made before the first frame.
    protected override void Awake()
    {
        instance = this;
        lastHapticTime = -minHapticFrequency;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>The limit counts every request that passes, whether or not vibration is on.</summary>
    public void VibrateMedium()
    {
        float now = Time.time;
        if (!(now > lastHapticTime + minHapticFrequency)) return;
        VibrationController.instance.VibrateMedium();
        lastHapticTime = now;
    }
}
