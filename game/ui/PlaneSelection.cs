using System.Globalization;
using Contrail.Game.Ads;
using Contrail.Game.Core;
using Contrail.Platform.Audio;
using Contrail.Platform.Input;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.UI;

/// <summary>Plane selection: one plane shown at a time, its locks, unlocks by advert or coins, and on to level selection.</summary>
public sealed class PlaneSelection : Behaviour
{
    public const int MainMenuIndex = 1;
    public const int LevelSelectionIndex = 3;

    /// <summary>Prices of the two planes that can be bought: plane 4 and plane 5.</summary>
    private static readonly (int plane, int price)[] Purchases = { (4, 5000), (5, 7000) };

    public SceneObject?[] myPlanes = new SceneObject?[Data.PlaneCount];
    public SceneObject?[] planeData = new SceneObject?[Data.PlaneCount];
    public SceneObject?[] planeLock = new SceneObject?[Data.PlaneCount];
    public SceneObject?[] lockButton = new SceneObject?[Data.PlaneCount];
    public SceneObject?[] playButton = new SceneObject?[Data.PlaneCount];
    public SceneObject?[] glowImage = new SceneObject?[Data.PlaneCount];
    public Text? coinText;
    public AudioSource? buttonSound;
    public SceneObject? coinsRewardPanel, planeRewardPanel, noInternetPanel, notEnoughCoinsPanel;
    /// <summary>The screen's key focus; it starts on the shown plane's PLAY, or on its UNLOCK while locked.</summary>
    public FocusGroup? focusGroup;
    private int unlockPlaneNumber;

    /// <summary>The plane on show; moved by the previous and next arrows.</summary>
    public int ShownPlane { get; private set; }

    protected override void OnCreated() => Data.LoadData();

    protected override void OnStarted()
    {
        G_Analytics.LogEvent("PlaneSelection", "UserInPlaneSelection", 1);
        MobAdsNetwork.instance?.ShowBanner();
        MobAdsNetwork.instance?.HideCustomBanner();
        coinText?.SetContent(Data.Coins.ToString(CultureInfo.InvariantCulture));
        Data.unlockPlane[0] = 1;
        Data.SaveData();
        // A stored plane that is not owned (a damaged store) is shown, locked; the player cannot fly it.
        Show(Data.SelectedPlaneIndex);
        for (int i = 0; i < Data.PlaneCount; i++)
        {
            int flag = Data.unlockPlane[i];
            if (flag == 1) { Set(lockButton, i, false); Set(planeLock, i, false); }
            else if (flag == 0) { Set(lockButton, i, true); Set(planeLock, i, true); }
        }
        focusGroup?.LeftRightKeysFree = true;
        // The screen may already have taken a focus before the planes were set out.
        if (AimFocus() is { } first) EventSystem.Of(Engine).Focus.Select(first);
    }

    /// <summary>The left and right arrow keys browse the planes while the screen itself has the focus (no question or cover over it).</summary>
    protected override void OnUpdate()
    {
        if (focusGroup is null || MobAdsNetwork.IsShowingFullScreen) return;
        if (!ReferenceEquals(EventSystem.Of(Engine).Focus.ActiveGroup, focusGroup)) return;
        InputState input = InputState.Of(Engine);
        if (input.GetKeyDown(Key.Left)) OnPressArrow(-1);
        else if (input.GetKeyDown(Key.Right)) OnPressArrow(1);
    }

    public void ShowPlane(int planeNo)
    {
        Show(planeNo);
        Click();
    }

    /// <summary>Shows the next or previous plane, wrapping round the six.</summary>
    public void OnPressArrow(int step) => ShowPlane(((ShownPlane + step) % Data.PlaneCount + Data.PlaneCount) % Data.PlaneCount);

    private void Show(int planeNo)
    {
        ShownPlane = planeNo;
        for (int i = 0; i < myPlanes.Length; i++)
        {
            bool on = i == planeNo;
            Set(myPlanes, i, on); Set(playButton, i, on); Set(planeData, i, on); Set(glowImage, i, on);
        }
        AimFocus();
    }

