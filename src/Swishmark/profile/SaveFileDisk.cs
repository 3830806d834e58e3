using Swishmark.Engine;

namespace Swishmark.Profile;

/// <summary>
/// The file operations the save file store uses, in one place, so that a test can make any of them fail the
/// way a full disk, a read-only folder or a file of another user does.
/// </summary>
internal class SaveFileDisk
{
    public virtual bool FileExists(string path) => File.Exists(path);

    public virtual long Length(string path) => new FileInfo(path).Length;

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Replaces the whole file so that a crash leaves the old content or the new, never a mix.</summary>
    public virtual void Replace(string path, byte[] content) => AtomicFile.WriteAllBytes(path, content);

    /// <summary>Renames a file, in one step; fails if the new name is taken.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: false);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>The files in <paramref name="folder"/> whose names begin with <paramref name="prefix"/>.</summary>
    public virtual IEnumerable<string> FilesStartingWith(string folder, string prefix) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, prefix + "*") : [];
}
