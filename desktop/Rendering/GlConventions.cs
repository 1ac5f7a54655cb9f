using System.Numerics;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The one place where the left-handed scene meets OpenGL's right-handed frame. The scene's z is mirrored
/// in the view matrix, so the scene's clockwise front faces would turn into OpenGL back faces; meshes are
/// uploaded with their triangle order reversed to make up for it.
/// </summary>
internal static class GlConventions
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The OpenGL view (row-vector form) of a camera's world-to-local matrix: the camera looks down -z.</summary>
    public static Matrix4x4 GlView(Matrix4x4 worldToCamera) => worldToCamera * MirrorZ;

    /// <summary>Raylib's matrices are the transpose of System.Numerics' row-vector ones.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>An OpenGL perspective projection (depth to -1..1) in Raylib's form.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 180f) * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    /// <summary>Clip coordinates of a world point, as the shaders compute them (for checks and culling).</summary>
    public static Vector4 ToClip(Vector3 world, in Matrix4x4 glViewRowVector, in Matrix4x4 projectionRaylib) =>
        Vector4.Transform(Vector4.Transform(new Vector4(world, 1f), glViewRowVector), Matrix4x4.Transpose(projectionRaylib));
}
