/*
 * Gives physics tests a world of their own and a log of what happens in it. Box and Sphere add a
 * collider and then a Rigidbody, while Ground and StaticBox add a collider alone, so their objects
 * stay put. A test places its objects, adds a PhysicsRecorder where it wants to listen, calls
 * Steps and reads Events and Contacts. Disposing the scene disposes its engine.
 */
using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Physics;

/// <summary>A headless engine with a physics world and helpers to place bodies and colliders.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// The seed is fixed and the stepping single-threaded unless a test asks otherwise, which helps
    /// runs repeat.
    /// </summary>
    public PhysicsScene(PhysicsThreading threading = PhysicsThreading.SingleThreaded, BehaviourExceptionPolicy? exceptions = null)
    {
        Engine = new Engine(new EngineOptions { Seed = 1, BehaviourExceptions = exceptions });
        World = PhysicsWorld.Of(Engine);
        World.Threading = threading;
    }

    public Engine Engine { get; }
    public PhysicsWorld World { get; }

    /// <summary>A static box whose top face is at y = 0.</summary>
    public BoxCollider Ground(float size = 200f, string tag = "Untagged")
    {
        var ground = new SceneObject(Engine, "Ground") { Tag = tag };
        // The box is 1 high, so a centre at -0.5 puts its top at -0.5 + 0.5 = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        return ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 1f, size));
    }

    public Rigidbody Box(string name, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var obj = new SceneObject(Engine, name);
        obj.Transform.Position = position;
        // A missing size gives a unit cube, which rests on the ground with its centre at y = 0.5.
        obj.AddComponent<BoxCollider>(b => b.Size = size ?? Vector3.One);
        return obj.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    public Rigidbody Sphere(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var obj = new SceneObject(Engine, name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>(s => s.Radius = radius);
        return obj.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = new SceneObject(Engine, name);
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
    }

    /// <summary>Runs fixed steps (one per frame of exactly the step length).</summary>
    public void Steps(int count) => Engine.Run(count, Engine.Time.FixedDeltaTime);

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records the physics notifications its object receives, in order.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Contact> Contacts = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    /// <summary>
    /// Adds to both lists, so the n-th entry in Contacts belongs to the n-th contact line in
    /// Events.
    /// </summary>
    protected internal override void OnContact(Contact contact) { Events.Add("contact " + contact.Object.Name); Contacts.Add(contact); }

    /// <summary>
    /// Matches the whole text, so "enter Box" does not count "enter Box2"; an event that never came
    /// gives 0.
    /// </summary>
    public int CountOf(string e) => Events.FindAll(x => x == e).Count;
}
