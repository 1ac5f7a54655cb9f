using System.Diagnostics.CodeAnalysis;

namespace Contrail.Platform.Scene;

/// <summary>Tells whether a reference still points at something in the scene, in a form the nullable analysis follows.</summary>
public static class Liveness
{
    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;

    /// <summary>True when the transform exists and its object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.Object.IsDestroyed;
}
