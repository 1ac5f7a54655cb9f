/*
 * Runs the fracture and slice components inside small seeded engines and checks the scene objects
 * they leave behind. Solid() builds the usual target, a component is added and triggered, and the
 * pieces are then found under a root named after the target plus "Fragments" or "Slices".
 * Prefracture does its work while SceneLoader.BuildScene builds the scene, whereas the other
 * components are triggered by a direct call. A target that breaks is deactivated, so the tests use
 * ActiveSelf to tell broken from whole.
 */
using System.Numerics;
using Contrail.Fracture;
using Contrail.Fracture.Demo;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;

namespace Contrail.Fracture.Tests;

/// <summary>The scene components: pre-fracture at authoring time, release of frozen fragments, run-time fracture and slicing.</summary>
public class ComponentTests
{
    [Theory]
    [InlineData(3f, 100f, false, "Enemy", true)]
    [InlineData(3f, 150f, false, "Enemy", false)] // exactly the minimum does not exceed it
    [InlineData(3f, 100f, true, "Enemy", true)]
    [InlineData(3f, 100f, true, "Untagged", false)]
    public void ContactForceMustExceedTheMinimumAndPassTheTagFilter(float impulse, float minimum, bool filter, string tag, bool fires)
    {
        // The force is the impulse divided by the time step: 3 over 0.02 s gives 150, which passes
        // a minimum of 100 but not one of 150. The tag decides nothing unless the filter is on.
        var options = new TriggerOptions { minimumCollisionForce = minimum, filterCollisionsByTag = filter, triggerAllowedTags = { "Enemy" } };
        Assert.Equal(fires, options.Qualifies(new Vector3(0, impulse, 0), tag, 0.02f));
    }

    [Fact]
    public void PrefractureWhileAuthoringLeavesFrozenFragmentsThatOneReleaseFrees()
    {
        using var engine = new Engine(new EngineOptions { Seed = 7 });
        int completed = 0;
        SceneObject? wall = null;
        SceneLoader.BuildScene(engine, e =>
        {
            wall = Solid(e, "Wall", DemoMeshes.Box(new Vector3(4, 3, 0.5f)));
            wall.AddComponent<Prefracture>(p =>
            {
                p.fractureOptions.fragmentCount = 8;
                p.callbackOptions.onCompleted = () => completed++;
            });
        });

        // The fragments exist as soon as BuildScene returns; no engine step is run.
        SceneObject root = engine.Find("WallFragments")!;
        Assert.False(wall!.ActiveSelf);
        List<UnfreezeFragment> fragments = root.GetComponentsInChildren<UnfreezeFragment>();
        Assert.Equal(8, fragments.Count);
        Assert.All(fragments, f => Assert.Equal(RigidbodyConstraints.FreezeAll, f.Object.GetComponent<Rigidbody>()!.Constraints));
        Assert.Equal(1, completed);

        // Any fragment will do: with the default options, releasing one releases the rest. The
        // callback count then goes from 1 to 2, so completion is reported once for the fracture
        // and once for the whole release, not once per fragment.
        fragments[3].Unfreeze();
        Assert.All(fragments, f => Assert.False(f.IsFrozen));
        Assert.All(fragments, f => Assert.Equal(RigidbodyConstraints.None, f.Object.GetComponent<Rigidbody>()!.Constraints));
        Assert.Equal(2, completed);
    }

    [Fact]
    public void PrefractureGivesTheSameFragmentsForTheSameSeedAndNothingWhilePlaying()
    {
        string[] Build(int seed)
        {
            using var engine = new Engine(new EngineOptions { Seed = seed });
            SceneLoader.BuildScene(engine, e => Solid(e, "Wall", DemoMeshes.Box(Vector3.One)).AddComponent<Prefracture>());
            // Joining every position of a fragment into one string makes the comparison cover
            // vertex order as well as shape.
            return engine.Find("WallFragments")!.GetComponentsInChildren<MeshFilter>()
                .Select(f => string.Join(",", f.SharedMesh!.GetPositions())).ToArray();
        }
        Assert.Equal(Build(11), Build(11));

        // This wall is made outside BuildScene, so the engine counts as playing, and even a direct
        // ComputeFracture() call must leave the wall whole.
        using var playing = new Engine(new EngineOptions { Seed = 1 });
        SceneObject wall = Solid(playing, "Wall", DemoMeshes.Box(Vector3.One));
        wall.AddComponent<Prefracture>().ComputeFracture();
        Assert.Null(playing.Find("WallFragments"));
        Assert.True(wall.ActiveSelf);
    }

