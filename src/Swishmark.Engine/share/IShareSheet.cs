namespace Swishmark.Engine.Share;

/// <summary>What is shared: a file (a picture), a subject line and a text.</summary>
public sealed record SharedContent(string FilePath, string Subject, string Text);

/// <summary>
/// The system's share sheet: hands a file, a subject and a text to whatever the player shares with. It
/// returns at once; the game never learns whether the player shared. A desktop has none, so the game
/// brings its own dialog.
/// </summary>
public interface IShareSheet
{
    void Share(SharedContent content);
}
