using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Showcase;

/// <summary>Turns its object about its own up axis at a steady rate, so still scenes still move.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 30f;

    protected internal override void OnUpdate() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.Self);
}
