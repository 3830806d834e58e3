using System.Globalization;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>The standalone server as an operator meets it: what it prints, how it refuses to start, how it stops.</summary>
public sealed class OperatorTests
{
    private static readonly TimeSpan processLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task Text_a_client_sends_reaches_the_log_without_control_or_format_characters()
    {
        using var node = await NodeProcess.Start("--silo-port", TestServers.FreePort().ToString(), "--log-level", "Information");
        await using var client = await RawClient.Connect(node.Address);
        Assert.Equal(0, (await client.Hub.InvokeAsync<RoomReply>("CreateRoom",
            new CreateRoomRequest(TestServers.RoomName(), new RoomOptions(false, 2, 5000, 0)))).Code);

        // A carriage return that would start a forged line, a colour code, a line separator, a right-to-left override and a tab.
        var reply = await client.Call(1, "x\r\u001b[31mforged\u2028line\u202eend\tof it");

        Assert.Equal(RoomErrors.MethodNotRegistered, reply.Code);
        var line = await LogLine(node, "Refused Call");
        Assert.Contains("x[31mforgedlineendof it", line);
        Assert.DoesNotContain(line, c => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }

    [Theory]
    [InlineData("127.0.0.1:6379,foo=bar", "Keyword 'foo' is not supported")]
    [InlineData("127.0.0.1:6379,password=hunter2,ssl=maybe", "Keyword 'ssl' requires a boolean value")]
    [InlineData("127.0.0.1:notaport", "Cluster:Redis names no Redis server")]
    public async Task A_malformed_Redis_connection_string_stops_the_start_with_one_line_and_exit_code_2(string redis, string expected)
    {
        using var node = NodeProcess.Launch(["--port", "0", "--silo-port", TestServers.FreePort().ToString(), "--cluster", "Redis", "--redis", redis]);

        Assert.Equal(2, await node.Exited(processLimit));
        var problems = node.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, problems.Length); // the heading and the one problem
        Assert.Contains(expected, problems[1]);
        Assert.DoesNotContain("hunter2", node.Output);
    }

    /// <summary>The first line the node has logged that holds <paramref name="marker"/>, up to its end.</summary>
    private static async Task<string> LogLine(NodeProcess node, string marker)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            var output = node.Output;
            var at = output.IndexOf(marker, StringComparison.Ordinal);
            var end = at < 0 ? -1 : output.IndexOf('\n', at);
            if (end > 0) return output[(output.LastIndexOf('\n', at) + 1)..end];
            Assert.True(DateTime.UtcNow < deadline, $"the node never logged \"{marker}\":\n{output}");
            await Task.Delay(50);
        }
    }
}
