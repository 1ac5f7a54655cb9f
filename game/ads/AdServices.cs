using Contrail.Platform.Ads;
using Contrail.Platform.Runtime;

namespace Contrail.Game.Ads;

/// <summary>
/// Where game code finds the ad service of the running engine. Until the splash scene creates the ad
/// service object, the scenes that show adverts install the local provider here.
/// </summary>
public static class AdServices
{
    /// <summary>The engine's ad service, or null when there is none (every advert call is then skipped).</summary>
    public static IAdService? Current => Engine.CurrentOrNull?.TryGetService<IAdService>();

    /// <summary>Makes <paramref name="service"/> the engine's ad service, replacing any other.</summary>
    public static void Use(Engine engine, IAdService service) => engine.SetService(service);

    /// <summary>The engine's ad service; installs one over the local ad network when there is none yet.</summary>
    public static IAdService EnsureLocal(Engine engine, LocalAdSettings? settings = null)
    {
        if (engine.TryGetService<IAdService>() is { } existing) return existing;
        LocalAdNetwork network = engine.GetService(e => new LocalAdNetwork(e, settings));
        var service = new LocalAdService(engine, network);
        engine.SetService<IAdService>(service);
        return service;
    }
}
