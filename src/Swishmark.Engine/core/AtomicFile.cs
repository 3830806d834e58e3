namespace Swishmark.Engine;

/// <summary>
/// Replaces a file's content so that a crash or power cut at any moment leaves either the old content or
/// the new, never a mix: the bytes go to a temporary file beside the target, are flushed to the disk, the
/// temporary file then takes the target's place in one rename, and the folder is flushed so the rename
/// itself outlasts a power cut.
/// </summary>
internal static class AtomicFile
{
    /// <summary>The temporary file's name ending. A leftover from a crash is simply overwritten by the next write.</summary>
    public const string TemporarySuffix = ".tmp";

    public static void WriteAllBytes(string path, byte[] content)
    {
        // The folder may have been removed while the game runs; recreating it keeps the save from failing.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FolderSync.Flush(folder);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
