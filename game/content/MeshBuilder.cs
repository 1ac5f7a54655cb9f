using System.Numerics;
using Contrail.Platform.Rendering;

namespace Contrail.Game.Content;

/// <summary>
/// Collects flat-shaded low-poly triangles in several sub-meshes (one per material) and turns them into a
/// mesh. Every face is oriented outward from a hint point, so solids face the right way whatever order
/// their corners are given in.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<List<int>> subMeshes = new();

    public MeshBuilder(int subMeshCount)
    {
        for (int i = 0; i < Math.Max(1, subMeshCount); i++) subMeshes.Add(new List<int>());
    }

    /// <summary>A place-and-turn applied to every corner added while it is set.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int TriangleCount { get { int n = 0; foreach (var s in subMeshes) n += s.Count / 3; return n; } }

    /// <summary>A triangle as given: clockwise seen from the side it faces.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, int sub)
    {
        a = Vector3.Transform(a, Placement); b = Vector3.Transform(b, Placement); c = Vector3.Transform(c, Placement);
        Vector3 n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        if (length < 1e-9f) return;
        n /= length;
        List<int> indices = subMeshes[sub];
        int first = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        uvs.Add(new Vector2(a.X, a.Z)); uvs.Add(new Vector2(b.X, b.Z)); uvs.Add(new Vector2(c.X, c.Z));
        indices.Add(first); indices.Add(first + 1); indices.Add(first + 2);
    }

    /// <summary>A triangle turned so that it faces away from <paramref name="inside"/>.</summary>
    public void TriangleAway(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, int sub)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) (b, c) = (c, b);
        Triangle(a, b, c, sub);
    }

    /// <summary>A quad a-b-c-d (corners in order round the edge) facing away from <paramref name="inside"/>.</summary>
    public void QuadAway(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, int sub)
    {
        TriangleAway(a, b, c, inside, sub);
        TriangleAway(a, c, d, inside, sub);
    }

    /// <summary>
    /// A six-faced solid from its bottom corners (b0..b3, in order round the edge) and the top corners
    /// above them: boxes, tapered fuselages, wings.
    /// </summary>
    public void Hexahedron(ReadOnlySpan<Vector3> bottom, ReadOnlySpan<Vector3> top, int sub)
    {
        Vector3 centre = Vector3.Zero;
        for (int i = 0; i < 4; i++) centre += bottom[i] + top[i];
        centre /= 8f;
        QuadAway(bottom[0], bottom[1], bottom[2], bottom[3], centre, sub);
        QuadAway(top[0], top[1], top[2], top[3], centre, sub);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            QuadAway(bottom[i], bottom[j], top[j], top[i], centre, sub);
        }
    }

    /// <summary>An axis-aligned box (before the placement) from its centre and full size.</summary>
    public void Box(Vector3 centre, Vector3 size, int sub)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> bottom = stackalloc Vector3[4]
        {
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z),
            centre + new Vector3(h.X, -h.Y, h.Z), centre + new Vector3(-h.X, -h.Y, h.Z),
        };
        Span<Vector3> top = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++) top[i] = bottom[i] + new Vector3(0, size.Y, 0);
        Hexahedron(bottom, top, sub);
    }

    /// <summary>
    /// A box stretched along z whose front and back ends have their own width and height (a fuselage, a
    /// nacelle): from z0 (width w0, height h0) to z1 (w1, h1), centred on the line through (x, y).
    /// </summary>
    public void Taper(Vector2 axis, float z0, float w0, float h0, float z1, float w1, float h1, int sub, float topLift1 = 0f)
    {
        Span<Vector3> bottom = stackalloc Vector3[4]
        {
            new(axis.X - w0 / 2, axis.Y - h0 / 2, z0), new(axis.X + w0 / 2, axis.Y - h0 / 2, z0),
            new(axis.X + w1 / 2, axis.Y - h1 / 2 + topLift1, z1), new(axis.X - w1 / 2, axis.Y - h1 / 2 + topLift1, z1),
        };
        Span<Vector3> top = stackalloc Vector3[4]
        {
            new(axis.X - w0 / 2, axis.Y + h0 / 2, z0), new(axis.X + w0 / 2, axis.Y + h0 / 2, z0),
            new(axis.X + w1 / 2, axis.Y + h1 / 2 + topLift1, z1), new(axis.X - w1 / 2, axis.Y + h1 / 2 + topLift1, z1),
        };
        Hexahedron(bottom, top, sub);
    }

    /// <summary>A flat wing or fin: a root chord at one span station and a tip chord at another, with thickness.</summary>
    public void Panel(Vector3 rootFront, Vector3 rootBack, Vector3 tipFront, Vector3 tipBack, Vector3 thicknessAxis, int sub)
    {
        Vector3 t = thicknessAxis * 0.5f;
        Span<Vector3> bottom = stackalloc Vector3[4] { rootFront - t, tipFront - t, tipBack - t, rootBack - t };
        Span<Vector3> top = stackalloc Vector3[4] { rootFront + t, tipFront + t, tipBack + t, rootBack + t };
        Hexahedron(bottom, top, sub);
    }

    /// <summary>A closed prism with <paramref name="sides"/> sides from one end centre to the other.</summary>
    public void Cylinder(Vector3 from, Vector3 to, float radius, int sides, int sub, float topRadius = -1f)
    {
        if (topRadius < 0f) topRadius = radius;
        Vector3 axis = to - from;
        if (axis.LengthSquared() < 1e-12f) return;
        Vector3 dir = Vector3.Normalize(axis);
        Vector3 u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 v = Vector3.Cross(dir, u);
        Vector3 centre = (from + to) * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 r0 = u * MathF.Cos(a0) + v * MathF.Sin(a0), r1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            Vector3 p0 = from + r0 * radius, p1 = from + r1 * radius, q0 = to + r0 * topRadius, q1 = to + r1 * topRadius;
            if (topRadius > 1e-6f) QuadAway(p0, p1, q1, q0, centre, sub);
            else TriangleAway(p0, p1, to, centre, sub);
            TriangleAway(from, p0, p1, centre, sub);
            if (topRadius > 1e-6f) TriangleAway(to, q0, q1, centre, sub);
        }
    }

    /// <summary>A low-poly ball (latitude rings) around a centre, squashed by a per-axis scale.</summary>
    public void Ball(Vector3 centre, Vector3 radii, int rings, int segments, int sub)
    {
        Vector3 Point(int ring, int seg)
        {
            float lat = MathF.PI * ring / rings - MathF.PI / 2f, lon = MathF.Tau * seg / segments;
            return centre + new Vector3(MathF.Cos(lat) * MathF.Cos(lon) * radii.X, MathF.Sin(lat) * radii.Y, MathF.Cos(lat) * MathF.Sin(lon) * radii.Z);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = Point(r, s), b = Point(r, s + 1), c = Point(r + 1, s + 1), d = Point(r + 1, s);
                if (r > 0) TriangleAway(a, b, c, centre, sub);
                if (r < rings - 1) TriangleAway(a, c, d, centre, sub);
            }
    }

    /// <summary>A ring (a torus of <paramref name="tubeRadius"/>) standing in the x-y plane around a centre, facing along z.</summary>
    public void Torus(Vector3 centre, float radius, float tubeRadius, int segments, int sides, int sub)
    {
        Vector3 Point(int seg, int side)
        {
            float a = MathF.Tau * seg / segments, b = MathF.Tau * side / sides;
            var spoke = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            return centre + spoke * (radius + MathF.Cos(b) * tubeRadius) + new Vector3(0f, 0f, MathF.Sin(b) * tubeRadius);
        }
        for (int s = 0; s < segments; s++)
        {
            float a = MathF.Tau * (s + 0.5f) / segments;
            Vector3 core = centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius;
            for (int k = 0; k < sides; k++)
                QuadAway(Point(s, k), Point(s + 1, k), Point(s + 1, k + 1), Point(s, k + 1), core, sub);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        var indices = new int[subMeshes.Count][];
        for (int i = 0; i < subMeshes.Count; i++) indices[i] = subMeshes[i].ToArray();
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices);
        return mesh;
    }
}
