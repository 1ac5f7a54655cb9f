using System.Numerics;
using System.Runtime.InteropServices;
using Contrail.Platform.Mathematics;

namespace Contrail.Fracture;

/// <summary>
/// One vertex of an editable mesh: position, normal and first texture coordinate, laid out exactly as the
/// library's vertex layout so whole lists upload to a mesh unchanged. Equality looks at the position only.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct MeshVertex : IEquatable<MeshVertex>
{
    public Vector3 position;
    public Vector3 normal;
    public Vector2 uv;

    public MeshVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        this.position = position;
        this.normal = normal;
        this.uv = uv;
    }

    public MeshVertex(Vector3 position) : this(position, Vector3.Zero, Vector2.Zero) { }

    // Exact, component by component: the same point only when every coordinate is the same float.
    public readonly bool Equals(MeshVertex other) =>
        position.X == other.position.X && position.Y == other.position.Y && position.Z == other.position.Z;

    public override readonly bool Equals(object? obj) => obj is MeshVertex other && Equals(other);

    public override readonly int GetHashCode() => position.GetHashCode();

    public static bool operator ==(MeshVertex left, MeshVertex right) => left.Equals(right);

    public static bool operator !=(MeshVertex left, MeshVertex right) => !left.Equals(right);

    public override readonly string ToString() =>
        $"Position = {Vectors.Format(position)}, Normal = {Vectors.Format(normal)}, UV = {Vectors.Format(uv)}";
}
