using Swishmark.Profile;

namespace Swishmark.Tests.Profile;

/// <summary>The save file store's disk, failing the way a full disk, a read-only folder or another user's file does.</summary>
internal sealed class FailingDisk : SaveFileDisk
{
    /// <summary>What every write throws; null lets writes through.</summary>
    public Exception? WriteFailure { get; set; }

    /// <summary>Reading the save file is refused, as for a file owned by another user.</summary>
    public bool ReadFails { get; set; }

    public static Exception FullDisk => new IOException("No space left on device");

    public static Exception ReadOnlyFolder => new UnauthorizedAccessException("Access to the path is denied");

    public override byte[] ReadAllBytes(string path) =>
        ReadFails ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.ReadAllBytes(path);

    /// <summary>What listing the folder throws (the old kept files are looked for); null lets it through.</summary>
    public Exception? ListFailure { get; set; }

    /// <summary>What removing a file throws; null lets it through.</summary>
    public Exception? DeleteFailure { get; set; }

    public override IEnumerable<string> FilesStartingWith(string folder, string prefix) =>
        ListFailure is { } failure ? throw failure : base.FilesStartingWith(folder, prefix);

    public override void Delete(string path)
    {
        if (DeleteFailure is { } failure) throw failure;
        base.Delete(path);
    }

    public override void Replace(string path, byte[] content)
    {
        if (WriteFailure is { } failure) throw failure;
        base.Replace(path, content);
    }
}
