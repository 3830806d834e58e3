using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Hosting;

namespace Swishmark.Rooms.Tests;

public sealed class RoomSettingsTests
{
    [Fact]
    public void The_region_map_sends_unnamed_regions_to_the_default_server()
    {
        var settings = RoomSettings.Parse("""{ "regions": { "": "http://127.0.0.1:6000", "eu": "http://10.1.2.3:5480" }, "startEmbeddedServer": false }""");

        Assert.Equal(new Uri("http://10.1.2.3:5480"), settings.AddressFor("eu"));
        Assert.Equal(new Uri("http://127.0.0.1:6000"), settings.AddressFor(""));
        Assert.Equal(new Uri("http://127.0.0.1:6000"), settings.AddressFor("jp"));
        Assert.False(settings.MayStartEmbeddedServerAt(settings.AddressFor("")));
    }

    [Fact]
    public void With_no_settings_the_game_uses_its_own_machine_and_may_start_a_server_there_only()
    {
        var settings = RoomSettings.Parse("{}");

        Assert.Equal(RoomSettings.DefaultAddress, settings.AddressFor("us"));
        Assert.True(settings.MayStartEmbeddedServerAt(RoomSettings.DefaultAddress));
        Assert.False(settings.MayStartEmbeddedServerAt(new Uri("http://192.0.2.7:5480")));
    }

    [Theory]
    [InlineData("{ \"regions\": ", "not valid JSON")]
    [InlineData("[]", "expected an object")]
    [InlineData("{ \"regions\": [\"eu\"] }", "must map region codes")]
    [InlineData("{ \"regions\": { \"EU\": \"http://127.0.0.1:1\" } }", "\"EU\" is not a region code")]
    [InlineData("{ \"regions\": { \"eu\": \"ftp://127.0.0.1\" } }", "region \"eu\" must be an http")]
    [InlineData("{ \"regions\": { \"eu\": 5 } }", "region \"eu\" must be an http")]
    [InlineData("{ \"startEmbeddedServer\": \"yes\" }", "must be true or false")]
    public void A_broken_settings_file_says_what_is_wrong(string json, string expected) =>
        Assert.Contains(expected, Assert.Throws<FormatException>(() => RoomSettings.Parse(json)).Message);
}

public sealed class RoomServerSettingsTests
{
    [Theory]
    [InlineData("Redis", "", "Cluster:Redis (the connection string) is empty")]
    [InlineData("Mesh", "", "Cluster:Mode must be Localhost or Redis")]
    public void A_cluster_setting_that_cannot_work_is_named(string mode, string redis, string expected)
    {
        var settings = TestServers.Settings(s => { s.Cluster.Mode = mode; s.Cluster.Redis = redis; });

        Assert.Contains(settings.Problems(), p => p.Contains(expected));
    }

