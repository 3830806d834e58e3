using System.Reflection;
using System.Runtime.InteropServices;

namespace Swishmark.Content.Build;

/// <summary>The game's one version number (set in the project file) and the line that names this build.</summary>
public static class GameVersion
{
    /// <summary>The version as the project file gives it, e.g. "1.0.0" (without any source-control suffix).</summary>
    public static string Current { get; } = Read();

    /// <summary>
    /// What tells one build from another: the version and the game assembly's module id, which changes with
    /// any change to its code (so to the code that paints the pictures) and only then, as builds are deterministic.
    /// </summary>
    public static string BuildKey { get; } = Current + "+" + typeof(GameVersion).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>What a log or a report starts with: the game, its version and where it runs.</summary>
    public static string Banner =>
        $"Swishmark {Current} on {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture} ({RuntimeInformation.FrameworkDescription})";

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var version = informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
