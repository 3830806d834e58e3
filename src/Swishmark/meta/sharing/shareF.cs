using System.Collections;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Share;
using Swishmark.Engine.Ui;

namespace Swishmark.Meta.Sharing;

/// <summary>
/// Shares the game: a challenge to download and play, or an invitation to an online room by its name. Both
/// draw the share panel over the screen, wait until that frame is drawn, save the real drawn frame as
/// "sharedImage.png" in the cache folder (replacing the last one) and hand it, a subject and a text to the
/// share sheet, which returns at once. Then the share panel is hidden again.
/// </summary>
public sealed class shareF : Component
{
    public const string PictureName = "sharedImage.png";

    /// <summary>How long a share waits for the window to draw its frame before it goes on without a picture.</summary>
    public const float CaptureTimeoutSeconds = 3f;

    /// <summary>Drawn over the screen while a share is prepared, so that the picture shows it.</summary>
    public GameObject Panel_share = null!;

    /// <summary>Where the share goes: the system's share sheet, or on a desktop the game's own.</summary>
    public IShareSheet? shareSheet;

    /// <summary>The shared picture's path: the cache folder's "sharedImage.png".</summary>
    public static string PicturePath => Path.Combine(AppFolders.TemporaryCache, PictureName);

    /// <summary>The plain challenge's text.</summary>
    public static string GameText => GameTexts.T("share.game");

    /// <summary>The invitation's text: it ends with the room's name between straight double quotes.</summary>
    public static string RoomInvitationText(string roomName) => GameTexts.T("share.room") + roomName + "\"";

    public static string Subject => GameTexts.T("share.subject");

    /// <summary>Whether a share is being prepared (its panel is up).</summary>
    public bool IsSharing { get; private set; }

    /// <summary>The share control: a challenge to download and play.</summary>
    public void shareGame()
    {
        UiScreen.Show(Panel_share);
        StartRoutine(TakeScreenShotAndShare());
    }

    /// <summary>An invitation to the online room named <paramref name="roomName"/> (the lobby calls it for the room it makes).</summary>
    public void ChallengeShareGame(string roomName)
    {
        UiScreen.Show(Panel_share);
        StartRoutine(challengeShare(roomName));
    }

    public void challengeFriend(string roomName) => ChallengeShareGame(roomName);

    public IEnumerator TakeScreenShotAndShare() => ScreenshotAndShare(Subject, GameText);

    public IEnumerator challengeShare(string roomName) => ScreenshotAndShare(Subject, RoomInvitationText(roomName));

    private IEnumerator ScreenshotAndShare(string subject, string text)
    {
        IsSharing = true;
        // The panel is drawn in this frame: ask for the frame as the window draws it.
        yield return Wait.EndOfFrame;
        var request = Scene.Services.FrameCapture.CaptureDrawnFrame();
        var waited = 0.0;
        while (!request.IsDone && waited < CaptureTimeoutSeconds)
        {
            yield return Wait.NextFrame;
            waited += Scene.Clock.UnscaledDeltaTime;
        }
        var file = request.Frame is { } frame ? Save(frame) : null;
        if (request.Frame is null) Log.Write("No screenshot to share (" + (request.Error ?? "the frame was not drawn in time") + ")");
        shareSheet?.Share(new SharedContent(file ?? "", subject, text));
        UiScreen.Hide(Panel_share);
        IsSharing = false;
    }

    /// <summary>Writes the frame as a 24-bit RGB PNG over any earlier picture; null when the cache folder refuses it.</summary>
    private static string? Save(RgbFrame frame)
    {
        var path = PicturePath;
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, PngEncoder.EncodeRgb(frame.Width, frame.Height, frame.Rgb));
            File.Move(temporary, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("The screenshot could not be saved to " + path + " (" + e.Message + ")");
            try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }
}