    /// <summary>
    /// Points the keys' default focus at what the shown plane offers: UNLOCK while it is locked, PLAY once
    /// it is not. Browsing with the arrows keeps the focus where it is; a hidden button hands it on here.
    /// </summary>
    private Button? AimFocus()
    {
        if (focusGroup is null) return null;
        int i = ShownPlane;
        SceneObject? front = i >= 0 && i < lockButton.Length && lockButton[i] is { ActiveSelf: true } locked ? locked
            : i >= 0 && i < playButton.Length ? playButton[i] : null;
        Button? button = front?.GetComponent<Button>();
        if (button is not null) focusGroup.FirstSelected = button;
        return button;
    }

    public void OnPressPlayButton(int buttonNo)
    {
        if (buttonNo >= 0 && buttonNo < playButton.Length)
        {
            // The lock button covers a locked plane's play button; a store that says otherwise still does not fly it.
            if (Data.unlockPlane[buttonNo] != 1) { Log.Warning($"Plane {buttonNo} is locked; it cannot be flown."); Click(); return; }
            Data.SelectedPlane = buttonNo;
            Engine.Scenes.Load(LevelSelectionIndex);
        }
        Click();
    }

    public void OnPressLockButton(int lockNo)
    {
        if (lockNo >= 0 && lockNo < playButton.Length)
        {
            unlockPlaneNumber = lockNo;
            planeRewardPanel?.SetActive(true);
        }
        Click();
    }

    public void PlaneRewardYES() { OfferReward(PlaneSuccessReward, PlaneFailReward); Click(); }
    public void PlaneRewardNO() { planeRewardPanel?.SetActive(false); Click(); }
    public void OnPressRewardCoins() { coinsRewardPanel?.SetActive(true); Click(); }
    public void OnPressCoinYES() { OfferReward(SuccessReward, FailReward); Click(); }
    public void OnPressCoinNO() { coinsRewardPanel?.SetActive(false); Click(); }

    private void OfferReward(Action success, Action fail)
    {
        if (FrontEnd.InternetReachable(Engine)) AdServices.Current?.ShowRewardedAd(success, fail);
        else
        {
            Log.Info("Error. Check internet connection!");
            noInternetPanel?.SetActive(true);
        }
    }

    public void PlaneSuccessReward()
    {
        Data.unlockPlane[unlockPlaneNumber] = 1;
        Data.SaveData();
        Set(lockButton, unlockPlaneNumber, false);
        Set(planeLock, unlockPlaneNumber, false);
        AimFocus();
        planeRewardPanel?.SetActive(false);
    }

    public void PlaneFailReward() { }

    public void SuccessReward()
    {
        Data.Coins += 200;
        coinText?.SetContent(" " + Data.Coins.ToString(CultureInfo.InvariantCulture));
        coinsRewardPanel?.SetActive(false);
    }

    public void FailReward() => Log.Info("Reward failed!");

    public void OnPressPurchasePlane(int planeNo)
    {
        if (planeNo < 0 || planeNo >= Purchases.Length) return;
        var (plane, price) = Purchases[planeNo];
        int coins = Data.Coins;
        if (coins < price) { notEnoughCoinsPanel?.SetActive(true); return; }
        Data.Coins = coins - price;
        coinText?.SetContent(Data.Coins.ToString(CultureInfo.InvariantCulture));
        Set(lockButton, plane, false);
        Set(planeLock, plane, false);
        Data.unlockPlane[plane] = 1;
        Data.SaveData();
        AimFocus();
    }

    public void NotEnoughCoinsOK() => notEnoughCoinsPanel?.SetActive(false);

    public void NoInternetClose() { Log.Info("Reward failed!"); Click(); }

    public void OnPressBack()
    {
        Data.showAd = false;
        Engine.Scenes.Load(MainMenuIndex);
        Click();
    }

    /// <summary>Escape: an open question or message closes; otherwise back to the main menu.</summary>
    public void OnPressBackKey()
    {
        if (noInternetPanel is { ActiveSelf: true }) { NoInternetClose(); noInternetPanel.SetActive(false); }
        else if (notEnoughCoinsPanel is { ActiveSelf: true }) NotEnoughCoinsOK();
        else if (planeRewardPanel is { ActiveSelf: true }) PlaneRewardNO();
        else if (coinsRewardPanel is { ActiveSelf: true }) OnPressCoinNO();
        else OnPressBack();
    }

    private static void Set(SceneObject?[] list, int i, bool on)
    {
        if (i >= 0 && i < list.Length) list[i]?.SetActive(on);
    }

    private void Click() => FrontEnd.Click(buttonSound);
}
