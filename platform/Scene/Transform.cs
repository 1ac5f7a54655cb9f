using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Contrail.Platform.Mathematics;

namespace Contrail.Platform.Scene;

/// <summary>Which axes a translation or rotation is given in.</summary>
public enum Space { World, Self }

/// <summary>
/// The pose of a scene object relative to its parent. World values are cached and recomputed lazily:
/// a change marks the subtree stale and the next read walks up only as far as it must. World positions and
/// points go through matrices (exact for any scale); world rotation and lossy scale are composed separately.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // World rotation and scale, composed down the chain when read.
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private bool stale;

    // Local and world matrices: a parent move costs one matrix product per level, not a pose composition.
    private Matrix4x4 localMatrix = Matrix4x4.Identity;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool localMatrixStale = true;
    private bool matrixStale = true;

    private Transform? parent;
    internal readonly List<Transform> children = new();

    internal Transform(SceneObject owner) { Object = owner; }

    /// <summary>The object this transform places.</summary>
    public SceneObject Object { get; }

    /// <summary>Counts changes of this transform's own local pose.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public Transform Root { get { Transform t = this; while (t.parent is not null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            // A move alone keeps the rotation and scale part of the local matrix; only its translation changes.
            if (!localMatrixStale) { localMatrix.Translation = value; Version++; MarkMatrixStale(); }
            else MarkStale();
        }
    }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkStale(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkStale(); } }

    /// <summary>Local rotation as Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(localRotation); set => LocalRotation = Rotations.Euler(value); }

    // ---- world pose ----

    public Vector3 Position
    {
        get { RefreshMatrix(); return worldMatrix.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }

    /// <summary>The scale in world space, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Rotations.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        localScale = scale;
        MarkStale();
    }

    /// <summary>Local-to-world as a row-vector matrix (v' = v × M), scale then rotation then translation.</summary>
    public Matrix4x4 LocalToWorld { get { RefreshMatrix(); return worldMatrix; } }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 point)
    {
        RefreshMatrix();
        return Vector3.Transform(point, worldMatrix);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Vector3 position = Position;
        Refresh();
        return DivideSafe(Vector3.Transform(point - position, Quaternion.Inverse(worldRotation)), worldScale);
    }

    /// <summary>Rotates a direction into world space; length is kept and scale ignored.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, but not position.</summary>
    public Vector3 TransformVector(Vector3 vector) { Refresh(); return Vector3.Transform(vector * worldScale, worldRotation); }

    public Vector3 InverseTransformVector(Vector3 vector) { Refresh(); return DivideSafe(Vector3.Transform(vector, Quaternion.Inverse(worldRotation)), worldScale); }

    // ---- movement ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) Position += translation;
        else Position += TransformDirection(translation);
    }

    /// <summary>Rotates by Euler angles in degrees about this object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Rotations.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Rotations.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion delta = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = delta * Rotation;
    }

    /// <summary>Turns +z toward a world point, keeping +y as close to up as possible.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up) => Rotation = Rotations.LookRotation(worldPoint - Position, up);
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // ---- hierarchy ----

    /// <summary>Moves this transform under a new parent (or to the root), keeping its world pose unless told not to.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (Transform? t = newParent; t is not null; t = t.parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"'{Object.Name}' cannot be parented to its own descendant.");

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorldPose)
        {
            if (newParent is null) { localPosition = position; localRotation = rotation; localScale = scale; }
            else
            {
                localPosition = newParent.InverseTransformPoint(position);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
                localScale = DivideSafe(scale, newParent.LossyScale);
            }
        }
        MarkStale();
        Object.OnParentChanged();
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? Object.Engine.RootIndexOf(Object);

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Wing/Left").</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current.children)
                if (child.Object.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    // ---- cache ----

    private void MarkStale()
    {
        Version++;
        localMatrixStale = true;
        MarkWorldStale();
    }

    private void MarkWorldStale()
    {
        // A stale node's descendants are stale already, so the walk stops there.
        if (stale && matrixStale) return;
        stale = true;
        matrixStale = true;
        List<Transform> list = children;
        for (int i = 0; i < list.Count; i++) list[i].MarkWorldStale();
    }

    /// <summary>A move changes world matrices below, not world rotations or scales.</summary>
    private void MarkMatrixStale()
    {
        if (matrixStale) return;
        matrixStale = true;
        List<Transform> list = children;
        for (int i = 0; i < list.Count; i++) list[i].MarkMatrixStale();
    }

    private void RefreshMatrix()
    {
        if (!matrixStale) return;
        if (localMatrixStale)
        {
            localMatrix = Matrix4x4.CreateFromQuaternion(localRotation);
            localMatrix.M11 *= localScale.X; localMatrix.M12 *= localScale.X; localMatrix.M13 *= localScale.X;
            localMatrix.M21 *= localScale.Y; localMatrix.M22 *= localScale.Y; localMatrix.M23 *= localScale.Y;
            localMatrix.M31 *= localScale.Z; localMatrix.M32 *= localScale.Z; localMatrix.M33 *= localScale.Z;
            localMatrix.Translation = localPosition;
            localMatrixStale = false;
        }
        if (parent is null) worldMatrix = localMatrix;
        else
        {
            if (parent.matrixStale) parent.RefreshMatrix();
            ComposeAffine(ref localMatrix, ref parent.worldMatrix, ref worldMatrix);
        }
        matrixStale = false;
    }

    /// <summary>
    /// w = l × p for affine matrices (row-vector convention, last column 0, 0, 0, 1): each row of w blends
    /// p's rows, four lanes at a time.
    /// </summary>
    private static void ComposeAffine(ref Matrix4x4 l, ref Matrix4x4 p, ref Matrix4x4 w)
    {
        ref Vector128<float> pr = ref Unsafe.As<Matrix4x4, Vector128<float>>(ref p);
        ref Vector128<float> wr = ref Unsafe.As<Matrix4x4, Vector128<float>>(ref w);
        Vector128<float> p0 = pr, p1 = Unsafe.Add(ref pr, 1), p2 = Unsafe.Add(ref pr, 2), p3 = Unsafe.Add(ref pr, 3);
        wr = Vector128.Create(l.M11) * p0 + Vector128.Create(l.M12) * p1 + Vector128.Create(l.M13) * p2;
        Unsafe.Add(ref wr, 1) = Vector128.Create(l.M21) * p0 + Vector128.Create(l.M22) * p1 + Vector128.Create(l.M23) * p2;
        Unsafe.Add(ref wr, 2) = Vector128.Create(l.M31) * p0 + Vector128.Create(l.M32) * p1 + Vector128.Create(l.M33) * p2;
        Unsafe.Add(ref wr, 3) = Vector128.Create(l.M41) * p0 + Vector128.Create(l.M42) * p1 + Vector128.Create(l.M43) * p2 + p3;
    }

    private void Refresh()
    {
        if (!stale) return;
        if (parent is null)
        {
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            Transform p = parent;
            if (p.stale) p.Refresh();
            worldRotation = p.worldRotation * localRotation;
            worldScale = p.worldScale * localScale;
        }
        stale = false;
    }

    private static Vector3 DivideSafe(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);

    internal void InitialiseStale() { stale = true; matrixStale = true; localMatrixStale = true; }

    internal void DetachForDestruction()
    {
        parent?.children.Remove(this);
        parent = null;
    }
}
