using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>A plane model's worth as set on its object; nothing reads it.</summary>
public sealed class ModelSpecs : Behaviour
{
    public int Worth;
}