    [Fact]
    public void EachObjectBreaksByItsOwnGeneratorWhateverElseTheSceneDraws()
    {
        // The same wall, once alone and once after other draws and another object's fracture, breaks the same
        // way; and breaking it leaves the engine's own generator where an unbroken wall leaves it.
        (string[] wall, float next) Build(bool busy, bool breakWall = true)
        {
            using var engine = new Engine(new EngineOptions { Seed = 5 });
            SceneLoader.BuildScene(engine, e =>
            {
                if (busy)
                {
                    // These draws move the engine's generator on, so a fracture that took its
                    // random numbers from there would cut the wall differently in the busy scene.
                    for (int i = 0; i < 17; i++) e.Random.Range(0f, 1f);
                    Solid(e, "Crate", DemoMeshes.Box(Vector3.One * 2f)).AddComponent<Prefracture>();
                }
                SceneObject wall = Solid(e, "Wall", DemoMeshes.Box(Vector3.One));
                if (breakWall) wall.AddComponent<Prefracture>();
            });
            string[] fragments = breakWall
                ? engine.Find("WallFragments")!.GetComponentsInChildren<MeshFilter>().Select(f => string.Join(",", f.SharedMesh!.GetPositions())).ToArray()
                : Array.Empty<string>();
            // The next engine value reveals how far the shared generator has moved; a fracture
            // that drew from it would change this number.
            return (fragments, engine.Random.Value);
        }
        (string[] alone, float afterBroken) = Build(busy: false);
        (string[] crowded, _) = Build(busy: true);
        Assert.NotEmpty(alone);
        Assert.Equal(alone, crowded);
        Assert.Equal(Build(busy: false, breakWall: false).next, afterBroken);
    }

    [Fact]
    public void UnfreezeOneAtATimeWhenNotAll()
    {
        using var engine = new Engine(new EngineOptions { Seed = 7 });
        // The option is set in the AddComponent callback so that it is in place when the scene
        // build fractures the wall.
        SceneLoader.BuildScene(engine, e => Solid(e, "Wall", DemoMeshes.Box(Vector3.One))
            .AddComponent<Prefracture>(p => p.prefractureOptions.unfreezeAll = false));
        List<UnfreezeFragment> fragments = engine.Find("WallFragments")!.GetComponentsInChildren<UnfreezeFragment>();
        fragments[0].Unfreeze();
        Assert.False(fragments[0].IsFrozen);
        Assert.All(fragments.Skip(1), f => Assert.True(f.IsFrozen));
    }

    [Fact]
    public void RefracturingGoesOneGenerationDeep()
    {
        using var engine = new Engine(new EngineOptions { Seed = 2 });
        SceneObject crate = Solid(engine, "Crate", DemoMeshes.Box(Vector3.One));
        var fracture = crate.AddComponent<FractureComponent>(f =>
        {
            f.fractureOptions.fragmentCount = 3;
            f.refractureOptions.enableRefracturing = true;
        });
        // The target is set explicitly here; on the fragments, the component must point at the
        // fragment itself, as checked below.
        fracture.targetObject = crate;
        engine.Run(1);
        fracture.CauseFracture();

        SceneObject root = engine.Find("CrateFragments")!;
        Assert.False(crate.ActiveSelf);
        List<FractureComponent> first = root.GetComponentsInChildren<FractureComponent>();
        Assert.Equal(3, first.Count);
        // The count rises by one with each generation, and a fragment that has reached the limit
        // passes no fracture component on to its pieces.
        Assert.All(first, f => Assert.Equal(1, f.currentRefractureCount));
        Assert.All(first, f => Assert.Same(f.Object, f.targetObject));

        first[0].CauseFracture();
        // Three fragments less the broken one, plus its three pieces, make five active children,
        // so the new pieces go under the same root. The two components left belong to the
        // untouched fragments.
        Assert.Equal(5, root.Transform.Children.Count(c => c.Object.ActiveSelf));
        Assert.Equal(2, root.GetComponentsInChildren<FractureComponent>().Count);
    }

