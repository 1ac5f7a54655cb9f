using Contrail.Platform.Physics;
using Contrail.Replay;

// Usage: Contrail.Replay pile <single|automatic> <count> | flight <plane> <single|automatic>
// Prints one line, "state <hash> bodies <n> threaded-steps <n>"; exit code 2 for a bad command line.
try
{
    ReplayResult result = args switch
    {
        ["pile", string threading, string count] => Scenarios.BodyPile(ParseThreading(threading), int.Parse(count, System.Globalization.CultureInfo.InvariantCulture)),
        ["flight", string plane, string threading] => Scenarios.ScriptedFlight(int.Parse(plane, System.Globalization.CultureInfo.InvariantCulture), ParseThreading(threading)),
        _ => throw new FormatException("expected: pile <single|automatic> <count> | flight <plane> <single|automatic>"),
    };
    Console.WriteLine(result);
    return 0;
}
catch (FormatException e)
{
    Console.Error.WriteLine("Contrail.Replay: " + e.Message);
    return 2;
}

static PhysicsThreading ParseThreading(string text) => text switch
{
    "single" => PhysicsThreading.SingleThreaded,
    "automatic" => PhysicsThreading.Automatic,
    _ => throw new FormatException($"unknown threading '{text}' (single or automatic)"),
};

