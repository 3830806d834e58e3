using System.Runtime.InteropServices;

namespace Swishmark.Engine;

/// <summary>
/// Writes a folder's own entry list to the disk. A file renamed into place is only as safe as the folder that
/// names it: until the folder is flushed, a power cut can bring back the old name on some file systems (ext4
/// without its default journalling of data, XFS, ...). Windows keeps the rename in the file system's journal,
/// so there is nothing to do there.
/// </summary>
public static class FolderSync
{
    private const int ReadOnly = 0;
    private const int InvalidArgument = 22; // EINVAL: the file system cannot flush a folder (some network shares)

    /// <summary>Flushes <paramref name="folder"/>'s entries; throws <see cref="IOException"/> when the disk refuses.</summary>
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var handle = Open(folder, ReadOnly);
        if (handle < 0) throw new IOException($"The folder {folder} could not be opened to flush it ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        try
        {
            if (Fsync(handle) != 0 && Marshal.GetLastPInvokeError() is var error && error != InvalidArgument)
                throw new IOException($"The folder {folder} could not be flushed to the disk ({Marshal.GetPInvokeErrorMessage(error)})");
        }
        finally
        {
            _ = Close(handle);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int handle);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int handle);
}
