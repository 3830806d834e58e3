using System.Net;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// Where the node takes game connections, by the ASP.NET Core conventions: endpoints named under
/// <c>Kestrel:Endpoints</c> first, then the addresses of <c>Server:Urls</c> (<c>--urls</c>, <c>ASPNETCORE_URLS</c>),
/// and otherwise <c>Server:Host</c> and <c>Server:Port</c> (what the game's own server and the tests use).
/// </summary>
public sealed class ListenPlan
{
    private readonly RoomServerSettings.ServerSection server;
    private readonly IConfigurationSection? kestrel;

    private ListenPlan(RoomServerSettings settings)
    {
        server = settings.Server;
        kestrel = settings.Kestrel is { } section && section.GetSection("Endpoints").GetChildren().Any() ? section : null;
        Urls = kestrel is null ? SplitUrls(server.Urls) : [];
    }

    public static ListenPlan Of(RoomServerSettings settings) => new(settings);

    /// <summary>The addresses of <c>Server:Urls</c> in use (none when Kestrel's endpoints or the host and port decide).</summary>
    public IReadOnlyList<string> Urls { get; }

    public static string[] SplitUrls(string urls) => urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Tells Kestrel where to listen.</summary>
    public void Apply(KestrelServerOptions options)
    {
        if (kestrel is not null) options.Configure(kestrel);
        else if (Urls.Count == 0) options.Listen(HostAddress(server.Host), server.Port);
    }

    /// <summary>The addresses for Kestrel's own reading of URLs, when they decide: the host's one setting for them.</summary>
    public void ApplyUrls(IConfigurationBuilder configuration)
    {
        if (Urls.Count > 0) configuration.AddInMemoryCollection([new(WebHostDefaults.ServerUrlsKey, string.Join(';', Urls))]);
    }

    /// <summary>Each fixed port the node will listen on, as the address it binds and the address as given.</summary>
    public IEnumerable<(IPEndPoint Endpoint, string Given)> FixedPorts()
    {
        var given = kestrel is not null
            ? kestrel.GetSection("Endpoints").GetChildren().Select(e => e["Url"]).OfType<string>().ToList()
            : Urls.Count > 0 ? [.. Urls] : null;
        if (given is null)
        {
            if (server.Port != 0) yield return (new IPEndPoint(HostAddress(server.Host), server.Port), $"{server.Host}:{server.Port}");
            yield break;
        }
        foreach (var url in given)
        {
            BindingAddress address;
            try
            {
                address = BindingAddress.Parse(url);
            }
            catch (FormatException)
            {
                continue; // Kestrel says what is wrong with it when it starts
            }
            if (address.IsUnixPipe || address.Port == 0) continue;
            var ip = address.Host is "localhost" ? IPAddress.Loopback
                : IPAddress.TryParse(address.Host.Trim('[', ']'), out var literal) ? literal
                : IPAddress.Any; // "*", "+" or a host name: Kestrel listens on every address
            yield return (new IPEndPoint(ip, address.Port), url);
        }
    }

    /// <summary>What each setting may hold; an empty list when all of it can work.</summary>
    public static IEnumerable<string> Problems(RoomServerSettings.ServerSection server)
    {
        foreach (var url in SplitUrls(server.Urls))
        {
            string? problem = null;
            try
            {
                var address = BindingAddress.Parse(url);
                if (address.Scheme is not ("http" or "https")) problem = "it is neither http nor https";
            }
            catch (FormatException e)
            {
                problem = e.Message.TrimEnd('.');
            }
            if (problem is not null) yield return $"Server:Urls: \"{url}\" is not an address to listen on ({problem}).";
        }
    }

    private static IPAddress HostAddress(string host) => host == "localhost" ? IPAddress.Loopback : IPAddress.Parse(host);
}
