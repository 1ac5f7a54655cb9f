using System.Numerics;

namespace Contrail.Desktop.Rendering;

/// <summary>The camera's view volume in OpenGL eye space (looking down -z), for skipping what cannot be seen.</summary>
internal readonly struct Frustum
{
    private readonly float near, far, tanY, tanX, slackY, slackX;

    public Frustum(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        this.near = near;
        this.far = far;
        tanY = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        tanX = tanY * aspect;
        // A sphere of radius r clears a side plane when its centre is r / cos(angle) beyond it.
        slackY = MathF.Sqrt(1f + tanY * tanY);
        slackX = MathF.Sqrt(1f + tanX * tanX);
    }

    /// <summary>False only when a sphere at this eye-space centre lies wholly outside the view.</summary>
    public bool MayContain(Vector3 eyeCenter, float radius)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(eyeCenter.X + eyeCenter.Y + eyeCenter.Z)) return true;
        float depth = -eyeCenter.Z;
        if (depth + radius < near || depth - radius > far) return false;
        if (MathF.Abs(eyeCenter.Y) - depth * tanY > radius * slackY) return false;
        if (MathF.Abs(eyeCenter.X) - depth * tanX > radius * slackX) return false;
        return true;
    }
}
