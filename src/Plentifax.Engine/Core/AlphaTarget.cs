namespace Plentifax.Engine;

/// <summary>Anything whose opacity a fade can drive: user-interface groups, images and texts.</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
    GameObject gameObject { get; }
}
