using System.Collections;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Content.Build;
using Swishmark.Engine;
using Swishmark.Engine.Ads;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta.Adverts;

/// <summary>
/// The rewarded adverts of the shop: initialises the advertising service when the menu starts, keeps one
/// advert loaded, shows it from the coin or the trophy control and pays its reward when it was watched to
/// the end, then rests both controls for five seconds while the next one loads. The adverts a profile may
/// start are capped for its whole life (<see cref="PlayerStats.maxAds"/>); the profile is saved after every
/// end of an advert, paid or not.
/// </summary>
public sealed class cinemaMaster : Component, IAdInitListener, IAdLoadListener, IAdShowListener
{
    public const string Placement = "Rewarded_Ad";
    public const float FirstInitCheck = 0.65f;
    public const float InitRetry = 1f;
    public const float FirstLoadCheck = 1f;
    public const float LoadRetry = 4.5f;
    /// <summary>The controls' rest: 50 steps of 0.1 s, fading in from 0.3 by 0.02 a step.</summary>
    public const int RestSteps = 50;
    public const float RestStep = 0.1f;
    public const float RestAlpha = 0.3f;
    public const float RestAlphaStep = 0.02f;

    public int tRewardAmount = 5;
    public int cRewardAmount = 10;
    public GameObject errorUI = null!;
    public UiText errorText = null!;
    public UiButton coinButton = null!;
    public UiButton trophyButton = null!;
    public UiGroup[] CG = [];
    public bool adIsTest;
    public shopUtililityUI SUiManager = null!;
    public ShopManager SM = null!;
    public string GoogleID = "";
    /// <summary>"t" pays trophies; anything else coins.</summary>
    public string selectedReward = "";
    public bool adIsLoaded;

    private IAdvertService Service => Scene.Services.Ads;

    protected internal override void Start() => StartRoutine(initAds());

    public void setSelectedRewardType(string str) => selectedReward = str;

    /// <summary>A control's tap: the cap, the service and the loaded advert are tested in turn; the first that fails says so.</summary>
    public void PlayRewardedAd()
    {
        if (PlayerStats.WatchedAds >= PlayerStats.maxAds)
        {
            ShowMessage("ads.limit");
        }
        else if (!Service.IsInitialized)
        {
            ShowMessage("ads.notInitialised");
            StartRoutine(checkForInit());
        }
        else if (!adIsLoaded)
        {
            ShowMessage("ads.notReady");
            StartRoutine(checkIfRewardedLoaded());
        }
        else
        {
            Service.Show(Placement, this);
            // Counted as started at once; saved when it ends.
            PlayerStats.WatchedAds += 1;
        }
    }

    public IEnumerator initAds()
    {
        Service.SetMetaData("gdpr", "consent", "false");
        Service.Initialize(GoogleID, adIsTest, this);
        yield return Wait.Seconds(FirstInitCheck);
        StartRoutine(checkForInit());
    }

    /// <summary>Initialises again every second until the service is initialised, then loads an advert.</summary>
    public IEnumerator checkForInit()
    {
        while (!Service.IsInitialized)
        {
            Service.Initialize(GoogleID, adIsTest, this);
            yield return Wait.Seconds(InitRetry);
        }
        Service.Load(Placement, this);
        yield return Wait.Seconds(FirstLoadCheck);
        StartRoutine(checkIfRewardedLoaded());
    }

    /// <summary>Loads again every 4.5 seconds until an advert is loaded.</summary>
    public IEnumerator checkIfRewardedLoaded()
    {
        while (!adIsLoaded)
        {
            Service.Load(Placement, this);
            yield return Wait.Seconds(LoadRetry);
        }
    }

    /// <summary>Rests both controls: not usable, faded to 0.3, back in about five seconds.</summary>
    public void disableButtons()
    {
        coinButton.Interactable = false;
        trophyButton.Interactable = false;
        foreach (var group in CG) group.Alpha = RestAlpha;
        StartRoutine(reactivateButtons());
    }

    public IEnumerator reactivateButtons()
    {
        for (var i = 0; i < RestSteps; i++)
        {
            foreach (var group in CG) group.Alpha = Math.Min(1f, group.Alpha + RestAlphaStep);
            yield return Wait.Seconds(RestStep);
        }
        coinButton.Interactable = true;
        trophyButton.Interactable = true;
        foreach (var group in CG) group.Alpha = 1f;
    }

    public void OnInitializationComplete() => Log.Write("adverts: the service is initialised");

    public void OnInitializationFailed(AdInitError error, string message) => Log.Write($"adverts: initialisation failed ({error}): {message}");

    public void OnAdLoaded(string placement) => adIsLoaded = true;

    public void OnAdFailedToLoad(string placement, AdLoadError error, string message)
    {
        adIsLoaded = false;
        Log.Write($"adverts: {placement} did not load ({error}): {message}");
    }

    public void OnShowFailure(string placement, AdShowError error, string message) => Log.Write($"adverts: {placement} could not show ({error}): {message}");

