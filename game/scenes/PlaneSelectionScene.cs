/*
 * Assembles the plane selection scene around one PlaneSelection component, which receives every
 * button press and is handed the objects it has to show or hide. Build first makes the adverts,
 * music, light, camera and that component, then one model per plane on a shared stand, then the
 * canvas with a data card, glow, play button and lock per plane, and last the dialogs. The
 * per-plane objects are stored in the component's arrays under the plane's index, which is also
 * the index into PlaneDesign.All, so all of these must keep the same order.
 */
using System.Numerics;
using Contrail.Game.Ads;
using Contrail.Game.Content;
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Scenes;

/// <summary>The plane selection scene: each plane turning on a stand, its data card, locks, purchase and reward panels.</summary>
public static class PlaneSelectionScene
{
    public const string Name = "PlaneSelection";

    /// <summary>Price captions of the planes that can be bought (planes 4 and 5), by purchase argument.</summary>
    private static readonly (int plane, string caption)[] Prices = { (4, "BUY 5000"), (5, "BUY 7000") };

    /// <summary>The largest length or wingspan shown on the stand, in scene units: the plinth's width less a margin.</summary>
    private const float StandSpan = 11f;

    public static void Build(Engine engine)
    {
        MobAdsNetwork.Ensure(engine);
        MenuParts.Music(engine);
        engine.Environment.Ambient = new Color(0.5f, 0.52f, 0.6f);
        var sun = new SceneObject(engine, "Sun");
        sun.Transform.Rotation = Rotations.Euler(45f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.97f, 0.9f); l.Intensity = 1.2f; });
        MenuParts.MenuCamera(engine, new Vector3(0f, 3.2f, -17f), new Vector3(8f, 0f, 0f));

        var host = new SceneObject(engine, "PlaneSelection");
        // Created before any button because the handlers below are bound to this instance. Build
        // writes into its arrays by index, so they must already have room for Data.PlaneCount
        // entries at this point.
        PlaneSelection selection = host.AddComponent<PlaneSelection>();
        selection.buttonSound = MenuParts.ClickSound(host);
        // The back keys run OnPressBackKey while the BACK button on the panel runs OnPressBack, so
        // a change to how the screen is left has to consider both.
        MenuParts.Back(host, selection.OnPressBackKey);

        var stand = new SceneObject(engine, "Stand");
        var plinth = new MeshBuilder(1);
        plinth.Cylinder(new Vector3(0f, -0.8f, 0f), new Vector3(0f, -0.2f, 0f), 7f, 40, 0);
        SceneParts.Model(engine, "Plinth", stand.Transform, plinth.Build("Plinth"), new[] { new Material("Plinth", Color.FromHex("#3A4A63")) { Glossiness = 0.3f } });
        // Every model stands at the same spot and none is switched off here; leaving only the
        // chosen one visible is up to PlaneSelection.
        for (int i = 0; i < Data.PlaneCount; i++)
        {
            PlaneDesign design = PlaneDesign.All[i];
            var airframe = new MeshBuilder(PlaneModels.SubMeshes);
            PlaneModels.Build(airframe, i);
            Mesh mesh = airframe.Build(design.Name);
            SceneObject model = SceneParts.Model(engine, "Plane_" + design.Name, stand.Transform, mesh, PlaneBuilder.Materials(design), new Vector3(0f, 1.2f, 0f));
            // A big plane is shown smaller, so that turning it never sweeps its wings under the buttons and cards.
            Vector3 extent = mesh.Bounds.Size;
            // Only length and wingspan count, not height. A mesh 22 units across gets a uniform
            // scale of 11 / 22 = 0.5, while one of 11 or less keeps its own size.
            float span = MathF.Max(extent.X, extent.Z);
            if (span > StandSpan) model.Transform.LocalScale = new Vector3(StandSpan / span);
            model.AddComponent<TurnTable>();
            selection.myPlanes[i] = model;
        }

        // No backdrop, so that the planes on the stand stay visible behind the controls.
        Transform root = MenuParts.Canvas(engine, "PlaneSelectionCanvas", backdrop: false);
        SceneObject panel = MenuParts.Panel(engine, root, "PlanePanel");
        Transform p = panel.Transform;
        MenuParts.Title(engine, p, "CHOOSE YOUR PLANE", y: -80f, size: 80f);
        selection.coinText = MenuParts.CoinBadge(engine, p);
        MenuParts.Button(engine, "Back", p, new Vector2(0f, 1f), new Vector2(150f, -80f), new Vector2(220f, 96f), "BACK", selection.OnPressBack, PanelParts.Secondary, 44f);
        // The arrows pass a step, -1 for the previous plane and 1 for the next, not a plane index.
        MenuParts.Button(engine, "Previous", p, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(140f, 180f), "<", () => selection.OnPressArrow(-1), null, 90f);
        selection.focusGroup = panel.GetComponent<FocusGroup>();
        MenuParts.Button(engine, "Next", p, new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(140f, 180f), ">", () => selection.OnPressArrow(1), null, 90f);
        MenuParts.Button(engine, "RewardCoins", p, new Vector2(1f, 1f), new Vector2(-220f, -200f), new Vector2(340f, 90f), "+200 COINS", selection.OnPressRewardCoins, Widgets.Accent, 40f);

        // As with the models, the cards, glows and play buttons of all planes overlap at the same
        // positions, and PlaneSelection picks which index shows.
        for (int i = 0; i < Data.PlaneCount; i++)
        {
            PlaneDesign design = PlaneDesign.All[i];
            RectTransform card = Widgets.Rect(engine, "PlaneData_" + i, p, new Vector2(0f, 0f), new Vector2(330f, 250f), new Vector2(500f, 300f));
            Widgets.Image(card, Widgets.PanelColor, raycast: false);
            RectTransform nameRect = Widgets.Rect(engine, "Name", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(460f, 70f));
            Widgets.Label(engine, nameRect.Transform, design.Name.ToUpperInvariant(), 56f, Widgets.Accent);
            RectTransform stats = Widgets.Rect(engine, "Stats", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(440f, 180f));
            // Speed is converted to km/h by the factor SpeedReadout defines, and mass is divided
            // by 1000, so a Mass of 4500 reads as 4.5 t.
            Widgets.Label(engine, stats.Transform,
                $"Top speed  {design.MaxSpeed * SpeedReadout.ToKilometresPerHour:0} km/h\nTurning  {design.MaxTurnAngle:0}°\nMass  {design.Mass / 1000f:0.0} t\nGear  {(design.RetractableGear ? "retractable" : "fixed")}",
                38f, Color.White, TextAlignment.MiddleLeft, bold: false);
            selection.planeData[i] = card.Object;

            RectTransform glow = Widgets.Rect(engine, "Glow_" + i, p, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(600f, 10f));
            Widgets.Image(glow, Widgets.Accent, raycast: false);
            selection.glowImage[i] = glow.Object;

            // The lambdas below need their own copy: a for loop has a single i, so by the time a
            // button is pressed they would all read Data.PlaneCount.
            int plane = i;
            selection.playButton[i] = MenuParts.Button(engine, "Play_" + i, p, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(460f, 130f), "PLAY",
                () => selection.OnPressPlayButton(plane), PanelParts.Win, 64f).Object;
            // The lock button covers the play button while the plane is locked.
            SceneObject lockButton = MenuParts.Button(engine, "Lock_" + i, selection.playButton[i]!.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 130f),
                "UNLOCK: WATCH AD", () => selection.OnPressLockButton(plane), PanelParts.Secondary, 40f).Object;
            selection.lockButton[i] = lockButton;
            // This mark belongs to the data card, so it appears only together with that card.
            RectTransform lockMark = Widgets.Rect(engine, "PlaneLock_" + i, selection.planeData[i]!.Transform, new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(70f, 70f));
            Widgets.Image(lockMark, PanelParts.Fail, ImageShape.Circle, raycast: false);
            Widgets.Label(engine, lockMark.Transform, "×", 48f, Color.White);
            selection.planeLock[i] = lockMark.Object;
        }
        // Runs after the loop above because each buy button hangs on a finished lock button, 150
        // above its centre. It thus disappears as soon as the lock is switched off. Every plane in
        // Prices must be below Data.PlaneCount.
        for (int k = 0; k < Prices.Length; k++)
        {
            // Copied for the same reason as the plane index above: the lambda must keep this
            // entry's number, not the loop's final one.
            int argument = k;
            var (plane, caption) = Prices[k];
            MenuParts.Button(engine, "Buy", selection.lockButton[plane]!.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(460f, 110f), caption,
                () => selection.OnPressPurchasePlane(argument), Widgets.Accent, 44f);
        }

        // The reward dialogs only forward the answer to PlaneSelection; what YES and NO do,
        // closing included, is decided there.
        var (planeReward, prCard) = MenuParts.Dialog(engine, root, "PlaneRewardPanel", "UNLOCK PLANE", "Watch a short advert to unlock this plane?", Widgets.Accent);
        PanelParts.ButtonRow(engine, prCard, 110f, ("Yes", "WATCH", PanelParts.Win, selection.PlaneRewardYES), ("No", "NO", PanelParts.Secondary, selection.PlaneRewardNO));
        selection.planeRewardPanel = planeReward;
        var (coins, cCard) = MenuParts.Dialog(engine, root, "CoinsRewardPanel", "FREE COINS", "Watch a short advert to get 200 coins?", Widgets.Accent);
        PanelParts.ButtonRow(engine, cCard, 110f, ("Yes", "WATCH", PanelParts.Win, selection.OnPressCoinYES), ("No", "NO", PanelParts.Secondary, selection.OnPressCoinNO));
        selection.coinsRewardPanel = coins;
        var (poor, nCard) = MenuParts.Dialog(engine, root, "NotEnoughCoinsPanel", "NOT ENOUGH COINS", "Win levels or watch an advert to earn more coins.", PanelParts.Fail);
        PanelParts.ButtonRow(engine, nCard, 110f, ("Ok", "OK", PanelParts.Secondary, selection.NotEnoughCoinsOK));
        selection.notEnoughCoinsPanel = poor;
        var (offline, oCard) = MenuParts.Dialog(engine, root, "NoInternetPanel", "NO INTERNET", "Check your internet connection and try again.", PanelParts.Fail);
        SceneObject offlinePanel = offline;
        // Unlike the other dialogs, this one is also switched off right here, after the handler
        // has run.
        PanelParts.ButtonRow(engine, oCard, 110f, ("Close", "OK", PanelParts.Secondary, () => { selection.NoInternetClose(); offlinePanel.SetActive(false); }));
        selection.noInternetPanel = offline;
    }
}
