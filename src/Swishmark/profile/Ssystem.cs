using System.Globalization;
using System.Security;
using System.Text;
using Swishmark.Engine;

namespace Swishmark.Profile;

/// <summary>
/// Keeps the player profile in one encrypted file in the persistent data folder. Knows nothing of what the
/// profile's fields mean.
/// <para>
/// The player's profile is never lost to a bad file: a file that exists but cannot be understood is kept
/// beside the new save (renamed "basket.bbl.unreadable-DATE-TIME") before the first save writes over it, and a
/// file the game may not open is never written over at all. Either way the player is told once
/// (<see cref="ProfileNotices"/>) and plays on with the live profile.
/// </para>
/// </summary>
public static class Ssystem
{
    /// <summary>The persistent data folder, read once; assignable so tests and tools can point it elsewhere.</summary>
    public static string dir = AppFolders.PersistentData;

    /// <summary>Appended to <see cref="dir"/> as it is: it brings its own separator.</summary>
    public static readonly string saveName = "/basket.bbl";

    /// <summary>How many old files of each kind are kept; the oldest beyond this are removed when one more is kept.</summary>
    public const int KeptOldFiles = 5;

    /// <summary>A save is about 2 KB; a file far larger than any profile is not read in at all.</summary>
    internal const long LargestReadableFile = 1 << 20;

    private const string DecryptionFailed = "Error";
    private const string UnreadableSuffix = ".unreadable-";
    private const string NewerSuffix = ".newer-";

    /// <summary>The file operations; a test swaps in one that fails.</summary>
    internal static SaveFileDisk Disk { get; set; } = new();

    /// <summary>The time that names a kept file; a test may fix it.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    // A file the last load could not understand, and the name it is kept under before the next save.
    private static (string savePath, string keptPath, string kind)? toKeep;

    // A file the game may not open: it is never written over in this run.
    private static string? refusedPath;

    // The guarded save tells the player of a failure once, until a save succeeds again.
    private static bool failureReported;

    /// <summary>Why the latest guarded save failed, naming the file; null when it worked (or none was tried).</summary>
    public static string? LastSaveProblem { get; private set; }

    private static string SavePath => dir + saveName;

    private static SaveCipher Cipher => new(SaveFileSettings.Key, SaveFileSettings.IV);

    /// <summary>
    /// Saves the live profile, replacing the whole file. A failed write reaches the caller as an exception
    /// and the file then still holds the previous save. An unreadable file found by the last load is first
    /// kept under its own name; a file the game could not open is not replaced, and the save fails.
    /// </summary>
    public static void SV()
    {
        var path = SavePath;
        if (refusedPath == path)
            throw new UnauthorizedAccessException($"{path} could not be opened, so it is not saved over");
        var content = Encoding.ASCII.GetBytes(AESEncryption(SaveFileJson.Write(new structure())));
        if (toKeep is { } keep && keep.savePath == path)
        {
            KeepFile(keep.savePath, keep.keptPath, keep.kind);
            toKeep = null;
        }
        Disk.Replace(path, content);
    }

    /// <summary>
    /// The one save every part of the game uses: saves the live profile and returns true, or logs why it
    /// could not, tells the player (once, until a save works again) and returns false. The live profile is
    /// never touched; the next save tries again.
    /// </summary>
    public static bool TrySave()
    {
        try
        {
            SV();
            if (failureReported) Log.Write("The profile is saved again");
            failureReported = false;
            LastSaveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException
                                      or NotSupportedException or ArgumentException)
        {
            Log.Write($"The profile could not be saved to {SavePath}: {e.Message}");
            var reason = Directory.Exists(SavePath) ? "a folder stands in the place of the save file " + SavePath : Reason(e);
            LastSaveProblem = reason.Contains(SavePath, StringComparison.Ordinal) ? reason : $"{SavePath}: {reason}";
            if (!failureReported)
                ProfileNotices.Post("Your progress could not be saved (" + reason + "). The game keeps it and tries again at the next save.");
            failureReported = true;
            return false;
        }
    }

    /// <summary>
    /// The saved profile, or a snapshot of the live profile when nothing usable is stored. With no file it
    /// first writes one from the live profile. Never changes the live profile, never throws, and never
    /// rewrites or deletes a file it cannot read: the next save keeps it aside (or, for a file the game may
    /// not open, leaves it alone).
    /// </summary>
    public static structure LD()
    {
        var live = new structure();
        var path = SavePath;
        if (refusedPath == path) refusedPath = null;
        if (toKeep?.savePath == path) toKeep = null;
        byte[] bytes;
        try
        {
            if (!Disk.FileExists(path))
            {
                TrySave();
                return live;
            }
            var length = Disk.Length(path);
            if (length > LargestReadableFile)
                return Unreadable(path, $"it is {length} bytes long, far more than any profile", live);
            bytes = Disk.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone between the look and the read: as good as no file.
            TrySave();
            return live;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException
                                      or NotSupportedException or ArgumentException)
        {
            return Refused(path, e, live);
        }
        var text = AESDecryption(TextOf(bytes));
        if (text == DecryptionFailed) return Unreadable(path, "it does not decipher", live);
        if (SaveFileJson.Read(text, out var problem, out var unknown) is not { } saved) return Unreadable(path, problem!, live);
        if (unknown.Count > 0) KeepNewerFile(path, unknown);
        return saved;
    }

