using System.Numerics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Missions;

/// <summary>A decorative spinner that turns a fixed angle every frame, chosen by its object's tag.</summary>
public sealed class RotateTrainTyre : Behaviour
{
    // Per frame, not per second: the spinners keep turning while the game is paused.
    protected override void OnUpdate()
    {
        string tag = Tag;
        if (tag == "Windmill") Transform.Rotate(new Vector3(0f, 0f, 8f), Space.Self);
        else if (tag == "Plane") Transform.Rotate(new Vector3(0f, 1f, 0f), Space.Self);
        else Transform.Rotate(new Vector3(0f, 0f, 40f), Space.Self);
    }
}
