using Contrail.Platform.UI;

namespace Contrail.Platform.Ads;

/// <summary>What kind of advert a piece of the overlay shows.</summary>
public enum AdOverlayKind { BannerStrip, MediumRectangle, Interstitial, Rewarded }

/// <summary>
/// One advert on the screen for the desktop to paint: its rectangle in pixels (top left, y down), a caption,
/// and for full-screen adverts the close button (when it can be pressed), the seconds left to the reward and
/// the share of the countdown already watched (0 at the start, 1 when the reward is earned). An interstitial
/// that cannot be closed yet carries the seconds until it can and the place its close button will take.
/// </summary>
public readonly record struct AdOverlayItem(
    AdOverlayKind Kind,
    Rect ScreenRect,
    string Caption,
    Rect? CloseButton,
    float? SecondsLeft,
    float? Watched = null,
    Rect? CloseButtonSoon = null);
