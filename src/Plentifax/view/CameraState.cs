namespace Plentifax;

/// <summary>The camera's views. The machine views belong to products, not to workshop positions.</summary>
public enum CameraState
{
    None = 0,
    Desk = 1,
    Workshop = 2,
    /// <summary>PaperClip.</summary>
    Machine1 = 3,
    /// <summary>Hanger.</summary>
    Machine2 = 4,
    /// <summary>HairPin.</summary>
    Machine3 = 5,
    /// <summary>Nail.</summary>
    Machine4 = 6,
    /// <summary>Star.</summary>
    Machine5 = 7,
}
