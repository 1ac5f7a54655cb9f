using Contrail.Platform.Runtime;

namespace Contrail.Fracture;

/// <summary>Where the library's warnings go: the log of the engine running on this thread, if any.</summary>
internal static class FractureLog
{
    public static void Warning(string text) => Engine.CurrentOrNull?.Log.Warning(text);

    public static void Info(string text) => Engine.CurrentOrNull?.Log.Info(text);
}
