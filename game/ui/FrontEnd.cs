using Contrail.Game.Core;
using Contrail.Platform.Audio;
using Contrail.Platform.Device;
using Contrail.Platform.Runtime;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>What the front-end screens share: the click rule, the internet question and the privacy-policy page.</summary>
public static class FrontEnd
{
    /// <summary>Plays the click only while sound effects are on (stored 0).</summary>
    public static void Click(AudioSource? sound)
    {
        if (Data.SFX == 0 && sound) sound!.Play();
    }

    public static bool InternetReachable(Engine engine) => Reachability.Of(engine).IsInternetReachable;

    public static void OpenPrivacyPolicy(Engine engine) => Browser.Of(engine).OpenUrl(PublisherAddresses.Of(engine).PrivacyPolicy);
}

/// <summary>Text widget helpers of the front end.</summary>
public static class TextExtensions
{
    public static void SetContent(this Text text, string content) => text.Content = content;
}
