using System.Numerics;
using Contrail.Desktop.Hosting;
using Contrail.Platform.Logging;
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
    private readonly Log log;
    private readonly string vertex, fragment, fragmentPath;

    public SceneShaders(AssetFiles assets, Log log)
    {
        this.log = log;
        vertex = AssetFiles.ReadText(assets.SceneVertexShader);
        fragment = AssetFiles.ReadText(assets.SceneFragmentShader);
        fragmentPath = assets.SceneFragmentShader;
        // Every form with all of the shading compiled in is built now, so a shader that does not compile stops the
        // start, not a later frame; the lighter forms are built when first asked for, and fall back to these.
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

    /// <summary>
    /// Builds every form without the cut band (lit per corner or per pixel or unlit, textured or not, both ways of
    /// drawing, with and without fog, and the soft puffs), so an effect that first shows in play (an explosion at an
    /// impact) does not wait for its shader.
    /// Meant for a scene load; later calls find them built.
    /// </summary>
    public void PrepareForms()
    {
        if (prepared) return;
        prepared = true;
        foreach (bool instanced in new[] { true, false })
            foreach (bool fogged in new[] { false, true })
            {
                foreach (bool textured in new[] { false, true })
                    foreach (LightingStage lighting in new[] { LightingStage.None, LightingStage.PerVertex, LightingStage.PerPixel })
                        Surface(new SurfaceVariant(instanced, false, fogged, textured, lighting));
                // Puffs are see-through (lit, always drawn instanced) and matte and untextured in every effect.
                if (instanced) Surface(new SurfaceVariant(true, false, fogged, Textured: false, LightingStage.PerVertex, SoftPuff: true));
            }
    }

    private bool prepared;

    /// <summary>
    /// The surface shader compiled for a variant, built the first time it is asked for. A lighter form that does not
    /// compile is logged once and replaced by the form with everything compiled in, which draws nearly the same picture
    /// (its light worked out once a pixel).
    /// </summary>
    public SurfaceShader Surface(SurfaceVariant variant)
    {
        if (surfaces.TryGetValue(variant, out SurfaceShader? shader)) return shader;
        string defines = variant.Defines;
        if (variant == variant.Full)
            shader = new SurfaceShader(Load(WithDefines(vertex, defines), WithDefines(fragment, defines), fragmentPath), variant);
        else if (TryLoad(WithDefines(vertex, defines), WithDefines(fragment, defines), out Shader compiled))
            shader = new SurfaceShader(compiled, variant);
        else
        {
            log.Warning($"The surface shader's form {variant.Defines.Replace('\n', ' ').Trim()} did not compile; drawing with the full form instead.");
            shader = Surface(variant.Full);
        }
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

    private static Shader Load(string? vertex, string fragment, string nameForErrors) =>
        TryLoad(vertex, fragment, out Shader s) ? s : throw new MissingAssetException(nameForErrors, "the shader did not compile (see the log above)");

    private static bool TryLoad(string? vertex, string fragment, out Shader shader)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        return Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
    }

    public void Dispose()
    {
        // A form that fell back shares the full form's program: unload each program once.
        var unloaded = new HashSet<uint>();
        foreach (SurfaceShader shader in surfaces.Values)
            if (unloaded.Add(shader.Shader.Id)) Raylib.UnloadShader(shader.Shader);
        surfaces.Clear();
        Raylib.UnloadShader(Sky);
    }
}
