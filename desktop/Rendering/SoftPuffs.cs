using System.Numerics;
using Mesh = Contrail.Platform.Rendering.Mesh;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The disc soft puffs are drawn on, and where it is placed and how much of it shows for an eye: a puff is a flat
/// round blob turned to the eye, filled once, where a ball would be filled twice (front and back) by a see-through draw.
/// </summary>
internal static class SoftPuffs
{
    /// <summary>How much wider than its mesh a puff's disc is, so its thinning rim reaches about the mesh's outline.</summary>
    public const float DiscScale = 1.3f;

    /// <summary>Below this a puff is not drawn at all.</summary>
    public const float HiddenOpacity = 1f / 255f;

    private const int Corners = 8;

    /// <summary>
    /// An octagon around the unit circle in the XY plane, facing +Z: a middle corner and eight around it, texture
    /// coordinates 0.5, 0.5 in the middle and 0 or 1 where the circle meets the axes. Its normals lean out from the
    /// middle so the sun shades the puff as it would a ball, lighter on the side it comes from.
    /// </summary>
    public static Mesh BuildDisc()
    {
        var positions = new Vector3[Corners + 1];
        var normals = new Vector3[Corners + 1];
        var uvs = new Vector2[Corners + 1];
        var indices = new int[Corners * 3];
        positions[0] = Vector3.Zero;
        normals[0] = Vector3.UnitZ;
        uvs[0] = new Vector2(0.5f, 0.5f);
        // Corners at 1 / cos(22.5°) so the octagon's sides touch the unit circle: all of the round puff is covered.
        float reach = 1f / MathF.Cos(MathF.PI / Corners);
        for (int k = 0; k < Corners; k++)
        {
            float angle = MathF.Tau * (k + 0.5f) / Corners;
            var around = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            positions[k + 1] = new Vector3(around, 0f);
            normals[k + 1] = Vector3.Normalize(new Vector3(around, 0.4f));
            uvs[k + 1] = new Vector2(0.5f, 0.5f) + around * 0.5f;
            indices[k * 3] = 0;
            indices[k * 3 + 1] = k + 1;
            indices[k * 3 + 2] = (k + 1) % Corners + 1;
        }
        var disc = new Mesh("SoftPuffDisc");
        disc.SetData(positions, normals, uvs, indices);
        return disc;
    }

    /// <summary>
    /// The placement of the disc for a puff with its middle at <paramref name="center"/> and half sizes
    /// <paramref name="halfSize"/> in the world: turned to the eye and kept upright, as wide as the puff's widest
    /// level axis and as tall as its height (a rising column stays a column).
    /// </summary>
    public static Matrix4x4 Facing(Vector3 center, Vector3 halfSize, Vector3 eye)
    {
        Vector3 toEye = eye - center;
        float distance = toEye.Length();
        toEye = distance > 1e-5f ? toEye / distance : Vector3.UnitZ;
        Vector3 right = Vector3.Cross(Vector3.UnitY, toEye);
        // Straight above or below the puff any upright side will do.
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(toEye, right);
        float wide = MathF.Max(MathF.Abs(halfSize.X), MathF.Abs(halfSize.Z)) * DiscScale;
        float tall = MathF.Abs(halfSize.Y) * DiscScale;
        // The depth axis takes the mean size, so the leaning normals keep their lean once scaled.
        float deep = 0.5f * (wide + tall);
        return new Matrix4x4(
            right.X * wide, right.Y * wide, right.Z * wide, 0f,
            up.X * tall, up.Y * tall, up.Z * tall, 0f,
            toEye.X * deep, toEye.Y * deep, toEye.Z * deep, 0f,
            center.X, center.Y, center.Z, 1f);
    }

    /// <summary>
    /// How much of a puff of this radius shows with the eye this far from its middle: none with the eye inside it,
    /// all of it from twice its radius and a few metres more, smoothly between, so a puff thins out as the camera
    /// comes through it instead of covering the whole view.
    /// </summary>
    public static float Opacity(float distance, float radius)
    {
        float start = radius, end = 2f * radius + 4f;
        float t = Math.Clamp((distance - start) / (end - start), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
