namespace Swishmark.Engine.Drawing;

/// <summary>
/// A folder of painted pictures kept between runs, all under one key (whatever changes the pictures: the
/// game's version and build). <see cref="GetOrPaint"/> reads a picture stored under the key or paints it and
/// stores it. A missing, damaged or other-key entry is painted again and written over; every write goes to a
/// file of its own first and is then renamed into place, so two copies of the game, or one killed half-way,
/// never leave half a file where a picture should be. Nothing here throws: a file that cannot be read or
/// written only means painting, as without a store.
/// </summary>
public sealed class PictureStore
{
    public const string Extension = ".png";

    private PictureStore(string folder, string key)
    {
        Folder = folder;
        Key = key;
    }

    public string Folder { get; }
    public string Key { get; }

    /// <summary>
    /// The store in <paramref name="folder"/> (made if missing), or null, with one log line, when nothing can
    /// be kept there: then the pictures are painted as without a store.
    /// </summary>
    public static PictureStore? Open(string folder, string key)
    {
        if (AppFolders.Problem(folder) is { } problem)
        {
            Log.Write($"Pictures are painted at every start: the picture cache {folder} is unusable ({problem}).");
            return null;
        }
        return new PictureStore(Path.GetFullPath(folder), key);
    }

    /// <summary>The file that holds the picture stored as <paramref name="name"/>.</summary>
    public string PathOf(string name) => Path.Combine(Folder, name + Extension);

    /// <summary>The picture stored as <paramref name="name"/> under this key; otherwise <paramref name="paint"/>'s, stored for next time.</summary>
    public Picture GetOrPaint(string name, Func<Picture> paint)
    {
        if (TryRead(name) is { } stored) return stored;
        var painted = paint();
        Write(name, painted);
        return painted;
    }

    /// <summary>The picture stored as <paramref name="name"/> under this key, whole; null otherwise.</summary>
    public Picture? TryRead(string name)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(PathOf(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return PictureFile.TryDecode(bytes, Key);
    }

    private void Write(string name, Picture picture)
    {
        var target = PathOf(name);
        var temporary = $"{target}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllBytes(temporary, PictureFile.Encode(picture, Key));
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Painted again next time; the picture in hand is whole.
            TryDelete(temporary);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
