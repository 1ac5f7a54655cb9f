/*
 * Builds the main menu as one canvas with a title, two badges, a button panel, five dialogs and a
 * loading cover. Prepare can run first to render the music that Build then asks for. Build makes
 * the MainMenuManager early, hands its methods to the buttons as handlers and stores in its fields
 * the objects it switches or updates. The button panel, the dialogs and the cover start hidden, so
 * the controller decides what is shown.
 */
using System.Numerics;
using Contrail.Game.Ads;
using Contrail.Game.Content;
using Contrail.Game.UI;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Scenes;

/// <summary>The main menu scene: play, coins for an advert, settings with the sound and music switches, privacy and rating.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>What the menu's asynchronous load makes off the main thread: its music.</summary>
    public static void Prepare(Action<float> progress) => MenuMusic.Loop(progress);

    /// <summary>
    /// The title and badges hang on the canvas itself, not on the button panel, so they stay up
    /// whichever panel is active. The button panel comes before the dialogs, and the cover is last.
    /// </summary>
    public static void Build(Engine engine)
    {
        MobAdsNetwork.Ensure(engine);
        // Asks MenuMusic for its clip. After Prepare it is there at once; without it the tune is
        // rendered here, and while another thread is still rendering, this call waits for the
        // lock.
        MenuParts.Music(engine);
        MenuParts.MenuCamera(engine, new Vector3(0f, 2f, -10f), Vector3.Zero);
        Transform root = MenuParts.Canvas(engine, "MainMenuCanvas");
        var host = new SceneObject(engine, "MainMenuManager");
        MainMenuManager menu = host.AddComponent<MainMenuManager>();
        menu.buttonSound = MenuParts.ClickSound(host);
        MenuParts.Back(host, menu.OnPressBackKey);

        MenuParts.Title(engine, root, "CONTRAIL", y: -150f, size: 140f);
        menu.coinsText = MenuParts.CoinBadge(engine, root);
        RectTransform levelBadge = Widgets.Rect(engine, "LevelBadge", root, new Vector2(0f, 1f), new Vector2(260f, -80f), new Vector2(420f, 96f));
        Widgets.Image(levelBadge, Widgets.PanelColor, raycast: false);
        RectTransform levelLabel = Widgets.Rect(engine, "Caption", levelBadge.Transform, new Vector2(0.5f, 0.5f), new Vector2(-60f, 10f), new Vector2(260f, 60f));
        Widgets.Label(engine, levelLabel.Transform, "LEVEL", 40f, PanelParts.Soft);
        RectTransform levelNumber = Widgets.Rect(engine, "Number", levelBadge.Transform, new Vector2(0.5f, 0.5f), new Vector2(120f, 10f), new Vector2(120f, 70f));
        // The "1" only holds the place: the Text is kept in the controller so that the number can
        // be written later.
        menu.currentLevelText = Widgets.Label(engine, levelNumber.Transform, "1", 52f, Color.White);
        RectTransform bar = Widgets.Rect(engine, "Progress", levelBadge.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(360f, 14f));
        Widgets.Image(bar, new Color(1f, 1f, 1f, 0.2f), ImageShape.Rectangle, raycast: false);
        // The fill has the same size as the track and is centred on it, so a full bar covers the
        // track exactly. Change the two sizes together.
        RectTransform fill = Widgets.Rect(engine, "Fill", bar.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 14f));
        // Horizontal filling lets progress be drawn as a share of the image's width, without
        // resizing the rectangle. The clicks pass through, as with the rest of the badge.
        menu.levelFillImage = fill.Object.AddComponent<Image>(i => { i.Color = Widgets.Accent; i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });

        // Starts hidden, unlike the mode panel of the level selection, so nothing can be pressed
        // until the controller shows a panel.
        SceneObject main = MenuParts.Panel(engine, root, "MainMenuPanel", active: false);
        menu.mainMenuPanel = main;
        Transform m = main.Transform;
        // PLAY must stay the first button made on this panel: MenuParts.Button gives the panel's
        // first focus to whichever comes first, and nothing here overrides it.
        MenuParts.Button(engine, "Play", m, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(520f, 150f), "PLAY", menu.OnPressPlay, PanelParts.Win, 72f);
        // The middle row has its centres 420 apart for buttons 380 wide, which leaves gaps of 40.
        // MISSIONS lies 130 lower, and with a height of 110 that leaves 20 between the rows.
        MenuParts.Button(engine, "RewardCoins", m, new Vector2(0.5f, 0.5f), new Vector2(-420f, -180f), new Vector2(380f, 110f), "+200 COINS", menu.OnPressRewardCoins, Widgets.Accent);
        MenuParts.Button(engine, "Settings", m, new Vector2(0.5f, 0.5f), new Vector2(0f, -180f), new Vector2(380f, 110f), "SETTINGS", menu.OnPressSetting);
        MenuParts.Button(engine, "RateUs", m, new Vector2(0.5f, 0.5f), new Vector2(420f, -180f), new Vector2(380f, 110f), "RATE US", menu.OnPressRateUS);
        MenuParts.Button(engine, "Missions", m, new Vector2(0.5f, 0.5f), new Vector2(0f, -310f), new Vector2(380f, 110f), "MISSIONS", menu.OnPressMissions, Widgets.Accent);
        // The policy link sits in the free bottom-left corner, clear of the menu's rows and the advert banner.
        MenuParts.Button(engine, "Privacy", m, new Vector2(0f, 0f), new Vector2(250f, 80f), new Vector2(420f, 90f), "PRIVACY POLICY", menu.OnPressPrivacy, PanelParts.Secondary, 38f);

        // Dialog returns the backdrop and the card. The controller keeps the backdrop, since
        // switching that switches the whole dialog, while the buttons are placed on the card.
        var (settings, sCard) = MenuParts.Dialog(engine, root, "SettingPanel", "SETTINGS", "", Widgets.Accent);
        menu.settingPanel = settings;
        // The on and off buttons of a pair share one spot, so only one of them should be active at
        // a time. Nothing here picks which; the controller holds all four objects for that.
        menu.soundOn = Switch(engine, sCard, "SoundOn", "SOUND: ON", -120f, menu.OnPressSoundON, PanelParts.Win);
        menu.soundOff = Switch(engine, sCard, "SoundOff", "SOUND: OFF", -120f, menu.OnPressSoundOFF, PanelParts.Fail);
        menu.musicOn = Switch(engine, sCard, "MusicOn", "MUSIC: ON", 120f, menu.OnPressMusicON, PanelParts.Win);
        menu.musicOff = Switch(engine, sCard, "MusicOff", "MUSIC: OFF", 120f, menu.OnPressMusicOFF, PanelParts.Fail);
        PanelParts.ButtonRow(engine, sCard, 90f, ("Close", "CLOSE", PanelParts.Secondary, menu.OnPressSettingClose));

        var (privacy, pCard) = MenuParts.Dialog(engine, root, "PrivacyPolicyPanel", "PRIVACY POLICY",
            "We use analytics and adverts to keep the game free. Read the policy on our site.", Widgets.Accent);
        // The buttons come back in the order of the rows. CLOSE is picked out below as index 2, so
        // inserting or moving a row means changing that index.
        Button[] privacyButtons = PanelParts.ButtonRow(engine, pCard, 110f,
            ("Accept", "ACCEPT", PanelParts.Win, menu.OnPressAccept),
            ("VisitSite", "READ POLICY", PanelParts.Secondary, menu.OnPressVisitSite),
            ("Close", "CLOSE", PanelParts.Secondary, menu.OnPressPrivacyPolicyClose));
        menu.privacyPolicyPanel = privacy;
        // The controller keeps this button apart from its panel, so CLOSE can be switched on its
        // own while ACCEPT and READ POLICY stay.
        menu.privacyCloseButton = privacyButtons[2].Object;

        var (rate, rCard) = MenuParts.Dialog(engine, root, "RateUSPanel", "ENJOYING CONTRAIL?", "Tell others: rate the game on its store page.", Widgets.Accent);
        PanelParts.ButtonRow(engine, rCard, 110f,
            ("Yes", "RATE", PanelParts.Win, menu.OnPressRateUSYes),
            ("No", "NOT NOW", PanelParts.Secondary, menu.OnPressRateUSNo),
            ("Close", "CLOSE", PanelParts.Secondary, menu.OnPressRateUSClose));
        menu.RateUSPanel = rate;

        // The 200 here and on the "+200 COINS" button is only text. The sum paid out is not set in
        // this method, so all these places must be changed together.
        var (reward, cCard) = MenuParts.Dialog(engine, root, "CoinsRewardPanel", "FREE COINS", "Watch a short advert to get 200 coins?", Widgets.Accent);
        PanelParts.ButtonRow(engine, cCard, 110f,
            ("Yes", "WATCH", PanelParts.Win, menu.OnPressConfirmationYes),
            ("No", "NO", PanelParts.Secondary, menu.OnPressConfirmationNO));
        menu.coinsRewardPanel = reward;

        var (offline, oCard) = MenuParts.Dialog(engine, root, "NoInternetPanel", "NO INTERNET", "Check your internet connection and try again.", PanelParts.Fail);
        PanelParts.ButtonRow(engine, oCard, 110f, ("Close", "OK", PanelParts.Secondary, menu.OnPressNoInternetCross));
        menu.noInternetPanel = offline;

        // Made last so that it lies over the menu and every dialog. A panel added to the canvas
        // later should be built before this block.
        SceneObject loading = Widgets.Stretch(engine, "LoadingPanel", root).Object;
        Widgets.Image(loading.GetComponent<RectTransform>()!, PanelParts.Backdrop, ImageShape.Rectangle);
        Widgets.Label(engine, loading.Transform, "Loading ", 60f, Color.White);
        // A cover takes the keys' focus, so no focus ring or Enter reaches the menu behind it.
        loading.AddComponent<FocusGroup>();
        loading.SetActive(false);
        menu.loadingPanel = loading;
    }

    /// <summary>
    /// The button is placed at twice x: -120 and 120 become -240 and 240. At 400 wide, the sound
    /// and music buttons are then 80 apart, inside the 1100 of the dialog card. The object is
    /// returned rather than the Button because the controller switches it as a whole.
    /// </summary>
    private static SceneObject Switch(Engine engine, Transform card, string name, string caption, float x, Action handler, Color colour)
    {
        Button b = MenuParts.Button(engine, name, card, new Vector2(0.5f, 0.5f), new Vector2(x * 2f, 0f), new Vector2(400f, 110f), caption, handler, colour, 44f);
        return b.Object;
    }
}
