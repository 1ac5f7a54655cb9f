using Contrail.Platform.Ads;

namespace Contrail.Game.Ads;

/// <summary>The engine service that holds the fallback network, so the desktop paints its adverts beside the primary's.</summary>
public sealed class FallbackAdNetwork
{
    public FallbackAdNetwork(LocalAdNetwork network) => Network = network;

    public LocalAdNetwork Network { get; }
}
