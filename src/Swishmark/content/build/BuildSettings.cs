using System.Reflection;

namespace Swishmark.Content.Build;

/// <summary>A value fixed when the game is built (assembly metadata), such as the version gates' tokens.</summary>
public static class BuildSettings
{
    public static string Value(string name) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value
        ?? throw new InvalidOperationException($"This build has no {name} setting; set it when building (-p:{name}=...).");
}
