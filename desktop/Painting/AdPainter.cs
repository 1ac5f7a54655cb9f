/*
 * Draws the adverts in list order, so a later one covers an earlier one where they overlap. Paint
 * chooses by kind between a strip, a card at the item's own rectangle, and a veiled full-screen
 * advert that reuses the card in the middle of the window. Design lengths are multiplied by one
 * scale taken from the window height. No timing is kept here: the countdown, the progress and the
 * close button come from the item on each call.
 */
using System.Globalization;
using System.Numerics;
using Contrail.Platform.Ads;
using Contrail.Platform.UI;
using Raylib_cs;
using SceneColor = Contrail.Platform.Mathematics.Color;

namespace Contrail.Desktop.Painting;

/// <summary>Paints the local advert provider's adverts over everything else: banners, cards and full-screen adverts.</summary>
internal sealed class AdPainter
{
    private static readonly SceneColor Navy = SceneColor.FromBytes(29, 39, 64);
    private static readonly SceneColor Badge = SceneColor.FromBytes(255, 196, 44);
    private static readonly SceneColor Paper = SceneColor.FromBytes(246, 244, 238);
    private static readonly SceneColor Ink = SceneColor.FromBytes(34, 38, 48);

    private readonly TextPainter text;

    public AdPainter(TextPainter text) { this.text = text; }

    public void Paint(IReadOnlyList<AdOverlayItem> items, int width, int height)
    {
        // Lengths below are written for a window 1080 pixels high: at 720 the scale is 0.667, so
        // 30-unit text is drawn at 20 pixels.
        float s = height / 1080f;
        for (int i = 0; i < items.Count; i++)
        {
            AdOverlayItem ad = items[i];
            switch (ad.Kind)
            {
                case AdOverlayKind.BannerStrip: Banner(ad, s); break;
                case AdOverlayKind.MediumRectangle: Card(ad.ScreenRect, ad.Caption, s, null); break;
                // Any kind without a case of its own lands here, rewarded adverts included.
                default: FullScreen(ad, width, height, s); break;
            }
        }
    }

    private void Banner(in AdOverlayItem ad, float s)
    {
        Rect r = ad.ScreenRect;
        ShapePainter.Panel(r, 10f * s, Navy, decorate: false);
        // The 36 is the badge height set in AdBadge; change both together or the badge leaves the
        // strip's middle.
        Rect badge = AdBadge(new Vector2(r.X + 16f * s, r.Y + (r.Height - 36f * s) * 0.5f), s);
        // The width takes off 32 units, which leaves a gap of 16 on each side of the caption.
        text.Draw(ad.Caption, new Rect(badge.XMax + 16f * s, r.Y, r.XMax - badge.XMax - 32f * s, r.Height), 30f * s,
            TextAlignment.MiddleCenter, false, true, SceneColor.White);
    }

    /// <summary>
    /// Null seconds leave out the reward line; above zero it asks the player to keep watching,
    /// otherwise it says the reward is earned.
    /// </summary>
    private void Card(Rect r, string caption, float s, float? secondsLeft)
    {
        ShapePainter.Panel(r, 22f * s, Paper, decorate: true);
        AdBadge(new Vector2(r.X + 20f * s, r.Y + 20f * s), s);
        // A bright picture band, as an advert would have.
        var art = new Rect(r.X + 20f * s, r.Y + 72f * s, r.Width - 40f * s, r.Height * 0.45f);
        ShapePainter.Panel(art, 14f * s, SceneColor.FromBytes(58, 126, 214), decorate: false);
        // Both sides come from the band's height, so this stays a circle however wide the card is.
        ShapePainter.Ellipse(new Rect(art.X + art.Width * 0.62f, art.Y + art.Height * 0.18f, art.Height * 0.64f, art.Height * 0.64f), SceneColor.FromBytes(255, 214, 92));
        ShapePainter.Triangle(new Rect(art.X + art.Width * 0.08f, art.Y + art.Height * 0.35f, art.Width * 0.45f, art.Height * 0.65f), SceneColor.FromBytes(36, 92, 168));
        // Caption and reward line share this area, one from its top and one from its bottom.
        var below = new Rect(r.X + 24f * s, art.YMax + 16f * s, r.Width - 48f * s, r.YMax - art.YMax - 32f * s);
        text.Draw(caption, below, 34f * s, TextAlignment.UpperCenter, true, true, Ink);
        if (secondsLeft is { } left)
            text.Draw(left > 0f ? "Keep watching to earn your reward" : "Reward earned", below, 24f * s, TextAlignment.LowerCenter, true, false,
                SceneColor.FromBytes(90, 96, 110));
    }

