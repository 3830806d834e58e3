using System.Net.Http.Json;
using Swishmark.Engine;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

/// <summary>Text values by key from the room server's configuration endpoint; the last fetched set, empty until one arrives.</summary>
public sealed class RemoteConfiguration
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };

    public IReadOnlyDictionary<string, string> Values { get; set; } = new Dictionary<string, string>();

    /// <summary>The server's values, or null when it cannot be reached or answers nonsense.</summary>
    public async Task<IReadOnlyDictionary<string, string>?> FetchAsync(Uri server)
    {
        try
        {
            return await http.GetFromJsonAsync<Dictionary<string, string>>(new Uri(server, RoomProtocol.ConfigurationPath));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException)
        {
            Log.Write($"rooms: could not fetch the remote configuration from {server}: {e.Message}");
            return null;
        }
    }
}
