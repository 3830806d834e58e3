using System.Collections;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Screens.Gates;

/// <summary>
/// The match scenes' version gate: when a match scene that holds it starts, it asks the remote
/// configuration again and shows the update panel unless the answer is this gate's own token. Its token
/// differs from the menu's by design, so the shipped match scenes hold it only when the remote
/// configuration settings ask for it ("matchGate": true).
/// </summary>
public partial class ballHandling
{
    /// <summary>This build's match token.</summary>
    public string ball = BuildTokens.Match;

    /// <summary>The remote value of the last fetch; empty until one arrives.</summary>
    public string cloudV = "";

    public GameObject? updateUI;
    public GameObject? updateButton;
    public UiText? messageTMP;

    // When the match scene starts.
    protected internal override void Start()
    {
        if (newBall)
        {
            UiScreen.Show(updateUI);
            return;
        }
        checkGameStat();
    }

    public void checkGameStat()
    {
        VersionQuestion.Ask(this, getOnlineVersion);
    }

    public void getOnlineVersion() => StartRoutine(getVersionFromRemoteCFG());

    public IEnumerator getVersionFromRemoteCFG()
    {
        try
        {
            cloudV = Scene.Services.RemoteConfig.GetString(updater.VersionKey, "");
        }
        catch (Exception e)
        {
            Log.Write("The remote version could not be read: " + e.Message);
        }
        yield return null;
        evaluateGameVersion();
    }

    // The match scenes' test of the remote value.
    public void evaluateGameVersion()
    {
        if (newBall)
        {
            UiScreen.Show(updateUI);
            return;
        }
        if (cloudV == ball) return;
        try
        {
            Log.Write("Versions don't match!");
            UiScreen.Show(updateUI);
            if (cloudV == updater.Disabled || savedBall == updater.Disabled)
            {
                updateButton?.SetActive(true);
                if (messageTMP is not null) messageTMP.Text = GameTexts.T("startup.disabled");
            }
        }
        catch (Exception e)
        {
            Log.Write("The version test failed: " + e.Message);
        }
    }
}
