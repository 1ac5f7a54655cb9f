/*
 * Centres the live, switched-on buttons by counting them each frame and moving them only when the
 * count changes or the row is enabled.
 */
using System.Numerics;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>Keeps a row of buttons centred on its panel: a button that is switched off leaves no gap.</summary>
public sealed class ButtonRow : Behaviour
{
    public RectTransform?[] buttons = System.Array.Empty<RectTransform?>();
    public float width = 300f, gap = 36f;
    private int laidOut = -1;

    protected override void OnEnabled() => Arrange(force: true);

    protected override void OnUpdate() => Arrange(force: false);

    private void Arrange(bool force)
    {
        int shown = 0;
        for (int i = 0; i < buttons.Length; i++) if (buttons[i].IsAlive() && buttons[i]!.Object.ActiveSelf) shown++;
        if (!force && shown == laidOut) return;
        laidOut = shown;
        // Centre of the first button: three at width 300 and gap 36 span 972, so x starts at -336
        // and continues with 0 and 336. Array order runs left to right.
        float x = -(shown * width + (shown - 1) * gap) / 2f + width / 2f;
        for (int i = 0; i < buttons.Length; i++)
        {
            RectTransform? b = buttons[i];
            if (!b.IsAlive() || !b.Object.ActiveSelf) continue;
            b.AnchoredPosition = new Vector2(x, b.AnchoredPosition.Y);
            x += width + gap;
        }
    }
}
