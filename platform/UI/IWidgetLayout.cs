namespace Contrail.Platform.UI;

/// <summary>
/// A behaviour that places and sizes widgets for the window; it can be applied while its canvas is still hidden,
/// so what will be drawn when it shows can be prepared beforehand.
/// </summary>
public interface IWidgetLayout
{
    /// <summary>Places the widgets for the present window size; calling it again with nothing changed does nothing.</summary>
    void Apply();
}
