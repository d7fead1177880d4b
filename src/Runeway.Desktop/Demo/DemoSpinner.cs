using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Desktop.Demo;

/// <summary>Turns its object about a local axis, and optionally bobs it up and down.</summary>
internal sealed class DemoSpinner : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float DegreesPerSecond { get; set; } = 45f;
    public float BobHeight { get; set; }

    private Vector3 _start;

    protected override void Start() => _start = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(Axis, DegreesPerSecond * World.Time.DeltaTime);
        if (BobHeight != 0) Transform.LocalPosition = _start + Vector3.UnitY * (BobHeight * MathF.Sin((float)World.Time.Time * 2f));
    }
}
