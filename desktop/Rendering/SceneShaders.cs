using System.Numerics;
using Contrail.Desktop.Hosting;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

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

    private readonly Dictionary<SurfaceVariant, SurfaceShader> surfaces = new();
    private readonly string instancedVertex, worldVertex, fragment, fragmentPath;

    public SceneShaders(AssetFiles assets)
    {
        instancedVertex = AssetFiles.ReadText(assets.SceneVertexShader);
        worldVertex = AssetFiles.ReadText(assets.SceneWorldVertexShader);
        fragment = AssetFiles.ReadText(assets.SceneFragmentShader);
        fragmentPath = assets.SceneFragmentShader;
        // Every form is built now, so a shader that does not compile stops the start, not a later frame.
        foreach (bool instanced in new[] { true, false })
            foreach (bool band in new[] { false, true })
                foreach (bool fogged in new[] { false, true })
                    Surface(new SurfaceVariant(instanced, band, fogged));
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

    /// <summary>The surface shader compiled for a variant, built the first time it is asked for.</summary>
    public SurfaceShader Surface(SurfaceVariant variant)
    {
        if (surfaces.TryGetValue(variant, out SurfaceShader? shader)) return shader;
        string vertex = variant.Instanced ? instancedVertex : worldVertex;
        shader = new SurfaceShader(Load(vertex, WithDefines(fragment, variant.Defines), fragmentPath), variant);
        surfaces[variant] = shader;
        return shader;
    }

    /// <summary>Puts feature switches right after the version line, where the shading language allows them.</summary>
    private static string WithDefines(string source, string defines)
    {
        if (defines.Length == 0) return source;
        int end = source.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? source + "\n" + defines : source[..(end + 1)] + defines + source[(end + 1)..];
    }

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
        foreach (SurfaceShader shader in surfaces.Values) Raylib.UnloadShader(shader.Shader);
        surfaces.Clear();
        Raylib.UnloadShader(Sky);
    }
}
