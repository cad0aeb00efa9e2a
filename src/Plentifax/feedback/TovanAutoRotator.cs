using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>Spins a decoration about its own axes at a steady speed.</summary>
public sealed class TovanAutoRotator : Component
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public float x;
    public float y;
    public float z;

    // At a steady frame rate every frame turns alike.
    KeptTurn step;

    // As Transform.Rotate turns about the local axes.
    protected override void Update() => transform.localRotation = transform.localRotation * step.Of(new Vector3(x, y, z) * Time.deltaTime);
}
