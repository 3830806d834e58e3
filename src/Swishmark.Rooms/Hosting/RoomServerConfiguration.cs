using Microsoft.Extensions.Configuration;

namespace Swishmark.Rooms.Hosting;

/// <summary>Reads a standalone node's settings: appsettings.json, then SWISHMARK_* environment variables, then the command line.</summary>
public static class RoomServerConfiguration
{
    private static readonly Dictionary<string, string> shortSwitches = new()
    {
        ["--port"] = "Server:Port",
        ["--host"] = "Server:Host",
        ["--cluster"] = "Cluster:Mode",
        ["--redis"] = "Cluster:Redis",
        ["--silo-port"] = "Cluster:SiloPort",
        ["--primary-silo-port"] = "Cluster:PrimarySiloPort",
        ["--cluster-id"] = "Cluster:ClusterId",
        ["--log-level"] = "LogLevel",
        ["--data"] = "Server:DataFolder",
    };

    /// <summary>The settings; throws <see cref="RoomServerSettingsException"/> when a value has the wrong type.</summary>
    public static RoomServerSettings Load(string[] args, out LogLevel logLevel)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("SWISHMARK_")
            .AddCommandLine(args, shortSwitches)
            .Build();
        var settings = new RoomServerSettings();
        try
        {
            configuration.Bind(settings);
        }
        catch (InvalidOperationException e)
        {
            // For example a port that is not a number; the binder's message names the setting and the value.
            throw new RoomServerSettingsException([e.Message]);
        }
        logLevel = Enum.TryParse<LogLevel>(configuration["LogLevel"], ignoreCase: true, out var level) ? level : LogLevel.Information;
        return settings;
    }
}
