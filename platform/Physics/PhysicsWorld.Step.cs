using System.Buffers;
using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;
using Jitter2;
using Jitter2.LinearMath;
using ThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Contrail.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>After the fixed updates: one physics step of the engine's fixed step length.</summary>
    void Runtime.IFrameSystem.OnFixedStep() => Step(engine.Time.FixedDeltaTime);

    /// <summary>
    /// Runs one step: takes script moves into the bodies, runs wheels and gathered forces, steps the simulation,
    /// writes poses back and then tells behaviours about contacts and triggers.
    /// </summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        SyncTransforms();
        SimulateWheels(dt);
        foreach (PhysicsBody pb in bodies) pb.Rigidbody!.PrepareStep(dt);

        bool multi = ChooseThreading();
        LastStepMultiThreaded = multi;
        // The library's own order follows its pair table, whose layout is seeded per process; the fixed one sorts
        // each group of touching bodies' contacts by shape number, and so gives one result in every process.
        world.SolveMode = multi && !RepeatableWhenThreaded ? SolveMode.Regular : SolveMode.Deterministic;
        contacts.BeginStep();
        triggers.BeginStep();
        narrowPhaseCache.BeginStep(bodies.Count);
        PiecesBeforeStep(dt);
        Exception? failure = null;
        try { world.Step(dt, multi); }
        catch (Exception e)
        {
            failure = e;
            narrowPhaseCache.Clear();
        }
        PiecesAfterStep();
        narrowPhaseCache.EndStep();
        ParkWorkers();
        WriteBack();
        foreach (PhysicsBody pb in bodies) pb.Rigidbody!.FinishStep();
        // Logged once with what failed, then counted, as a failing behaviour is; under the strict policy it is
        // thrown on once the bodies are back in step with their objects.
        if (failure is not null) engine.ReportException(this, StepDescription(multi), failure);

        // Game code runs from here on and may add, move or remove anything.
        Contact[] newContacts = contacts.Collect();
        triggers.Collect(out var enteredList, out var stayedList, out var exitedList);
        // Copied into pooled buffers: a handler may step the world again, which reuses the lists.
        int enteredCount = Copy(enteredList, out var entered), stayedCount = Copy(stayedList, out var stayed), exitedCount = Copy(exitedList, out var exited);
        try
        {
            foreach (Contact c in newContacts) PhysicsNotifier.Contact(c);
            Notify(entered, enteredCount, PhysicsNotifier.TriggerPhase.Enter);
            Notify(stayed, stayedCount, PhysicsNotifier.TriggerPhase.Stay);
            Notify(exited, exitedCount, PhysicsNotifier.TriggerPhase.Exit);
        }
        finally
        {
            Release(entered, enteredCount);
            Release(stayed, stayedCount);
            Release(exited, exitedCount);
        }
    }

    private string StepDescription(bool multi)
    {
        int awake = 0;
        foreach (PhysicsBody pb in bodies) if (pb.Body.IsActive) awake++;
        return $"the physics step ({bodies.Count} bodies, {awake} awake, {statics.Count} static, {(multi ? "all cores" : "one thread")}); the step was skipped";
    }

    private static int Copy(List<(Collider, Collider)> pairs, out (Collider, Collider)[] buffer)
    {
        if (pairs.Count == 0) { buffer = NoPairs; return 0; }
        buffer = ArrayPool<(Collider, Collider)>.Shared.Rent(pairs.Count);
        pairs.CopyTo(buffer);
        return pairs.Count;
    }

    private static void Release((Collider, Collider)[] buffer, int count)
    {
        if (count == 0) return;
        Array.Clear(buffer, 0, count);
        ArrayPool<(Collider, Collider)>.Shared.Return(buffer);
    }

    private static void Notify((Collider, Collider)[] pairs, int count, PhysicsNotifier.TriggerPhase phase)
    {
        for (int i = 0; i < count; i++)
        {
            var (a, b) = pairs[i];
            PhysicsNotifier.Trigger(a, b, phase);
            PhysicsNotifier.Trigger(b, a, phase);
        }
    }

    /// <summary>
    /// Takes object moves made by scripts into the bodies (a teleport), and rebuilds shapes whose colliders were
    /// moved or scaled relative to their body. Queries see script moves only after this (each step calls it).
    /// </summary>
    public void SyncTransforms()
    {
        Synchronise();
        bool reshaped = false;
        foreach (PhysicsBody pb in bodies) reshaped |= SyncBody(pb);
        foreach (PhysicsBody pb in statics) reshaped |= SyncBody(pb);
        if (reshaped) { dirty = true; Synchronise(); }
    }

    private bool SyncBody(PhysicsBody pb)
    {
        Transform anchor = pb.Anchor;
        Vector3 p = anchor.Position;
        Quaternion q = anchor.Rotation;
        if (p != pb.SyncedPosition || q != pb.SyncedRotation)
        {
            if (p.IsFinite() && JitterConvert.IsFinite(q))
            {
                pb.Place(p, q);
                if (pb.Rigidbody is not null && !pb.Body.IsActive) pb.Body.SetActivationState(true);
            }
            else
            {
                engine.Log.Warning($"Physics: '{anchor.Object.Name}' was moved to a pose that is not a number; its body stays where it was.");
                pb.ForgetPlacement();
            }
            pb.SyncedPosition = p;
            pb.SyncedRotation = q;
        }
        bool reshape = anchor.LossyScale != pb.SyncedScale;
        foreach (Collider c in pb.Colliders)
        {
            if (reshape) break;
            if (c.builtChain != ChainVersion(c.Transform, anchor) || (!ReferenceEquals(c.Transform, anchor) && c.Transform.LossyScale != c.builtScale))
                reshape = true;
        }
        if (reshape) pb.ShapesDirty = true;
        return reshape;
    }

    /// <summary>
    /// Parks the library's worker threads between steps: left running they spin waiting for work, which takes
    /// whole cores from the rest of the frame (a software rasteriser, the sound thread). A multithreaded step wakes them.
    /// </summary>
    private static void ParkWorkers()
    {
        if (!ThreadPool.InstanceInitialized) return;
        ThreadPool pool = ThreadPool.Instance;
        if (!pool.IsPaused) pool.PauseWorkers();
    }

    private bool ChooseThreading()
    {
        switch (Threading)
        {
            case PhysicsThreading.SingleThreaded: return false;
            case PhysicsThreading.MultiThreaded: return true;
        }
        int awake = 0;
        foreach (PhysicsBody pb in bodies)
            if (pb.Body.IsActive && ++awake > AutomaticThreadingThreshold) return true;
        return false;
    }

    private void WriteBack()
    {
        foreach (PhysicsBody pb in bodies)
        {
            var body = pb.Body;
            // A body the step left where it was keeps its object's pose exactly as the script set it.
            if (!body.IsActive || pb.AtPlacedPose) continue;
            Quaternion q = body.Orientation.ToNumerics();
            Vector3 p = body.Position.ToNumerics() - Vector3.Transform(pb.CenterOfMass, q);
            if (!p.IsFinite() || !JitterConvert.IsFinite(q))
            {
                // A body that blew up goes back to its last good pose at rest rather than poisoning the scene.
                engine.Log.Warning($"Rigidbody on '{pb.Anchor.Object.Name}': the simulation gave a pose that is not a number; the body was put back at rest.");
                body.Position = pb.PlacedPosition.ToJ();
                body.Orientation = pb.PlacedRotation.ToJ();
                pb.MarkMoved();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            Transform anchor = pb.Anchor;
            anchor.SetPositionAndRotation(p, q);
            pb.SyncedPosition = anchor.Position;
            pb.SyncedRotation = anchor.Rotation;
            pb.MarkPlaced();
        }
    }

    private const int GripPasses = 4;
    private static readonly (Collider, Collider)[] NoPairs = [];

    private void SimulateWheels(float dt)
    {
        foreach (PhysicsBody pb in bodies)
        {
            if (pb.Wheels.Count == 0) continue;
            int grounded = 0;
            foreach (WheelCollider w in pb.Wheels) if (w.Probe(this, pb, dt)) grounded++;
            if (grounded == 0) continue;
            float share = pb.Rigidbody!.Mass / grounded;
            foreach (WheelCollider w in pb.Wheels) w.ApplyForces(pb, share, dt);
            for (int pass = 0; pass < GripPasses; pass++)
                foreach (WheelCollider w in pb.Wheels) w.SolveGrip(pb.Rigidbody, dt);
        }
    }

    /// <summary>The point of a body's solid shapes' bounds nearest to a point (the point itself when inside).</summary>
    internal Vector3 ClosestPointOnBody(Rigidbody rb, Vector3 point)
    {
        Synchronise();
        PhysicsBody? pb = rb.binding;
        if (pb is null) return rb.Transform.Position;
        bool any = false;
        Vector3 min = default, max = default;
        foreach (Collider c in pb.Colliders)
        {
            if (c.shape is null || c.IsTrigger || c.IsSensor) continue;
            var box = c.shape.WorldBoundingBox;
            if (!any) { min = box.Min.ToNumerics(); max = box.Max.ToNumerics(); any = true; }
            else { min = Vector3.Min(min, box.Min.ToNumerics()); max = Vector3.Max(max, box.Max.ToNumerics()); }
        }
        if (!any) return pb.Body.Position.ToNumerics();
        return Vector3.Clamp(point, min, max);
    }
}
