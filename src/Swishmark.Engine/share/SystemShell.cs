using System.Diagnostics;

namespace Swishmark.Engine.Share;

/// <summary>
/// The system's handlers: the one for links (the browser) and the file manager. Both get what they open
/// as one argument of a program started directly, never through a command line a shell would read.
/// </summary>
public interface ISystemShell
{
    /// <summary>Opens an address that <see cref="WebLink.TryParse"/> accepted.</summary>
    void OpenLink(Uri link);

    /// <summary>Shows a file in the system's file manager (its folder, with the file picked where the system can).</summary>
    void ShowInFolder(string file);
}

/// <summary>The addresses the game opens: absolute http and https addresses with a host, and nothing else.</summary>
public static class WebLink
{
    public static bool TryParse(string? text, out Uri link)
    {
        link = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        link = uri;
        return true;
    }
}

/// <summary>
/// The desktop's handlers: xdg-open on Linux and BSD, open on macOS, and the shell's registered handler on
/// Windows. The address given is always the escaped form of a checked http(s) address.
/// </summary>
public sealed class DesktopSystemShell(string? linuxOpener = null) : ISystemShell
{
    /// <summary>The program that opens links and folders on Linux (xdg-open unless a test names another).</summary>
    private readonly string opener = linuxOpener ?? "xdg-open";

    public void OpenLink(Uri link)
    {
        if (!link.IsAbsoluteUri || (link.Scheme != Uri.UriSchemeHttp && link.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("Only http and https addresses are opened.", nameof(link));
        var address = link.AbsoluteUri;
        if (OperatingSystem.IsWindows())
            Start(new ProcessStartInfo(address) { UseShellExecute = true });
        else if (OperatingSystem.IsMacOS())
            Start(Program("open", address));
        else
            Start(Program(opener, address));
    }

    public void ShowInFolder(string file)
    {
        var full = Path.GetFullPath(file);
        if (OperatingSystem.IsWindows())
            Start(Program("explorer.exe", "/select," + full));
        else if (OperatingSystem.IsMacOS())
            Start(Program("open", "-R", full));
        else
            Start(Program(opener, Path.GetDirectoryName(full) ?? full));
    }

    private static ProcessStartInfo Program(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    private static void Start(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Write("The system could not open " + string.Join(" ", info.ArgumentList) + " (" + e.Message + ")");
        }
    }
}

/// <summary>A run without a desktop: opens nothing and remembers what it was asked to open.</summary>
public sealed class RecordingSystemShell : ISystemShell
{
    public List<Uri> OpenedLinks { get; } = new();
    public List<string> ShownFiles { get; } = new();

    public void OpenLink(Uri link) => OpenedLinks.Add(link);
    public void ShowInFolder(string file) => ShownFiles.Add(file);
}
