using System.Numerics;
using System.Runtime.CompilerServices;
using Contrail.Platform.Rendering;
using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

/// <summary>What the triangles of a mesh turned out to enclose.</summary>
internal enum SolidKind
{
    /// <summary>A closed surface with a volume: the figures are exact.</summary>
    Solid,

    /// <summary>The surface has holes: the volume it would bound depends on where it is measured from.</summary>
    Open,

    /// <summary>Closed, but the enclosed volume is nothing (or not a number) for its size.</summary>
    Empty,
}

/// <summary>
/// The unit-density mass of the solid a closed triangle mesh bounds: its volume, centre and inertia about that
/// centre, by summing the signed tetrahedra each triangle makes with a reference point.
/// </summary>
internal static class SolidMass
{
    /// <summary>
    /// How far the triangles' area vectors may fail to cancel, as a share of the surface's area, for the surface to
    /// count as closed. A closed surface's area vectors sum to exactly nothing, and only then is the volume the
    /// same from every reference point; the slack admits the hairline gaps and T-junctions a cut leaves.
    /// </summary>
    public const float ClosureTolerance = 1e-3f;

    /// <summary>Measures every sub-mesh of a mesh together, at a scale.</summary>
    public static SolidKind Measure(Mesh mesh, ReadOnlySpan<Vector3> positions, Vector3 scale, out float volume, out Vector3 center, out JSymmetricMatrix inertia)
    {
        var sum = new Sums(positions, scale);
        for (int s = 0; s < mesh.SubMeshCount; s++)
            if (!sum.Add(mesh.GetIndicesSpan(s))) { volume = 0f; center = Vector3.Zero; inertia = default; return SolidKind.Open; }
        return sum.Finish(out volume, out center, out inertia);
    }

    /// <summary>
    /// Measures the solid the triangles bound, with every position multiplied by scale. A surface wound inside
    /// out gives the same figures as the right way round.
    /// </summary>
    public static SolidKind Measure(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, Vector3 scale, out float volume, out Vector3 center, out JSymmetricMatrix inertia)
    {
        var sum = new Sums(positions, scale);
        if (!sum.Add(triangles)) { volume = 0f; center = Vector3.Zero; inertia = default; return SolidKind.Open; }
        return sum.Finish(out volume, out center, out inertia);
    }

    /// <summary>The running sums over the tetrahedra, taken against a vertex of the mesh.</summary>
    private ref struct Sums
    {
        private readonly ReadOnlySpan<Vector3> positions;
        private readonly Vector3 scale;
        // Tetrahedra against a vertex of the mesh rather than the origin, so a mesh far from its origin loses
        // no precision to the size of its coordinates.
        private readonly Vector3 reference;
        private double v6, cx, cy, cz, xx, yy, zz, xy, xz, yz;
        private double nx, ny, nz, area;

        public Sums(ReadOnlySpan<Vector3> positions, Vector3 scale)
        {
            this.positions = positions;
            this.scale = scale;
            reference = positions.Length > 0 ? positions[0] * scale : Vector3.Zero;
        }

        /// <summary>Adds a list of triangles; false when an index is out of range.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Add(ReadOnlySpan<int> list)
        {
            int n = positions.Length;
            for (int t = 0; t + 2 < list.Length; t += 3)
            {
                int ia = list[t], ib = list[t + 1], ic = list[t + 2];
                if ((uint)ia >= (uint)n || (uint)ib >= (uint)n || (uint)ic >= (uint)n) return false;
                Vector3 fa = positions[ia] * scale - reference, fb = positions[ib] * scale - reference, fc = positions[ic] * scale - reference;
                double ax = fa.X, ay = fa.Y, az = fa.Z, bx = fb.X, by = fb.Y, bz = fb.Z, qx = fc.X, qy = fc.Y, qz = fc.Z;

                // Twice the triangle's area vector: these cancel over a closed surface.
                double ux = bx - ax, uy = by - ay, uz = bz - az, wx = qx - ax, wy = qy - ay, wz = qz - az;
                double ex = uy * wz - uz * wy, ey = uz * wx - ux * wz, ez = ux * wy - uy * wx;
                nx += ex; ny += ey; nz += ez;
                area += Math.Sqrt(ex * ex + ey * ey + ez * ez);

                // Six times the signed volume of the tetrahedron (reference, a, b, c).
                double d = ax * (by * qz - bz * qy) - ay * (bx * qz - bz * qx) + az * (bx * qy - by * qx);
                double sx = ax + bx + qx, sy = ay + by + qy, sz = az + bz + qz;
                v6 += d;
                cx += d * sx; cy += d * sy; cz += d * sz;
                // The tetrahedron's second moments are d / 120 (a aᵀ + b bᵀ + c cᵀ + s sᵀ), s = a + b + c.
                xx += d * (ax * ax + bx * bx + qx * qx + sx * sx);
                yy += d * (ay * ay + by * by + qy * qy + sy * sy);
                zz += d * (az * az + bz * bz + qz * qz + sz * sz);
                xy += d * (ax * ay + bx * by + qx * qy + sx * sy);
                xz += d * (ax * az + bx * bz + qx * qz + sx * sz);
                yz += d * (ay * az + by * bz + qy * qz + sy * sz);
            }
            return true;
        }

        public readonly SolidKind Finish(out float volume, out Vector3 center, out JSymmetricMatrix inertia)
        {
            volume = 0f;
            center = Vector3.Zero;
            inertia = default;
            if (!(area > 0) || !double.IsFinite(area)) return SolidKind.Open;
            if (Math.Sqrt(nx * nx + ny * ny + nz * nz) > ClosureTolerance * area) return SolidKind.Open;

            double vol = v6 / 6.0;
            // Against the volume of a ball of the same surface area, the largest any surface of that area can bound.
            double ball = area / 2.0 * Math.Sqrt(area / 2.0 / (4.0 * Math.PI)) / 3.0;
            if (!double.IsFinite(vol) || Math.Abs(vol) <= 1e-6 * ball) return SolidKind.Empty;

            // Centre relative to the reference; then the second moments moved from the reference to the centre.
            double gx = cx / (4.0 * v6), gy = cy / (4.0 * v6), gz = cz / (4.0 * v6);
            double mxx = xx / 120.0 - vol * gx * gx, myy = yy / 120.0 - vol * gy * gy, mzz = zz / 120.0 - vol * gz * gz;
            double mxy = xy / 120.0 - vol * gx * gy, mxz = xz / 120.0 - vol * gx * gz, myz = yz / 120.0 - vol * gy * gz;
            if (vol < 0)
            {
                // Inside out: every term has the wrong sign.
                vol = -vol; mxx = -mxx; myy = -myy; mzz = -mzz; mxy = -mxy; mxz = -mxz; myz = -myz;
            }
            // Inertia from the second moments: I = tr(M) E − M.
            var result = new JSymmetricMatrix((float)(myy + mzz), (float)-mxy, (float)-mxz, (float)(mxx + mzz), (float)-myz, (float)(mxx + myy));
            if (!(result.M11 > 0f && result.M22 > 0f && result.M33 > 0f) || !float.IsFinite(result.M12) || !float.IsFinite(result.M13) || !float.IsFinite(result.M23))
                return SolidKind.Empty;
            volume = (float)vol;
            center = reference + new Vector3((float)gx, (float)gy, (float)gz);
            inertia = result;
            return SolidKind.Solid;
        }
    }
}
