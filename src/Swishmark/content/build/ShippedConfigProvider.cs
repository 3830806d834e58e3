using System.Text.Json;
using Swishmark.Engine;
using Swishmark.Engine.Config;

namespace Swishmark.Content.Build;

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