    public static TheoryData<Action<RoomServerSettings>, string> BrokenSettings => new()
    {
        { s => s.Server.Port = 70000, "Server:Port must be 0 to 65535" },
        { s => s.Server.Host = "example", "Server:Host must be an IP address" },
        { s => s.Server.DefaultRegion = "", "Server:DefaultRegion" },
        { s => s.Limits.ClientTimeoutSeconds = s.Limits.KeepAliveSeconds, "longer than Limits:KeepAliveSeconds" },
        { s => s.Limits.MaxArgumentBytes = s.Limits.MaxMessageBytes, "below Limits:MaxMessageBytes" },
        { s => s.Limits.CallsPerSecond = 0, "every rate must be above 0" },
        { s => s.Limits.RoomCreationsPerSecondPerAddress = 0, "per-address rates must be above 0" },
        { s => s.Limits.MaxQueuedMessagesPerMember = 0, "Limits:MaxQueuedMessagesPerMember must be at least 16" },
        { s => s.Limits.MaxRooms = 0, "Limits:MaxRooms must be at least 1" },
        { s => s.Limits.MaxKeptBytesPerRoom = 10, "Limits:MaxKeptBytesPerRoom must be at least 1024" },
        { s => s.Limits.EmptyRoomGraceSeconds = -1, "Limits:EmptyRoomGraceSeconds must not be below 0" },
        { s => s.Limits.MaxFailedJoinBackOffSeconds = s.Limits.FailedJoinBackOffSeconds / 2, "Limits:MaxFailedJoinBackOffSeconds not below" },
        { s => s.Cluster.ProbeSeconds = 0, "Cluster:ProbeSeconds must be above 0" },
        { s => s.Cluster.TableRefreshSeconds = 0, "Cluster:TableRefreshSeconds must be above 0" },
        // A stored room must last while its players may still come back.
        { s => s.Cluster.RoomStateExpiryMinutes = 2 * s.Limits.MaxPlayerTtlMs / 60_000.0 - 1, "Cluster:RoomStateExpiryMinutes must be at least twice Limits:MaxPlayerTtlMs" },
        { s => s.Game.Methods.Clear(), "Game:Methods is empty" },
        { s => { s.Cluster.Mode = "Redis"; s.Cluster.Redis = "127.0.0.1:6379"; s.Cluster.SiloPort = 0; }, "Cluster:SiloPort must be a port of its own in Redis mode" },
        { s => { s.Cluster.Mode = "Redis"; s.Cluster.Redis = "127.0.0.1:6379"; s.Cluster.AdvertisedAddress = "10.0.0.5"; }, "Cluster:Certificate is needed in Redis mode on 10.0.0.5" },
        { s => s.Game.Templates.Clear(), "Game:Templates is empty" },
        { s => s.Rankings.Store = "Files", "Rankings:Store must be Sqlite, Redis or empty" },
        { s => s.Rankings.ArchivedWeeks = -1, "Rankings:ArchivedWeeks must be 0 to 52" },
        { s => s.Rankings.PlayerSubmissionsPerMinute = 0, "submission rates must be above 0" },
        { s => s.Rankings.Store = "Redis", "Rankings:Store is Redis but Cluster:Redis (the connection string) is empty" },
        { s => s.Rankings.ReplayChecker = "/nowhere/Swishmark", "Rankings:ReplayChecker names no file" },
        { s => s.Rankings.ReplayCheckSeconds = 0, "Rankings:ReplayCheckSeconds must be above 0" },
        { s => s.Rankings.ReplayChecksAtOnce = 0, "Rankings:ReplayChecksAtOnce must be 1 to 64" },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public async Task A_node_with_unusable_settings_does_not_start_and_names_each_problem(Action<RoomServerSettings> breakIt, string expected)
    {
        var settings = TestServers.Settings(breakIt);

        var error = await Assert.ThrowsAsync<RoomServerSettingsException>(() => RoomServer.StartAsync(settings));

        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("10.0.0.5", true)]
    public void A_cluster_off_loopback_may_go_without_a_certificate_only_on_a_network_said_to_be_trusted(string advertised, bool trusted)
    {
        var settings = TestServers.Settings(s =>
        {
            s.Cluster.Mode = "Redis";
            s.Cluster.Redis = "127.0.0.1:6379";
            s.Cluster.AdvertisedAddress = advertised;
            s.Cluster.TrustedNetwork = trusted;
        });

        Assert.Empty(settings.Problems());
    }

    [Fact]
    public void The_shipped_settings_are_usable_and_list_the_games_names()
    {
        var settings = RoomServerConfiguration.Load([], out _);

        Assert.Empty(settings.Problems());
        Assert.Equal(OnlineNames.Match.Methods, settings.Game.Methods);
        Assert.Equal(OnlineNames.Match.Templates, settings.Game.Templates);
        Assert.Equal(RoomServerSettings.DefaultPort, settings.Server.Port);
    }

    [Fact]
    public void The_command_line_overrides_the_shipped_settings()
    {
        var settings = RoomServerConfiguration.Load(["--port", "5481", "--cluster", "Redis", "--redis", "127.0.0.1:6380", "--RemoteConfig:Cversion", "2.0",
            "--data", "/srv/swishmark"], out _);

        Assert.Equal((5481, "Redis", "127.0.0.1:6380", "2.0", "/srv/swishmark"),
            (settings.Server.Port, settings.Cluster.Mode, settings.Cluster.Redis, settings.RemoteConfig["Cversion"], settings.Server.DataFolder));
    }
}
