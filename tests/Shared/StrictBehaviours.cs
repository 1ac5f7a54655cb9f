using System.Runtime.CompilerServices;
using Contrail.Platform.Runtime;

namespace Contrail.Tests.Shared;

/// <summary>Makes every engine a test creates, and every game process it starts, throw on a behaviour's exception.</summary>
internal static class StrictBehaviours
{
#pragma warning disable CA2255 // a test assembly's own start-up, not a library's
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void SwitchOn()
    {
        EngineOptions.DefaultBehaviourExceptions = BehaviourExceptionPolicy.Throw;
        Environment.SetEnvironmentVariable(EngineOptions.BehaviourExceptionsVariable, "throw");
    }
}
