using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// Everything a node reads at start: where it listens, how it finds the other nodes, what the game may
/// send, how much of it, and the remote configuration it hands out. Bound from appsettings.json, then
/// environment variables (prefix SWISHMARK_, sections joined by __) and the command line.
/// </summary>
public sealed class RoomServerSettings
{
    public ServerSection Server { get; set; } = new();
    public ClusterSection Cluster { get; set; } = new();
    public LimitSection Limits { get; set; } = new();
    public GameSection Game { get; set; } = new();
    public QuickMatchSection QuickMatch { get; set; } = new();
    public Rankings.RankingsSection Rankings { get; set; } = new();

    /// <summary>Kestrel's own settings; endpoints named under its <c>Endpoints</c> decide where the node listens.</summary>
    public Microsoft.Extensions.Configuration.IConfigurationSection? Kestrel { get; set; }

    /// <summary>Text values by key that the game fetches at start-up, such as the version gate's "Cversion".</summary>
    public Dictionary<string, string> RemoteConfig { get; set; } = new();

    public sealed class ServerSection
    {
        public string Host { get; set; } = "127.0.0.1";
        /// <summary>0 picks a free port (tests read the real one back).</summary>
        public int Port { get; set; } = DefaultPort;
        /// <summary>The region of a client that asks for the empty region code.</summary>
        public string DefaultRegion { get; set; } = "eu";
        /// <summary>Whether members may carry their moves over a move lane beside the hub (the hub's Move works either way).</summary>
        public bool MoveLanes { get; set; } = true;
        /// <summary>Where the node keeps its files (the boards' database); "" for the platform's data folder.</summary>
        public string DataFolder { get; set; } = "";
        /// <summary>
        /// Addresses to listen on, separated by ';' (for example http://0.0.0.0:5480), in place of <see cref="Host"/> and
        /// <see cref="Port"/>; what --urls and ASPNETCORE_URLS give.
        /// </summary>
        public string Urls { get; set; } = "";
        /// <summary>How long a stop may take: the node leaves its cluster gracefully within it if it can, and ends anyway.</summary>
        public double StopTimeoutSeconds { get; set; } = 10;
    }

    public sealed class ClusterSection
    {
        /// <summary>"Localhost" (one node, or nodes pointed at a primary) or "Redis".</summary>
        public string Mode { get; set; } = "Localhost";
        /// <summary>The Redis connection string in Redis mode. May hold a password: never logged.</summary>
        public string Redis { get; set; } = "";
        public string ClusterId { get; set; } = "swishmark";
        public string ServiceId { get; set; } = "swishmark-rooms";
        /// <summary>The silo's port for talking to other nodes; 0 picks a free one.</summary>
        public int SiloPort { get; set; } = 11111;
        /// <summary>In localhost mode, the silo port of the node the others join; 0 means this node is the primary.</summary>
        public int PrimarySiloPort { get; set; }
        /// <summary>The address other nodes reach this one at.</summary>
        public string AdvertisedAddress { get; set; } = "127.0.0.1";
        /// <summary>How often nodes probe each other; a node that misses <see cref="MissedProbesLimit"/> probes in a row is declared dead.</summary>
        public double ProbeSeconds { get; set; } = 1;
        public int MissedProbesLimit { get; set; } = 3;
        /// <summary>
        /// How often each node rereads the membership table besides what other nodes tell it: the bound on how
        /// long a node can go on with a stale view of the cluster (a join it was not told of, say).
        /// </summary>
        public double TableRefreshSeconds { get; set; } = 60;
        /// <summary>How long a node tries to join its cluster (reach every active node) before it gives up and does not start.</summary>
        public double JoinTimeoutSeconds { get; set; } = 60;
        /// <summary>
        /// The certificate the nodes authenticate each other with (mutual TLS), the same file on every node: a PKCS#12
        /// file (.pfx, .p12) or a PEM certificate, its key in the same file or in <see cref="CertificateKey"/>.
        /// </summary>
        public string Certificate { get; set; } = "";
        /// <summary>A PEM file with the certificate's private key, when it is not in the certificate's file.</summary>
        public string CertificateKey { get; set; } = "";
        /// <summary>The PKCS#12 file's password. Never logged.</summary>
        public string CertificatePassword { get; set; } = "";
        /// <summary>Says plainly that nothing but the nodes can reach their silo ports, so a cluster off loopback may go without a certificate.</summary>
        public bool TrustedNetwork { get; set; }
        /// <summary>
        /// In Redis mode, how long a stored room outlives its last write. Rooms write theirs at every change and
        /// again every half of this, so only a room whose node was lost and that nobody took up is let go.
        /// </summary>
        public double RoomStateExpiryMinutes { get; set; } = 60;

