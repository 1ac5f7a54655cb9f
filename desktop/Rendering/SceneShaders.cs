using System.Numerics;
using Contrail.Desktop.Hosting;
using Raylib_cs;
using SceneColor = Contrail.Platform.Mathematics.Color;
using Material = Contrail.Platform.Rendering.Material;

namespace Contrail.Desktop.Rendering;

/// <summary>The scene's surface shader in its two forms (one mesh, many instances) and its uniforms.</summary>
internal sealed class SurfaceShader
{
    private readonly int viewProjection, baseColor, emission, glossiness, shading, lightDirection, lightColor, ambientColor, cameraPosition,
        fogColor, fogRange, cutNormal, cutOrigin, cutOn;

    public SurfaceShader(Shader shader)
    {
        Shader = shader;
        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        InstanceAttribute = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        if (InstanceAttribute < 0) throw new InvalidOperationException("The surface shader has no instanceTransform attribute.");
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
        cutOn = Raylib.GetShaderLocation(shader, "cutPlaneOn");
    }

    public Shader Shader { get; }

    /// <summary>The first of the four attribute slots that carry an instance's model matrix.</summary>
    public int InstanceAttribute { get; }

    /// <summary>The material whose values the shader holds now, so a batch of the same one sets nothing.</summary>
    public Material? Current { get; set; }

    public void SetFrame(in FrameLighting frame, in Matrix4x4 viewProjectionRaylib)
    {
        Raylib.SetShaderValueMatrix(Shader, viewProjection, viewProjectionRaylib);
        Set(lightDirection, frame.LightDirection);
        Set(lightColor, frame.LightColor);
        Set(ambientColor, frame.Ambient);
        Set(cameraPosition, frame.CameraPosition);
        Set(fogColor, frame.FogColor);
        Raylib.SetShaderValue(Shader, fogRange, frame.FogRange, ShaderUniformDataType.Vec2);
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
        Vector4 normal = material.GetVector(CutPlane.NormalName);
        var n = new Vector3(normal.X, normal.Y, normal.Z);
        Vector4 o = material.GetVector(CutPlane.OriginName);
        // An origin at infinity is how a script switches the band off; the shader would compute NaN from it.
        bool on = material.HasVector(CutPlane.NormalName) && n.LengthSquared() > 1e-12f && float.IsFinite(n.LengthSquared())
            && float.IsFinite(o.X) && float.IsFinite(o.Y) && float.IsFinite(o.Z);
        Raylib.SetShaderValue(Shader, cutOn, on ? 1 : 0, ShaderUniformDataType.Int);
        if (on)
        {
            Set(cutNormal, Vector3.Normalize(n));
            Set(cutOrigin, new Vector3(o.X, o.Y, o.Z));
        }
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}

/// <summary>The names of the material vectors that mark where a plane would cut a mesh.</summary>
public static class CutPlane
{
    public const string NormalName = "CutPlaneNormal";
    public const string OriginName = "CutPlaneOrigin";
}

/// <summary>What every surface of a frame shares: light, ambient, fog and the eye.</summary>
internal readonly record struct FrameLighting(
    Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient, Vector3 CameraPosition, Vector3 FogColor, Vector2 FogRange);

/// <summary>Loads the scene's shaders from the asset files and holds them for the renderer.</summary>
internal sealed class SceneShaders : IDisposable
{
    private readonly int skyForward, skyRight, skyUp, skyScreen, skyTanHalfFov, skyTop, skyHorizon, skyGround;

    public SceneShaders(AssetFiles assets)
    {
        Shader surface = Load(AssetFiles.ReadText(assets.SceneVertexShader), AssetFiles.ReadText(assets.SceneFragmentShader), assets.SceneVertexShader);
        Surface = new SurfaceShader(surface);
        Sky = Load(AssetFiles.ReadText(assets.SkyVertexShader), AssetFiles.ReadText(assets.SkyFragmentShader), assets.SkyFragmentShader);
        skyForward = Raylib.GetShaderLocation(Sky, "cameraForward");
        skyRight = Raylib.GetShaderLocation(Sky, "cameraRight");
        skyUp = Raylib.GetShaderLocation(Sky, "cameraUp");
        skyScreen = Raylib.GetShaderLocation(Sky, "screenSize");
        skyTanHalfFov = Raylib.GetShaderLocation(Sky, "tanHalfFov");
        skyTop = Raylib.GetShaderLocation(Sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(Sky, "skyHorizon");
        skyGround = Raylib.GetShaderLocation(Sky, "groundColor");
    }

    public SurfaceShader Surface { get; }
    public Shader Sky { get; }

    public void SetSky(Vector3 forward, Vector3 right, Vector3 up, Vector2 screen, float tanHalfFov, Vector3 top, Vector3 horizon, Vector3 ground)
    {
        Raylib.SetShaderValue(Sky, skyForward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, skyRight, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, skyUp, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, skyScreen, screen, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Sky, skyTanHalfFov, tanHalfFov, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Sky, skyTop, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, skyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Sky, skyGround, ground, ShaderUniformDataType.Vec3);
    }

    private static Shader Load(string? vertex, string fragment, string nameForErrors)
    {
        Shader s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            throw new MissingAssetException(nameForErrors, "the shader did not compile (see the log above)");
        return s;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Surface.Shader);
        Raylib.UnloadShader(Sky);
    }
}
