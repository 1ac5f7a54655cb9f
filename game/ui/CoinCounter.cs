/*
 * Polls Data.Coins each frame and on enabling, and writes the text only when the number differs
 * from the last one written.
 */
using System.Globalization;
using Contrail.Game.Core;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>Shows the coin balance on a text, rewritten only when the balance changes.</summary>
public sealed class CoinCounter : Behaviour
{
    public Text? countText;
    public string prefix = "";
    /// <summary>
    /// Starts at a value no ordinary balance has, so even 0 coins gets written.
    /// </summary>
    private int shown = int.MinValue;

    protected override void OnEnabled() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        int coins = Data.Coins;
        if (coins == shown || countText == null) return;
        shown = coins;
        countText!.Content = prefix + coins.ToString(CultureInfo.InvariantCulture);
    }
}
