using Contrail.Platform.Device;
using Contrail.Platform.Runtime;

namespace Contrail.Game.Core;

/// <summary>The publisher's two web pages the front end opens, the privacy policy and the store page: settings that accept only https.</summary>
public sealed class PublisherAddresses
{
    public const string DefaultPrivacyPolicy = "https://contrail-game.com/privacy";
    public const string DefaultStorePage = "https://contrail-game.com/store";

    public string PrivacyPolicy { get; private set; } = DefaultPrivacyPolicy;
    public string StorePage { get; private set; } = DefaultStorePage;

    public static PublisherAddresses Of(Engine engine) => engine.GetService(static _ => new PublisherAddresses());

    /// <summary>Sets the privacy-policy page; null when taken, else why not (the old address stays).</summary>
    public string? SetPrivacyPolicy(string? address) => Set(address, "privacy-policy", a => PrivacyPolicy = a);

    /// <summary>Sets the store page; null when taken, else why not (the old address stays).</summary>
    public string? SetStorePage(string? address) => Set(address, "store-page", a => StorePage = a);

    private static string? Set(string? address, string what, Action<string> keep)
    {
        if (!IsSecureWebAddress(address))
            return $"The {what} address '{address}' is not an https web address; it is not used.";
        keep(address!);
        return null;
    }

    /// <summary>An address the browser opener takes and that travels encrypted.</summary>
    public static bool IsSecureWebAddress(string? address) =>
        Browser.IsOpenable(address, out Uri? uri) && uri!.Scheme == Uri.UriSchemeHttps;
}
