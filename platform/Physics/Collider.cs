using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;
using Jitter2.Collision.Shapes;

namespace Contrail.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest body on its object or above it;
/// with no body above it, it is static scenery. A trigger reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private PhysicsMaterial? material;
    private Vector3 center;

    // Binding to the physics world; dropped on copies so a copy gets its own.
    internal PhysicsBody? binding;
    internal PhysicsBody? staticBinding;
    internal RigidBodyShape? shape;
    internal int id;
    internal bool registered;
    internal Vector3 builtScale;
    internal long builtChain;

    /// <summary>A trigger reports enter, stay and exit to behaviours and has no physical response.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }

    /// <summary>Friction and bounciness; the shared default when unset.</summary>
    public PhysicsMaterial? Material { get => material; set { material = value; ShapeChanged(); } }

    /// <summary>Centre of the shape in the object's own axes (scaled with the object).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!value.IsFinite()) { WarnInvalid("centre", Vectors.Format(value)); return; }
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (owner is not null && registered) PhysicsWorld.Of(Engine).Synchronise();
            return binding?.Rigidbody;
        }
    }

    /// <summary>World-space box around the shape as the physics world sees it.</summary>
    public Bounds Bounds
    {
        get
        {
            if (owner is not null && registered) PhysicsWorld.Of(Engine).Synchronise();
            if (shape is null) return new Bounds(Transform.Position, Vector3.Zero);
            var box = shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>Wheels: a shape that only meets triggers and never pushes anything.</summary>
    internal virtual bool IsSensor => false;

    /// <summary>The shape in the collider's own axes, centred at its centre, at the given world scale; null when there is none.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    protected void ShapeChanged()
    {
        if (binding is not null) binding.ShapesDirty = true;
        if (owner is not null && registered) PhysicsWorld.Of(Engine).MarkDirty();
    }

    protected void WarnInvalid(string what, string value) =>
        Engine.Log.Warning($"{GetType().Name} on '{Name}': ignored the {what} {value}; it keeps its previous value.");

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine).AddCollider(this);
    protected internal override void OnDisabled() => PhysicsWorld.Of(Engine).RemoveCollider(this);
    protected internal override void OnDestroyed() => PhysicsWorld.Of(Engine).RemoveCollider(this);

    protected internal override void OnCopied()
    {
        binding = null;
        staticBinding = null;
        shape = null;
        id = 0;
        registered = false;
    }
}
