using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Rendering;

/// <summary>A view into the scene: vertical field of view in degrees and near and far clip distances.</summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    /// <summary>The far clip distance; 0 draws no 3D at all.</summary>
    public float FarClip { get; set; } = 3000f;
    /// <summary>Cameras draw in increasing depth order; the last one is on top.</summary>
    public float Depth { get; set; }
    public bool ClearToSky { get; set; } = true;
    public Color Background { get; set; } = new(0.2f, 0.3f, 0.45f);

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? Main(Runtime.Engine engine)
    {
        // Read every frame by the renderer: walk the live cameras, not every object of the scene.
        IReadOnlyList<Camera> live = LiveComponents<Camera>.Of(engine).All;
        Camera? first = null;
        for (int i = 0; i < live.Count; i++)
        {
            Camera c = live[i];
            if (c.Object.Tag == MainTag && (first is null || c.Object.CreationOrder < first.Object.CreationOrder)) first = c;
        }
        return first;
    }

    protected internal override void OnEnabled() => LiveComponents<Camera>.Of(Engine).Add(this);
    protected internal override void OnDisabled() => LiveComponents<Camera>.Of(Engine).Remove(this);

    /// <summary>View matrix (row-vector convention, left-handed, looking down +z).</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocal;

    /// <summary>Projects a world point to normalised screen coordinates (0..1, y up) and its depth.</summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float f = 1f / MathF.Tan(FieldOfView * Maths.Deg2Rad * 0.5f);
        if (local.Z <= 1E-5f) return new Vector3(float.NaN, float.NaN, local.Z);
        float x = local.X * f / aspect / local.Z;
        float y = local.Y * f / local.Z;
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, local.Z);
    }
}

/// <summary>A directional light: its direction is the object's forward.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnabled() => LiveComponents<Light>.Of(Engine).Add(this);
    protected internal override void OnDisabled() => LiveComponents<Light>.Of(Engine).Remove(this);
}
