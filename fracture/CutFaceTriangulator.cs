using System.Numerics;

namespace Contrail.Fracture;

/// <summary>
/// The triangulator of a cut face, which also gives each point's coordinates in the square the triangulation worked
/// in without making the objects of its point view: the slicer textures the face from them, once per point.
/// </summary>
internal sealed class CutFaceTriangulator : ConstrainedTriangulator
{
    public CutFaceTriangulator(List<MeshVertex> points, List<EdgeConstraint> outline, Vector3 normal) : base(points, outline, normal) { }

    /// <summary>Point i as <see cref="Triangulator.points"/> gives its coordinates.</summary>
    public Vector2 PointCoordinates(int i) => Point(i);
}
