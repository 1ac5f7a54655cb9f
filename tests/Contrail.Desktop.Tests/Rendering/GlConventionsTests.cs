/*
 * Puts world points through the view and projection from GlConventions and compares the results
 * with two independent sources: the camera's own viewport answer and the geometry of a cube.
 * CameraAt sets up the camera and both matrices for a test, and Ndc carries a point through them
 * to normalised device coordinates. The winding test also runs the cube through MeshChunker,
 * because the chunk's index order and the projection together decide which way a face turns on
 * screen.
 */
using System.Numerics;
using Contrail.Desktop.Rendering;
using Contrail.Desktop.Showcase;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>The left-handed scene through the OpenGL conventions: what is seen, where, and which faces are front.</summary>
public sealed class GlConventionsTests
{
    /// <summary>
    /// The lens values appear twice, in the component and in the Perspective call, and must stay
    /// equal: WorldToViewport answers from the first and Ndc from the second.
    /// </summary>
    private static (Camera camera, Matrix4x4 view, Matrix4x4 projection) CameraAt(Engine engine, Vector3 position, Vector3 target)
    {
        var obj = new SceneObject(engine, "Camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        Camera camera = obj.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClip = 0.5f; c.FarClip = 100f; });
        return (camera, GlConventions.GlView(camera.ViewMatrix), GlConventions.Perspective(60f, 16f / 9f, 0.5f, 100f));
    }

    /// <summary>
    /// Dividing by a negative W would flip the signs of a point behind the camera, so the depth
    /// test reads W from ToClip itself.
    /// </summary>
    private static Vector3 Ndc(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Vector4 clip = GlConventions.ToClip(world, view, projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 1.5f, 20f)]
    [InlineData(-4f, -2f, 12f)]
    public void Points_land_where_the_camera_says_they_are(float x, float y, float z)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var (camera, view, projection) = CameraAt(engine, new Vector3(1f, 2f, -3f), new Vector3(0f, 0f, 10f));
        var world = new Vector3(x, y, z);
        Vector3 ndc = Ndc(world, view, projection);
        Vector3 viewport = camera.WorldToViewport(world, 16f / 9f);
        // Device coordinates run from -1 to 1 and the viewport from 0 to 1, so 0 maps to 0.5 and 1
        // to 1.
        Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Depth_runs_from_the_near_to_the_far_plane_and_behind_is_outside()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var (_, view, projection) = CameraAt(engine, Vector3.Zero, Vector3.UnitZ);
        // The camera stands at the origin looking along +Z, so a point's Z is its distance: 0.5 is
        // the near plane and 100 the far one.
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, 0.5f), view, projection).Z, 3);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 100f), view, projection).Z, 3);
        Assert.True(GlConventions.ToClip(new Vector3(0, 0, -5f), view, projection).W < 0f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 20f)]
    [InlineData(-120f, -40f)]
    [InlineData(180f, 70f)]
    public void After_upload_exactly_the_faces_turned_to_the_camera_are_counter_clockwise(float yaw, float pitch)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        // Turning the offset (0, 0, -6) about the origin keeps the eye six units from the cube's
        // centre, outside it at each angle.
        Vector3 eye = Vector3.Transform(new Vector3(0f, 0f, -6f), Rotations.Euler(pitch, yaw, 0f));
        var (_, view, projection) = CameraAt(engine, eye, Vector3.Zero);
        Mesh cube = ShapeMeshes.Cube();
        Vector3[] positions = cube.GetPositions();
        int[] original = cube.GetIndices();
        MeshChunk chunk = MeshChunker.Build(cube, 0).Single();

        int facing = 0;
        for (int t = 0; t < original.Length; t += 3)
        {
            Vector3 a = positions[original[t]], b = positions[original[t + 1]], c = positions[original[t + 2]];
            // Counted in world space from the mesh's own index order, with no matrix involved,
            // which makes it an independent reference for the screen count.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 1e-4f) facing++;
        }
        int counterClockwise = 0;
        for (int t = 0; t < chunk.Indices.Length; t += 3)
        {
            Vector2 P(int i) { Vector3 n = Ndc(new Vector3(chunk.Positions[i * 3], chunk.Positions[i * 3 + 1], chunk.Positions[i * 3 + 2]), view, projection); return new(n.X, n.Y); }
            Vector2 a = P(chunk.Indices[t]), b = P(chunk.Indices[t + 1]), c = P(chunk.Indices[t + 2]);
            // Twice the signed area, positive for counter-clockwise with Y up: (0,0), (1,0), (0,1)
            // gives 1 * 1 - 0 * 0 = 1.
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (area > 1e-6f) counterClockwise++;
        }
        // From outside, a cube shows one to three faces of two triangles each; the range also
        // stops the equality below from passing with zero on both sides.
        Assert.InRange(facing, 2, 6);
        Assert.Equal(facing, counterClockwise);
    }
}
