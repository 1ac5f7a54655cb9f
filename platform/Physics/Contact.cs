using Contrail.Platform.Scene;

namespace Contrail.Platform.Physics;

/// <summary>What a behaviour learns about the first step of a contact.</summary>
public sealed class Contact
{
}
