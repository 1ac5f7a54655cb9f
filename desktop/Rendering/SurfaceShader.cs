using System.Numerics;
using Raylib_cs;
using SceneColor = Contrail.Platform.Mathematics.Color;
using Material = Contrail.Platform.Rendering.Material;
using ShadingMode = Contrail.Platform.Rendering.ShadingMode;

namespace Contrail.Desktop.Rendering;

/// <summary>Where a form of the surface shader works out the light.</summary>
internal enum LightingStage
{
    /// <summary>Not lit: the colour as it is (unlit materials).</summary>
    None,
    /// <summary>Once a corner, blended across the triangle (matte and lightly glossy materials).</summary>
    PerVertex,
    /// <summary>Once a pixel, highlight included (shiny materials, whose glint would be lost between the corners).</summary>
    PerPixel,
}

/// <summary>Which compiled form of the surface shader a draw needs.</summary>
/// <param name="Instanced">Copies of a mesh placed by per-instance model matrices; otherwise geometry already in world space.</param>
/// <param name="CutBand">Draws the band where a plane would cut the surface.</param>
/// <param name="Fog">Blends distant surfaces into the fog colour.</param>
/// <param name="Textured">Reads the material's texture; without one the surface is its plain colour.</param>
/// <param name="Lighting">Whether the sun and the ambient light shade the surface, and where that is worked out.</param>
/// <param name="SoftPuff">A round puff with a soft rim, drawn on a disc turned to the eye.</param>
/// <remarks>
/// Features are compiled in or out rather than switched by uniforms: the software rasteriser runs both sides of a
/// branch for every pixel, so a feature that is off would still cost its full price.
/// </remarks>
internal readonly record struct SurfaceVariant(bool Instanced, bool CutBand, bool Fog, bool Textured = true,
    LightingStage Lighting = LightingStage.PerPixel, bool SoftPuff = false)
{
    /// <summary>
    /// From this gloss up the highlight is small and bright enough to show the corners it would be blended between,
    /// so it is worked out once a pixel (the sea's glint); below it, once a corner looks the same.
    /// </summary>
    public const float PixelHighlightGloss = 0.5f;

    /// <summary>The form a material needs, drawn instanced or from world-space geometry, with or without fog.</summary>
    public static SurfaceVariant For(Material material, bool instanced, bool fog)
    {
        LightingStage lighting = material.Shading == ShadingMode.Unlit ? LightingStage.None
            : material.Glossiness >= PixelHighlightGloss ? LightingStage.PerPixel : LightingStage.PerVertex;
        bool puff = material.SoftPuff && material.Shading == ShadingMode.Transparent;
        return new SurfaceVariant(instanced, Rendering.CutBand.Of(material, out _, out _), fog,
            Textured: material.Texture is not null, Lighting: lighting, SoftPuff: puff);
    }

    /// <summary>The same form with every optional part of the shading compiled in: what any material can be drawn with.</summary>
    public SurfaceVariant Full => this with { Textured = true, Lighting = LightingStage.PerPixel };

    /// <summary>The lines that switch this variant's features on, placed after the shaders' version lines.</summary>
    public string Defines => (Instanced ? "#define INSTANCED\n" : "") + (CutBand ? "#define CUT_BAND\n" : "") + (Fog ? "#define FOG\n" : "")
        + (Textured ? "#define TEXTURED\n" : "") + (Lighting != LightingStage.None ? "#define LIT\n" : "")
        + (Lighting == LightingStage.PerVertex ? "#define VERTEX_LIT\n" : "") + (SoftPuff ? "#define SOFT_PUFF\n" : "");
}

/// <summary>One compiled form of the scene's surface shader and its uniforms.</summary>
internal sealed class SurfaceShader
{
    private readonly int viewProjection, baseColor, emission, glossiness, shading, lightDirection, lightColor, ambientColor, cameraPosition,
        fogColor, fogRange, cutNormal, cutOrigin, opacity;

