using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Swishmark.Online;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>The game's client sends a request again when the server answers "try again", as it does while its cluster changes over.</summary>
public sealed class RetryTests
{
    /// <summary>A stand-in server that answers every room request twice with "try again" before it does what was asked.</summary>
    public sealed class ChangingOverHub(ConcurrentDictionary<string, int> attempts) : Hub
    {
        private bool Again(string method) => attempts.AddOrUpdate(method, 1, (_, n) => n + 1) <= 2;
        private static readonly OperationReply tryAgain = new(RoomErrors.TryAgain, "changing over");

        public HelloReply Hello(HelloRequest request) => new(0, "", "eu");
        public OperationReply JoinLobby() => OperationReply.Ok;

        public RoomReply CreateRoom(CreateRoomRequest request) => Again("create")
            ? new RoomReply(tryAgain.Code, tryAgain.Message, null)
            : new RoomReply(0, "", new RoomSnapshot(request.Name, "eu", 1, 2, [new PlayerInfo(1, false)], -1, []));

        public OperationReply Call(RemoteCallRequest request) => Again("call") ? tryAgain : OperationReply.Ok;
    }

    [Fact]
    public async Task Requests_answered_with_try_again_are_sent_again_until_they_succeed()
    {
        var attempts = new ConcurrentDictionary<string, int>();
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Services.AddSingleton(attempts);
        // Pings well inside the device's server time-out, as the real server's are: a slow stretch on a busy machine
        // must not look like a dead server.
        builder.Services.AddSignalR(o => o.KeepAliveInterval = TimeSpan.FromSeconds(0.5)).AddMessagePackProtocol();
        await using var app = builder.Build();
        app.MapHub<ChangingOverHub>(RoomProtocol.HubPath);
        await app.StartAsync();
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

        await using var device = await GameDevice.Online(address);
        await device.Create("AB123", new RoomOptions(false, 2, 45_000, 0));
        await device.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.ReadyNotice, true));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (attempts.GetValueOrDefault("call") < 3 && DateTime.UtcNow < deadline) await Task.Delay(20);
        await Task.Delay(200);

        Assert.Equal((3, 3), (attempts["create"], attempts["call"]));
        Assert.DoesNotContain(device.Reports, r => r.Kind is "createFailed" or "refused");
    }
}
