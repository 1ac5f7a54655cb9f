using System.Numerics;
using Contrail.Platform.Mathematics;

namespace Contrail.Fracture;

/// <summary>A point being triangulated: its 2D coordinates in the cut plane, its bin and its input index.</summary>
public sealed class TriangulationPoint : IBinSortable
{
    /// <summary>Projected, later normalised, coordinates.</summary>
    public Vector2 coords;

    /// <summary>The index of the point in the triangulator's input.</summary>
    public int index;

    public TriangulationPoint(int index, Vector2 coords)
    {
        this.index = index;
        this.coords = coords;
    }

    public int bin { get; set; }

    public override string ToString() => $"{Vectors.Format(coords)} -> {bin}";
}
