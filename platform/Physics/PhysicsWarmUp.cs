using System.Numerics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Physics;

/// <summary>
/// Steps a throwaway world in which bodies rest on each other, once per process, so the code of a first contact
/// is compiled during a load rather than in the frame where the player's plane first touches something.
/// </summary>
/// <remarks>
/// The physics library marks its contact solver for full optimisation, which keeps it out of the code compiled
/// ahead of time: its first use compiled for 15 to 20 ms inside a frame. The last steps run on all cores, so the
/// library's worker threads are started here too (and parked after), not in the first step of a fragment shower.
/// </remarks>
public static class PhysicsWarmUp
{
    private static int done;

    /// <summary>Runs the warm-up unless it already ran in this process; its world is gone when it returns.</summary>
    public static void Run()
    {
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        // A new engine makes itself this thread's current one: the game's is given back however the warm-up ends.
        Engine? game = Engine.CurrentOrNull;
        try { Step(); }
        finally { game?.MakeCurrent(); }
    }

    private static void Step()
    {
        using var engine = new Engine(new EngineOptions { DebugLines = false });
        PhysicsWorld world = PhysicsWorld.Of(engine);
        world.Threading = PhysicsThreading.SingleThreaded;

        var ground = new SceneObject(engine, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
        // The ground listens, so the contacts handed to behaviours after a step are built, sorted and delivered
        // here too: more than sixteen begin at once (a row of small boxes), as in a fragment shower's first step.
        ground.AddComponent<ContactListener>();

        // A box, a ball and a hull of a mesh, each a little into the ground, and a box on the box.
        Body(engine, new Vector3(0f, 0.49f, 0f)).AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        Body(engine, new Vector3(0.1f, 1.48f, 0f)).AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        Body(engine, new Vector3(3f, 0.49f, 0f)).AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        Body(engine, new Vector3(-3f, 0.49f, 0f)).AddComponent<MeshCollider>(m => { m.Convex = true; m.SharedMesh = Cube(); });
        for (int i = 0; i < 20; i++)
            Body(engine, new Vector3(-9.5f + i, 0.09f, 5f)).AddComponent<BoxCollider>(b => b.Size = new Vector3(0.2f, 0.2f, 0.2f));
        // Two broken solids of hull cubes face to face, one falling from high up (its pieces filed on their turns,
        // the contact test of hulls touching along a face) and one standing on the ground (all filed at once).
        Mesh piece = Cube();
        MeshCollider.PrepareShape(piece, Vector3.One);
        Pieces(engine, piece, new Vector3(6f, 10.5f, -2f), 2);
        Pieces(engine, piece, new Vector3(6f, 0.5f, -6f), 1);
        // Two hulls sunk deep into each other (the contact test's deep-overlap path), inside a trigger.
        Body(engine, new Vector3(-6f, 0.49f, -4f)).AddComponent<MeshCollider>(m => { m.Convex = true; m.SharedMesh = piece; });
        Body(engine, new Vector3(-6f, 1.1f, -4f)).AddComponent<MeshCollider>(m => { m.Convex = true; m.SharedMesh = piece; });
        var trigger = new SceneObject(engine, "Warm-up trigger");
        trigger.Transform.Position = new Vector3(-6f, 1f, -4f);
        trigger.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3f, 3f, 3f); b.IsTrigger = true; });

        engine.Run(6, engine.Time.FixedDeltaTime);
        world.Threading = PhysicsThreading.MultiThreaded;
        engine.Run(2, engine.Time.FixedDeltaTime);
        world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
    }

    /// <summary>Takes the warm-up's contacts and does nothing with them.</summary>
    private sealed class ContactListener : Behaviour
    {
        protected internal override void OnContact(Contact contact) => _ = contact.ContactCount;
    }

    /// <summary>Cubes of one piece group in a block this many wide and deep, two high, the lowest centred at the corner.</summary>
    private static void Pieces(Engine engine, Mesh cube, Vector3 corner, int across)
    {
        int group = Rigidbody.NewPieceGroup();
        for (int x = 0; x < across; x++)
            for (int y = 0; y < 2; y++)
                for (int z = 0; z < across; z++)
                {
                    var body = new SceneObject(engine, "Warm-up piece");
                    body.Transform.Position = corner + new Vector3(x, y, z);
                    body.AddComponent<MeshCollider>(m => { m.Convex = true; m.SharedMesh = cube; });
                    body.AddComponent<Rigidbody>(r => r.PieceGroup = group);
                }
    }

    private static SceneObject Body(Engine engine, Vector3 at)
    {
        var body = new SceneObject(engine, "Warm-up body");
        body.Transform.Position = at;
        body.AddComponent<Rigidbody>();
        return body;
    }

    /// <summary>A unit cube centred on the origin, each face its own four corners.</summary>
    private static Mesh Cube()
    {
        var positions = new Vector3[24];
        var triangles = new int[36];
        int v = 0, t = 0;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign, u = Axis((axis + 1) % 3), w = Axis((axis + 2) % 3);
                if (sign < 0) (u, w) = (w, u);
                positions[v] = (n - u - w) * 0.5f;
                positions[v + 1] = (n + u - w) * 0.5f;
                positions[v + 2] = (n + u + w) * 0.5f;
                positions[v + 3] = (n - u + w) * 0.5f;
                triangles[t++] = v; triangles[t++] = v + 1; triangles[t++] = v + 2;
                triangles[t++] = v; triangles[t++] = v + 2; triangles[t++] = v + 3;
                v += 4;
            }
        var mesh = new Mesh("Warm-up cube");
        mesh.SetData(positions, new Vector3[24], new Vector2[24], triangles);
        return mesh;
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
