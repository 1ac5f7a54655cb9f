using Contrail.Platform.Scene;

namespace Contrail.Platform.Physics;

/// <summary>A collision shape on a scene object; the physics layer binds it to a body.</summary>
public abstract class Collider : Component
{
}
