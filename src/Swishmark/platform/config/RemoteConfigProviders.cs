using System.Net.Http.Json;
using System.Reflection;
using System.Text.Json;

namespace Swishmark.Platform.Config;

/// <summary>
/// The configuration file shipped inside the build ("config/remote-config.json"): the default with no
/// settings, so a fresh install needs no server and no network.
/// </summary>
public sealed class ShippedConfigProvider : IRemoteConfigProvider
{
    public const string ResourceName = "config/remote-config.json";

    public Task<IReadOnlyDictionary<string, string>?> FetchAsync(CancellationToken cancel) => Task.FromResult(Read());

    public static IReadOnlyDictionary<string, string>? Read()
    {
        using var stream = typeof(ShippedConfigProvider).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Write("remote configuration: the build carries no configuration file");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(stream);
        }
        catch (JsonException e)
        {
            Log.Write("remote configuration: the shipped configuration file is damaged: " + e.Message);
            return null;
        }
    }
}

/// <summary>The room server's configuration endpoint at a configured address.</summary>
public sealed class ServerConfigProvider(Uri server, string path) : IRemoteConfigProvider
{
    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    public Uri Address { get; } = new(server, path);

    public async Task<IReadOnlyDictionary<string, string>?> FetchAsync(CancellationToken cancel)
    {
        try
        {
            return await http.GetFromJsonAsync<Dictionary<string, string>>(Address, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or NotSupportedException)
        {
            Log.Write($"remote configuration: no answer from {Address}: {e.Message}");
            return null;
        }
    }
}

/// <summary>A value fixed when the game is built (assembly metadata), such as the version gates' tokens.</summary>
public static class BuildSettings
{
    public static string Value(string name) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value
        ?? throw new InvalidOperationException($"This build has no {name} setting; set it when building (-p:{name}=...).");
}
