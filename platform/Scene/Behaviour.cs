using System.Collections;
using Contrail.Platform.Logging;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Physics;
using Contrail.Platform.Runtime;

namespace Contrail.Platform.Scene;

/// <summary>A script: a component with timing, scheduled calls, resumable routines and physics notifications.</summary>
public abstract class Behaviour : Component
{
    protected Clock Time => Engine.Time;
    protected Log Log => Engine.Log;
    protected GameRandom Random => Engine.Random;

    // ---- physics notifications (sent by the physics layer) ----

    /// <summary>Another collider started overlapping a trigger on this object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>The first step of a contact between a collider of this object (or body) and another.</summary>
    protected internal virtual void OnContact(Contact contact) { }

    // ---- scheduled calls by method name ----

    /// <summary>Calls the named method of this behaviour after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Engine.Scheduler.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls the named method after a delay and then every interval, in scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float intervalSeconds) =>
        Engine.Scheduler.Schedule(this, methodName, delaySeconds, MathF.Max(intervalSeconds, 0.0001f));

    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsPending(this, methodName);
    public bool IsInvoking() => Engine.Scheduler.IsPending(this, null);

    // ---- resumable routines ----

    /// <summary>Runs the routine to its first wait now, then resumes it each frame after the updates.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine is not null) Engine.Routines.Stop(routine); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);
}
