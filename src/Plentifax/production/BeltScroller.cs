using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Moves the slats of a belt along its local X axis at the belt's speed, each wrapping round at the
/// end, so the belt is seen to run at the pace that carries the products.
/// </summary>
public sealed class BeltScroller : Component
{
    public ConveyorController? conveyor;
    /// <summary>Length of the belt along local X; slats run from −length/2 to +length/2.</summary>
    public float length = 1f;
    public Transform[] slats = [];

    protected override void Update()
    {
        float speed = conveyor != null ? conveyor.pushForce * Vector3.Dot(Vector3.Normalize(conveyor.forceDirection), VectorMath.Right) : 0f;
        if (speed == 0f) return;
        float step = speed * Time.deltaTime;
        float half = length / 2f;
        foreach (var s in slats)
        {
            var p = s.localPosition;
            p.X += step;
            if (p.X > half) p.X -= length;
            else if (p.X < -half) p.X += length;
            s.localPosition = p;
        }
    }
}
