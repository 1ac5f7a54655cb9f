namespace Contrail.Fracture;

/// <summary>
/// One edge between two cut-face vertices, with the triangles on either side once the triangulator has
/// found them. Two edges are equal when they join the same vertices, in either direction.
/// </summary>
public sealed class EdgeConstraint : IEquatable<EdgeConstraint>
{
    /// <summary>First vertex index.</summary>
    public int v1;

    /// <summary>Second vertex index.</summary>
    public int v2;

    /// <summary>A triangle that has this edge, -1 when not yet found.</summary>
    public int t1;

    /// <summary>The triangle on the other side of the edge, -1 when not yet found.</summary>
    public int t2;

    /// <summary>Which edge column (3, 4 or 5) of <see cref="t1"/> this is; 0 when not set.</summary>
    public int t1Edge;

    public EdgeConstraint(int v1, int v2)
    {
        this.v1 = v1;
        this.v2 = v2;
        t1 = -1;
        t2 = -1;
    }

    public EdgeConstraint(int v1, int v2, int triangle1, int triangle2, int edge1)
    {
        this.v1 = v1;
        this.v2 = v2;
        t1 = triangle1;
        t2 = triangle2;
        t1Edge = edge1;
    }

    public bool Equals(EdgeConstraint? other) =>
        other is not null && ((v1 == other.v1 && v2 == other.v2) || (v1 == other.v2 && v2 == other.v1));

    public override bool Equals(object? obj) => obj is EdgeConstraint other && Equals(other);

    // Symmetric in the two vertices so that reversed edges hash alike.
    public override int GetHashCode() => HashCode.Combine(Math.Min(v1, v2), Math.Max(v1, v2));

    public static bool operator ==(EdgeConstraint? left, EdgeConstraint? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(EdgeConstraint? left, EdgeConstraint? right) => !(left == right);

    public override string ToString() => $"Edge: T{t1}->T{t2} (V{v1}->V{v2})";
}
