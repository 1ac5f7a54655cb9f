using System.Numerics;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Game.Scenes;
using Contrail.Platform.Logging;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;

namespace Contrail.Bench.Fuzz;

public static partial class FractureFuzz
{
    /// <summary>
    /// Fractures with their options drawn per case: 2 to 200 fragments, islands split off or not, cut normals on one to
    /// three axes; the meshes are the harness's shapes and a thin slab and rod at every size and place, and the meshes the game's own targets
    /// break (every mesh under a pre-fracture or fracture component of the gameplay scene). A quarter of the cases make
    /// the whole break as the game does: a fracture component on a body with a convex collider, the cut faces' material
    /// given or not, all cuts at once or one a frame, then a second of physics, which must log no error and leave every
    /// fragment at a finite place. Every fragment must be closed and the volumes must add up.
    /// <c>-- fuzz options [cases] [first seed]</c>, <c>-- fuzz options --replay SEED</c> (with <c>--steps</c> and <c>--dump FILE</c>
    /// as for the other fractures, for a case that only cuts).
    /// </summary>
    public static int RunOptions(string[] args)
    {
        int cases = 2_000;
        long first = 1;
        bool replay = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--replay" && i + 1 < args.Length) { replay = Verbose = true; first = long.Parse(args[++i]); cases = 1; }
            else if (args[i] == "--steps") Steps = true;
            else if (args[i] == "--dump" && i + 1 < args.Length) { Steps = true; DumpPath = args[++i]; }
            else if (i == 0 && int.TryParse(args[i], out int n)) cases = n;
            else if (i == 1 && long.TryParse(args[i], out long s)) first = s;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        List<(string name, Mesh mesh)> game = GameMeshes();
        Console.WriteLine($"{game.Count} meshes the game breaks, found in {clock.Elapsed.TotalSeconds:F1} s: {string.Join(", ", game.Select(g => g.name))}");
        var tally = new Dictionary<string, (int cases, int exceptions, int open, int volume)>();
        int failuresShown = 0, fragments = 0;
        for (int c = 0; c < cases; c++)
        {
            long seed = first + c;
            string group;
            string? failure;
            try
            {
                (group, failure, int made) = OptionsCase(seed, game);
                fragments += made;
                Count(tally, group, open: failure is not null && !failure.StartsWith("volume"), volume: failure?.StartsWith("volume") == true);
            }
            catch (Exception e)
            {
                group = "exception";
                failure = e.GetType().Name + ": " + e.Message;
                Count(tally, "exceptions", exception: true);
            }
            if (failure is not null && (replay || failuresShown++ < 40)) Console.WriteLine($"options seed {seed} ({group}): {failure}");
        }

        Console.WriteLine($"{cases} fractures, {fragments} fragments, in {clock.Elapsed.TotalSeconds:F1} s");
        return PrintTally(tally, "open pieces or errors");
    }

