/*
 * Gives tests a component whose life-cycle callbacks can be checked by name, count and order. The
 * overrides pass a short word to Note, which stores it on the instance and, if a journal is set,
 * in the shared one.
 */
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Core;

/// <summary>A behaviour that records every notification it gets, with its own name.</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Static, so it shows the order across several objects. It stays set until a test clears it.
    /// </summary>
    public static List<string>? Journal;
    public readonly List<string> Calls = new();
    public bool ThrowOnUpdate;

    private void Note(string what)
    {
        Calls.Add(what);
        Journal?.Add($"{Object.Name}.{what}");
    }

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnStarted() => Note("started");
    protected internal override void OnUpdate()
    {
        // Noted before the throw, so a failing update still counts.
        Note("update");
        if (ThrowOnUpdate) throw new InvalidOperationException("boom");
    }
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");

    public int Count(string what) => Calls.Count(c => c == what);
}
