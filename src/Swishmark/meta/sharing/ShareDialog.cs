using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Share;
using Swishmark.Engine.Ui;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta.Sharing;

/// <summary>
/// The desktop's share sheet, which a desktop does not have: a dialog with the shared picture, the subject
/// and the text, a button that copies the text to the clipboard and one that shows the picture in the
/// system's file manager. <see cref="Share"/> opens it and returns at once.
/// </summary>
public sealed class ShareDialog : MenuScreen, IShareSheet
{
    private const float PreviewHeight = 480;

    public UiImage Preview { get; private set; } = null!;
    public UiText SubjectText { get; private set; } = null!;
    public UiText BodyText { get; private set; } = null!;
    public UiText Status { get; private set; } = null!;
    public UiButton CopyButton { get; private set; } = null!;
    public UiButton ShowFileButton { get; private set; } = null!;

    /// <summary>What is shown now.</summary>
    public SharedContent? Content { get; private set; }

    public void Share(SharedContent content)
    {
        Content = content;
        SubjectText.Text = GameTexts.T("share.subjectLabel") + ": " + content.Subject;
        BodyText.Text = content.Text;
        var picture = LoadPreview(content.FilePath);
        Preview.Picture = picture;
        Preview.Size = picture is null ? new Vector2(PreviewHeight * 9 / 16, PreviewHeight)
            : new Vector2(PreviewHeight * picture.Aspect, PreviewHeight);
        Preview.Color = picture is null ? MenuLook.Unavailable : Color.White;
        ShowFileButton.Interactable = picture is not null;
        Status.Text = picture is null ? GameTexts.T("share.noPicture") : "";
        Open();
    }

    private void CopyText()
    {
        if (Content is null) return;
        Status.Text = GameTexts.T(Scene.Services.Clipboard.SetText(Content.Text) ? "share.copied" : "share.copyFailed");
    }

    private void ShowFile()
    {
        if (Content is not { FilePath.Length: > 0 } content) return;
        Scene.Services.SystemShell.ShowInFolder(content.FilePath);
        Status.Text = GameTexts.T("share.fileShown");
    }

    /// <summary>The saved picture as the dialog shows it, or null when there is none to read.</summary>
    private static Picture? LoadPreview(string file)
    {
        if (file.Length == 0) return null;
        try
        {
            using var stream = File.OpenRead(file);
            var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Picture("shared-preview", image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Write("The shared picture could not be shown (" + e.Message + ")");
            return null;
        }
    }

    protected internal override void Build(MenuLayout layout)
    {
        var box = layout.DialogBox(new Vector2(660, 1040));
        layout.Label(box, "Share Heading", layout.Texts["share.heading"], 46, new Vector2(500, 64), MenuLayout.Top, new Vector2(0, 22),
            bold: true, color: MenuLook.Gold).Pivot = new Vector2(0.5f, 0);
        var frame = layout.Panel(box, "Share Preview Frame", new Vector2(PreviewHeight * 9 / 16 + 16, PreviewHeight + 16), MenuLayout.Top,
            new Vector2(0, 100), new Color(10, 12, 24));
        frame.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        Preview = layout.Icon(frame, "Share Preview", null, new Vector2(PreviewHeight * 9 / 16, PreviewHeight));
        SubjectText = layout.Label(box, "Share Subject", "", 28, new Vector2(600, 40), MenuLayout.Top, new Vector2(0, 612), bold: true);
        SubjectText.Pivot = new Vector2(0.5f, 0);
        BodyText = layout.Label(box, "Share Text", "", 26, new Vector2(600, 130), MenuLayout.Top, new Vector2(0, 656), color: MenuLook.SoftInk);
        BodyText.Pivot = new Vector2(0.5f, 0);
        var buttons = layout.Row(box, "Share Buttons", new Vector2(620, 84), 20, MenuLayout.Top, new Vector2(0, 800));
        buttons.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        CopyButton = layout.Button(buttons, "Copy Text Button", "share.copy", CopyText, new Vector2(290, 80), color: MenuLook.Blue, fontSize: 30);
        CopyButton.StartsFocused = true;
        ShowFileButton = layout.Button(buttons, "Show Picture Button", "share.showFile", ShowFile, new Vector2(290, 80), color: MenuLook.Blue,
            fontSize: 30);
        Status = layout.Label(box, "Share Status", "", 24, new Vector2(600, 36), MenuLayout.Top, new Vector2(0, 894), color: MenuLook.Green);
        Status.Pivot = new Vector2(0.5f, 0);
        layout.Button(box, "Share Done Button", "share.close", Close, new Vector2(240, 76), MenuLayout.Bottom, new Vector2(0, -24),
            pivot: new Vector2(0.5f, 1), color: MenuLook.Orange, fontSize: 32);
    }
}
