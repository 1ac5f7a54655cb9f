using System.Numerics;
using Contrail.Desktop.Hosting;
using Contrail.Platform.Logging;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Raylib_cs;
using SceneColor = Contrail.Platform.Mathematics.Color;
using Material = Contrail.Platform.Rendering.Material;
using Transform = Contrail.Platform.Scene.Transform;
using Mesh = Contrail.Platform.Rendering.Mesh;
using Camera = Contrail.Platform.Rendering.Camera;

namespace Contrail.Desktop.Rendering;

/// <summary>Counts of what the last frame drew, for the log and for checks.</summary>
public readonly record struct RenderStats(int Surfaces, int Batches, int DrawCalls, int Culled, int Triangles);

/// <summary>
/// Draws the scene through the main camera: opaque surfaces in batches by material (instanced when a mesh
/// repeats), then small one-off meshes merged into shared buffers, then the sky behind them all, then
/// see-through surfaces back to front.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly SceneShaders shaders;
    private readonly GpuMeshCache meshes;
    private readonly GpuTextureCache textures;
    private readonly DrawList drawList = new();
    private readonly InstanceBuffer instances = new();
    private readonly MergedSurfaces merged = new();
    private readonly Mesh puffDisc = SoftPuffs.BuildDisc();
    // What the load draws a speck of for each material (see WarmStates).
    private readonly Mesh speck = BuildSpeck();
    private readonly MeshChunk speckChunk;
    private readonly List<MaterialUse> warmUses = new();
    private readonly List<PreparedFragment> preparedFragments = new();
    private readonly List<Mesh> preparedScratch = new();
    private long frame;
    // What the surface shaders need this frame, and the one in use.
    private FrameLighting lighting;
    private Matrix4x4 viewProjection;
    private bool fog;
    private SurfaceShader? active;
    private int triangles;
    // The view of the frame being drawn, for leaving out the tiles of a large mesh that lie outside it.
    private Matrix4x4 view;
    private Frustum frustum;

    public SceneRenderer(AssetFiles assets, Log log, GpuTextureCache textures)
    {
        this.textures = textures;
        NativeHeap.KeepFreedMemory();
        shaders = new SceneShaders(assets, log);
        meshes = new GpuMeshCache(log);
        speckChunk = MeshChunker.Build(speck, 0)[0];
    }

    /// <summary>A triangle facing each way in the XY plane about the origin, with normals and texture coordinates.</summary>
    private static Mesh BuildSpeck()
    {
        var mesh = new Mesh("Warm Speck");
        mesh.SetData([new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(0f, 1f, 0f)],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.One], [0, 1, 2, 0, 2, 1]);
        return mesh;
    }

    public int UploadedMeshes => meshes.Count;

    public RenderStats Draw(Engine engine, int width, int height)
    {
        frame++;
        Camera? camera = Camera.Main(engine);
        if (camera is null) { Raylib.ClearBackground(new Color(16, 20, 28, 255)); return default; }
        if (camera.FarClip <= 0f) { Raylib.ClearBackground(ToRaylib(camera.Background)); return default; }

        ViewSetup setup = Setup(engine, camera, width, height);
        // The sky is drawn after the opaque surfaces, at the far plane, so only the pixels they left are shaded.
        Raylib.ClearBackground(ToRaylib(setup.Sky ? engine.Environment.SkyHorizon : camera.Background));
        int culled = Collect(engine, setup.Eye.Position);
        FinishCollect(setup.Eye.Position);
        int calls = Submit(engine, setup, width, height);

        var stats = new RenderStats(CountSurfaces(), drawList.Batches.Count + merged.Materials.Count, calls, culled, triangles);
        drawList.Clear();
        merged.Clear();
        meshes.ReleaseUnused(frame);
        return stats;
    }

    /// <summary>What a frame's drawing needs to know of its camera.</summary>
    private readonly record struct ViewSetup(Matrix4x4 Projection, float FieldOfView, Transform Eye, bool Sky);

    /// <summary>Works out the camera's view and frustum for the frame about to be drawn.</summary>
    private ViewSetup Setup(Engine engine, Camera camera, int width, int height)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        float near = MathF.Max(camera.NearClip, 1e-3f);
        float far = MathF.Max(camera.FarClip, near * 2f);
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        view = GlConventions.GlView(camera.ViewMatrix);
        frustum = new Frustum(fov, aspect, near, far);
        SceneEnvironment env = engine.Environment;
        fog = env.Fog && env.FogEnd > env.FogStart;
        return new ViewSetup(GlConventions.Perspective(fov, aspect, near, far), fov, camera.Transform, camera.ClearToSky);
    }

    /// <summary>Draws what has been collected: opaque batches, merged surfaces, the sky, then see-through surfaces.</summary>
    private int Submit(Engine engine, in ViewSetup setup, int width, int height)
    {
        SceneEnvironment env = engine.Environment;
        Transform eye = setup.Eye;
        // Anything still in the 2D batch must reach the screen before the meshes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        lighting = Lighting(engine, env, eye.Position);
        viewProjection = setup.Projection * GlConventions.ToRaylib(view);
        active = null;
        Rlgl.ActiveTextureSlot(0);
        // The room's few big surfaces first, handed to the driver at once, so a software rasteriser fills them
        // while the main thread is still submitting the merged fragments, which cost it the most to submit.
        triangles = 0;
        int calls = DrawOpaque();
        GlFlush.Now();
        calls += DrawMerged();
        Rlgl.DisableTexture();
        if (setup.Sky)
        {
            Rlgl.DisableShader();
            Rlgl.DisableDepthMask();
            DrawSky(eye, env, setup.FieldOfView, width, height);
            Rlgl.EnableDepthMask();
            active = null;
        }
        calls += DrawTransparent();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        return calls;
    }

    /// <summary>
    /// Draws a speck of every material the scene can show in its first frames (<see cref="FirstFrameMaterials"/>), each
    /// the way the frames will draw it, in front of the main camera, then wipes the picture. A software rasteriser
    /// compiles its code for each shader and drawing state the first time they meet (a frame with hundreds of new
    /// fragments waited 100 ms and more for it); this moves that into the load. Meant for a scene load, after
    /// <see cref="Upload"/>.
    /// </summary>
    public void WarmStates(Engine engine, int width, int height)
    {
        Camera? camera = Camera.Main(engine);
        if (camera is null || camera.FarClip <= 0f) return;
        FirstFrameMaterials.Collect(engine, warmUses);
        if (warmUses.Count == 0) return;
        frame++;
        ViewSetup setup = Setup(engine, camera, width, height);

        // Two triangles, one facing each way, so one faces the eye: a speck a few pixels wide just past the near plane.
        Transform eye = setup.Eye;
        float distance = MathF.Max(camera.NearClip, 1e-3f) * 2f, size = distance * 0.01f;
        Vector3 at = eye.Position + eye.Forward * distance;
        var model = new Matrix4x4(
            eye.Right.X * size, eye.Right.Y * size, eye.Right.Z * size, 0f,
            eye.Up.X * size, eye.Up.Y * size, eye.Up.Z * size, 0f,
            eye.Forward.X * size, eye.Forward.Y * size, eye.Forward.Z * size, 0f,
            at.X, at.Y, at.Z, 1f);
        GpuSubMesh own = meshes.Hold(speck, frame).SubMeshes[0];
        GpuSubMesh puff = meshes.Hold(puffDisc, frame).SubMeshes[0];
        float distanceSquared = distance * distance;
        // Materials that differ only in their colours meet the same shader and state: one speck serves them all.
        var states = new HashSet<(SurfaceVariant, Platform.Rendering.Texture?, bool merged, bool seeThrough)>();
        foreach (MaterialUse use in warmUses)
        {
            Material material = use.Material;
            bool seeThrough = material.Shading == ShadingMode.Transparent;
            if (!states.Add((SurfaceVariant.For(material, instanced: !use.Merged, fog), material.Texture, use.Merged, seeThrough))) continue;
            if (material is { SoftPuff: true, Shading: ShadingMode.Transparent })
                drawList.AddTransparent(puff, material, SoftPuffs.Facing(at, new Vector3(size), eye.Position), distanceSquared);
            else if (seeThrough) drawList.AddTransparent(own, material, model, distanceSquared);
            else if (use.Merged) merged.Add(material, speckChunk, model, distanceSquared);
            else drawList.AddOpaque(own, material, model, distanceSquared);
        }
        FinishCollect(eye.Position);
        Submit(engine, setup, width, height);
        drawList.Clear();
        merged.Clear();
        DrawPreparedFragments(engine, setup, width, height);
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(ToRaylib(camera.Background));
    }

    /// <summary>
    /// Draws the scene once as its first frame will, with the fragments of the fractures cut ahead where they will
    /// first stand: their meshes are cut into chunks and kept for that frame, the merged buffers grow to hold them and
    /// world copies are kept of them, so the frame of the break only draws them (placed again only if the eye or
    /// something else has moved since).
    /// </summary>
    private void DrawPreparedFragments(Engine engine, in ViewSetup setup, int width, int height)
    {
        PreparedFragments.Collect(engine, preparedFragments, preparedScratch);
        if (preparedFragments.Count == 0) return;
        frame++;
        Vector3 eye = setup.Eye.Position;
        Collect(engine, eye);
        foreach (PreparedFragment fragment in preparedFragments)
        {
            Add(fragment.Mesh, fragment.Materials, fragment.Model, fragment.Scale, eye);
            // Held: a mesh made at run time is otherwise let go the first frame that does not draw it.
            meshes.Hold(fragment.Mesh, frame);
        }
        FinishCollect(eye);
        merged.FillCopies();
        Submit(engine, setup, width, height);
        drawList.Clear();
        merged.Clear();
        preparedFragments.Clear();
    }

    /// <summary>
    /// Hands the driver the meshes and textures of every live renderer now, during the load, so the first frame only
    /// draws them, and the shared meshes of the renderers still switched off (the player's plane, shown when the
    /// take-off cut-scene ends), kept until they are first drawn. Nothing is drawn.
    /// </summary>
    public void Upload(Engine engine)
    {
        shaders.PrepareForms();
        _ = meshes.Get(puffDisc, frame).SubMeshes[0].Chunks;
        IReadOnlyList<MeshRenderer> renderers = LiveComponents<MeshRenderer>.Of(engine).All;
        for (int i = 0; i < renderers.Count; i++) Upload(renderers[i], held: false);
        IReadOnlyList<SceneObject> objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<MeshRenderer>() is { } renderer && !renderer.IsActiveAndEnabled) Upload(renderer, held: true);
    }

    private void Upload(MeshRenderer renderer, bool held)
    {
        Mesh? mesh = renderer.Object.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0) return;
        // A mesh made at run time is dropped the first frame that does not draw it: one not shown yet is left to
        // its first frame (the pieces of a structure that has not broken are merged on the processor anyway).
        if (held && mesh.IsDynamic) return;
        GpuMesh gpu = held ? meshes.Hold(mesh, frame) : meshes.Get(mesh, frame);
        // Merged meshes are drawn from the frame's own pages; the others are drawn from their own buffers.
        foreach (GpuSubMesh sub in gpu.SubMeshes)
            if (!sub.IsEmpty && sub.Mergeable is null) _ = sub.Chunks;
        foreach (Material? material in renderer.SharedMaterials)
            if (material?.Texture is { } texture) textures.Get(texture);
    }

    private int Collect(Engine engine, Vector3 eyePosition)
    {
        int culled = 0;
        // The live renderers only, not every object of the scene.
        IReadOnlyList<MeshRenderer> renderers = LiveComponents<MeshRenderer>.Of(engine).All;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            SceneObject obj = renderer.Object;
            Mesh? mesh = obj.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            Material[] materials = renderer.SharedMaterials;
            if (materials.Length == 0) continue;
            if (!Add(mesh, materials, obj.Transform.LocalToWorld, obj.Transform.LossyScale, eyePosition)) culled++;
        }
        return culled;
    }

    /// <summary>Takes one renderer's surfaces for the frame; false when the mesh lies outside the view.</summary>
    private bool Add(Mesh mesh, Material[] materials, in Matrix4x4 model, Vector3 scale, Vector3 eyePosition)
    {
        Vector3 center = Vector3.Transform(mesh.Bounds.Center, model);
        float radius = mesh.Bounds.Extents.Length() * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (!frustum.MayContain(Vector3.Transform(center, view), radius)) return false;

        if (materials[0] is { SoftPuff: true, Shading: ShadingMode.Transparent } puff)
        {
            AddPuff(puff, center, mesh.Bounds.Extents * Vector3.Abs(scale), eyePosition);
            return true;
        }
        GpuMesh gpu = meshes.Get(mesh, frame);
        float distanceSquared = Vector3.DistanceSquared(center, eyePosition);
        for (int s = 0; s < gpu.SubMeshes.Length; s++)
        {
            GpuSubMesh sub = gpu.SubMeshes[s];
            if (sub.IsEmpty) continue;
            Material? material = materials[Math.Min(s, materials.Length - 1)];
            if (material is null) continue;
            if (material.Shading == ShadingMode.Transparent) drawList.AddTransparent(sub, material, model, distanceSquared);
            else if (sub.Mergeable is not null) merged.Add(material, sub.Mergeable, model, distanceSquared, s);
            else drawList.AddOpaque(sub, material, model, distanceSquared);
        }
        return true;
    }

    /// <summary>Groups the frame's surfaces and hands their placements and merged vertices to the driver.</summary>
    private void FinishCollect(Vector3 eyePosition)
    {
        drawList.Finish(instances);
        instances.Upload();
        merged.Build(eyePosition);
        merged.Upload();
    }

    /// <summary>A soft puff: the shared disc turned to the eye in place of the puff's own mesh, faded as the eye comes close.</summary>
    private void AddPuff(Material material, Vector3 center, Vector3 halfSize, Vector3 eyePosition)
    {
        float distance = Vector3.Distance(center, eyePosition);
        float radius = MathF.Max(halfSize.X, MathF.Max(halfSize.Y, halfSize.Z));
        float opacity = SoftPuffs.Opacity(distance, radius);
        if (opacity < SoftPuffs.HiddenOpacity) return;
        GpuSubMesh disc = meshes.Get(puffDisc, frame).SubMeshes[0];
        drawList.AddTransparent(disc, material, SoftPuffs.Facing(center, halfSize, eyePosition), distance * distance, opacity);
    }

    private int DrawOpaque()
    {
        int calls = 0;
        IReadOnlyList<DrawBatch> batches = drawList.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            DrawBatch batch = batches[i];
            SurfaceShader surface = UseMaterial(batch.Material, instanced: true);
            Raylib_cs.Mesh[] chunks = batch.SubMesh.Chunks;
            for (int c = 0; c < chunks.Length; c++)
            {
                Raylib_cs.Mesh chunk = chunks[c];
                // A tile of a large mesh drawn once is left out when it lies outside the view.
                if (batch.Count == 1 && chunks.Length > 1 && c < batch.SubMesh.Bounds.Length && !InView(batch.SubMesh.Bounds[c], batch.Transforms[0])) continue;
                DrawInstances(surface, chunk, batch.FirstInstance, batch.Count, chunk.TriangleCount * 3);
                triangles += chunk.TriangleCount * batch.Count;
                calls++;
            }
        }
        return calls;
    }

    private bool InView(BoundingSphere sphere, in Matrix4x4 model)
    {
        Vector3 center = Vector3.Transform(Vector3.Transform(sphere.Center, model), view);
        Vector3 scale = new(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M21, model.M22, model.M23).Length(),
            new Vector3(model.M31, model.M32, model.M33).Length());
        return frustum.MayContain(center, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }

    /// <summary>The merged small meshes: already in world space, so each page is one plain draw.</summary>
    private unsafe int DrawMerged()
    {
        int calls = 0;
        IReadOnlyList<MergedMaterial> materials = merged.Materials;
        for (int i = 0; i < materials.Count; i++)
        {
            UseMaterial(materials[i].Material, instanced: false);
            foreach (MergedPage page in materials[i].Pages)
            {
                if (page.IndexCount == 0) continue;
                Rlgl.EnableVertexArray(page.Gpu.VaoId);
                RlglNative.DrawVertexArrayElements(0, page.IndexCount, null);
                Rlgl.DisableVertexArray();
                triangles += page.IndexCount / 3;
                calls++;
            }
        }
        return calls;
    }

    private int DrawTransparent()
    {
        ReadOnlySpan<TransparentItem> items = drawList.Transparent;
        if (items.Length == 0) return 0;
        int calls = 0;
        // Blend over what is behind without hiding other see-through surfaces; visible from both sides.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly TransparentItem item in items)
        {
            SurfaceShader surface = UseMaterial(item.Material, instanced: true);
            if (surface.Variant.SoftPuff) surface.SetOpacity(item.Opacity);
            foreach (Raylib_cs.Mesh chunk in item.SubMesh.Chunks)
            {
                DrawInstances(surface, chunk, item.Instance, 1, chunk.TriangleCount * 3);
                triangles += chunk.TriangleCount;
                calls++;
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return calls;
    }

    /// <summary>
    /// Switches to the shader form a material needs (setting up its frame values on first use this frame), then
    /// to the material's values and texture.
    /// </summary>
    private SurfaceShader UseMaterial(Material material, bool instanced)
    {
        SurfaceShader surface = shaders.Surface(SurfaceVariant.For(material, instanced, fog));
        if (!ReferenceEquals(surface, active))
        {
            Rlgl.EnableShader(surface.Shader.Id);
            active = surface;
            if (surface.Frame != frame) surface.SetFrame(frame, lighting, viewProjection);
        }
        surface.SetMaterial(material);
        Rlgl.EnableTexture(textures.Get(material.Texture).Id);
        return surface;
    }

    /// <summary>One instanced draw of a chunk, its model matrices read from the frame's instance buffer.</summary>
    private unsafe void DrawInstances(SurfaceShader surface, Raylib_cs.Mesh chunk, int first, int count, int indexCount)
    {
        Rlgl.EnableVertexArray(chunk.VaoId);
        Rlgl.EnableVertexBuffer(instances.Current);
        uint slot = (uint)surface.InstanceAttribute;
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.EnableVertexAttribute(slot + column);
            Rlgl.SetVertexAttribute(slot + column, 4, RlglNative.Float, false, InstanceBuffer.MatrixBytes,
                first * InstanceBuffer.MatrixBytes + (int)column * 16);
            RlglNative.SetVertexAttributeDivisor(slot + column, 1);
        }
        RlglNative.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
        for (uint column = 0; column < 4; column++) Rlgl.DisableVertexAttribute(slot + column);
        Rlgl.DisableVertexArray();
    }

    private int CountSurfaces()
    {
        int n = drawList.Transparent.Length + merged.SurfaceCount;
        foreach (DrawBatch b in drawList.Batches) n += b.Count;
        return n;
    }

    private void DrawSky(Transform eye, SceneEnvironment env, float fov, int width, int height)
    {
        // Below the horizon the sky meets the ground's far fog, so it fades to the fog colour.
        Vector3 ground = env.Fog ? Rgb(env.FogColor) : Rgb(env.SkyHorizon) * 0.8f;
        shaders.SetSky(eye.Forward, eye.Right, eye.Up, new Vector2(width, height), MathF.Tan(fov * MathF.PI / 360f),
            Rgb(env.SkyTop), Rgb(env.SkyHorizon), ground);
        Raylib.BeginShaderMode(shaders.Sky);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    private static FrameLighting Lighting(Engine engine, SceneEnvironment env, Vector3 eye)
    {
        Vector3 direction = Vector3.UnitY, color = Vector3.Zero;
        Light? light = LiveComponents<Light>.Of(engine).First;
        if (light is not null)
        {
            direction = -Vector3.Normalize(light.Transform.Forward);
            color = Rgb(light.Color) * MathF.Max(light.Intensity, 0f);
        }
        Vector2 fog = env.Fog ? new Vector2(env.FogStart, env.FogEnd) : new Vector2(0f, -1f);
        return new FrameLighting(direction, color, Rgb(env.Ambient), eye, Rgb(env.FogColor), fog);
    }

    private static Vector3 Rgb(SceneColor c) => new(c.R, c.G, c.B);

    public static Color ToRaylib(SceneColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        meshes.Dispose();
        instances.Dispose();
        merged.Dispose();
        shaders.Dispose();
    }
}
