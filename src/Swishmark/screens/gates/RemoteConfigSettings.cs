using System.Text.Json;
using Swishmark.Engine;
using Swishmark.Engine.Config;

namespace Swishmark.Screens.Gates;

/// <summary>
/// Which remote configuration the game asks, read from remote-config.json in the persistent data folder
/// (or the file SWISHMARK_REMOTE_CONFIG names). With no file the game reads the configuration shipped with
/// the build. <code>{ "source": "server", "address": "http://127.0.0.1:5480/", "timeoutSeconds": 5, "matchGate": false }</code>
/// "source" is "shipped" or "server"; a server without an address is the room server's default one.
/// "matchGate" puts the version gate into the match scenes too (off by default: see the docs).
/// </summary>
public sealed record RemoteConfigSettings(bool FromServer, Uri? Address, TimeSpan Timeout, bool MatchGate)
{
    public const string FileName = "remote-config.json";
    public const string FileEnvironmentVariable = "SWISHMARK_REMOTE_CONFIG";

    public static RemoteConfigSettings Default { get; } = new(false, null, RemoteConfigClient.DefaultTimeout, false);

    /// <summary>The settings file, or the defaults when there is none; a broken file is logged and ignored.</summary>
    public static RemoteConfigSettings Load() => SettingsFile.Load(FileEnvironmentVariable, FileName, Parse, Default, "remote configuration");

    /// <summary>Reads the settings' JSON; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static RemoteConfigSettings Parse(string json)
    {
        var root = SettingsFile.ParseObject(json, "expected an object");
        var fromServer = false;
        if (root.TryGetProperty("source", out var source))
        {
            fromServer = source.ValueKind == JsonValueKind.String ? source.GetString() switch
            {
                "server" => true,
                "shipped" => false,
                var other => throw new FormatException($"\"source\" must be \"shipped\" or \"server\", not \"{other}\""),
            } : throw new FormatException("\"source\" must be a text");
        }
        Uri? address = null;
        if (root.TryGetProperty("address", out var a))
        {
            if (a.ValueKind != JsonValueKind.String || !Uri.TryCreate(a.GetString(), UriKind.Absolute, out address) || address.Scheme is not ("http" or "https"))
                throw new FormatException("\"address\" must be an http or https address");
        }
        var timeout = RemoteConfigClient.DefaultTimeout;
        if (root.TryGetProperty("timeoutSeconds", out var t))
        {
            if (t.ValueKind != JsonValueKind.Number || !t.TryGetDouble(out var seconds) || !(seconds > 0) || seconds > 600)
                throw new FormatException("\"timeoutSeconds\" must be a number of seconds above 0, up to 600");
            timeout = TimeSpan.FromSeconds(seconds);
        }
        var gate = false;
        if (root.TryGetProperty("matchGate", out var g))
        {
            if (g.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"matchGate\" must be true or false");
            gate = g.GetBoolean();
        }
        return new RemoteConfigSettings(fromServer, address, timeout, gate);
    }
}
