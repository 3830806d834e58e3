namespace Swishmark.Engine.Share;

/// <summary>The system clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false (and a log line) when the system refused.</summary>
    bool SetText(string text);
}

/// <summary>The desktop's clipboard (through TextCopy; on Linux it needs xsel, or it reports that it could not copy).</summary>
public sealed class SystemClipboard : IClipboard
{
    public bool SetText(string text)
    {
        try
        {
            TextCopy.ClipboardService.SetText(text);
            return true;
        }
        catch (Exception e)
        {
            // The clipboard is a convenience: whatever the system's reason, the game goes on.
            Log.Write("The text could not be copied to the clipboard (" + e.GetType().Name + ": " + e.Message + ")");
            return false;
        }
    }
}

/// <summary>A clipboard kept in memory: a run without a desktop, and the tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool SetText(string text)
    {
        Text = text;
        return true;
    }
}
