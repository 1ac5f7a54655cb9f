using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>A prop that explodes when the player's plane hits it: the intact object gives way to an explosion.</summary>
public sealed class DetectCollision : Behaviour
{
    public SceneObject? originalObject;
    public SceneObject? blastObject;

    protected override void OnContact(Contact contact)
    {
        SceneObject other = contact.Object;
        if (other.Tag != "Body")
        {
            Log.Info("JKHGDKFG");
            Log.Info(other.Name);
            Log.Info(other.Tag);
            return;
        }
        // A prop explodes once: a second collider of the plane arriving in the same step finds it gone.
        if (!originalObject.IsAlive() || !originalObject.ActiveSelf) return;
        if (blastObject != null) Engine.Copy(blastObject!, originalObject.Transform.Position, originalObject.Transform.Rotation);
        else Log.Warning($"Prop '{Name}' has no explosion to show.");
        originalObject.SetActive(false);
    }
}
