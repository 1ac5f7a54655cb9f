using System.Numerics;
using Contrail.Game.Core;
using Contrail.Game.Flight;
using Contrail.Game.Scenes;
using Contrail.Game.UI;
using Contrail.Platform.Input;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Replay;

/// <summary>Where a replayed scenario ended: the state hash, the bodies hashed and how many physics steps used threads.</summary>
public readonly record struct ReplayResult(ulong Hash, int Bodies, int ThreadedSteps)
{
    public override string ToString() => $"state {Hash:X16} bodies {Bodies} threaded-steps {ThreadedSteps}";

    /// <summary>Reads the line <see cref="ToString"/> writes; null for anything else.</summary>
    public static ReplayResult? Parse(string line)
    {
        string[] p = line.Trim().Split(' ');
        if (p.Length != 6 || p[0] != "state" || p[2] != "bodies" || p[4] != "threaded-steps") return null;
        var number = System.Globalization.NumberStyles.HexNumber;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (!ulong.TryParse(p[1], number, culture, out ulong hash) || !int.TryParse(p[3], culture, out int bodies) || !int.TryParse(p[5], culture, out int threaded)) return null;
        return new ReplayResult(hash, bodies, threaded);
    }
}

/// <summary>Fixed scenarios with a fixed seed, each replayed from nothing to its end state.</summary>
public static class Scenarios
{
    /// <summary>
    /// Boxes and balls dropped in a jittered grid onto a floor, falling into a pile for four seconds. With more
    /// than the automatic threshold awake, <see cref="PhysicsThreading.Automatic"/> steps on several threads.
    /// </summary>
    public static ReplayResult BodyPile(PhysicsThreading threading, int count)
    {
        using var engine = new Engine(new EngineOptions { Seed = 11 });
        PhysicsWorld world = PhysicsWorld.Of(engine);
        world.Threading = threading;
        var floor = new SceneObject(engine, "Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 4f));
        for (int i = 0; i < count; i++)
        {
            int layer = i / (side * side), cell = i % (side * side);
            var at = new Vector3((cell % side - side / 2f) * 1.3f, 1f + layer * 1.4f, (cell / side - side / 2f) * 1.3f);
            at += new Vector3(engine.Random.Range(-0.2f, 0.2f), 0f, engine.Random.Range(-0.2f, 0.2f));
            var o = new SceneObject(engine, "Body " + i);
            o.Transform.Position = at;
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(engine.Random.Range(0f, 6.28f), engine.Random.Range(-0.4f, 0.4f), 0f);
            if (i % 3 == 2) o.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
            else o.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 0.8f, 1.1f));
            o.AddComponent<Rigidbody>(r => r.Mass = 1f + i % 4);
        }
        int threaded = 0;
        for (int step = 0; step < 200; step++)
        {
            engine.Frame(engine.Time.FixedDeltaTime);
            if (world.LastStepMultiThreaded) threaded++;
        }
        (ulong hash, int bodies) = StateHash.OfBodies(engine);
        return new ReplayResult(hash, bodies, threaded);
    }

    /// <summary>
    /// The free-flight level with the given plane: the task confirmed, full throttle, the stick held down to
    /// take off and climb, then a climbing turn and the stick let go, all through pointer events.
    /// </summary>
    public static ReplayResult ScriptedFlight(int plane, PhysicsThreading threading = PhysicsThreading.Automatic)
    {
        JoyStick.inputVector = Vector2.Zero;
        using var engine = new Engine(new EngineOptions { Seed = 7 });
        engine.Store.SetInt("CurrentLevel", 0);
        engine.Store.SetInt("SelectedPlane", plane);
        engine.Store.SetInt("IsTutorial", 1);
        GameScenes.Register(engine);
        engine.Scenes.Load(GameScenes.FirstScene);
        PhysicsWorld.Of(engine).Threading = threading;
        var pointer = new Pointer(engine);

        for (int i = 0; i < 600 && !GameManager.instance!.planeParent!.ActiveSelf; i++) pointer.Step();
        pointer.Click(UIManager.instance!.taskPanel!.GetComponentInChildren<Button>()!.GetComponent<RectTransform>()!);
        AirplaneControl control = AirplaneControl.instance!;
        RectTransform slider = control.slider!.GetComponent<RectTransform>()!;
        pointer.Press(slider, new Vector2(0f, slider.Rect.YMax));
        pointer.Release();
        RectTransform stick = UIManager.instance!.joystick!.GetComponent<RectTransform>()!;
        pointer.Press(stick, Vector2.Zero);
        pointer.MoveTo(stick, new Vector2(0f, -stick.Rect.Height * 0.8f));
        pointer.Step(600);
        pointer.MoveTo(stick, new Vector2(stick.Rect.Width * 0.4f, -stick.Rect.Height * 0.3f));
        pointer.Step(200);
        pointer.Release();
        pointer.Step(200);

        (ulong hash, int bodies) = StateHash.OfBodies(engine);
        JoyStick.inputVector = Vector2.Zero;
        return new ReplayResult(hash, bodies, pointer.ThreadedFrames);
    }

    /// <summary>A mouse that presses, drags and releases widgets, one frame of 1/50 s per event.</summary>
    private sealed class Pointer(Engine engine)
    {
        private Vector2 at;
        private bool down;

        /// <summary>Frames whose physics stepped on several threads.</summary>
        public int ThreadedFrames { get; private set; }

        public void Step(int frames = 1)
        {
            InputState input = InputState.Of(engine);
            for (int i = 0; i < frames; i++)
            {
                input.BeginFrame();
                input.SetPointer(at);
                input.SetPointerButton(PointerButton.Left, down);
                engine.Frame(1f / 50f);
                if (PhysicsWorld.Of(engine).LastStepMultiThreaded) ThreadedFrames++;
            }
        }

        public void Press(RectTransform rect, Vector2 local) { at = RectTransformUtility.LocalPointToScreenPoint(rect, local); down = true; Step(); }

        public void MoveTo(RectTransform rect, Vector2 local) { at = RectTransformUtility.LocalPointToScreenPoint(rect, local); Step(); }

        public void Release() { down = false; Step(); }

        public void Click(RectTransform rect) { Press(rect, Vector2.Zero); Release(); }
    }
}
