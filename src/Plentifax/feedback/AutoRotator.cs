using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>Spins a decoration at a steady speed, optionally from a random rotation and scale.</summary>
public sealed class AutoRotator : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 rotationSpeed;
    /// <summary>Spin about the object's own axes rather than the world's.</summary>
    public bool isLocal;
    public bool randomInitRoation;
    public bool randomInitScale;
    /// <summary>Euler range, in degrees, of the random start rotation.</summary>
    public Vector3 randomMin;
    public Vector3 randomMax;
    public Vector3 scaleMin = Vector3.One;
    public Vector3 scaleMax = Vector3.One;
    // At a steady frame rate every frame turns alike.
    KeptTurn step;

    protected override void Start()
    {
        if (randomInitRoation)
        {
            // Drawn x, y, z in turn, so a seeded game places every rotator the same way.
            float x = Rng.Range(randomMin.X, randomMax.X);
            float y = Rng.Range(randomMin.Y, randomMax.Y);
            float z = Rng.Range(randomMin.Z, randomMax.Z);
            transform.eulerAngles = new Vector3(x, y, z);
        }
        if (randomInitScale)
        {
            float x = Rng.Range(scaleMin.X, scaleMax.X);
            float y = Rng.Range(scaleMin.Y, scaleMax.Y);
            float z = Rng.Range(scaleMin.Z, scaleMax.Z);
            transform.localScale = new Vector3(x, y, z);
        }
    }

    protected override void Update()
    {
        var turn = step.Of(rotationSpeed * Time.deltaTime);
        if (isLocal) transform.localRotation = transform.localRotation * turn;
        else transform.rotation = turn * transform.rotation;
    }
}