    public SurfaceShader(Shader shader, SurfaceVariant variant)
    {
        Shader = shader;
        Variant = variant;
        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        InstanceAttribute = variant.Instanced ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform") : -1;
        if (variant.Instanced && InstanceAttribute < 0) throw new InvalidOperationException("The surface shader has no instanceTransform attribute.");
        baseColor = Raylib.GetShaderLocation(shader, "baseColor");
        emission = Raylib.GetShaderLocation(shader, "emission");
        glossiness = Raylib.GetShaderLocation(shader, "glossiness");
        shading = Raylib.GetShaderLocation(shader, "shading");
        lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        cutNormal = Raylib.GetShaderLocation(shader, "cutPlaneNormal");
        cutOrigin = Raylib.GetShaderLocation(shader, "cutPlaneOrigin");
        opacity = Raylib.GetShaderLocation(shader, "opacity");
    }

    public Shader Shader { get; }
    public SurfaceVariant Variant { get; }

    /// <summary>The first of the four attribute slots that carry an instance's model matrix; −1 for world-space geometry.</summary>
    public int InstanceAttribute { get; }

    /// <summary>The material whose values the shader holds now, so a batch of the same one sets nothing.</summary>
    public Material? Current { get; set; }

    /// <summary>The frame whose light and camera the shader holds.</summary>
    public long Frame { get; private set; } = -1;

    public void SetFrame(long frame, in FrameLighting lighting, in Matrix4x4 viewProjectionRaylib)
    {
        Frame = frame;
        Raylib.SetShaderValueMatrix(Shader, viewProjection, viewProjectionRaylib);
        Set(lightDirection, lighting.LightDirection);
        Set(lightColor, lighting.LightColor);
        Set(ambientColor, lighting.Ambient);
        Set(cameraPosition, lighting.CameraPosition);
        Set(fogColor, lighting.FogColor);
        Raylib.SetShaderValue(Shader, fogRange, lighting.FogRange, ShaderUniformDataType.Vec2);
        Current = null;
    }

    public void SetMaterial(Material material)
    {
        if (ReferenceEquals(Current, material)) return;
        Current = material;
        SceneColor c = material.Color;
        Raylib.SetShaderValue(Shader, baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        SceneColor e = material.Emission;
        Set(emission, new Vector3(e.R, e.G, e.B));
        Raylib.SetShaderValue(Shader, glossiness, Math.Clamp(material.Glossiness, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shading, (int)material.Shading, ShaderUniformDataType.Int);
        if (Variant.CutBand && CutBand.Of(material, out Vector3 normal, out Vector3 origin))
        {
            Set(cutNormal, normal);
            Set(cutOrigin, origin);
        }
    }

    /// <summary>How much of a soft puff shows (1 whole, 0 nothing); other forms have no such value.</summary>
    public void SetOpacity(float value)
    {
        if (opacity >= 0) Raylib.SetShaderValue(Shader, opacity, value, ShaderUniformDataType.Float);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}

/// <summary>The band a material shows where a plane would cut it, read from its named vectors.</summary>
internal static class CutBand
{
    /// <summary>Whether the material shows the band, with the plane's unit normal and a point on it.</summary>
    public static bool Of(Material material, out Vector3 normal, out Vector3 origin)
    {
        normal = origin = default;
        if (!material.HasVector(CutPlane.NormalName)) return false;
        Vector4 n = material.GetVector(CutPlane.NormalName), o = material.GetVector(CutPlane.OriginName);
        var n3 = new Vector3(n.X, n.Y, n.Z);
        float length = n3.LengthSquared();
        // An origin at infinity is how a script switches the band off; the shader would compute NaN from it.
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(o.X) || !float.IsFinite(o.Y) || !float.IsFinite(o.Z)) return false;
        normal = Vector3.Normalize(n3);
        origin = new Vector3(o.X, o.Y, o.Z);
        return true;
    }
}