        public bool IsRedis => Mode.Equals("redis", StringComparison.OrdinalIgnoreCase);
    }

    public sealed class LimitSection
    {
        public int MaxRoomNameLength { get; set; } = 32;
        public int MaxPlayersPerRoom { get; set; } = 16;
        public int MaxPlayerTtlMs { get; set; } = 300_000;
        public int MaxEmptyRoomTtlMs { get; set; } = 300_000;
        public int MaxSceneIndex { get; set; } = 255;
        public int MaxObjectsPerPlayer { get; set; } = 16;
        public int MaxKeptEventsPerRoom { get; set; } = 128;
        /// <summary>Largest remote-call argument text accepted; a larger one is refused with a reply.</summary>
        public int MaxArgumentBytes { get; set; } = 4096;
        /// <summary>Largest hub message at all; SignalR closes a connection that sends more.</summary>
        public int MaxMessageBytes { get; set; } = 64 * 1024;
        /// <summary>Room creations and joins: a burst, then this many a second.</summary>
        public double RoomAttemptsPerSecond { get; set; } = 1;
        public int RoomAttemptBurst { get; set; } = 5;
        public double CallsPerSecond { get; set; } = 20;
        public int CallBurst { get; set; } = 40;
        public double MovesPerSecond { get; set; } = 60;
        public int MoveBurst { get; set; } = 120;
        /// <summary>A client silent for this long is treated as gone; it must send keep-alives more often.</summary>
        public double ClientTimeoutSeconds { get; set; } = 15;
        public double KeepAliveSeconds { get; set; } = 5;
        /// <summary>A connection that has not said hello this long after its handshake is closed.</summary>
        public double HelloTimeoutSeconds { get; set; } = 10;

        // What one member's delivery may hold up: a member whose queue overflows or whose socket takes
        // longer than this to take one message is dropped, so nobody else waits for it.
        public int MaxQueuedMessagesPerMember { get; set; } = 256;
        /// <summary>The same bound in bytes: what a member's outbox may hold, whatever the number of messages.</summary>
        public int MaxQueuedBytesPerMember { get; set; } = 64 * 1024;
        public double SendStallSeconds { get; set; } = 5;
        /// <summary>The system's send buffer of each client socket: what it takes in before a client that stops reading holds its sends.</summary>
        public int SocketSendBufferBytes { get; set; } = 8 * 1024;

        // Limits per client address, for the whole node (the load bench's clients all come from one address).
        public int MaxConnectionsPerAddress { get; set; } = 5000;
        public double ConnectionsPerSecondPerAddress { get; set; } = 500;
        public int ConnectionBurstPerAddress { get; set; } = 5000;
        public double RoomCreationsPerSecondPerAddress { get; set; } = 100;
        public int RoomCreationBurstPerAddress { get; set; } = 2500;
        public int MaxRoomsPerAddress { get; set; } = 2500;

        /// <summary>Rooms this node hosts at most.</summary>
        public int MaxRooms { get; set; } = 20_000;
        /// <summary>What a room keeps for later arrivals, in bytes, besides <see cref="MaxKeptEventsPerRoom"/>.</summary>
        public int MaxKeptBytesPerRoom { get; set; } = 32 * 1024;
        /// <summary>Beyond the room's caps, each member keeps one call of each method with arguments this small (the match's own notices).</summary>
        public int ReservedCallArgumentBytes { get; set; } = 256;
        /// <summary>Managed memory above which the node refuses new rooms; 0 turns the check off.</summary>
        public int MemoryBudgetMegabytes { get; set; } = 2048;

        /// <summary>A move's time stamp may stray this far from the sender's earlier stamps as the server's clock sees them.</summary>
        public double MaxMoveClockSkewSeconds { get; set; } = 10;
        /// <summary>How long a move lane's ticket stays good after the hub handed it out.</summary>
        public double MoveLaneTicketSeconds { get; set; } = 30;
        /// <summary>Refused clients logged at Information, at most this many lines a second per node.</summary>
        public int RefusalLogLinesPerSecond { get; set; } = 10;

