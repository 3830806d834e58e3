using Microsoft.Extensions.Configuration;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// Reads a standalone node's settings, each source over the one before: ASPNETCORE_* environment variables (as
/// every ASP.NET Core server reads them, ASPNETCORE_URLS among them), appsettings.json, SWISHMARK_* environment
/// variables, then the command line.
/// </summary>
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

    /// <summary>The addresses key of ASP.NET Core: --urls, ASPNETCORE_URLS.</summary>
    private const string UrlsKey = "urls";

    /// <summary>The settings; throws <see cref="RoomServerSettingsException"/> when a value has the wrong type.</summary>
    public static RoomServerSettings Load(string[] args, out LogLevel logLevel)
    {
        var configuration = new ConfigurationBuilder()
            .AddEnvironmentVariables("ASPNETCORE_")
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
        settings.Server.Urls = Urls(configuration, new ConfigurationBuilder().AddCommandLine(args, shortSwitches).Build(), settings.Server.Urls);
        logLevel = Enum.TryParse<LogLevel>(configuration["LogLevel"], ignoreCase: true, out var level) ? level : LogLevel.Information;
        return settings;
    }

    /// <summary>
    /// The addresses to listen on: those of --urls or ASPNETCORE_URLS (or urls in any source), over Server:Urls; but
    /// --port and --host on the command line are short for an address and win over the environment's. Both kinds on
    /// the command line at once say two things: that is a mistake to point out, not to settle by a rule.
    /// </summary>
    private static string Urls(IConfiguration all, IConfiguration commandLine, string serverUrls)
    {
        var shortcuts = commandLine["Server:Port"] is not null || commandLine["Server:Host"] is not null;
        if ((commandLine[UrlsKey] ?? commandLine["Server:Urls"]) is { } given)
        {
            if (shortcuts) throw new RoomServerSettingsException(["Give the addresses either with --urls or with --port and --host, not both."]);
            return given;
        }
        if (shortcuts) return "";
        return all[UrlsKey] is { Length: > 0 } urls ? urls : serverUrls;
    }
}
