using System.Collections;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;

namespace Swishmark.Screens.Gates;

/// <summary>
/// The menu's start-up: when the menu is made it loads the profile and asks the remote configuration for
/// the current version ("Cversion"); when the menu starts it gives a first-launch profile its starting
/// skin. The answer lets the player in (it names this build), asks for an update (another version), or
/// switches this build off ("gameDisabled"). What it learnt lasts for the run of the app: after an update
/// was asked for once, every later visit to the menu shows the update panel without asking again.
/// </summary>
public partial class updater
{
    public const string VersionKey = "Cversion";
    public const string Disabled = "gameDisabled";

    /// <summary>An update is required; set by the menu gate, for this run of the app only.</summary>
    public static bool newBall;

    /// <summary>The last non-empty remote value seen in this run.</summary>
    public static string savedBall = "";

    /// <summary>This build's menu token.</summary>
    public string ball = BuildTokens.Menu;

    /// <summary>The remote value of the last fetch; empty until one arrives.</summary>
    public string cloudV = "";

    public GameObject? updateUI;
    public GameObject? updateButton;
    public UiText? messageTMP;
    public GameObject? loadingUI;

    /// <summary>Set when neither load could read the profile (the live one keeps its values).</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>
    /// Whether the profile has been read from its file in this run. Only the first visit to the menu reads
    /// it: the live profile is the truth from then on, so coming back from a match never drops what was not
    /// saved yet (a reward whose save failed, an entry already paid).
    /// </summary>
    internal static bool profileLoadedThisRun;

    // When the menu's start-up is made.
    protected internal override void Awake()
    {
        UiScreen.Show(loadingUI);
        Log.Write("loading data");
        if (!loadData()) return;
        Log.Write("loading completed");
        if (newBall)
        {
            UiScreen.Show(updateUI);
            UiScreen.Hide(loadingUI);
            return;
        }
        Log.Write("fetching cfgs");
        VersionQuestion.Ask(this, getOnlineVersion);
    }

    // When the menu scene starts.
    protected internal override void Start() => StartRoutine(lateStart());

    /// <summary>Loads the profile; if that fails, the simpler load that keeps the live first-launch flag.</summary>
    public bool loadData()
    {
        if (profileLoadedThisRun) return true;
        try
        {
            Load();
            ProfileRanges.BringLiveProfileIntoRange();
            profileLoadedThisRun = true;
            return true;
        }
        catch (Exception first)
        {
            Log.Write("The profile load failed, trying the simple load: " + first.Message);
            try
            {
                simpleLoad();
                ProfileRanges.BringLiveProfileIntoRange();
                profileLoadedThisRun = true;
                return true;
            }
            catch (Exception second)
            {
                Log.Write("The simple profile load failed too: " + second.Message);
                LoadFailed = true;
                return false;
            }
        }
    }

    /// <summary>
    /// True once the first-launch step has run its course (at once, for a profile that has had its first
    /// launch). Until then the profile may still be read back from the file, so a tool driving the menu faster
    /// than a player can waits for it.
    /// </summary>
    /// <remarks>First launch: only the first skin owned, the flag cleared, saved and, a second later, saved again
    /// with whatever the player did meanwhile and read back.</remarks>
    public bool FirstLaunchSettled { get; private set; }

    public IEnumerator lateStart()
    {
        yield return Wait.Seconds(1.2f);
        if (!PlayerStats.fL)
        {
            FirstLaunchSettled = true;
            yield break;
        }
        PlayerStats.ballSkinsOwned = new bool[19];
        PlayerStats.ballSkinsOwned[0] = true;
        PlayerStats.fL = false;
        SaveQuietly();
        yield return Wait.Seconds(1f);
        // The menu answers the player during that second (a mode chosen, say): saved first, so reading the file
        // back brings those choices back instead of undoing them. A file that could not be written holds less
        // than the live profile, so it is not read back over it.
        if (Ssystem.TrySave())
        {
            try
            {
                Load();
            }
            catch (Exception e)
            {
                Log.Write("The profile could not be read back after the first launch: " + e.Message);
            }
        }
        else Log.Write("The profile is not read back after the first launch: it could not be saved");
        FirstLaunchSettled = true;
    }

    /// <summary>The remote configuration's answer has come.</summary>
    public void getOnlineVersion() => StartRoutine(getVersionFromRemoteCFG());

    public IEnumerator getVersionFromRemoteCFG()
    {
        try
        {
            cloudV = Scene.Services.RemoteConfig.GetString(VersionKey, "");
        }
        catch (Exception e)
        {
            Log.Write("The remote version could not be read: " + e.Message);
        }
        yield return null;
        Log.Write("analizing fetched data");
        evaluateGameVersion();
    }

    // The menu's test of the remote value.
    public void evaluateGameVersion()
    {
        if (cloudV.Length > 0)
        {
            try
            {
                savedBall = cloudV;
                if (cloudV == Disabled) ShowDisabled();
                else if (cloudV != ball)
                {
                    newBall = true;
                    UiScreen.Show(updateUI);
                    UiScreen.Hide(loadingUI);
                }
            }
            catch (Exception e)
            {
                Log.Write("The version test failed: " + e.Message);
            }
        }
        else if (savedBall == Disabled)
        {
            ShowDisabled();
        }
        else
        {
            if (savedBall.Length == 0)
            {
                if (messageTMP is not null) messageTMP.Text = GameTexts.T("startup.offline");
                UiScreen.Show(updateUI);
            }
            else if (savedBall != ball)
            {
                newBall = true;
                UiScreen.Show(updateUI);
            }
            else
            {
                newBall = false;
                UiScreen.Hide(updateUI);
            }
            UiScreen.Hide(loadingUI);
        }
        SaveQuietly();
    }

    private void ShowDisabled()
    {
        UiScreen.Show(updateUI);
        updateButton?.SetActive(false);
        if (messageTMP is not null) messageTMP.Text = GameTexts.T("startup.disabled");
    }

    private static void SaveQuietly()
    {
        try
        {
            save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("The profile could not be saved: " + e.Message);
        }
    }
}