    /// <summary>The Base64 text of the enciphered JSON text.</summary>
    public static string AESEncryption(string inputData) => Cipher.Encrypt(inputData);

    /// <summary>The deciphered text, or "Error" when the input is not Base64 or does not decipher.</summary>
    public static string AESDecryption(string inputData) => Cipher.Decrypt(inputData) ?? DecryptionFailed;

    /// <summary>Forgets what the loads and saves of this run found. For tests.</summary>
    internal static void ForgetRunState()
    {
        toKeep = null;
        refusedPath = null;
        failureReported = false;
        LastSaveProblem = null;
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    /// <summary>The file's text as a whole-file text read gives it (a byte-order mark is dropped).</summary>
    private static string TextOf(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static structure Unreadable(string path, string reason, structure live)
    {
        var kept = KeptName(path, UnreadableSuffix);
        toKeep = (path, kept, UnreadableSuffix);
        Log.Write($"The saved profile {path} could not be read: {reason}. It is kept as {kept} at the next save.");
        ProfileNotices.Post("Your saved profile could not be read, so the game goes on with a new one. " +
                            "The old file is kept beside the new save as " + kept + ".");
        return live;
    }

    /// <summary>
    /// A file with members this game does not know came from a newer game: this game reads what it knows,
    /// and keeps the file as it was before its first save drops the rest.
    /// </summary>
    private static void KeepNewerFile(string path, List<string> unknown)
    {
        var kept = KeptName(path, NewerSuffix);
        toKeep = (path, kept, NewerSuffix);
        var members = string.Join(", ", unknown.Take(5)) + (unknown.Count > 5 ? ", ..." : "");
        Log.Write($"The saved profile {path} holds members this game does not know ({members}). It is kept as {kept} at the next save.");
        ProfileNotices.Post("Your profile was saved by a newer version of the game; this version keeps what it knows. " +
                            "The file as it was is kept as " + kept + ".");
    }

    private static structure Refused(string path, Exception e, structure live)
    {
        refusedPath = path;
        // This message already says that nothing will be saved: the failing saves need not say it again.
        failureReported = true;
        Log.Write($"The saved profile {path} could not be opened: {e.Message}. It is left as it is and not saved over.");
        ProfileNotices.Post("Your saved profile " + path + " could not be opened (" + Reason(e) + "). " +
                            "The game plays on without saving over it.");
        return live;
    }

    /// <summary>
    /// "basket.bbl.unreadable-20261223-191500" beside the save; when files of that second are kept already,
    /// numbered on after the highest of them, so the numbers follow the order the files were kept in.
    /// </summary>
    private static string KeptName(string path, string kind)
    {
        var stamp = Path.GetFileName(path) + kind + UtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.Combine(folder, stamp);
        try
        {
            var taken = Disk.FilesStartingWith(folder, stamp).Select(f => KeptOrder(f, Path.GetFileName(path) + kind).number).ToList();
            return taken.Count == 0 ? name : name + "-" + (taken.Max() + 1).ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Should the name be taken after all, the rename fails and nothing is written over the file.
            return name;
        }
    }

    /// <summary>
    /// Renames the old file (one step, so a crash leaves it under one name or the other), then removes the
    /// oldest kept files of its kind beyond the bound. A failed rename fails the save: nothing is written over it.
    /// </summary>
    private static void KeepFile(string path, string kept, string kind)
    {
        if (!Disk.FileExists(path)) return;
        Disk.Move(path, kept);
        Log.Write($"The old profile file is kept as {kept}");
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var prefix = Path.GetFileName(path) + kind;
            var oldest = Disk.FilesStartingWith(folder, prefix)
                .OrderByDescending(f => KeptOrder(f, prefix))
                .Skip(KeptOldFiles);
            foreach (var file in oldest) Disk.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("An old kept profile file could not be removed: " + e.Message);
        }
    }

    /// <summary>Kept files in the order they were kept: by their time, then by their number.</summary>
    private static (string stamp, int number) KeptOrder(string file, string prefix)
    {
        var rest = Path.GetFileName(file)[prefix.Length..];
        var dash = rest.IndexOf('-', "yyyyMMdd-".Length);
        return dash < 0
            ? (rest, 1)
            : (rest[..dash], int.TryParse(rest[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1);
    }
}
