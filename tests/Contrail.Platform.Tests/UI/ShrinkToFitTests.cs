/*
 * Checks that ShrinkToFit scales down a 1200 by 700 card to fit the window, with the full-window
 * backdrop around it still reaching every edge, on narrow, flat and ordinary windows.
 */
using System.Numerics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Platform.Tests.UI;

public class ShrinkToFitTests
{
    [Theory]
    [InlineData(400, 800)]
    [InlineData(2560, 400)]
    [InlineData(1920, 1080)]
    public void A_card_too_big_for_the_window_shrinks_inside_it_while_its_backdrop_still_covers_the_window(int width, int height)
    {
        using var ui = new UIFixture(width, height);
        var backdropObject = new SceneObject(ui.Engine, "Backdrop", ui.Canvas.Transform);
        var backdrop = backdropObject.AddComponent<RectTransform>(r => r.StretchToParent());
        backdropObject.AddComponent<Image>();
        RectTransform card = ui.Widget("Card", 0, 0, 1200, 700, backdrop.Transform);
        backdropObject.AddComponent<ShrinkToFit>();
        ui.Engine.Frame(1f / 60f);

        // Both rectangles are in screen pixels and are read after a frame has run with the
        // component in place.
        Rect cover = RectTransformUtility.ScreenRect(backdrop), shown = RectTransformUtility.ScreenRect(card);
        Assert.Equal(0f, cover.X, 1);
        Assert.Equal(0f, cover.Y, 1);
        Assert.Equal(width, cover.Width, 1);
        Assert.Equal(height, cover.Height, 1);
        Assert.True(shown.X >= 0f && shown.Y >= 0f && shown.XMax <= width && shown.YMax <= height, $"the card {shown} leaves the {width}x{height} window");
        // It shrinks only as far as it must: one side fills 96 % of the window, or it keeps its size.
        float scale = ui.Canvas.ScaleFactor;
        // On the 400 pixel wide window, 96 % is 384 pixels; the last alternative accepts a card
        // still at its unshrunk width, 1200 canvas units times the canvas scale.
        Assert.True(MathF.Abs(shown.Width / width - 0.96f) < 0.01f || MathF.Abs(shown.Height / height - 0.96f) < 0.01f
            || MathF.Abs(shown.Width - 1200f * scale) < 1f, $"the card is {shown} on {width}x{height}");
    }
}
