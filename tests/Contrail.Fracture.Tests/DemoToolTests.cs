/*
 * Runs the demo components inside a real Engine and checks what they leave in the scene. Each test
 * builds its own engine, sets up objects through the fixtures at the bottom or inline, feeds keys
 * or mouse motion through InputState, and steps frames of a sixtieth of a second before reading
 * transforms, velocities, materials or captured warnings. Input has to be set before the frame
 * that should see it, and a key stays down until a test releases it. Vectors are compared by
 * distance through the small comparers at the end, since stepped results carry float rounding.
 */
using System.Numerics;
using Contrail.Fracture.Demo;
using Contrail.Platform.Input;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Fracture.Tests;

/// <summary>The demo tools: the cut plane, the free camera, the launcher, the own-material copy and the help toggle.</summary>
public class DemoToolTests
{
    /// <summary>
    /// Frame counts in the tests turn into time through this value: 25 frames are about 0.42 s, 90
    /// are 1.5 s and 120 are 2 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    // ---- cut plane ----

    [Theory]
    [InlineData(Key.Q, 90f)]
    [InlineData(Key.E, -90f)]
    public void HoldingQOrETurnsThePlaneAboutItsForwardAxisOneDegreePerFrame(Key key, float expectedDegrees)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        SceneObject plane = CutPlane(engine, Vector3.Zero);
        Quaternion start = Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0f);
        plane.Transform.Rotation = start;
        // Taken before any input, because a turn about this axis must leave it where it was.
        Vector3 forward = plane.Transform.Forward;

        InputState.Of(engine).SetKey(key, true);
        // At one degree per frame, 90 frames add up to the 90 degrees, or -90 for E, that the test
        // data expects.
        engine.Run(90, Frame);

        // A quarter turn about the plane's own forward axis, the way a positive (Q) or negative (E) angle turns.
        Quaternion expected = start * Rotations.AngleAxis(expectedDegrees, Vector3.UnitZ);
        // Forward alone would also pass if the plane had not turned at all; the up vector on the
        // next line shows the size and the sign of the turn.
        Assert.Equal(forward, plane.Transform.Forward, new VectorComparer(1e-4f));
        Assert.Equal(expected.Rotate(Vector3.UnitY), plane.Transform.Up, new VectorComparer(1e-3f));
    }

    /// <summary>
    /// The cases fix the naming rule: the material's name must begin with HighlightSlice in exactly
    /// this case. The word at the end of the name, or in lower case, does not count.
    /// </summary>
    [Theory]
    [InlineData("HighlightSlice Crate", true)]
    [InlineData("HighlightSlice", true)]
    [InlineData("Crate HighlightSlice", false)]
    [InlineData("highlightslice crate", false)]
    public void OnlyMaterialsNamedForTheHighlightShowWhereThePlaneWouldCut(string materialName, bool highlighted)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        SceneObject plane = CutPlane(engine, new Vector3(0f, 0.2f, 0f));
        // The tilt of 0.5 radians makes the plane's up about (-0.48, 0.88, 0), so a highlight that
        // wrote a world axis instead of the plane's own normal would fail.
        plane.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var shared = new Material(materialName);
        SceneObject box = Sliceable(engine, "Box", new Vector3(0f, 0f, 1f), shared);

        engine.Run(3, Frame);
        // Read only after the frames have run, since the highlighted object's renderer holds
        // another material by then. The same reference is used again after the plane moves, which
        // shows that this copy keeps being updated.
        Material own = box.GetComponent<MeshRenderer>()!.SharedMaterial!;
        if (highlighted)
        {
            // Normal and origin are stored as four-component vectors with w = 0, in world space as
            // the plane's transform gives them.
            Assert.Equal(new Vector4(plane.Transform.Up, 0f), own.GetVector(CutHighlight.NormalName), new Vector4Comparer(1e-5f));
            Assert.Equal(new Vector4(plane.Transform.Position, 0f), own.GetVector(CutHighlight.OriginName), new Vector4Comparer(1e-5f));
            Assert.False(shared.HasVector(CutHighlight.NormalName)); // the object's own copy, not the shared one

            // Far above the box the plane no longer reaches it, and the highlight is switched off
            // by an origin whose x is positive infinity, not by removing the vector.
            plane.Transform.Position = new Vector3(0f, 30f, 0f);
            engine.Run(3, Frame);
            Assert.Equal(float.PositiveInfinity, own.GetVector(CutHighlight.OriginName).X);
        }
        else
        {
            // An object that is not highlighted keeps the shared material itself, with no vector
            // written to it.
            Assert.Same(shared, own);
            Assert.Empty(shared.Vectors);
        }
    }

    /// <summary>
    /// Four boxes cover the choices: ahead with a highlight material, ahead with a plain one,
    /// behind the plane, and ahead without a Slice component. Only the first two are cut, so the
    /// material's name decides the highlight but not the cut.
    /// </summary>
    [Fact]
    public void LeftShiftSlicesEverySliceableObjectAheadAlongThePlaneAndNothingElse()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        SceneObject plane = CutPlane(engine, Vector3.Zero);
        // Turned a quarter about forward: a vertical cut through x = 0.
        plane.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        SceneObject highlighted = Sliceable(engine, "Near", new Vector3(0f, 0f, 1.5f), new Material("HighlightSlice Near"));
        SceneObject plain = Sliceable(engine, "Plain", new Vector3(0f, 0f, 3f), new Material("Plain"));
        SceneObject behind = Sliceable(engine, "Behind", new Vector3(0f, 0f, -6f), new Material("HighlightSlice Behind"));
        SceneObject solid = Sliceable(engine, "Solid", new Vector3(0f, 0f, 4.5f), new Material("Solid"), sliceable: false);
        engine.Run(2, Frame);

        InputState.Of(engine).SetKey(Key.LeftShift, true);
        // This single frame sees the key go down and makes the cut.
        engine.Frame(Frame);
        engine.Run(3, Frame); // held: no second cut

        foreach (SceneObject cut in new[] { highlighted, plain })
        {
            Assert.False(cut.ActiveSelf);
            // The pieces hang under a new root named after the source plus "Slices", while the
            // source itself stays in the scene, inactive.
            SceneObject root = engine.Find(cut.Name + "Slices")!;
            MeshFilter[] pieces = root.GetComponentsInChildren<MeshFilter>().ToArray();
            Assert.Equal(2, pieces.Length);
            // Each piece lies on one side of x = 0 in the object's own axes.
            float[] sides = pieces.Select(p => p.SharedMesh!.GetPositions().Average(v => v.X)).OrderBy(x => x).ToArray();
            Assert.True(sides[0] < -0.1f && sides[1] > 0.1f, $"{cut.Name}: pieces centred at {sides[0]} and {sides[1]}");
        }
        // The source's renderer can still be read although the object is inactive; its highlight
        // must be off after the cut.
        Material cutMaterial = highlighted.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(float.PositiveInfinity, cutMaterial.GetVector(CutHighlight.OriginName).X);
        Assert.True(behind.ActiveSelf);
        Assert.Null(engine.Find("BehindSlices"));
        Assert.True(solid.ActiveSelf);
    }

    [Fact]
    public void APlaneWithoutAMeshWarnsAndSlicesNothing()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        SceneObject plane = CutPlane(engine, Vector3.Zero);
        // Only the mesh is taken away; the trigger collider stays, so the box ahead is still there
        // to be found.
        plane.GetComponent<MeshFilter>()!.SharedMesh = null;
        SceneObject box = Sliceable(engine, "Box", new Vector3(0f, 0f, 1f), new Material("HighlightSlice Box"));
        engine.Run(2, Frame);

        // Called directly instead of through the key, to read the returned count of sliced
        // objects.
        Assert.Equal(0, plane.GetComponent<PlaneSlicer>()!.SliceAhead());
        Assert.True(box.ActiveSelf);
        Assert.True(engine.Captured.ContainsWarning("no mesh"));
    }

    // ---- free camera ----

    [Theory]
    [InlineData(-400f)]
    [InlineData(400f)]
    public void TheCameraNeverPitchesBeyondEightyDegrees(float mouseDown)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        (SceneObject rig, CameraController controller) = CameraRig(engine);
        InputState input = InputState.Of(engine);
        // Two seconds of motion, because the mouse is ignored for the first half second; about 90
        // frames are left to push against the limit. The pitch is checked in each frame, so even a
        // brief overshoot fails.
        for (int i = 0; i < 120; i++)
        {
            input.AddMouseMotion(new Vector2(3f, mouseDown));
            engine.Frame(Frame);
            float pitch = controller.Transform.EulerAngles.X;
            // Euler angles are read here as 0 to 360, so looking up comes out as a large value:
            // 280 becomes -80 and can be compared with the symmetric range.
            if (pitch > 180f) pitch -= 360f;
            Assert.InRange(pitch, -80.001f, 80.001f);
        }
        float final = controller.Transform.LocalEulerAngles.X;
        Assert.Equal(mouseDown > 0 ? 80f : 280f, final, 0.01f); // mouse down (y down) tips the nose down
        Assert.NotEqual(0f, rig.Transform.EulerAngles.Y); // mouse x turned the parent
        // The yaw belongs to the parent alone; the camera's own transform only pitches.
        Assert.Equal(0f, controller.Transform.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void TheMouseIsIgnoredForHalfASecondAfterTheStart()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        (SceneObject rig, _) = CameraRig(engine);
        InputState input = InputState.Of(engine);
        // 25 frames are about 0.42 s, still inside the half second, so the rig must not have
        // turned.
        for (int i = 0; i < 25; i++) { input.AddMouseMotion(new Vector2(50f, 0f)); engine.Frame(Frame); }
        Assert.Equal(0f, rig.Transform.EulerAngles.Y, 0.001f);
        // 20 more frames bring the total to 45, or 0.75 s, which leaves about 15 frames in which
        // the mouse counts.
        for (int i = 0; i < 20; i++) { input.AddMouseMotion(new Vector2(50f, 0f)); engine.Frame(Frame); }
        Assert.NotEqual(0f, rig.Transform.EulerAngles.Y, 0.5f);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.D, Key.W }, 1f, 1f)]
    public void WasdPushesTheParentAlongItsOwnAxesUpToTheTopSpeed(Key[] keys, float x, float z)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        (SceneObject rig, CameraController controller) = CameraRig(engine);
        // The quarter turn separates the rig's axes from the world's: W must now push along world
        // +x and A along world +z. A controller that pushed along world axes would fail.
        rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +x
        Rigidbody body = rig.GetComponent<Rigidbody>()!;
        InputState input = InputState.Of(engine);
        foreach (Key k in keys) input.SetKey(k, true);

        float highest = 0f;
        for (int i = 0; i < 120; i++)
        {
            engine.Frame(Frame);
            Vector3 v = body.Velocity;
            // Only x and z are measured, since the body is falling all the while.
            highest = MathF.Max(highest, new Vector2(v.X, v.Z).Length());
        }
        Vector3 velocity = body.Velocity;
        var horizontal = new Vector2(velocity.X, velocity.Z);
        // Each step clamps what the previous step's push gave, so at most one push shows above the top speed
        // (the keys of a case push along perpendicular axes).
        float onePush = controller.acceleration * engine.Time.FixedDeltaTime * MathF.Sqrt(keys.Length);
        // The lower bound matters as well: the body must really reach the top speed, not merely
        // stay under it. With two keys the allowance is one push times the square root of 2.
        Assert.InRange(highest, controller.maxSpeed - 0.01f, controller.maxSpeed + onePush + 0.01f);
        Vector3 expected = Vector3.Transform(Vector3.Normalize(new Vector3(x, 0f, z)), rig.Transform.Rotation);
        // Both sides are normalised, so this compares direction only; the speed was checked above.
        Assert.Equal(Vector2.Normalize(new Vector2(expected.X, expected.Z)), Vector2.Normalize(horizontal), new Vector2Comparer(1e-3f));
        // Gravity keeps its hold: the clamp leaves the vertical speed alone.
        Assert.True(velocity.Y < -15f, $"vertical speed {velocity.Y}");
    }

    // ---- launcher ----

    [Fact]
    public void FiringTwiceLeavesExactlyOneProjectileFlyingForward()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var template = new SceneObject(engine, "Ball") { Tag = Projectile.ProjectileTag };
        template.AddComponent<SphereCollider>();
        template.AddComponent<Rigidbody>(b => b.UseGravity = false);
        // The inactive template carries the projectile tag too, yet the tag search below must
        // return only the fired ball.
        template.SetActive(false);
        var launcher = new SceneObject(engine, "Launcher");
        launcher.Transform.Position = new Vector3(1f, 2f, 3f);
        launcher.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        launcher.AddComponent<Projectile>(p => { p.projectile = template; p.initialVelocity = 12f; p.FireKey = Key.F; });
        InputState input = InputState.Of(engine);

        // Each shot gets one frame with the key down and one with it up, so the second shot is a
        // fresh press. The first ball must be gone after it.
        for (int shot = 0; shot < 2; shot++)
        {
            input.SetKey(Key.F, true);
            engine.Frame(Frame);
            input.SetKey(Key.F, false);
            engine.Frame(Frame);
        }

        List<SceneObject> flying = engine.FindAllWithTag(Projectile.ProjectileTag);
        SceneObject ball = Assert.Single(flying);
        Assert.NotSame(template, ball);
        Assert.False(template.ActiveSelf);
        // With a yaw of 0.7 radians the forward axis is about (0.64, 0, 0.76), which gives a
        // velocity of about (7.7, 0, 9.2). Gravity is off on the template, so nothing bends it.
        Assert.Equal(12f * launcher.Transform.Forward, ball.GetComponent<Rigidbody>()!.Velocity, new VectorComparer(1e-3f));
        // The launcher's turn goes into the velocity only; the ball itself starts unrotated.
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);
    }

    [Fact]
    public void ALauncherWithoutATemplateWarnsAndFiresNothing()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var launcher = new SceneObject(engine, "Launcher");
        Projectile projectile = launcher.AddComponent<Projectile>(p => p.FireKey = Key.F);
        InputState.Of(engine).SetKey(Key.F, true);
        engine.Frame(Frame);
        // Firing is tried both by key and by direct call. Neither may throw, and the call reports
        // that nothing was fired by returning null.
        Assert.Null(projectile.Fire());
        Assert.True(engine.Captured.ContainsWarning("no projectile template"));
    }

    // ---- own material, help toggle ----

    [Fact]
    public void UniqueMaterialGivesEachObjectItsOwnCopyOfASharedMaterial()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var shared = new Material("HighlightSlice Shared");
        // Both renderers start from the same shared material; the UniqueMaterial beside each one
        // replaces it, which the test reads after one frame.
        MeshRenderer Make(string name)
        {
            var obj = new SceneObject(engine, name);
            MeshRenderer r = obj.AddComponent<MeshRenderer>(m => m.SharedMaterial = shared);
            obj.AddComponent<UniqueMaterial>();
            return r;
        }
        MeshRenderer a = Make("A"), b = Make("B");
        engine.Frame(Frame);

        Assert.NotSame(shared, a.SharedMaterial);
        Assert.NotSame(a.SharedMaterial, b.SharedMaterial);
        // Different references alone would not show that the stored values are separate, so a
        // vector is written to one copy and looked for in the other and in the shared material.
        a.SharedMaterial!.SetVector(CutHighlight.OriginName, Vector3.One);
        Assert.False(b.SharedMaterial!.HasVector(CutHighlight.OriginName));
        Assert.False(shared.HasVector(CutHighlight.OriginName));
    }

    [Fact]
    public void TheToggleKeyFlipsTheTextOncePerPress()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var text = new SceneObject(engine, "Help");
        new SceneObject(engine, "Toggle").AddComponent<ToggleText>(t => { t.toggleKey = Key.H; t.textObject = text; });
        InputState input = InputState.Of(engine);

        input.SetKey(Key.H, true);
        engine.Run(5, Frame); // held down: one flip
        Assert.False(text.ActiveSelf);
        input.SetKey(Key.H, false);
        // The release needs a frame of its own; without it the key would never be seen as up, and
        // the next press would look like the same long hold.
        engine.Frame(Frame);
        input.SetKey(Key.H, true);
        engine.Frame(Frame);
        Assert.True(text.ActiveSelf);
    }

    // ---- fixtures ----

    /// <summary>A cut plane 3 wide and 4 long with a thin trigger volume, its normal up and its sweep along +z.</summary>
    private static SceneObject CutPlane(Engine engine, Vector3 position)
    {
        var plane = new SceneObject(engine, "Cut Plane");
        plane.Transform.Position = position;
        plane.AddComponent<MeshFilter>(f => f.SharedMesh = Flat(3f, 4f));
        // The trigger has the same 3 by 4 extent as the mesh, so keep the two in step when
        // changing the size.
        plane.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3f, 0.05f, 4f); b.IsTrigger = true; });
        plane.AddComponent<PlaneSlicer>();
        return plane;
    }

    /// <summary>
    /// Stretches a unit quad in x and z and flattens y to 0: a point at x = 0.5, z = 0.5 goes to
    /// 1.5 and 2 for the cut plane. The quad's normals stay valid because the surface remains in
    /// the same plane.
    /// </summary>
    private static Mesh Flat(float width, float length)
    {
        Mesh quad = DemoMeshes.Quad(1f, "Blade");
        Vector3[] positions = quad.GetPositions().Select(p => new Vector3(p.X * width, 0f, p.Z * length)).ToArray();
        var mesh = new Mesh("Blade");
        mesh.SetData(positions, quad.GetNormals(), quad.GetUVs(), quad.GetAllIndices());
        return mesh;
    }

    /// <summary>A floating unit box with a body; it carries a <see cref="Slice"/> unless told otherwise.</summary>
    private static SceneObject Sliceable(Engine engine, string name, Vector3 position, Material material, bool sliceable = true)
    {
        var obj = new SceneObject(engine, name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>(f => f.SharedMesh = DemoMeshes.Box(Vector3.One));
        obj.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        obj.AddComponent<BoxCollider>();
        // Without gravity the box stays at its given position while frames run.
        obj.AddComponent<Rigidbody>(b => b.UseGravity = false);
        if (sliceable) obj.AddComponent<Slice>();
        return obj;
    }

    /// <summary>A falling body with a camera on it (no floor, so nothing but the controller pushes sideways).</summary>
    private static (SceneObject rig, CameraController controller) CameraRig(Engine engine)
    {
        var rig = new SceneObject(engine, "Rig");
        rig.AddComponent<SphereCollider>();
        // Frozen rotation keeps physics from tumbling the rig, so a change in its yaw comes from
        // the controller.
        rig.AddComponent<Rigidbody>(b => b.Constraints = RigidbodyConstraints.FreezeRotation);
        // The controller sits on a child, because it pitches its own object but turns and pushes
        // the parent that has the body.
        var eye = new SceneObject(engine, "Eye", rig.Transform);
        CameraController controller = eye.AddComponent<CameraController>();
        return (rig, controller);
    }

    /// <summary>
    /// Equality is a distance within the tolerance, not a check per component. The constant hash
    /// keeps the rule that equal values have equal hashes, which no hash of the components could do
    /// for values that are merely close.
    /// </summary>
    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Infinite components never compare equal here, since infinity minus infinity is NaN; that is
    /// why the tests read a switched-off origin through its X alone.
    /// </summary>
    private sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector4 v) => 0;
    }
}
