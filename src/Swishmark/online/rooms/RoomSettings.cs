using System.Text.Json;
using Swishmark.Engine;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

/// <summary>
/// Where the game finds the room service: a server address per region code, "" being the default, and
/// whether the game may start a server of its own when none answers at the default loopback address.
/// Read from rooms.json in the persistent data folder (or the file SWISHMARK_ROOMS_SETTINGS names):
/// <code>{ "regions": { "": "http://127.0.0.1:5480", "eu": "http://10.0.0.5:5480" }, "startEmbeddedServer": true }</code>
/// </summary>
public sealed record RoomSettings(IReadOnlyDictionary<string, Uri> Regions, bool StartEmbeddedServer)
{
    public const string FileName = "rooms.json";
    public const string FileEnvironmentVariable = "SWISHMARK_ROOMS_SETTINGS";

    public static readonly Uri DefaultAddress = new($"http://127.0.0.1:{RoomProtocol.DefaultPort}/");

    public static RoomSettings Default { get; } = new(new Dictionary<string, Uri> { [""] = DefaultAddress }, true);

    /// <summary>The region's server, or the default one for a region the map does not name.</summary>
    public Uri AddressFor(string regionCode) =>
        Regions.TryGetValue(regionCode, out var address) ? address : Regions.GetValueOrDefault("", DefaultAddress);

    /// <summary>Whether connecting to this address may start the game's own server when nothing answers there.</summary>
    public bool MayStartEmbeddedServerAt(Uri address) => StartEmbeddedServer && address.IsLoopback;

    /// <summary>The settings file, or the defaults when there is none; a broken file is logged and ignored.</summary>
    public static RoomSettings Load() => SettingsFile.Load(FileEnvironmentVariable, FileName, Parse, Default, "rooms");

    /// <summary>Reads the settings' JSON; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static RoomSettings Parse(string json)
    {
        var root = SettingsFile.ParseObject(json, "expected an object with \"regions\"");

        var regions = new Dictionary<string, Uri> { [""] = DefaultAddress };
        if (root.TryGetProperty("regions", out var map))
        {
            if (map.ValueKind != JsonValueKind.Object) throw new FormatException("\"regions\" must map region codes to addresses");
            foreach (var entry in map.EnumerateObject())
            {
                if (!RegionCodes.IsWellFormed(entry.Name)) throw new FormatException($"\"{entry.Name}\" is not a region code");
                if (entry.Value.ValueKind != JsonValueKind.String
                    || !Uri.TryCreate(entry.Value.GetString(), UriKind.Absolute, out var address)
                    || address.Scheme is not ("http" or "https"))
                    throw new FormatException($"the address of region \"{entry.Name}\" must be an http or https address");
                regions[entry.Name] = address;
            }
        }
        var embedded = true;
        if (root.TryGetProperty("startEmbeddedServer", out var flag))
        {
            if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"startEmbeddedServer\" must be true or false");
            embedded = flag.GetBoolean();
        }
        return new RoomSettings(regions, embedded);
    }
}
