using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Orleans.Configuration;
using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rankings;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// One node of the room service: the SignalR hub for game clients, an Orleans silo holding the rooms,
/// and the remote configuration endpoint. Standalone, embedded in the game, or started by tests.
/// </summary>
public sealed class RoomServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private RoomServer(WebApplication app, IReadOnlyList<Uri> addresses, RoomServerSettings settings)
    {
        this.app = app;
        Addresses = addresses;
        Settings = settings;
    }

    /// <summary>What the node was started with.</summary>
    public RoomServerSettings Settings { get; }

    /// <summary>The address clients connect to, with the real port when port 0 was asked for: the first the node listens on.</summary>
    public Uri Address => Addresses[0];

    /// <summary>Every address the node listens on, one that means every interface given as this machine's loopback address.</summary>
    public IReadOnlyList<Uri> Addresses { get; }

    public Uri HubAddress => new(Address, RoomProtocol.HubPath);

    /// <summary>What the health endpoint would say now.</summary>
    public HealthReport Health => HealthReport.Of(app.Services);

    /// <summary>This node's view of its cluster, for a log or a failed test: the view's version and each node's status.</summary>
    public string MembershipView
    {
        get
        {
            var snapshot = app.Services.GetRequiredService<IClusterMembershipService>().CurrentSnapshot;
            return $"version {snapshot.Version.Value}: " + string.Join(", ", snapshot.Members.Values.Select(m => $"{m.SiloAddress} {m.Status}"));
        }
    }

    /// <summary>The nodes of the cluster this node currently counts as active, itself included.</summary>
    public int ActiveNodes => app.Services.GetRequiredService<IClusterMembershipService>().CurrentSnapshot.Members.Values
        .Count(m => m.Status == SiloStatus.Active);

    /// <summary>Starts a node; throws <see cref="RoomServerSettingsException"/> with every problem of the settings.</summary>
    public static async Task<RoomServer> StartAsync(RoomServerSettings settings, LogLevel logLevel = LogLevel.Warning, CancellationToken cancellation = default)
    {
        if (settings.Problems() is { Count: > 0 } problems) throw new RoomServerSettingsException(problems);
        var certificate = ClusterCertificate.Load(settings.Cluster);
        var listening = ListenPlan.Of(settings);
        // Before anything joins the cluster: a node that cannot work leaves no trace in it and harms no other node.
        StartChecks.PortsAreFree(settings, listening);
        await StartChecks.NotALiveMember(settings.Cluster, cancellation);

        var scores = await Rankings.RankingsHosting.OpenStoreAsync(settings);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = typeof(RoomServer).Assembly.GetName().Name });
        builder.Configuration.Sources.Clear(); // the settings object is the whole configuration
        builder.Logging.ClearProviders().AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(logLevel);
        var quiet = logLevel > LogLevel.Warning ? logLevel : LogLevel.Warning; // framework chatter only when it matters
        builder.Logging.AddFilter("Orleans", quiet).AddFilter("Microsoft", quiet).AddFilter("Polly", quiet);
        // SignalR starts a tracing activity (and flows it through each call) for every hub invocation
        // whenever its dispatcher's log is on at any level, even with nothing listening for traces: at
        // tens of thousands of moves a second that cost about 150 bytes and a share of the CPU per move.
        // Its messages (among them a hub method that threw, which the client hears of as an error) are
        // kept for --log-level Debug, where the cost does not matter.
        if (logLevel > LogLevel.Debug) builder.Logging.AddFilter(HubDispatcherLog, LogLevel.None).AddFilter(RequestLog, LogLevel.None);
        builder.WebHost.UseKestrelHttpsConfiguration(); // https endpoints under Kestrel:Endpoints, with their certificates
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Before the endpoints: each takes the defaults as they stand when it is added.
            k.ConfigureEndpointDefaults(endpoint => endpoint.Use(SendBuffers.Bounded(settings.Limits.SocketSendBufferBytes)));
            listening.Apply(k);
            k.Limits.MaxRequestBodySize = settings.Limits.MaxMessageBytes;
        });
        // What each connection's sending side may hold between the node and the socket, so that a client that stops
        // reading shows within a few kilobytes, not after the megabytes the defaults let pile up (see SendBuffers).
        builder.Services.Configure<Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportOptions>(
            o => o.MaxWriteBufferSize = SendBuffers.PipeBytes);
        listening.ApplyUrls(builder.Configuration);
        // The node's stop is bounded: its graceful steps get most of the bound, the rest of the stop what is left of
        // it. The standalone server's Ctrl+C and TERM are its own (see QuietLifetime).
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(settings.Server.StopTimeoutSeconds * 0.8));
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();

        builder.Services.AddSingleton(Options.Create(settings));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<SessionRegistry>();
        builder.Services.AddSingleton<NodeMailbox>();
        builder.Services.AddSingleton<MoveRelay>();
        builder.Services.AddSingleton(s => new Lanes.LaneTicketBook(s.GetRequiredService<TimeProvider>(), TimeSpan.FromSeconds(settings.Limits.MoveLaneTicketSeconds)));
        builder.Services.AddSingleton<Lanes.MoveLaneEndpoint>();
        builder.Services.AddSingleton<Matchmaking.QuickMatchDoor>();
        // The hub holds only node-wide services, so its instances are reused rather than made per message.
        builder.Services.AddSingleton<IHubActivator<RoomHub>, PooledHubActivator<RoomHub>>();
        builder.Services.AddSingleton(new RequestChecks(settings));
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(s => new AddressLimits(settings.Limits, s.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<RefusalLog>();
        builder.Services.AddSingleton<RoomNameGuard>();
        builder.Services.AddSingleton<RoomCensus>();
        builder.Services.AddSingleton<RoomShelter>();
        builder.Services.AddRankings(settings, scores);
        builder.Services.AddHostedService<NodeWatch>();
        builder.Services.AddHostedService<MemoryTrim>();
        if (settings.Cluster.IsRedis)
        {
            builder.Services.AddSingleton<MembershipTableGuard>();
            builder.Services.AddHostedService(s => s.GetRequiredService<MembershipTableGuard>());
        }
        builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = settings.Limits.MaxMessageBytes;
            o.ClientTimeoutInterval = TimeSpan.FromSeconds(settings.Limits.ClientTimeoutSeconds);
            o.KeepAliveInterval = TimeSpan.FromSeconds(settings.Limits.KeepAliveSeconds);
            o.EnableDetailedErrors = false; // never send exception details to a client
        })
        // The game speaks MessagePack (smaller and cheaper to read and write than JSON at tens of thousands
        // of moves a second); JSON stays for any other client. Each connection picks one at its handshake.
        .AddJsonProtocol(o => RoomJson.Use(o.PayloadSerializerOptions))
        .AddMessagePackProtocol();
        builder.Host.UseOrleans(silo => ConfigureCluster(silo, settings.Cluster, certificate));

        var app = builder.Build();
        // Every request runs in an empty execution context. The one it comes in with carries the server's logging
        // scope for its connection, and a hub connection or a move lane lasts as long as its client: every
        // continuation of every read, call and send would carry that scope along, at a cost per message, for a
        // scope the console log does not print.
        app.Use(static (context, next) =>
        {
            using (ExecutionContext.SuppressFlow()) return Task.Run(() => next(context));
        });
        app.MapHub<RoomHub>(RoomProtocol.HubPath, o =>
        {
            o.TransportMaxBufferSize = SendBuffers.PipeBytes; // what the hub has written and the socket not yet taken
            o.TransportSendTimeout = TimeSpan.FromSeconds(settings.Limits.SendStallSeconds);
        });
        if (settings.Server.MoveLanes)
        {
            // No pings of the server's own on lanes: a lane lives and dies with its member's hub connection,
            // which has its keep-alives and time-out, and clients keep their lanes' sockets warm themselves.
            app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
            var lanes = app.Services.GetRequiredService<Lanes.MoveLaneEndpoint>();
            app.Map(LaneProtocol.Path, lanes.Handle);
        }
        app.MapGet(RoomProtocol.ConfigurationPath, () => Results.Json(settings.RemoteConfig));
        app.MapGet(HealthReport.Path, (IServiceProvider services) =>
        {
            var report = HealthReport.Of(services);
            return Results.Json(report, HealthJson.Default.HealthReport, statusCode: report.Ready ? 200 : 503);
        });
        app.MapRankings();
        try
        {
            await app.StartAsync(cancellation);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or OrleansException or TimeoutException
                                      or System.Security.Cryptography.CryptographicException)
        {
            // Kestrel starts after the silo: a node that joined and then could not listen leaves its cluster again.
            await StopWithin(app, TimeSpan.FromSeconds(settings.Server.StopTimeoutSeconds));
            if (e is RoomServerStartException) throw;
            // A node the others turn away at the handshake only sees its connections fail.
            var hint = Causes(e).Any(c => c is Orleans.Runtime.Messaging.ConnectionFailedException
                                          || c.Message.Contains(nameof(Orleans.Runtime.Messaging.ConnectionFailedException), StringComparison.Ordinal))
                ? " (the other nodes could not be reached: do all nodes share Cluster:Certificate, and reach each other's silo ports?)" : "";
            throw new RoomServerStartException(OneLine(e) + hint);
        }

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new RoomServer(app, bound.Select(ClientAddress).ToList(), settings);
    }

    /// <summary>A bound address as a client reaches it: one that means every interface becomes this machine's loopback address.</summary>
    private static Uri ClientAddress(string bound)
    {
        var uri = new UriBuilder(bound);
        if (uri.Host is "0.0.0.0" or "[::]" or "::") uri.Host = "127.0.0.1";
        return uri.Uri;
    }

    private static IEnumerable<Exception> Causes(Exception e)
    {
        for (Exception? at = e; at is not null; at = at.InnerException) yield return at;
    }

    /// <summary>An exception's message, and its causes', on one line.</summary>
    public static string OneLine(Exception e)
    {
        var parts = new List<string>();
        // Only each message's first line: some carry their causes' stack traces in the lines after it.
        for (var at = e; at is not null; at = at.InnerException)
            if (at.Message.ReplaceLineEndings("\n").Split('\n')[0].Trim() is { Length: > 0 } first && !parts.Any(p => p.Contains(first, StringComparison.Ordinal)))
                parts.Add(first);
        return string.Join(": ", parts);
    }

    private static async Task StopWithin(WebApplication app, TimeSpan limit)
    {
        try
        {
            await app.StopAsync().WaitAsync(limit);
            await app.DisposeAsync().AsTask().WaitAsync(limit);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // It did not start: whatever its stop runs into is no longer anyone's concern.
        }
    }

    private const string HubDispatcherLog = "Microsoft.AspNetCore.SignalR.Internal.DefaultHubDispatcher";

    // Likewise for each request, a connection's socket among them, which then lasts as long as the
    // connection: SignalR steps out of that activity around every hub call, at a cost per message.
    private const string RequestLog = "Microsoft.AspNetCore.Hosting.Diagnostics";

    private static void ConfigureCluster(ISiloBuilder silo, RoomServerSettings.ClusterSection cluster, System.Security.Cryptography.X509Certificates.X509Certificate2? certificate)
    {
        if (certificate is not null) ClusterCertificate.Use(silo, certificate);
        silo.Configure<ClusterOptions>(o =>
        {
            o.ClusterId = cluster.ClusterId;
            o.ServiceId = cluster.ServiceId;
        });
        // A lost node is noticed within a few probes, so its members' partners hear of it in seconds.
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            o.ProbeTimeout = TimeSpan.FromSeconds(cluster.ProbeSeconds);
            o.NumMissedProbesLimit = cluster.MissedProbesLimit;
            o.TableRefreshTimeout = TimeSpan.FromSeconds(cluster.TableRefreshSeconds);
            o.MaxJoinAttemptTime = TimeSpan.FromSeconds(cluster.JoinTimeoutSeconds);
        });
        var advertised = IPAddress.Parse(cluster.AdvertisedAddress);
        if (cluster.IsRedis)
        {
            silo.UseRedisClustering(o =>
            {
                o.ConfigurationOptions = StackExchange.Redis.ConfigurationOptions.Parse(cluster.Redis);
                o.CreateRedisKey = _ => MembershipTableGuard.KeyOf(cluster); // the key the guard watches
            });
            silo.ConfigureEndpoints(advertised, cluster.SiloPort, gatewayPort: 0, listenOnAnyHostAddress: false);
        }
        else
        {
            var primary = cluster.PrimarySiloPort == 0 ? null : new IPEndPoint(advertised, cluster.PrimarySiloPort);
            silo.UseLocalhostClustering(cluster.SiloPort, gatewayPort: 0, primary, cluster.ServiceId, cluster.ClusterId);
        }
        silo.AddRoomStorage(cluster);
    }

    /// <summary>How many players wait for an opponent of a style ("free" or "aimed") in a region, cluster-wide.</summary>
    public Task<int> WaitingForMatch(string region, string kind) =>
        app.Services.GetRequiredService<IGrainFactory>().GetGrain<Matchmaking.IQuickMatchGrain>(Matchmaking.QueueKeys.Of(region, kind)).WaitingCount();

    /// <summary>Stops the node, leaving its cluster gracefully if it can within <c>Server:StopTimeoutSeconds</c>.</summary>
    public Task StopAsync()
    {
        // Leaving gracefully means writing to the membership table: with Redis known not to answer, that would only
        // use up the whole bound, so the node goes at once (the others notice it gone, as for a lost node).
        var graceless = app.Services.GetService<MembershipTableGuard>() is { RedisAnswers: false };
        return app.StopAsync(graceless ? new CancellationToken(canceled: true) : default);
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(System.Text.Json.JsonSerializerDefaults.Web)]
[System.Text.Json.Serialization.JsonSerializable(typeof(HealthReport))]
internal sealed partial class HealthJson : System.Text.Json.Serialization.JsonSerializerContext;

public sealed class RoomServerSettingsException(IReadOnlyList<string> problems)
    : Exception("The room server's settings are not usable:" + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  " + p)))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
