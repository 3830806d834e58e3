using System.Reflection;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// docs/protocol.md keeps up with the protocol: every hub method, every method the server calls on a client,
/// and every failure code has its place in it, so a new one cannot be added without being written down.
/// </summary>
public sealed class ProtocolDocumentTests
{
    private static readonly string document = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "protocol.md"));

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Swishmark.slnx"))) return folder.FullName;
        throw new DirectoryNotFoundException("the repository holding Swishmark.slnx was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every code of the protocol's failure codes, by the name it has in code.</summary>
    public static TheoryData<string, int> Codes()
    {
        var codes = new TheoryData<string, int>();
        foreach (var type in typeof(RoomErrors).Assembly.GetTypes()
                     .Where(t => t.Namespace == typeof(RoomErrors).Namespace && t.Name.EndsWith("Errors", StringComparison.Ordinal)))
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(int)))
            codes.Add(type.Name + "." + field.Name, (int)field.GetRawConstantValue()!);
        return codes;
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_code_has_a_row_in_the_table_of_codes(string name, int code) =>
        Assert.True(document.Contains($"\n| {code} |", StringComparison.Ordinal), $"{name} ({code}) has no row in docs/protocol.md's table of codes");

    public static TheoryData<string> HubMethods() => new(EncodingTests.HubMethods());

    [Theory]
    [MemberData(nameof(HubMethods))]
    public void Every_hub_method_is_described(string method) =>
        Assert.True(document.Contains($"### `{method}(", StringComparison.Ordinal) || document.Contains($"`{method}() → ", StringComparison.Ordinal),
            $"the hub method {method} has no heading in docs/protocol.md");

    public static TheoryData<string> ClientMethods() => new(EncodingTests.ClientMethods());

    [Theory]
    [MemberData(nameof(ClientMethods))]
    public void Every_event_is_in_the_table_of_events(string method) =>
        Assert.True(document.Contains($"\n| `{method}` |", StringComparison.Ordinal), $"the event {method} has no row in docs/protocol.md's table of events");

    [Fact]
    public void The_paths_are_the_servers()
    {
        Assert.Contains($"**`{RoomProtocol.HubPath}`**", document);
        Assert.Contains($"`path` is `{LaneProtocol.Path}`", document);
        Assert.Contains($"exactly {MoveFrame.Size} bytes", document);
        Assert.Contains($"of {LaneHello.Size} bytes", document);
    }
}