    /// <summary>One fracture: its group for the table, what went wrong or null, and how many fragments it made.</summary>
    private static (string group, string? failure, int fragments) OptionsCase(long seed, List<(string name, Mesh mesh)> game)
    {
        var random = new Random((int)(seed ^ (seed >> 31)) * 7919 + 17);
        Mesh mesh;
        string where, source;
        if (random.Next(2) == 0)
        {
            (string name, Mesh m) = game[random.Next(game.Count)];
            mesh = m;
            where = $"the game's {name}";
            source = "game meshes";
        }
        else
        {
            float scale = Scales[random.Next(Scales.Length)];
            string shapeName = OptionShapes[random.Next(OptionShapes.Length)];
            // Floats must hold the thin shapes' thickness as they hold the others' size: as many thicknesses out.
            float thickness = shapeName is "slab" or "rod" ? 0.01f * scale : scale;
            float offsetSize = random.Next(2) == 0 ? 0f : MathF.Min(1e4f, thickness * MathF.Pow(10, random.Next(1, 5)));
            Vector3 offset = RandomDirection(random) * offsetSize;
            mesh = Transformed(OptionShape(shapeName), scale, offset, doubled: false);
            where = $"{shapeName} × {scale} at {offset}";
            source = "shapes";
        }
        var options = new FractureOptions
        {
            fragmentCount = (int)MathF.Round(2f * MathF.Pow(100f, (float)random.NextDouble())),
            detectFloatingFragments = random.Next(2) == 0,
        };
        if (random.Next(2) == 0)
        {
            // One or two axes: the cut normals lie in a plane or along an axis.
            int axes = random.Next(1, 7);
            options.xAxis = (axes & 1) != 0;
            options.yAxis = (axes & 2) != 0;
            options.zAxis = (axes & 4) != 0;
        }
        bool asGame = random.Next(4) == 0;
        bool inside = random.Next(2) == 0;
        options.asynchronous = asGame && random.Next(2) == 0;
        where += $", {options.fragmentCount} fragments, islands {(options.detectFloatingFragments ? "on" : "off")}, axes " +
                 $"{(options.xAxis ? "x" : "")}{(options.yAxis ? "y" : "")}{(options.zAxis ? "z" : "")}";
        double whole = Volume(Triangles(new FragmentData(mesh)));
        int engineSeed = (int)(seed & 0x7FFFFFFF);

        if (!asGame)
        {
            if (Steps) ReportOpeningCuts(mesh, new GameRandom(engineSeed), options);
            using var engine = new Engine(new EngineOptions { Seed = engineSeed });
            var sourceObject = new SceneObject(engine, "Source");
            sourceObject.AddComponent<MeshFilter>().SharedMesh = mesh;
            List<FragmentShape>? shapes = Fragmenter.Shapes(sourceObject, options, new GameRandom(engineSeed));
            var pieces = new List<List<(Vector3, Vector3, Vector3)>>();
            if (shapes is not null)
                foreach (FragmentShape shape in shapes)
                    foreach (Mesh island in shape.Meshes) pieces.Add(Triangles(island));
            if (Verbose) foreach (var line in engine.Captured.Lines) Console.WriteLine("  log: " + line);
            return ($"{source}, cut only", Check(pieces, whole, mesh, where), pieces.Count);
        }

        where += $", as the game breaks it: inside material {(inside ? "given" : "none")}, {(options.asynchronous ? "one cut a frame" : "all cuts at once")}";
        using (var engine = new Engine(new EngineOptions { Seed = engineSeed }))
        {
            var target = new SceneObject(engine, "Target");
            target.AddComponent<MeshFilter>().SharedMesh = mesh;
            target.AddComponent<MeshRenderer>().SharedMaterials = new[] { new Material("Outside") };
            target.AddComponent<MeshCollider>(c => { c.SharedMesh = mesh; c.Convex = true; });
            target.AddComponent<Rigidbody>();
            Material? insideMaterial = inside ? new Material("Inside") : null;
            options.insideMaterial = insideMaterial;
            FractureComponent fracture = target.AddComponent<FractureComponent>(f =>
            {
                f.targetObject = target;
                f.fractureOptions = options;
            });
            engine.Frame(1f / 60f);
            fracture.CauseFracture();
            // A second of play after the last cut.
            int frames = (options.asynchronous ? options.fragmentCount + 2 : 0) + 60;
            for (int f = 0; f < frames; f++) engine.Frame(1f / 60f);

            if (Verbose) foreach (var line in engine.Captured.Lines) Console.WriteLine("  log: " + line);
            foreach (LogLine line in engine.Captured.Lines)
                if (line.Level == LogLevel.Error) return ($"{source}, as the game", $"error logged: {line.Text}; {where}", 0);
            SceneObject? root = null;
            foreach (SceneObject o in engine.RootObjects)
                if (o.Name == "TargetFragments") root = o;
            if (root is null) return ($"{source}, as the game", $"open: no fragments; {where}", 0);
            var pieces = new List<List<(Vector3, Vector3, Vector3)>>();
            foreach (Transform child in root.Transform.Children)
            {
                Vector3 at = child.Position;
                if (!float.IsFinite(at.X + at.Y + at.Z)) return ($"{source}, as the game", $"open: {child.Object.Name} at {at}; {where}", 0);
                Material[] materials = child.Object.GetComponent<MeshRenderer>()?.SharedMaterials ?? Array.Empty<Material>();
                Material expected = insideMaterial ?? materials.FirstOrDefault()!;
                if (materials.Length != 2 || materials[1] != expected)
                    return ($"{source}, as the game", $"open: {child.Object.Name} has materials {string.Join(", ", materials.Select(m => m.Name))}; {where}", 0);
                pieces.Add(Triangles(child.Object.GetComponent<MeshFilter>()!.SharedMesh!));
            }
            return ($"{source}, as the game", Check(pieces, whole, mesh, where), pieces.Count);
        }
    }

    // The shapes of the other runs, and a slab and a rod a hundred times longer than they are thick, whose fragments
    // are flat or thin.
    private static readonly string[] OptionShapes = { "box", "sphere", "torus", "lprism", "slab", "rod" };

    private static Mesh OptionShape(string name) => name switch
    {
        "slab" => DemoMeshes.Box(new Vector3(1f, 0.01f, 1f), "Slab"),
        "rod" => DemoMeshes.Box(new Vector3(0.01f, 1f, 0.01f), "Rod"),
        _ => Shape(name),
    };

    /// <summary>
    /// A copy of every mesh a pre-fracture or fracture component of the gameplay scene breaks (the castle's blocks, the
    /// other targets' towers, halls and roofs, the drones' hulls, the missile), each once.
    /// </summary>
    private static List<(string name, Mesh mesh)> GameMeshes()
    {
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        engine.Store.SetInt("IsTutorial", 1);
        GameScenes.Register(engine);
        engine.Scenes.Load(SceneIndex.Gameplay);
        engine.Frame(1f / 60f);
        var found = new List<(string, Mesh)>();
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        void Take(SceneObject? owner)
        {
            if (owner?.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh || !seen.Add(mesh)) return;
            var copy = new Mesh(owner.Name);
            copy.SetData(mesh.GetPositions(), mesh.GetNormals(), mesh.GetUVs(), mesh.GetAllIndices());
            found.Add((owner.Name, copy));
        }
        foreach (SceneObject root in engine.RootObjects)
        {
            foreach (Prefracture p in root.GetComponentsInChildren<Prefracture>(includeInactive: true)) Take(p.Object);
            foreach (FractureComponent f in root.GetComponentsInChildren<FractureComponent>(includeInactive: true)) Take(f.targetObject);
        }
        return found;
    }
}
