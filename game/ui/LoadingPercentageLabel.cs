using System.Globalization;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>A loading screen's percentage label: the progress of a watched scene load, rounded down, followed by "%".</summary>
public abstract class LoadingPercentageLabel : Behaviour
{
    public Text? _MyText;
    private float Fill_Amount;
    private int shown = -1;

    public float FillAmount => Fill_Amount;

    /// <summary>The load the label follows; none until it has started.</summary>
    protected abstract SceneLoadOperation? Watched { get; }

    protected override void OnStarted()
    {
        Fill_Amount = 0f;
        Write(0);
        Image? image = GetComponent<Image>();
        if (image) Fill_Amount = image!.FillAmount;
    }

    protected override void OnUpdate()
    {
        SceneLoadOperation? op = Watched;
        if (op is null) return;
        Fill_Amount = op.Progress;
        Write((int)MathF.Floor(op.Progress * 100f));
        AfterUpdate();
    }

    protected virtual void AfterUpdate() { }

    // The text is rebuilt only when the number changes, so a steady label allocates nothing.
    private void Write(int percent)
    {
        if (percent == shown || !_MyText) return;
        shown = percent;
        _MyText!.Content = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>The percentage of the tap-to-continue load of the main menu.</summary>
public sealed class LoadingPercentage1 : LoadingPercentageLabel
{
    protected override SceneLoadOperation? Watched => TaptoContinue.async1;
}

/// <summary>The percentage of the mission menu's scene load, also written to the log.</summary>
public sealed class LoadingPercentage : LoadingPercentageLabel
{
    protected override SceneLoadOperation? Watched => Missions.MenuManger.async2;

    protected override void AfterUpdate() => Log.Info("Fill: " + FillAmount.ToString(CultureInfo.InvariantCulture));
}
