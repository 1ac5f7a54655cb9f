using System.Numerics;

namespace Contrail.Game.UI;

/// <summary>Where one widget of the flight controls goes: the anchor (0..1 of the canvas), the offset of its centre from it, and its scale.</summary>
public readonly record struct HudSpot(Vector2 Anchor, Vector2 Position, float Scale);

/// <summary>
/// The flight controls arranged for a canvas of any shape. The widgets are designed for a 1920 x 1080 canvas;
/// on a smaller or oddly shaped one they are scaled together by one factor so that the top and bottom rows
/// fit, and on a portrait one the turn buttons move above the bottom row and the timer, level, coins and pause
/// button into rows below the dials, where the width runs out. The bottom rows stay clear of the advert banner's
/// place in the bottom-right corner.
/// </summary>
public readonly record struct HudArrangement(
    float Scale, bool Portrait,
    HudSpot Speedometer, HudSpot Altimeter, HudSpot Timer, HudSpot Level, HudSpot Coins, HudSpot Warning, HudSpot Pause,
    HudSpot Throttle, HudSpot Land, HudSpot Gear, HudSpot Left, HudSpot Right, HudSpot Stick,
    HudSpot ThrottleHint, HudSpot StickHint, HudSpot Tutorial,
    float MiniMapDiameter, float MiniMapMargin)
{
    // Widths the rows need at full size, in canvas units: landscape, the top row (dials, the badges round the
    // timer, pause and map); portrait, the bottom row (throttle cluster and stick) and the height of all rows.
    private const float LandscapeWidth = 2120f, DesignHeight = 1080f, PortraitWidth = 1060f, PortraitHeight = 1500f;
    private const float MapDiameter = 280f, MapMargin = 24f;
    // The advert banner: 640 x 100 pixels per 1080 pixels of screen height, in the bottom-right corner.
    private const float BannerWidth = 640f, BannerHeight = 100f, BannerPerHeight = 1080f, Gap = 10f;

    private static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f), Middle = new(0.5f, 0.5f);

    public static HudArrangement For(Vector2 canvas)
    {
        bool portrait = canvas.X < canvas.Y;
        float k = portrait
            ? MathF.Min(1f, MathF.Min(canvas.X / PortraitWidth, canvas.Y / PortraitHeight))
            : MathF.Min(1f, MathF.Min(canvas.X / LandscapeWidth, canvas.Y / DesignHeight));
        HudSpot At(Vector2 anchor, float x, float y) => new(anchor, new Vector2(x * k, y * k), k);
        HudSpot Raised(Vector2 anchor, float x, float y, float lift) => new(anchor, new Vector2(x * k, y * k + lift), k);

        float mapBottom = MapMargin + MapDiameter; // below the top edge, in design units
        // Top row: the speed dial in the corner with the altimeter beside it; the mini-map owns the other corner.
        HudSpot speed = At(TopLeft, 170f, -170f);
        HudSpot altitude = At(TopLeft, 430f, -150f);
        HudSpot timer, level, coins, warning, pause;
        if (portrait)
        {
            level = At(TopLeft, 190f, -(mapBottom + 70f));
            timer = At(Top, 0f, -(mapBottom + 70f));
            pause = At(TopRight, -(MapMargin + MapDiameter / 2f), -(mapBottom + 85f));
            coins = At(Top, 0f, -(mapBottom + 180f));
            warning = At(Top, 0f, -(mapBottom + 290f));
        }
        else
        {
            level = At(Top, -330f, -60f);
            timer = At(Top, 0f, -60f);
            coins = At(Top, 300f, -60f);
            warning = At(Top, 0f, -170f);
            pause = At(TopRight, -(MapMargin + MapDiameter + 30f + 55f), -90f);
        }

        // The banner's place in canvas units (its pixels scale with the screen height, as the canvas' height does).
        float bannerHeight = BannerHeight * canvas.Y / BannerPerHeight, bannerLeft = canvas.X - BannerWidth * canvas.Y / BannerPerHeight;
        float Lift(float bottom, float right) => right > bannerLeft ? MathF.Max(0f, bannerHeight + Gap - bottom) : 0f;

        // Bottom row: throttle with land and gear beside it on the left, the stick on the right.
        float liftLeft = Lift(90f * k, 465f * k);
        float liftRight = Lift(130f * k, canvas.X);
        float turnHeight = portrait ? 720f : 120f;
        float liftTurns = Lift((turnHeight - 70f) * k, canvas.X / 2f + 230f * k);
        // In portrait the turn buttons stand on the bottom row: they rise with it.
        if (portrait) liftTurns = MathF.Max(liftTurns, MathF.Max(liftLeft, liftRight));
        HudSpot throttle = Raised(BottomLeft, 150f, 330f, liftLeft);
        HudSpot land = Raised(BottomLeft, 370f, 150f, liftLeft);
        HudSpot gear = Raised(BottomLeft, 370f, 300f, liftLeft);
        HudSpot stick = Raised(BottomRight, -300f, 300f, liftRight);
        HudSpot left = Raised(Bottom, -130f, turnHeight, liftTurns);
        HudSpot right = Raised(Bottom, 130f, turnHeight, liftTurns);

        HudSpot throttleHint = Raised(BottomLeft, portrait ? 330f : 460f, portrait ? 870f : 480f, liftLeft);
        HudSpot stickHint = Raised(BottomRight, portrait ? -220f : -300f, 560f, liftRight);
        HudSpot tutorial = At(Middle, 0f, 200f);
        return new HudArrangement(k, portrait, speed, altitude, timer, level, coins, warning, pause, throttle, land, gear, left, right, stick,
            throttleHint, stickHint, tutorial, MapDiameter * k, MapMargin * k);
    }
}
