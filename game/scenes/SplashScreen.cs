using System.Numerics;
using Contrail.Game.Ads;
using Contrail.Game.Content;
using Contrail.Game.Core;
using Contrail.Game.UI;
using Contrail.Platform.Animation;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Scenes;

/// <summary>The splash scene: the game's name, the privacy consent on the first run and the loading panel; it creates the kept ad object.</summary>
public static class SplashScreen
{
    public const string Name = "Splash";

    public static void Build(Engine engine)
    {
        // No advert network starts, and no banner shows, before the player has accepted the privacy policy.
        MobAdsNetwork ads = MobAdsNetwork.Ensure(engine, waitForConsent: Data.IsFirstTimePlaying == 0);
        ads.HideBanner();
        ads.HideCustomBanner();
        // The menu tune starts with the splash (when the player has not switched the music off) and carries on into the menu.
        MenuParts.Music(engine, playAtOnce: Data.Music == 0);
        MenuParts.MenuCamera(engine, new Vector3(0f, 2f, -10f), Vector3.Zero);
        Transform root = MenuParts.Canvas(engine, "SplashCanvas");
        MenuParts.Title(engine, root, "CONTRAIL", y: -380f, size: 180f);
        RectTransform tag = Widgets.Rect(engine, "Tagline", root, new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(1400f, 80f));
        Widgets.Label(engine, tag.Transform, "Arcade flight over the islands", 52f, PanelParts.Soft, bold: false);

        var host = new SceneObject(engine, "Splash");
        Splash splash = host.AddComponent<Splash>();
        splash.buttonSound = MenuParts.ClickSound(host);

        SceneObject loading = MenuParts.Panel(engine, root, "LoadingPanel", active: false);
        RectTransform caption = Widgets.Rect(engine, "Caption", loading.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(800f, 80f));
        Widgets.Label(engine, caption.Transform, "Loading ", 56f, Color.White);
        splash.loadingPanel = loading;

        // Tapping CONTINUE loads the menu in the background at once, over a loading screen that counts its progress.
        TaptoContinue tap = host.AddComponent<TaptoContinue>();
        tap.LoadingScreen = LoadingScreen(engine, root);
        MenuParts.Button(engine, "TapToContinue", loading.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(520f, 120f),
            "CONTINUE", tap.LoadMenu, PanelParts.Win, 56f);

        var (consent, card) = MenuParts.Dialog(engine, root, "PrivacyPolicyPanel", "PRIVACY POLICY",
            "We use analytics and adverts to keep the game free. Please read our privacy policy and accept it to play.", Widgets.Accent);
        PanelParts.ButtonRow(engine, card, 110f,
            ("VisitSite", "READ POLICY", PanelParts.Secondary, splash.OnPressVisitSite),
            ("Accept", "ACCEPT", PanelParts.Win, splash.OnPressAccept));
        splash.privacyPolicyPanel = consent;
    }

    /// <summary>A screen that fades in over the splash with the percentage of the menu's load.</summary>
    private static Menu1 LoadingScreen(Engine engine, Transform root)
    {
        RectTransform screen = Widgets.Stretch(engine, "LoadingScreen", root);
        Widgets.Image(screen, MenuParts.Sky, ImageShape.Rectangle);
        screen.Object.AddComponent<CanvasGroup>(g => { g.Interactable = false; g.BlocksRaycasts = false; });
        screen.Object.AddComponent<Animator>(a =>
        {
            a.Controller = PanelAnimations.Panel("isOpen", PanelMotion.Pop, duration: 0.2f);
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        Menu1 menu = screen.Object.AddComponent<Menu1>();
        RectTransform title = Widgets.Rect(engine, "Caption", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(900f, 90f));
        Widgets.Label(engine, title.Transform, "LOADING", 64f, Color.White);
        RectTransform percent = Widgets.Rect(engine, "Percentage", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(600f, 120f));
        Text label = Widgets.Label(engine, percent.Transform, "0%", 96f, Widgets.Accent);
        percent.Object.AddComponent<LoadingPercentage1>(p => p._MyText = label);
        return menu;
    }
}
