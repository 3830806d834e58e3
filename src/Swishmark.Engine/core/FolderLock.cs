namespace Swishmark.Engine;

/// <summary>
/// Claims a folder for this process alone: an open lock file that no other process can claim at the same
/// time. The claim is the open file itself, not its presence, so a process that crashes or is killed lets
/// go of it at once and the file left behind stops no one.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream stream;

    private FolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>The claim on <paramref name="folder"/>, or null when another process holds it.</summary>
    public static FolderLock? TryAcquire(string folder)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
        try
        {
            // Who holds it, for a person looking at the folder; the claim does not depend on it.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
        }
        return new FolderLock(folder, stream);
    }

    public void Dispose() => stream.Dispose();
}
