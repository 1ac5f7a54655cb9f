using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Game.UI;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Content.Missions;

/// <summary>
/// The mission board: thirty cards in a grid, each with its number, objective and stated time or lock; the
/// chosen mission's objective in full below, with its start button or lock; a way back and the loading cover.
/// </summary>
internal static class MissionMenuBuilder
{
    private const int Columns = 6;
    private static readonly Vector2 CardSize = new(290f, 130f);
    // Height of the chosen mission's row above the bottom edge: above a 100-unit banner, below the grid.
    private const float BottomRow = 165f;
    private static readonly Color Locked = new(0.05f, 0.07f, 0.11f, 0.85f);

    public static MenuManger Build(Engine engine, Action back)
    {
        var canvasObject = new SceneObject(engine, "MissionMenuCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 10; c.MatchWidthOrHeight = 0.5f; });
        canvasObject.AddComponent<RectTransform>(r => r.StretchToParent());
        Transform root = canvasObject.Transform;
        // The arrow keys and the d-pad move over the cards and buttons; Enter starts the chosen mission.
        FocusGroup focus = canvasObject.AddComponent<FocusGroup>();
        Widgets.Image(Widgets.Stretch(engine, "Backdrop", root), new Color(0.03f, 0.06f, 0.12f, 0.55f), ImageShape.Rectangle, raycast: false);

        RectTransform title = Widgets.Rect(engine, "Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1200f, 90f));
        Widgets.Label(engine, title.Transform, "MISSIONS", 72f, Color.White);

        MenuManger manager = canvasObject.AddComponent<MenuManger>();
        var progress = new MissionProgress(engine.Store, engine.Log);
        int cleared = progress.Cleared;
        var highlights = new SceneObject?[MissionCatalogue.Count];
        float left = -(Columns - 1) * (CardSize.X + 18f) / 2f;
        for (int n = 0; n < MissionCatalogue.Count; n++)
        {
            int mission = n;
            int row = n / Columns, column = n % Columns;
            var at = new Vector2(left + column * (CardSize.X + 18f), 330f - row * (CardSize.Y + 12f));
            bool open = cleared >= n;
            Button card = Widgets.Button(engine, "Mission" + (n + 1), root, new Vector2(0.5f, 0.5f), at, CardSize, "", () => manager.Level_selected(mission), 30f);
            Image face = card.GetComponent<Image>()!;
            face.Color = open ? Widgets.PanelColor : Locked;
            face.CornerRadius = 18f;

            RectTransform frame = Widgets.Stretch(engine, "Highlight", card.Transform);
            Widgets.Image(frame, new Color(1f, 0.69f, 0.13f, 0.35f), raycast: false).CornerRadius = 18f;
            frame.Object.SetActive(false);
            highlights[n] = frame.Object;

            RectTransform number = Widgets.Rect(engine, "Number", card.Transform, new Vector2(0f, 1f), new Vector2(34f, -30f), new Vector2(60f, 44f));
            Widgets.Label(engine, number.Transform, (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36f, open ? Widgets.Accent : PanelParts.Soft);
            RectTransform tag = Widgets.Rect(engine, "Time", card.Transform, new Vector2(1f, 1f), new Vector2(-70f, -30f), new Vector2(130f, 40f));
            int seconds = MissionCatalogue.SecondsOf(n);
            Widgets.Label(engine, tag.Transform, open ? (seconds > 0 ? seconds + " s" : "no limit") : "LOCKED", 26f, open ? Color.White : PanelParts.Fail);
            PanelParts.Body(engine, card.Transform, "Objective", MissionCatalogue.TextOf(n)!, -82f, new Vector2(CardSize.X - 24f, 84f), 19f, open ? PanelParts.Soft : new Color(1f, 1f, 1f, 0.62f));
        }

        // The chosen mission, in full, and its start button or lock, raised clear of the advert banner that the
        // main menu leaves along the bottom right.
        RectTransform detail = Widgets.Rect(engine, "Chosen", root, new Vector2(0.5f, 0f), new Vector2(-170f, BottomRow), new Vector2(1300f, 110f));
        Widgets.Image(detail, Widgets.PanelColor, raycast: false).CornerRadius = 22f;
        Text objective = PanelParts.Body(engine, detail.Transform, "ChosenObjective", "", -55f, new Vector2(1260f, 100f), 32f, Color.White, bold: true);
        objective.Object.AddComponent<MissionObjectiveText>();

        Button start = Widgets.Button(engine, "AcceptBtn", root, new Vector2(0.5f, 0f), new Vector2(650f, BottomRow), new Vector2(260f, 110f), "START", manager.Load_Level1, 46f);
        start.GetComponent<Image>()!.Color = PanelParts.Win;
        focus.FirstSelected = start;
        RectTransform lockRect = Widgets.Rect(engine, "LockImage", root, new Vector2(0.5f, 0f), new Vector2(650f, BottomRow), new Vector2(260f, 110f));
        Widgets.Image(lockRect, Locked, raycast: false).CornerRadius = 22f;
        Widgets.Label(engine, lockRect.Transform, "LOCKED", 40f, PanelParts.Fail);
        Widgets.Button(engine, "BackButton", root, new Vector2(0f, 1f), new Vector2(140f, -70f), new Vector2(220f, 90f), "BACK", back, 38f);

        manager.GraphicArray = highlights;
        manager.AcceptBtn = start.Object;
        manager.LockImage = lockRect.Object;
        manager.loading = Loading(engine, root);
        return manager;
    }

    private static Menu Loading(Engine engine, Transform root)
    {
        RectTransform cover = Widgets.Stretch(engine, "LoadingPanel", root);
        Widgets.Image(cover, new Color(0.02f, 0.04f, 0.09f, 0.96f), ImageShape.Rectangle);
        // The cover shows whole at once and takes every click and the keys' focus, so nothing reaches the board
        // behind it while a mission loads: another card chosen in the wait would change which mission is loaded.
        cover.Object.AddComponent<FocusGroup>();
        RectTransform text = Widgets.Rect(engine, "LoadingText", cover.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 120f));
        Widgets.Label(engine, text.Transform, "LOADING MISSION...", 60f, Color.White);
        RectTransform percent = Widgets.Rect(engine, "Percentage", cover.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(600f, 100f));
        Text label = Widgets.Label(engine, percent.Transform, "0%", 72f, Widgets.Accent);
        percent.Object.AddComponent<LoadingPercentage>(p => p._MyText = label);
        cover.Object.SetActive(false);
        return cover.Object.AddComponent<Menu>();
    }
}
