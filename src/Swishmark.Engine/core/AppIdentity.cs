namespace Swishmark.Engine;

/// <summary>
/// The name of the application the engine runs, given once at its start, before anything else: it names the
/// application's folders, its log file and its window, and begins the names of the environment variables
/// that steer it (<c>NAME_DATA_DIR</c>, <c>NAME_STARTUP_TRACE</c>, ...).
/// </summary>
public static class AppIdentity
{
    private static string? name;

    /// <summary>The application's name, as its window and folders show it.</summary>
    public static string Name => name
        ?? throw new InvalidOperationException("The application has not given the engine its name yet (AppIdentity.Use).");

    /// <summary>Whether the application has given its name.</summary>
    public static bool IsSet => name is not null;

    /// <summary>Gives the engine the application's name: letters and digits, starting with a letter.</summary>
    public static void Use(string applicationName)
    {
        if (applicationName.Length == 0 || !char.IsAsciiLetter(applicationName[0]) || !applicationName.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException($"\"{applicationName}\" is not a usable application name: letters and digits, starting with a letter.",
                nameof(applicationName));
        name = applicationName;
    }

    /// <summary>The environment variable of that <paramref name="suffix"/>: the name in capitals, an underscore, the suffix.</summary>
    public static string Variable(string suffix) => Name.ToUpperInvariant() + "_" + suffix;
}