        /// <summary>How long a room nobody is in holds its creator's address's place before it gives way to a new room of that address.</summary>
        public double EmptyRoomGraceSeconds { get; set; } = 5;

        // Failed attempts at room names per address (a join of a room not there or full, a creation under a
        // taken name): this many free, forgiven at this rate; past them the address waits before its next
        // attempt, from the first back-off doubling with each failure up to the longest.
        public int FailedJoinBurstPerAddress { get; set; } = 10;
        public double FailedJoinsForgivenPerMinute { get; set; } = 10;
        public double FailedJoinBackOffSeconds { get; set; } = 1;
        public double MaxFailedJoinBackOffSeconds { get; set; } = 60;
    }

    /// <summary>The game's own names: the object templates it creates online and the methods it calls remotely.</summary>
    public sealed class GameSection
    {
        public List<string> Templates { get; set; } = new();
        public List<string> Methods { get; set; } = new();
    }

    public const int DefaultPort = RoomProtocol.DefaultPort;

    /// <summary>What is wrong with a Redis connection string, without repeating it (it may hold a password); null when it parses.</summary>
    private static string? RedisProblem(string connection)
    {
        try
        {
            return StackExchange.Redis.ConfigurationOptions.Parse(connection).EndPoints.Count == 0
                ? "Cluster:Redis names no Redis server (host:port)." : null;
        }
        catch (ArgumentException e)
        {
            var reason = e.ParamName is { } name ? e.Message.Replace($" (Parameter '{name}')", "", StringComparison.Ordinal) : e.Message;
            return $"Cluster:Redis is not a Redis connection string: {reason}";
        }
    }

