using System.Numerics;
using Contrail.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Contrail.Platform.Physics;

/// <summary>
/// One body of the physics library and the colliders that make up its shape: a rigid body's compound,
/// or a single static collider. The library body sits at the centre of mass; the anchor's pose is that pose
/// less the centre-of-mass offset.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly NarrowPhaseCache pairs;

    public PhysicsBody(JBody body, Transform anchor, Rigidbody? rigidbody, NarrowPhaseCache pairs)
    {
        Body = body;
        Anchor = anchor;
        Rigidbody = rigidbody;
        this.pairs = pairs;
    }

    /// <summary>The step from which the library's contacts of this body were dropped by a change made by hand.</summary>
    public int MovedAt;

    /// <summary>Notes a teleport or a change of motion type or locks: the library drops the body's contacts.</summary>
    public void MarkMoved() => MovedAt = pairs.NextStep;

    public JBody Body { get; }
    /// <summary>The transform whose pose the body has: the rigid body's object, or the static collider's.</summary>
    public Transform Anchor { get; }
    /// <summary>Null for static scenery.</summary>
    public Rigidbody? Rigidbody { get; }
    /// <summary>Colliders of the compound, in registration order.</summary>
    public List<Collider> Colliders { get; } = new();
    public List<WheelCollider> Wheels { get; } = new();
    /// <summary>Unit-density mass of each solid shape, from the last shape rebuild.</summary>
    public List<MassPart> MassParts { get; } = new();
    public bool ShapesDirty;
    /// <summary>The solid this body is a piece of, while the pairs between its pieces are still being handed out.</summary>
    public PieceGroup? Group;
    /// <summary>The step of the group's first steps from which this piece's pairs with the others are filed.</summary>
    public int Turn;
    /// <summary>Whether any shape is a trigger's or a wheel's; read during the step.</summary>
    public bool HasSpecialShapes;
    public bool Removed;

    /// <summary>Where the library body sits in the anchor's axes (world units, not scaled).</summary>
    public Vector3 CenterOfMass;

    /// <summary>The pose last taken from or written to the anchor; a difference means a script moved it.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;
    public Vector3 SyncedScale;

    /// <summary>The library body's pose when the anchor was last in step with it.</summary>
    private Vector3 placedPosition;
    private Quaternion placedRotation = Quaternion.Identity;
    private bool placementStale;

    /// <summary>Puts the library body where an anchor pose puts its centre of mass.</summary>
    public void Place(Vector3 anchorPosition, Quaternion anchorRotation)
    {
        Body.Position = (anchorPosition + Vector3.Transform(CenterOfMass, anchorRotation)).ToJ();
        Body.Orientation = anchorRotation.ToJ();
        MarkPlaced();
        MarkMoved();
    }

    /// <summary>Records the library pose as the one matching the synced anchor pose.</summary>
    public void MarkPlaced()
    {
        placedPosition = Body.Position.ToNumerics();
        placedRotation = Body.Orientation.ToNumerics();
        placementStale = false;
    }

    /// <summary>The anchor no longer matches the body (a refused move): the next write-back puts it right.</summary>
    public void ForgetPlacement() => placementStale = true;

    /// <summary>True when the library body has not moved since it was last in step with the anchor.</summary>
    public bool AtPlacedPose => !placementStale && Body.Position.ToNumerics() == placedPosition && Body.Orientation.ToNumerics() == placedRotation;

    /// <summary>The library pose that matched the anchor last.</summary>
    public Vector3 PlacedPosition => placedPosition;
    public Quaternion PlacedRotation => placedRotation;

    /// <summary>
    /// The anchor pose the library body stands for. While the body has not moved since it was placed this is
    /// exactly the synced pose, so a round trip through the centre of mass never rounds a script's pose.
    /// </summary>
    public void AnchorPose(out Vector3 position, out Quaternion rotation)
    {
        if (AtPlacedPose) { position = SyncedPosition; rotation = SyncedRotation; return; }
        rotation = Body.Orientation.ToNumerics();
        position = Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation);
    }

    public void AddCollider(Collider c)
    {
        // Keep registration order so shapes and their masses come out the same every run.
        int i = Colliders.Count;
        while (i > 0 && Colliders[i - 1].id > c.id) i--;
        Colliders.Insert(i, c);
        if (c is WheelCollider w) Wheels.Add(w);
        ShapesDirty = true;
    }

    public void RemoveCollider(Collider c)
    {
        if (Colliders.Remove(c)) ShapesDirty = true;
        if (c is WheelCollider w) Wheels.Remove(w);
    }
}
