namespace Plentifax;

// What the navigation asks of a machine, waiting for the production cycle that fills it.
// Whoever builds the machine deletes its placeholder here.
public sealed partial class MachineController
{
    /// <summary>Whether the machine runs in combo mode.</summary>
    public bool isInCombo;
    /// <summary>Whether a tap on the machine would reach it.</summary>
    public bool isClickColliderEnabled;
    public bool isFocused;

    /// <summary>Every placeholder call received, in order, written as "Method()".</summary>
    public readonly List<string> received = new();

    public void EnableClickCollider()
    {
        isClickColliderEnabled = true;
        received.Add("EnableClickCollider()");
    }

    public void DisableClickCollider()
    {
        isClickColliderEnabled = false;
        received.Add("DisableClickCollider()");
    }

    /// <summary>Whether the machine's own click blocker is up (it then takes no touches).</summary>
    public bool isClickObstacleOn;

    public void ToggleClickObstacle(bool value)
    {
        isClickObstacleOn = value;
        received.Add($"ToggleClickObstacle({value})");
    }

    public void FocusOn()
    {
        isFocused = true;
        received.Add("FocusOn()");
    }

    public void FocusOff()
    {
        isFocused = false;
        received.Add("FocusOff()");
    }
}