    public void OnShowStart(string placement) { }

    public void OnShowClick(string placement) { }

    /// <summary>An advert ended: paid when watched to the end; in every case the controls rest, the next advert loads and the profile is saved.</summary>
    public void OnShowComplete(string placement, AdCompletionState state)
    {
        if (placement == Placement)
        {
            switch (state)
            {
                case AdCompletionState.Completed:
                    if (selectedReward == "t") PlayerStats.trophies += tRewardAmount;
                    else PlayerStats.bCoins += cRewardAmount;
                    PlayerStats.AllTimeAds += 1;
                    SM.updatePlayerStatPanel();
                    break;
                case AdCompletionState.Skipped:
                    // Not paid, and it stays counted.
                    ShowMessage("ads.skipped");
                    break;
                default:
                    // It could not run to the end: it is given back to the cap. It was never counted as completed.
                    ShowMessage("ads.failed");
                    PlayerStats.WatchedAds -= 1;
                    break;
            }
        }
        disableButtons();
        adIsLoaded = false;
        StartRoutine(checkIfRewardedLoaded());
        Ssystem.TrySave();
    }

    /// <summary>The advert message in the shop's dialog window.</summary>
    private void ShowMessage(string textName)
    {
        SUiManager.hideAllContent();
        SUiManager.showAdsErrorPanel();
        errorText.Text = GameTexts.T(textName);
        UiScreen.Show(errorUI);
    }

    /// <summary>
    /// The two controls in a strip at the foot of <paramref name="parent"/>, and the controller (on an object of
    /// its own, so it starts with the menu whether the shop is open or not). The game identifier and the test
    /// mode are build settings.
    /// </summary>
    /// <summary>The controller, on a root object of its own, made with the menu: it initialises the service from the menu's start.</summary>
    public static cinemaMaster Create(Scene scene) => scene.CreateObject("Cinema Master").AddComponent(new cinemaMaster
    {
        GoogleID = BuildSettings.Value("AdvertGameId"),
        adIsTest = string.Equals(BuildSettings.Value("AdvertTestMode"), "true", StringComparison.OrdinalIgnoreCase),
    });

    /// <summary>The coin and trophy controls in the shop, built with the shop; their messages go to its dialog.</summary>
    public void BuildControls(MenuLayout layout, GameObject parent, ShopManager shop, shopUtililityUI panels, GameObject dialog, UiText message)
    {
        var master = this;
        (SM, SUiManager, errorUI, errorText) = (shop, panels, dialog, message);
        var strip = layout.Panel(parent, "Advert Strip", new Vector2(640, 196), MenuLayout.Bottom, Vector2.Zero, MenuLook.Background.WithAlpha(0.6f));
        strip.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 1);
        strip.GetComponent<UiImage>()!.BlocksPointer = false;
        layout.Label(strip, "Advert Heading", layout.Texts["ads.heading"], 30, new Vector2(600, 44), MenuLayout.Top, new Vector2(0, 10), bold: true,
            color: MenuLook.Gold).Pivot = new Vector2(0.5f, 0); // under the strip's top edge, clear of the controls below
        var row = layout.Row(strip, "Advert Controls", new Vector2(620, 120), 24, MenuLayout.Bottom, new Vector2(0, -14));
        row.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 1);
        UiButton Control(string name, Engine.Drawing.Picture icon, int amount, Engine.Drawing.Color color, string reward)
        {
            var button = layout.Button(row, name, "ads.watch", () => { master.setSelectedRewardType(reward); master.PlayRewardedAd(); },
                new Vector2(280, 116), color: color, fontSize: 22);
            var caption = button.GameObject.Find(name + " Label")!.GetComponent<UiText>()!;
            // Right of the play mark, and no wider, so a larger text size never draws it over the mark.
            caption.Offset = new Vector2(40, 26);
            caption.Size = new Vector2(150, 36);
            layout.Icon(button.GameObject, name + " Icon", icon, new Vector2(56, 56), new Vector2(0, 0.5f), new Vector2(58, -4));
            layout.Icon(button.GameObject, name + " Play", layout.Look.Play, new Vector2(30, 30), new Vector2(0, 0.5f), new Vector2(86, 22));
            layout.Label(button.GameObject, name + " Amount", layout.Texts.Format(reward == "t" ? "ads.trophies" : "ads.coins", amount), 40,
                new Vector2(160, 50), new Vector2(0.5f, 0.5f), new Vector2(30, -16), bold: true);
            return button;
        }
        master.coinButton = Control("Coin Advert Button", layout.Look.Coin, master.cRewardAmount, MenuLook.Green, "c");
        master.trophyButton = Control("Trophy Advert Button", layout.Look.Trophy, master.tRewardAmount, new Engine.Drawing.Color(150, 90, 220), "t");
        master.CG = [master.coinButton.WithGroup(), master.trophyButton.WithGroup()];
    }
}
