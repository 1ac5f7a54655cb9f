using System.Diagnostics;
using Contrail.Platform.Physics;
using Contrail.Replay;

namespace Contrail.Game.Tests;

/// <summary>
/// A scripted flight with a fixed seed ends in the same state, bit for bit, in this process, in a fresh one and
/// against the value stored here; what the physics threading does to that.
/// </summary>
public class DeterminismTests
{
    // The end state of the scripted level-0 flight per plane. A change to the simulation, the scene or the flight
    // that is meant to move the plane changes these: check that it was meant, then store the new value.
    private const ulong FlightOfPlane0 = 0x5849BD8090D484D2UL;
    private const ulong FlightOfPlane2 = 0xFB0BD195EFBC776AUL;

    [Theory]
    [InlineData(0, FlightOfPlane0)]
    [InlineData(2, FlightOfPlane2)]
    public void The_scripted_flight_ends_in_the_stored_state_here_in_a_fresh_process_and_on_one_thread(int plane, ulong stored)
    {
        ReplayResult automatic = Scenarios.ScriptedFlight(plane, PhysicsThreading.Automatic);
        // So few bodies are awake that the automatic choice steps on the calling thread.
        Assert.Equal(0, automatic.ThreadedSteps);
        // Level 0 holds no loose bodies of its own: the flown plane is what the hash must cover.
        Assert.True(automatic.Bodies >= 1, $"{automatic.Bodies} bodies were hashed");
        Assert.True(stored == automatic.Hash,
            $"The flight ended in state {automatic.Hash:X16}, not the stored {stored:X16}. If a change to the simulation, the level-0 "
            + "scene or the flight controls was meant to move it, store the new value in DeterminismTests; if not, the run drifted.");

        ReplayResult single = Scenarios.ScriptedFlight(plane, PhysicsThreading.SingleThreaded);
        Assert.Equal(automatic, single);

        ReplayResult fresh = RunFresh("flight", plane.ToString(System.Globalization.CultureInfo.InvariantCulture), "automatic");
        Assert.Equal(automatic, fresh);
    }

    [Fact]
    public void A_pile_over_the_threading_threshold_steps_on_several_threads_and_a_small_one_on_one()
    {
        ReplayResult small = Scenarios.BodyPile(PhysicsThreading.Automatic, 120);
        Assert.Equal(0, small.ThreadedSteps);
        Assert.Equal(120, small.Bodies);
        // On one thread a pile in contact repeats bit for bit in another process too.
        Assert.Equal(small, RunFresh("pile", "automatic", "120"));

        // Over 300 awake bodies the automatic choice steps on several threads, every step, in the library's own
        // order, which is not repeatable (see the architecture notes): only the path taken is checked.
        ReplayResult large = Scenarios.BodyPile(PhysicsThreading.Automatic, 400);
        Assert.Equal(200, large.ThreadedSteps);
        Assert.Equal(400, large.Bodies);
    }

    [Fact]
    public void The_state_hash_is_fnv1a_over_the_bits_in_order()
    {
        // FNV-1a 64 of the four little-endian bytes of 1.0f (00 00 80 3F), worked out by hand from its definition.
        var hash = new StateHash();
        hash.Add(1f);
        ulong expected = 14695981039346656037UL;
        foreach (byte b in new byte[] { 0x00, 0x00, 0x80, 0x3F }) { expected ^= b; expected *= 1099511628211UL; }
        Assert.Equal(expected, hash.Value);

        // The order counts: two bodies that swap places are a different state.
        var forward = new StateHash();
        forward.Add(1f);
        forward.Add(2f);
        var backward = new StateHash();
        backward.Add(2f);
        backward.Add(1f);
        Assert.NotEqual(forward.Value, backward.Value);
    }

    private static ReplayResult RunFresh(params string[] arguments)
    {
        string replay = Path.Combine(AppContext.BaseDirectory, "Contrail.Replay.dll");
        Assert.True(File.Exists(replay), $"{replay} was not built beside the tests");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(replay);
        foreach (string a in arguments) start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the replay did not finish within two minutes");
        Assert.True(process.ExitCode == 0, $"the replay failed ({process.ExitCode}): {errors.Result}");
        ReplayResult? result = ReplayResult.Parse(output.Result);
        Assert.True(result is not null, $"the replay printed: {output.Result}");
        return result!.Value;
    }
}
