using Plentifax.Engine;

namespace Plentifax;

/// <summary>Makes a decoration glow: its emission colour pulses to the given colour and back for ever.</summary>
public sealed class EmissionAnim : Component
{
    const string EmissionKeyword = "_EMISSION";
    const string EmissionColor = "_EmissionColor";

    /// <summary>The emission colour at the far end of the pulse.</summary>
    public Color to = Color.white;
    /// <summary>Seconds of one way.</summary>
    public float animTime = 1f;
    /// <summary>The object's own material, taken at start.</summary>
    public Material? material;

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        // A copy of its own, so other objects with the same material do not glow along.
        material = new Material(renderer.material);
        renderer.material = material;
        material.EnableKeyword(EmissionKeyword);
        Tween.Color(material, EmissionColor, to, animTime, gameObject).SetRecyclable().SetEase(Ease.InSine).SetLoops(-1, LoopType.PingPong);
    }
}
