/*
 * Builds the demo's overlay as one canvas with three children: the help panel, which holds the
 * title and a row for each entry of Lines, a key reminder in the bottom-right corner and a
 * crosshair in the middle. Build places them through Widget and returns the panel, so the caller
 * can switch it as well. Toggling affects the panel alone; the reminder and crosshair are its
 * siblings and stay on screen.
 */
using System.Numerics;
using Contrail.Fracture.Demo;
using Contrail.Game.Content;
using Contrail.Platform.Input;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.FractureDemo;

/// <summary>The fracture demo's screen: a help panel that H (or the gamepad's Y) shows and hides, a small reminder of that key, and a crosshair.</summary>
internal static class FractureDemoHelp
{
    public const string PanelName = "Help Panel";
    /// <summary>
    /// The key is also spelled out in Lines and in the hint text, so a change here means editing
    /// those strings too.
    /// </summary>
    public const Key ToggleKey = Key.H;
    public const string Title = "Fracture demo";

    public static readonly string[] Lines =
    {
        "W A S D   walk",
        "Right mouse button + move   look around",
        "Q / E   turn the cut plane",
        "Left Shift   slice along the plane",
        "F   throw a ball",
        "H   hide or show this help",
        "Pad: left stick walk, right stick look",
        "LB / RB turn, A slice, X throw, Y help",
    };

    /// <summary>Builds the screen and returns the help panel.</summary>
    public static SceneObject Build(Engine engine)
    {
        var canvasObject = new SceneObject(engine, "Help Canvas");
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1920, 1080));

        // Eight lines give a height of 120 + 8 * 52 = 536; the last row starts 460 below the top
        // and is 48 high, leaving 28 under it.
        SceneObject panel = Widget(engine, PanelName, canvasObject.Transform, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(700f, 120f + Lines.Length * 52f));
        panel.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 24f; i.Color = new Color(0.06f, 0.07f, 0.12f, 0.82f); i.RaycastTarget = false; });
        SceneObject title = Widget(engine, "Help Title", panel.Transform, new Vector2(0f, 1f), new Vector2(32f, -22f), new Vector2(640f, 64f));
        title.AddComponent<Text>(t => { t.Content = Title; t.FontSize = 46f; t.Bold = true; t.Color = Color.FromBytes(255, 196, 64); t.Alignment = TextAlignment.MiddleLeft; t.RaycastTarget = false; });
        for (int i = 0; i < Lines.Length; i++)
        {
            // A local for each pass gives the lambda its own string; capturing i would share one
            // loop variable between the rows.
            string line = Lines[i];
            SceneObject row = Widget(engine, $"Help Line {i + 1}", panel.Transform, new Vector2(0f, 1f), new Vector2(32f, -96f - i * 52f), new Vector2(640f, 48f));
            row.AddComponent<Text>(t => { t.Content = line; t.FontSize = 32f; t.Color = new Color(0.9f, 0.92f, 0.97f); t.Alignment = TextAlignment.MiddleLeft; t.RaycastTarget = false; });
        }

        // Pivot and anchor are the same corner, so the offset moves the box inward; the default
        // top-left pivot would push it past the right edge.
        SceneObject hint = Widget(engine, "Help Hint", canvasObject.Transform, new Vector2(1f, 0f), new Vector2(-32f, 24f), new Vector2(300f, 44f), new Vector2(1f, 0f));
        hint.AddComponent<Text>(t => { t.Content = "H   help"; t.FontSize = 30f; t.Color = new Color(1f, 1f, 1f, 0.7f); t.Alignment = TextAlignment.MiddleRight; t.RaycastTarget = false; });

        SceneObject crosshair = Widget(engine, "Crosshair", canvasObject.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 18f), new Vector2(0.5f, 0.5f));
        crosshair.AddComponent<Image>(i => { i.Shape = ImageShape.Ring; i.RingThickness = 3f; i.Color = new Color(1f, 1f, 1f, 0.8f); i.RaycastTarget = false; });

        // Sits on the canvas rather than the panel, so hiding the panel does not switch off the
        // component that must bring it back.
        canvasObject.AddComponent<ToggleText>(t => { t.toggleKey = ToggleKey; t.textObject = panel; });
        return panel;
    }

    /// <summary>An object with a rectangle anchored at a point of its parent, placed by its top-left corner unless a pivot is given.</summary>
    private static SceneObject Widget(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Widgets.Rect(engine, name, parent, anchor, position, size, pivot ?? new Vector2(0f, 1f)).Object;
}
