/*
 * Checks that SolidMass.Measure gets volume, centre and inertia from a mesh's triangles, and that
 * a Rigidbody with a MeshCollider turns by those figures. SolidMeshes builds the vertex and index
 * arrays; Solids pairs them with figures worked out by formula, and NotSolids with the kind of
 * failure expected. The last two tests pass the same arrays through ToMesh into a scene and read
 * the inertia back from the spin that a unit impulse of torque gives, which is one over the
 * inertia about that axis.
 */
using System.Numerics;
using Contrail.Platform.Logging;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;
using Jitter2.LinearMath;

namespace Contrail.Platform.Tests.Physics;

public class SolidMassTests
{
    /// <summary>Expected figures of a solid: volume, centre, and inertia about the centre (unit density).</summary>
    public sealed record Expected(float Volume, Vector3 Center, float Ixx, float Iyy, float Izz, float Ixy = 0f, float Ixz = 0f, float Iyz = 0f);

    /// <summary>
    /// Each row holds a label, vertices, indices, a scale and the expected figures. The label is
    /// more than text: the test below allows a looser tolerance when it contains "ball".
    /// Off-diagonal figures are entries of the inertia tensor, so they carry a minus sign: Ixy =
    /// -Mxy.
    /// </summary>
    public static TheoryData<string, Vector3[], int[], Vector3, Expected> Solids
    {
        get
        {
            // A 2 × 1 × 0.5 box has volume 1 and inertia V (b² + c²) / 12 about each axis.
            var box = new Expected(1f, Vector3.Zero, (1f + 0.25f) / 12f, (4f + 0.25f) / 12f, (4f + 1f) / 12f);
            var (p, t) = SolidMeshes.Box(Vector3.Zero, new Vector3(2f, 1f, 0.5f));
            // Moments taken about the mesh's origin would hold terms near 10,000² = 1e8, where a
            // float no longer resolves inertias below 1. The row passes only if the sums avoid
            // that loss.
            var (far, farT) = SolidMeshes.Box(new Vector3(10000f, -5000f, 2500f), new Vector3(2f, 1f, 0.5f));
            // Scaled by (2, 1, 0.5) in its row, this must give the box's figures, so the scale has
            // to enter the volume, the centre and the inertia.
            var (unit, unitT) = SolidMeshes.Box(Vector3.Zero, Vector3.One);
            // Turned 45° about z the second moments mix: Mxx = Myy = (1/3 + 1/12) / 2, Mxy = (1/3 − 1/12) / 2.
            Vector3[] turned = Array.ConvertAll(p, v => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f)));
            // The vertices lie on the sphere and the flat faces cut inside it; with 96 segments
            // and 48 rings the shortfall stays within the 1 % allowed for this row.
            var (ball, ballT) = SolidMeshes.Sphere(2f, 96, 48);
            // Two unit cubes stacked as an L (2 × 1 × 1 and 1 × 1 × 1 on one end): volume 3, centre (5/6, 5/6, 1/2).
            var (a, aT) = SolidMeshes.Box(new Vector3(1f, 0.5f, 0.5f), new Vector3(2f, 1f, 1f));
            var (b, bT) = SolidMeshes.Box(new Vector3(0.5f, 1.5f, 0.5f), Vector3.One);
            // The blocks keep their own closed surfaces where they touch, so their volumes simply
            // add: 2 + 1 = 3.
            var (l, lT) = SolidMeshes.Join(a, aT, b, bT);
            // About its centre: the long block gives 2 (1 + 1)/12 + 2 d², the cube 1/6 + d², with the parallel axes.
            float ixxL = 2f * 2f / 12f + 2f * (1f / 3f) * (1f / 3f) + 1f / 6f + (2f / 3f) * (2f / 3f);
            // From the common centre the long block lies at (1/6, -1/3) and the cube at (-1/3,
            // 2/3) in x and y. That gives 5/6 + 5/18 + 1/6 + 5/9 = 11/6.
            float izzL = 2f * 5f / 12f + 2f * ((1f / 6f) * (1f / 6f) + (1f / 3f) * (1f / 3f)) + 1f / 6f + ((1f / 3f) * (1f / 3f) + (2f / 3f) * (2f / 3f));
            // The block adds 2 · (1/6) · (-1/3) = -1/9 and the cube -2/9; the tensor's minus sign
            // turns the sum into +1/3.
            float ixyL = -(2f * (1f / 6f) * (-1f / 3f) + 1f * (-1f / 3f) * (2f / 3f));
            // The turned box follows from Ixx = Myy + Mzz = 5/24 + 1/48 and Ixy = -Mxy = -1/8. The
            // L uses ixxL twice because its x and y moments are both 7/6.
            return new()
            {
                { "a 2 × 1 × 0.5 box", p, t, Vector3.One, box },
                { "the same box 10,000 units from its origin", far, farT, Vector3.One, box with { Center = new Vector3(10000f, -5000f, 2500f) } },
                { "the same box wound inside out", p, SolidMeshes.Reversed(t), Vector3.One, box },
                { "a unit cube scaled to the same box", unit, unitT, new Vector3(2f, 1f, 0.5f), box },
                { "the box turned 45° about z", turned, t, Vector3.One, new Expected(1f, Vector3.Zero, 5f / 24f + 1f / 48f, 5f / 24f + 1f / 48f, 5f / 12f, Ixy: -1f / 8f) },
                // The ball: 4/3 π r³ and 2/5 V r²; the faceted mesh is a little smaller.
                { "a ball of radius 2", ball, ballT, Vector3.One, new Expected(4f / 3f * MathF.PI * 8f, Vector3.Zero, 0.4f * 4f / 3f * MathF.PI * 8f * 4f, 0.4f * 4f / 3f * MathF.PI * 8f * 4f, 0.4f * 4f / 3f * MathF.PI * 8f * 4f) },
                { "an L of two boxes (not convex)", l, lT, Vector3.One, new Expected(3f, new Vector3(5f / 6f, 5f / 6f, 0.5f), ixxL, ixxL, izzL, Ixy: ixyL) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void A_closed_mesh_gives_the_volume_centre_and_inertia_of_its_solid(string what, Vector3[] positions, int[] triangles, Vector3 scale, Expected expected)
    {
        SolidKind kind = SolidMass.Measure(positions, triangles, scale, out float volume, out Vector3 center, out JSymmetricMatrix inertia);

        Assert.True(kind == SolidKind.Solid, $"{what}: {kind}");
        // Exact up to rounding, except the faceted ball.
        float tolerance = what.Contains("ball") ? 0.01f : 1e-4f;
        AssertNear(expected.Volume, volume, tolerance, what + ", volume");
        // The centre is held to an absolute distance, since several rows expect zero, where a
        // relative tolerance would allow nothing.
        Assert.True(Vector3.Distance(expected.Center, center) <= 1e-3f, $"{what}: centre {center}, expected {expected.Center}");
        // Off-diagonal entries are often expected to be zero, so their error is measured against
        // the largest diagonal entry instead of against themselves.
        float scaleOfInertia = Math.Max(expected.Ixx, Math.Max(expected.Iyy, expected.Izz));
        AssertNear(expected.Ixx, inertia.M11, tolerance, what + ", Ixx");
        AssertNear(expected.Iyy, inertia.M22, tolerance, what + ", Iyy");
        AssertNear(expected.Izz, inertia.M33, tolerance, what + ", Izz");
        Assert.True(MathF.Abs(expected.Ixy - inertia.M12) <= tolerance * scaleOfInertia, $"{what}: Ixy {inertia.M12}, expected {expected.Ixy}");
        Assert.True(MathF.Abs(expected.Ixz - inertia.M13) <= tolerance * scaleOfInertia, $"{what}: Ixz {inertia.M13}");
        Assert.True(MathF.Abs(expected.Iyz - inertia.M23) <= tolerance * scaleOfInertia, $"{what}: Iyz {inertia.M23}");
    }

    public static TheoryData<string, Vector3[], int[], string> NotSolids
    {
        get
        {
            var (p, t) = SolidMeshes.Box(Vector3.Zero, Vector3.One);
            // Every edge has its partner, so the surface counts as closed, but the two signed
            // volumes, +1 and -1, cancel.
            var (both, bothT) = SolidMeshes.Join(p, t, p, SolidMeshes.Reversed(t));
            // Works on a copy, because the other rows use the same index array.
            int[] badIndex = (int[])t.Clone();
            badIndex[4] = 99;
            // The last six indices are the two triangles of the +z face, so cutting them leaves a
            // hole. The box has 24 vertices, which puts index 99 past the end.
            return new()
            {
                { "a box missing its top", p, t[..^6], "Open" },
                { "a box and the same box inside out: closed, enclosing nothing", both, bothT, "Empty" },
                { "an index past the last vertex", p, badIndex, "Open" },
                { "no triangles", p, Array.Empty<int>(), "Open" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(NotSolids))]
    public void A_mesh_that_bounds_no_solid_is_told_apart_and_never_throws(string what, Vector3[] positions, int[] triangles, string expected)
    {
        // An exception from Measure would fail the row too, so this one comparison covers both
        // halves of the test's name.
        Assert.Equal(expected, SolidMass.Measure(positions, triangles, Vector3.One, out _, out _, out _).ToString());
        _ = what;
    }

    [Fact]
    public void A_body_of_a_closed_mesh_turns_about_the_centre_of_its_solid_not_of_its_hull()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var (a, aT) = SolidMeshes.Box(new Vector3(1f, 0.5f, 0.5f), new Vector3(2f, 1f, 1f));
        var (b, bT) = SolidMeshes.Box(new Vector3(0.5f, 1.5f, 0.5f), Vector3.One);
        var (l, lT) = SolidMeshes.Join(a, aT, b, bT);
        var obj = new SceneObject(scene.Engine, "L");
        // Placed away from the world's origin: the centre of mass is still expected in the
        // object's own coordinates, without the 100.
        obj.Transform.Position = new Vector3(100f, 0f, 0f);
        obj.AddComponent<MeshCollider>(m => m.SharedMesh = SolidMeshes.ToMesh(l, lT));
        Rigidbody body = obj.AddComponent<Rigidbody>(r => r.Mass = 3f);
        scene.Steps(1);

        // The L's own centre is (5/6, 5/6, 1/2); its hull fills in the corner and would put it near (0.90, 0.90, 0.5).
        Assert.True(Vector3.Distance(new Vector3(5f / 6f, 5f / 6f, 0.5f), body.CenterOfMass) < 1e-4f, $"centre {body.CenterOfMass}");
        // Mass 3 on volume 3 (density 1): about z through the centre the long block and the cube give 11/6 in all.
        float izz = 2f * 5f / 12f + 2f * (1f / 36f + 1f / 9f) + 1f / 6f + (1f / 9f + 4f / 9f);
        body.AddTorque(Vector3.UnitZ, ForceMode.Impulse);
        // The spin is read without another step, so the impulse must act at once: 1 / (11/6),
        // about 0.545 rad/s.
        Assert.Equal(1f / izz, body.AngularVelocity.Z, 1f / izz * 1e-3f);
        // A valid closed mesh must not raise even a warning, though it is not convex.
        Assert.DoesNotContain(scene.Engine.Captured.Lines, line => line.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_closed_mesh_enclosing_nothing_warns_once_and_its_body_still_falls()
    {
        using var scene = new PhysicsScene();
        var (p, t) = SolidMeshes.Box(Vector3.Zero, Vector3.One);
        var (both, bothT) = SolidMeshes.Join(p, t, p, SolidMeshes.Reversed(t));
        var obj = new SceneObject(scene.Engine, "Ghost");
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        obj.AddComponent<MeshCollider>(m => m.SharedMesh = SolidMeshes.ToMesh(both, bothT));
        Rigidbody body = obj.AddComponent<Rigidbody>(r => r.Mass = 2f);

        scene.Steps(20);

        // Exactly one warning, although the body goes through 20 steps.
        Assert.Equal(1, scene.Engine.Captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("encloses no volume")));
        Assert.DoesNotContain(scene.Engine.Captured.Lines, l => l.Level == LogLevel.Error);
        Assert.True(body.Transform.Position.Y < 5f && float.IsFinite(body.Transform.Position.Y), $"at {body.Transform.Position}");
        // Spread as the unit box around its points: inertia 2 (1 + 1) / 12 about each axis.
        body.AngularVelocity = Vector3.Zero;
        body.AddTorque(Vector3.UnitX, ForceMode.Impulse);
        // The inertia of 1/3 turns a unit impulse into 3 rad/s.
        Assert.Equal(3f, body.AngularVelocity.X, 0.01f);
    }

    /// <summary>
    /// The tolerance is a fraction of the expected value, so an expected zero would demand an exact
    /// match; use it only for figures that are not zero.
    /// </summary>
    private static void AssertNear(float expected, float actual, float relative, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= relative * MathF.Abs(expected), $"{what}: {actual}, expected {expected}");
}

/// <summary>Closed meshes built the way a renderer stores them: each face has its own vertices.</summary>
internal static class SolidMeshes
{
    /// <summary>
    /// Gives 24 vertices and 36 indices, four and six for each face, with the faces in the order
    /// -x, +x, -y, +y, -z, +z. Tests that cut or alter indices rely on this layout.
    /// </summary>
    public static (Vector3[] positions, int[] triangles) Box(Vector3 centre, Vector3 size)
    {
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        Vector3 h = size / 2f;
        // Each face: its normal axis and sign; corners wound counter-clockwise seen from outside.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // Taking the next two axes in cyclic order makes u × v point along the positive
                // axis.
                Vector3 n = Axis(axis) * sign, u = Axis((axis + 1) % 3), v = Axis((axis + 2) % 3);
                // Swapping them turns u × v round to the negative axis, so the same corner order
                // still winds counter-clockwise from outside: for -x, z × y = -x.
                if (sign < 0) (u, v) = (v, u);
                int first = positions.Count;
                // The product with h is taken per component, so each corner lies half the size
                // from the centre along every axis.
                foreach (var (du, dv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                    positions.Add(centre + (n + u * du + v * dv) * h);
                // Both triangles share the diagonal from the first to the third corner and keep
                // the winding of the face.
                triangles.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
            }
        }
        return (positions.ToArray(), triangles.ToArray());
    }

    /// <summary>
    /// Builds rings + 1 rows of segments + 1 vertices. The last column repeats the first at the
    /// seam, equal only up to rounding, and each pole is a whole row of nearly coincident points.
    /// Whether the surface is closed thus has to be judged by position, not by index.
    /// </summary>
    public static (Vector3[] positions, int[] triangles) Sphere(float radius, int segments, int rings)
    {
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                positions.Add(radius * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)));
            }
        }
        // The row length counts the repeated seam vertex; with segments alone, the indices would
        // drift by one vertex per ring.
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, b = a + row, c = b + 1, d = a + 1;
                // Both triangles wind counter-clockwise from outside. In the first and last rings
                // one of the two collapses to almost no area at the pole, which Measure has to
                // tolerate.
                triangles.AddRange(new[] { a, d, c, a, c, b });
            }
        return (positions.ToArray(), triangles.ToArray());
    }

    /// <summary>
    /// Swaps two corners of each triangle, which turns its facing and so the sign of the enclosed
    /// volume. It changes a copy, since callers go on using the input. The length must be a
    /// multiple of three.
    /// </summary>
    public static int[] Reversed(int[] triangles)
    {
        var r = (int[])triangles.Clone();
        for (int i = 0; i < r.Length; i += 3) (r[i + 1], r[i + 2]) = (r[i + 2], r[i + 1]);
        return r;
    }

    public static (Vector3[] positions, int[] triangles) Join(Vector3[] a, int[] aT, Vector3[] b, int[] bT)
    {
        var t = new int[aT.Length + bT.Length];
        aT.CopyTo(t, 0);
        // The second mesh's vertices follow the first's, so its indices move up by that count. No
        // vertices are merged.
        for (int i = 0; i < bT.Length; i++) t[aT.Length + i] = bT[i] + a.Length;
        return ([.. a, .. b], t);
    }

    public static Mesh ToMesh(Vector3[] positions, int[] triangles)
    {
        var mesh = new Mesh("Solid");
        // Normals and texture coordinates are left at zero but must match the vertex count; the
        // tests rely on positions and triangles alone.
        mesh.SetData(positions, new Vector3[positions.Length], new Vector2[positions.Length], triangles);
        return mesh;
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