    private void FullScreen(in AdOverlayItem ad, int width, int height, float s)
    {
        UiPainter.Veil(width, height, 0.9f);
        // At 1920x1080 the card is 1260 by 760; when the window is narrower for its height, 70% of
        // its width takes over.
        float w = MathF.Min(width * 0.7f, 900f * s * 1.4f), h = MathF.Min(height * 0.72f, 760f * s);
        var card = new Rect((width - w) * 0.5f, (height - h) * 0.5f, w, h);
        // A rewarded advert without a time passes 0 and so reads as earned; other kinds pass null
        // and get no reward line.
        Card(card, ad.Caption, s, ad.Kind == AdOverlayKind.Rewarded ? ad.SecondsLeft ?? 0f : null);
        if (ad.Kind == AdOverlayKind.Rewarded && ad.SecondsLeft is { } left)
        {
            // Sits in the 16-unit margin the card leaves under its text, clear of the reward line.
            var bar = new Rect(card.X + 24f * s, card.YMax - 14f * s, card.Width - 48f * s, 6f * s);
            ShapePainter.Rectangle(bar, SceneColor.FromBytes(210, 210, 214));
            // Taken as a share of the bar's width: 0.25 fills a quarter, and null counts as
            // nothing watched.
            float watched = ad.Watched ?? 0f;
            if (watched > 0f) ShapePainter.Rectangle(bar with { Width = bar.Width * watched }, Badge);
            // Rounded up, so 0.2 seconds left still shows 1.
            string secs = MathF.Ceiling(left).ToString("0", CultureInfo.InvariantCulture);
            text.Draw(secs, new Rect(card.XMax - 80f * s, card.Y + 16f * s, 60f * s, 40f * s), 30f * s, TextAlignment.MiddleRight, false, true, Ink);
        }
        // A close button takes the place of the countdown, which needs both a position and a time.
        if (ad.CloseButton is { } close) CloseButton(close);
        else if (ad.CloseButtonSoon is { } soon && ad.SecondsLeft is { } wait)
        {
            // Where the close button will be, the seconds until it comes, so the player knows where to look and how long.
            string secs = MathF.Max(1f, MathF.Ceiling(wait)).ToString("0", CultureInfo.InvariantCulture);
            // The number is held at 1 or more, so it never reads 0 while the button is still to
            // come.
            Countdown(soon, secs);
            text.Draw($"You can close this advert in {secs} s", new Rect(0, card.YMax + 12f * s, width, 44f * s), 30f * s,
                TextAlignment.UpperCenter, false, true, new SceneColor(1f, 1f, 1f, 0.9f));
        }
    }

    private void Countdown(Rect r, string secs)
    {
        ShapePainter.Ellipse(r, new SceneColor(1f, 1f, 1f, 0.95f));
        // Inset by 8% on each side, so the white disc beneath shows as a rim.
        var inner = new Rect(r.X + r.Width * 0.08f, r.Y + r.Height * 0.08f, r.Width * 0.84f, r.Height * 0.84f);
        ShapePainter.Ellipse(inner, Navy);
        text.Draw(secs, r, r.Height * 0.5f, TextAlignment.MiddleCenter, false, true, SceneColor.White);
    }

    private static void CloseButton(Rect r)
    {
        ShapePainter.Ellipse(r, new SceneColor(1f, 1f, 1f, 0.95f));
        Vector2 c = r.Center;
        // On a button 60 pixels wide the arms reach 12 pixels each way; the floor of 2 keeps the
        // cross visible on a tiny one.
        float k = r.Width * 0.2f, thick = MathF.Max(2f, r.Width * 0.07f);
        var ink = ShapePainter.ToRaylib(Ink);
        Raylib.DrawLineEx(c - new Vector2(k, k), c + new Vector2(k, k), thick, ink);
        Raylib.DrawLineEx(c - new Vector2(k, -k), c + new Vector2(k, -k), thick, ink);
    }

    /// <summary>
    /// Returns the badge's rectangle so that Banner can start its caption to the right of it.
    /// </summary>
    private Rect AdBadge(Vector2 topLeft, float s)
    {
        var r = new Rect(topLeft.X, topLeft.Y, 56f * s, 36f * s);
        ShapePainter.Panel(r, 8f * s, Badge, decorate: false);
        text.Draw("Ad", r, 24f * s, TextAlignment.MiddleCenter, false, true, Ink);
        return r;
    }
}
