namespace Swishmark.Engine;

/// <summary>
/// The diagnostic log's file in the data folder (the application's name in small letters, ".log"), started afresh at each run. A file that
/// cannot be opened leaves the log in memory only; a write that fails stops the file, never the application.
/// </summary>
public sealed class LogFile : IDisposable
{
    public static string FileName => AppIdentity.Name.ToLowerInvariant() + ".log";

    private readonly object gate = new();
    private StreamWriter? writer;

    private LogFile(StreamWriter writer) => this.writer = writer;

    public string? Path { get; private init; }

    /// <summary>Opens the log file in <paramref name="folder"/>, or null when it cannot be written.</summary>
    public static LogFile? Open(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(new StreamWriter(stream) { AutoFlush = true }) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {path} could not be opened: {e.Message}");
            return null;
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                writer.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
