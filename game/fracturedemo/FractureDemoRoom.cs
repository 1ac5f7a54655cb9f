/*
 * Builds the static shell of the demo scene: lighting, fog, floor, walls and skirting. Build first
 * writes the sky, fog and ambient values into the engine's environment, then creates the sun, and
 * last hangs the boxes under one "Room" object. Each box goes through Block, which makes the mesh
 * and, on request, a collider of the same size. Positions come from Centre and the half extents,
 * so the walls and skirting follow when those change.
 */
using System.Numerics;
using Contrail.Fracture.Demo;
using Contrail.Game.Content;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.FractureDemo;

/// <summary>The fracture demo's room: a tiled floor, four walls open to an evening sky, a warm sun and cool ambient light.</summary>
internal static class FractureDemoRoom
{
    /// <summary>
    /// Half extents run from Centre to the middle of a wall, not its inner face: the east wall is
    /// centred on x = 9 and, being 0.4 thick, its inner face lies at 8.8.
    /// </summary>
    public const float HalfWidth = 9f, HalfDepth = 10f, WallHeight = 4.5f, WallThickness = 0.4f;
    /// <summary>The middle of the room's floor; the props stand around it.</summary>
    public static readonly Vector3 Centre = new(0f, 0f, 2f);

    public static void Build(Engine engine, FractureDemoLook look)
    {
        SceneEnvironment env = engine.Environment;
        env.SkyTop = Color.FromBytes(38, 52, 104);
        env.SkyHorizon = Color.FromBytes(236, 162, 120);
        env.FogColor = Color.FromBytes(70, 66, 86);
        env.Ambient = Color.FromBytes(86, 92, 118);
        env.Fog = true;
        env.FogStart = 18f;
        env.FogEnd = 60f;

        var sun = new SceneObject(engine, "Sun");
        sun.Transform.Rotation = Rotations.Euler(52f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.Color = Color.FromBytes(255, 236, 210); l.Intensity = 1.1f; });

        var room = new SceneObject(engine, "Room");
        // Centred at y = -0.25 and 0.5 thick, the floor has its top at y = 0, where the walls
        // begin. The extra 1 carries it 0.5 past the wall centre lines, beyond their outer faces
        // at 0.2.
        Block(engine, room.Transform, "Floor", new Vector3(Centre.X, -0.25f, Centre.Z), new Vector3(HalfWidth * 2f + 1f, 0.5f, HalfDepth * 2f + 1f), look.Floor);
        float h = WallHeight * 0.5f;
        Block(engine, room.Transform, "North Wall", new Vector3(Centre.X, h, Centre.Z + HalfDepth), new Vector3(HalfWidth * 2f, WallHeight, WallThickness), look.RoomWall);
        Block(engine, room.Transform, "South Wall", new Vector3(Centre.X, h, Centre.Z - HalfDepth), new Vector3(HalfWidth * 2f, WallHeight, WallThickness), look.RoomWall);
        Block(engine, room.Transform, "East Wall", new Vector3(Centre.X + HalfWidth, h, Centre.Z), new Vector3(WallThickness, WallHeight, HalfDepth * 2f), look.RoomWall);
        Block(engine, room.Transform, "West Wall", new Vector3(Centre.X - HalfWidth, h, Centre.Z), new Vector3(WallThickness, WallHeight, HalfDepth * 2f), look.RoomWall);
        // A dark skirting line where the walls meet the floor reads better than a bare corner.
        Block(engine, room.Transform, "North Skirting", new Vector3(Centre.X, 0.1f, Centre.Z + HalfDepth - 0.25f), new Vector3(HalfWidth * 2f, 0.2f, 0.1f), look.Trim, collide: false);
        // The 0.25 inset is half the wall thickness plus half the strip's 0.1 depth, so the strip
        // touches the wall's inner face without overlapping it; changing WallThickness means
        // changing this too.
        Block(engine, room.Transform, "East Skirting", new Vector3(Centre.X + HalfWidth - 0.25f, 0.1f, Centre.Z), new Vector3(0.1f, 0.2f, HalfDepth * 2f), look.Trim, collide: false);
        Block(engine, room.Transform, "West Skirting", new Vector3(Centre.X - HalfWidth + 0.25f, 0.1f, Centre.Z), new Vector3(0.1f, 0.2f, HalfDepth * 2f), look.Trim, collide: false);
    }

    /// <summary>A static box of scenery, drawn and (unless told otherwise) solid.</summary>
    public static SceneObject Block(Engine engine, Transform parent, string name, Vector3 position, Vector3 size, Material material, bool collide = true)
    {
        SceneObject block = SceneParts.Model(engine, name, parent, DemoMeshes.Box(size, name), new[] { material }, position);
        if (collide) SceneParts.Box(block, Vector3.Zero, size);
        return block;
    }
}
