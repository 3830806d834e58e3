using System.Net.Http.Json;
using System.Text.Json;

namespace Swishmark.Engine.Config;

/// <summary>No configuration at all: every fetch answers no values (the services' default until the application hands its own).</summary>
public sealed class NoRemoteConfigProvider : IRemoteConfigProvider
{
    public Task<IReadOnlyDictionary<string, string>?> FetchAsync(CancellationToken cancel) => Task.FromResult<IReadOnlyDictionary<string, string>?>(null);
}

/// <summary>A server's configuration endpoint: a JSON object of text values at a configured address and path.</summary>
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
