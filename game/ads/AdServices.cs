using Contrail.Platform.Ads;
using Contrail.Platform.Runtime;

namespace Contrail.Game.Ads;

/// <summary>
/// Where game code finds the ad service of the running engine: the kept <see cref="MobAdsNetwork"/> object.
/// A scene started on its own (not through the splash) creates that object here.
/// </summary>
public static class AdServices
{
    /// <summary>The engine's ad service, or null when there is none (every advert call is then skipped).</summary>
    public static IAdService? Current => Engine.CurrentOrNull?.TryGetService<IAdService>();

    /// <summary>Makes <paramref name="service"/> the engine's ad service, replacing any other.</summary>
    public static void Use(Engine engine, IAdService service) => engine.SetService(service);

    /// <summary>
    /// The engine's ad service; creates the ad object when there is none yet. Settings given here are the
    /// primary provider's, and the fallback provider fills alike.
    /// </summary>
    public static IAdService EnsureLocal(Engine engine, LocalAdSettings? settings = null)
    {
        if (engine.TryGetService<IAdService>() is { } existing) return existing;
        if (settings is not null) AdProviders.Of(engine).UseForBoth(settings);
        return MobAdsNetwork.Ensure(engine);
    }
}