    /// <summary>The problems that keep a node from starting, each as a sentence; empty when it can start.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (Server.Port is < 0 or > 65535) problems.Add($"Server:Port must be 0 to 65535, not {Server.Port}.");
        if (!System.Net.IPAddress.TryParse(Server.Host, out _) && Server.Host != "localhost")
            problems.Add($"Server:Host must be an IP address or localhost, not \"{Server.Host}\".");
        problems.AddRange(ListenPlan.Problems(Server));
        if (Server.StopTimeoutSeconds <= 0) problems.Add("Server:StopTimeoutSeconds must be above 0.");
        if (!RegionCodes.IsWellFormed(Server.DefaultRegion) || Server.DefaultRegion.Length == 0)
            problems.Add($"Server:DefaultRegion must be 1 to {RegionCodes.MaxLength} lower-case letters, not \"{Server.DefaultRegion}\".");
        switch (Cluster.Mode.ToLowerInvariant())
        {
            case "localhost": break;
            case "redis":
                if (string.IsNullOrWhiteSpace(Cluster.Redis))
                    problems.Add("Cluster:Mode is Redis but Cluster:Redis (the connection string) is empty.");
                else if (RedisProblem(Cluster.Redis) is { } redis) problems.Add(redis);
                if (Cluster.SiloPort == 0)
                    problems.Add("Cluster:SiloPort must be a port of its own in Redis mode (1 to 65535): the other nodes reach this one there.");
                break;
            default:
                problems.Add($"Cluster:Mode must be Localhost or Redis, not \"{Cluster.Mode}\".");
                break;
        }
        if (ClusterCertificate.Problem(Cluster) is { } authentication) problems.Add(authentication);
        if (Cluster.SiloPort is < 0 or > 65535) problems.Add($"Cluster:SiloPort must be 0 to 65535, not {Cluster.SiloPort}.");
        if (!System.Net.IPAddress.TryParse(Cluster.AdvertisedAddress, out _))
            problems.Add($"Cluster:AdvertisedAddress must be an IP address, not \"{Cluster.AdvertisedAddress}\".");
        if (Limits.KeepAliveSeconds <= 0 || Limits.ClientTimeoutSeconds <= Limits.KeepAliveSeconds)
            problems.Add("Limits:ClientTimeoutSeconds must be longer than Limits:KeepAliveSeconds, which must be above 0.");
        if (Limits.MaxArgumentBytes >= Limits.MaxMessageBytes)
            problems.Add("Limits:MaxArgumentBytes must be below Limits:MaxMessageBytes, so an oversized call still gets a reply.");
        if (Limits.RoomAttemptsPerSecond <= 0 || Limits.CallsPerSecond <= 0 || Limits.MovesPerSecond <= 0
            || Limits.RoomAttemptBurst < 1 || Limits.CallBurst < 1 || Limits.MoveBurst < 1)
            problems.Add("Limits: every rate must be above 0 and every burst at least 1.");
        if (Limits.ConnectionsPerSecondPerAddress <= 0 || Limits.RoomCreationsPerSecondPerAddress <= 0
            || Limits.ConnectionBurstPerAddress < 1 || Limits.RoomCreationBurstPerAddress < 1)
            problems.Add("Limits: the per-address rates must be above 0 and their bursts at least 1.");
        if (Limits.MaxQueuedMessagesPerMember < 16 || Limits.SendStallSeconds <= 0)
            problems.Add("Limits:MaxQueuedMessagesPerMember must be at least 16 and Limits:SendStallSeconds above 0.");
        if (Limits.MaxQueuedBytesPerMember < 4096 || Limits.SocketSendBufferBytes < 4096)
            problems.Add("Limits:MaxQueuedBytesPerMember and Limits:SocketSendBufferBytes must be at least 4096.");
        if (Limits.MaxConnectionsPerAddress < 1 || Limits.MaxRoomsPerAddress < 1 || Limits.MaxRooms < 1)
            problems.Add("Limits:MaxConnectionsPerAddress, Limits:MaxRoomsPerAddress and Limits:MaxRooms must be at least 1.");
        if (Limits.MaxKeptBytesPerRoom < 1024 || Limits.ReservedCallArgumentBytes < 0 || Limits.MemoryBudgetMegabytes < 0)
            problems.Add("Limits:MaxKeptBytesPerRoom must be at least 1024; Limits:ReservedCallArgumentBytes and Limits:MemoryBudgetMegabytes not below 0.");
        if (Limits.HelloTimeoutSeconds <= 0) problems.Add("Limits:HelloTimeoutSeconds must be above 0.");
        if (Limits.MaxMoveClockSkewSeconds <= 0) problems.Add("Limits:MaxMoveClockSkewSeconds must be above 0.");
        if (Limits.MoveLaneTicketSeconds <= 0) problems.Add("Limits:MoveLaneTicketSeconds must be above 0.");
        if (!(Limits.EmptyRoomGraceSeconds >= 0)) problems.Add("Limits:EmptyRoomGraceSeconds must not be below 0.");
        if (Limits.FailedJoinBurstPerAddress < 1 || !(Limits.FailedJoinsForgivenPerMinute > 0) || !(Limits.FailedJoinBackOffSeconds > 0)
            || !(Limits.MaxFailedJoinBackOffSeconds >= Limits.FailedJoinBackOffSeconds))
            problems.Add("Limits:FailedJoinBurstPerAddress must be at least 1, Limits:FailedJoinsForgivenPerMinute and Limits:FailedJoinBackOffSeconds above 0, "
                         + "and Limits:MaxFailedJoinBackOffSeconds not below Limits:FailedJoinBackOffSeconds.");
        if (Cluster.JoinTimeoutSeconds <= 0) problems.Add("Cluster:JoinTimeoutSeconds must be above 0.");
        if (Cluster.TableRefreshSeconds <= 0)
            problems.Add("Cluster:TableRefreshSeconds must be above 0.");
        if (!(Cluster.RoomStateExpiryMinutes * 60_000 >= 2.0 * Limits.MaxPlayerTtlMs))
            problems.Add($"Cluster:RoomStateExpiryMinutes must be at least twice Limits:MaxPlayerTtlMs ({2.0 * Limits.MaxPlayerTtlMs / 60_000:0.##} minutes), "
                         + "so a stored room lasts as long as its players may take to come back.");
        if (Cluster.ProbeSeconds <= 0 || Cluster.MissedProbesLimit < 1)
            problems.Add("Cluster:ProbeSeconds must be above 0 and Cluster:MissedProbesLimit at least 1.");
        if (Game.Templates.Count == 0) problems.Add("Game:Templates is empty: no object could be created online.");
        if (Game.Methods.Count == 0) problems.Add("Game:Methods is empty: no remote call could be made.");
        problems.AddRange(QuickMatch.Problems());
        problems.AddRange(Rankings.Problems());
        return problems;
    }
}
