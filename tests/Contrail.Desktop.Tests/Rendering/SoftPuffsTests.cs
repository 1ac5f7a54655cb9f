using System.Numerics;
using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>Soft puffs: the disc turned to the eye and kept upright, and the fade as the eye comes close.</summary>
public sealed class SoftPuffsTests
{
    private static Vector3 Axis(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    [Theory]
    [InlineData(0f, 0f, 30f)]     // level, in front
    [InlineData(-20f, 5f, -12f)]  // from below and behind
    [InlineData(7f, 40f, 3f)]     // from high above, at a slant
    [InlineData(0f, 25f, 0f)]     // straight above: no level direction to the eye
    public void The_disc_faces_the_eye_and_stays_upright(float x, float y, float z)
    {
        var center = new Vector3(100f, 20f, -50f);
        Vector3 eye = center + new Vector3(x, y, z);
        Matrix4x4 m = SoftPuffs.Facing(center, new Vector3(3f, 3f, 3f), eye);

        Vector3 toEye = Vector3.Normalize(eye - center);
        Vector3 right = Vector3.Normalize(Axis(m, 0)), up = Vector3.Normalize(Axis(m, 1)), face = Vector3.Normalize(Axis(m, 2));
        Assert.Equal(1f, Vector3.Dot(face, toEye), 3);
        Assert.Equal(0f, Vector3.Dot(right, toEye), 3);
        Assert.Equal(0f, Vector3.Dot(up, toEye), 3);
        Assert.Equal(0f, right.Y, 3);             // the disc's width lies level
        Assert.True(up.Y >= 0f);                  // and its top is up, not upside down
        Assert.Equal(center, m.Translation);
    }

    [Fact]
    public void A_tall_puff_gives_a_tall_disc_and_a_round_one_a_round_disc()
    {
        var eye = new Vector3(0f, 0f, 50f);
        Matrix4x4 column = SoftPuffs.Facing(Vector3.Zero, new Vector3(8f, 22f, 8f), eye);
        Assert.Equal(22f / 8f, Axis(column, 1).Length() / Axis(column, 0).Length(), 3);
        // A puff squashed on its level axes is as wide as the wider one, seen from any side.
        Matrix4x4 flat = SoftPuffs.Facing(Vector3.Zero, new Vector3(3.2f, 2f, 1.5f), new Vector3(50f, 0f, 0f));
        Assert.Equal(3.2f / 2f, Axis(flat, 0).Length() / Axis(flat, 1).Length(), 3);
        Matrix4x4 ball = SoftPuffs.Facing(Vector3.Zero, new Vector3(5f, 5f, 5f), eye);
        Assert.Equal(Axis(ball, 0).Length(), Axis(ball, 1).Length(), 3);
        // The disc covers at least the puff's own outline.
        Assert.True(Axis(ball, 0).Length() >= 5f);
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]      // the eye at the puff's middle
    [InlineData(10f, 6f, 0f)]      // the eye inside it
    [InlineData(10f, 200f, 1f)]    // far away
    [InlineData(2f, 60f, 1f)]
    public void A_puff_fades_out_as_the_eye_comes_into_it(float radius, float distance, float expected)
    {
        Assert.Equal(expected, SoftPuffs.Opacity(distance, radius), 4);
    }

    [Fact]
    public void The_fade_grows_steadily_with_distance()
    {
        float last = 0f;
        for (float d = 0f; d <= 80f; d += 0.5f)
        {
            float o = SoftPuffs.Opacity(d, 10f);
            Assert.InRange(o, last, 1f);
            last = o;
        }
        Assert.Equal(1f, last);
    }

    [Fact]
    public void The_disc_covers_the_whole_round_puff()
    {
        var disc = SoftPuffs.BuildDisc();
        Vector3[] p = disc.GetPositions();
        int[] indices = disc.GetIndices();
        // Every point of the unit circle lies inside one of the disc's triangles.
        for (int k = 0; k < 360; k++)
        {
            var point = new Vector2(MathF.Cos(k * MathF.PI / 180f), MathF.Sin(k * MathF.PI / 180f)) * 0.999f;
            bool inside = false;
            for (int t = 0; t < indices.Length && !inside; t += 3)
                inside = InTriangle(point, p[indices[t]], p[indices[t + 1]], p[indices[t + 2]]);
            Assert.True(inside, $"point at {k}° is outside the disc");
        }
        Vector2[] uv = disc.GetUVs();
        Assert.Equal(new Vector2(0.5f, 0.5f), uv[0]);
    }

    private static bool InTriangle(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        Vector2 a2 = new(a.X, a.Y), b2 = new(b.X, b.Y), c2 = new(c.X, c.Y);
        float d1 = Cross(a2, b2, p), d2 = Cross(b2, c2, p), d3 = Cross(c2, a2, p);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }
}