    [Theory]
    [InlineData("nothing", 6, 1f)]
    [InlineData("the fragment count", 4, 1f)]
    [InlineData("the mesh", 6, 3f)]
    public void APreparedBreakGivesTheFragmentsOfTheMeshAndOptionsAtTheBreak(string changed, int expectedFragments, float expectedSize)
    {
        // The fragments of the target as it is when it breaks: each one's positions.
        static Vector3[][] Break(bool prepare, string change)
        {
            using var engine = new Engine(new EngineOptions { Seed = 4 });
            SceneObject crate = Solid(engine, "Crate", DemoMeshes.Box(Vector3.One));
            var fracture = crate.AddComponent<FractureComponent>(f => f.fractureOptions.fragmentCount = 6);
            fracture.targetObject = crate;
            if (prepare)
            {
                fracture.Prepare();
                Assert.True(fracture.IsPrepared);
            }
            // The change comes after Prepare(), so the prepared pieces no longer match the target
            // and using them would give the old count or size.
            if (change == "the fragment count") fracture.fractureOptions.fragmentCount = 4;
            if (change == "the mesh") crate.GetComponent<MeshFilter>()!.SharedMesh = DemoMeshes.Box(Vector3.One * 3f);
            engine.Run(1);
            fracture.CauseFracture();
            // A break uses up the preparation, so a later one cannot pick up stale pieces.
            Assert.False(fracture.IsPrepared);
            return engine.Find("CrateFragments")!.GetComponentsInChildren<MeshFilter>().Select(f => f.SharedMesh!.GetPositions()).ToArray();
        }

        Vector3[][] prepared = Break(prepare: true, changed);
        Assert.Equal(expectedFragments, prepared.Length);
        // The same seed and the same change without preparation give the reference; preparing may
        // save time but must not alter a single position.
        Assert.Equal(Break(prepare: false, changed), prepared);
        // Cut from the mesh in place at the break: a box of side 3 reaches 1.5 from its centre.
        float reach = prepared.SelectMany(p => p).Max(v => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))));
        Assert.Equal(expectedSize / 2f, reach, 3);
    }

    [Fact]
    public void AsynchronousFractureLogsDestroyWhenDone()
    {
        using var engine = new Engine(new EngineOptions { Seed = 2 });
        SceneObject crate = Solid(engine, "Crate", DemoMeshes.Box(Vector3.One));
        var fracture = crate.AddComponent<FractureComponent>(f => { f.fractureOptions.fragmentCount = 4; f.fractureOptions.asynchronous = true; });
        fracture.targetObject = crate;
        engine.Run(1);
        fracture.CauseFracture();
        // Asynchronous work need not be finished when CauseFracture() returns, so the engine is
        // stepped further before the results are read.
        engine.Run(5);
        Assert.True(engine.Captured.Contains("Destroy"));
        Assert.Equal(4, engine.Find("CrateFragments")!.Transform.Children.Count);
        Assert.False(crate.ActiveSelf);
    }

    [Fact]
    public void SliceCutsByAWorldPlaneAndReslicesOnce()
    {
        using var engine = new Engine(new EngineOptions { Seed = 2 });
        SceneObject log = Solid(engine, "Log", DemoMeshes.Box(new Vector3(4, 1, 1)));
        log.Transform.Position = new Vector3(10, 0, 0);
        var slice = log.AddComponent<Slice>(s => s.sliceOptions.enableReslicing = true);
        engine.Run(1);
        // The box spans x = 8 to 12 in the world, so the plane at 11 leaves lengths of 3 and 1.
        // Read as a local coordinate, 11 would miss the box, which reaches just 2 from its centre.
        slice.ComputeSlice(Vector3.UnitX, new Vector3(11, 0, 0));

        SceneObject root = engine.Find("LogSlices")!;
        List<Slice> pieces = root.GetComponentsInChildren<Slice>();
        Assert.Equal(2, pieces.Count);
        // The body's mass of 1 is shared out by volume, giving 3/4 and 1/4. Sorting keeps the
        // check independent of the order of the pieces.
        Assert.Equal(new[] { 1.0f / 4, 3.0f / 4 }, pieces.Select(p => p.Object.GetComponent<Rigidbody>()!.Mass).Order(), new ToleranceComparer(1e-4f));
        Assert.All(pieces, p => Assert.Equal(1, p.CurrentSliceCount));

        // The second generation is cut once more; its pieces carry no slice component.
        pieces[0].ComputeSlice(Vector3.UnitX, new Vector3(11.5f, 0, 0));
        // The plane at 11.5 can cut just the piece from 11 to 12, so pieces[0] must be that one.
        // Its two halves and the untouched piece make three, and the untouched piece alone still
        // has a Slice.
        List<Transform> active = root.Transform.Children.Where(c => c.Object.ActiveSelf).ToList();
        Assert.Equal(3, active.Count);
        Assert.Single(active, c => c.Object.GetComponent<Slice>() != null);
    }

    [Fact]
    public void ObjectWithoutBodyMakesNothingAndSaysSo()
    {
        using var engine = new Engine(new EngineOptions { Seed = 2 });
        var crate = new SceneObject(engine, "Crate");
        // Built by hand because Solid() would add the collider and the body whose absence is being
        // tested.
        crate.AddComponent<MeshFilter>().SharedMesh = DemoMeshes.Box(Vector3.One);
        crate.AddComponent<MeshRenderer>().SharedMaterial = new Material("Crate");
        crate.AddComponent<Slice>().ComputeSlice(Vector3.UnitY, Vector3.Zero);
        Assert.True(crate.ActiveSelf);
        Assert.True(engine.Captured.ContainsWarning("needs a mesh renderer, a collider and a rigid body"));
    }

    /// <summary>
    /// Makes an object with what a slice demands: a mesh, a renderer, a collider and a rigid body.
    /// The body is kinematic and free of gravity, so the object stays where it was put while the
    /// engine steps and world-space cuts hit the expected place.
    /// </summary>
    internal static SceneObject Solid(Engine engine, string name, Mesh mesh)
    {
        var obj = new SceneObject(engine, name);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(name);
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.IsKinematic = true; });
        return obj;
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must not get different hashes, and no rounding can guarantee
        /// that at a boundary. One constant hash leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
