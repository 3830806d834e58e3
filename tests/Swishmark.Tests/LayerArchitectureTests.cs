using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using NetArchTest.Rules;

namespace Swishmark.Tests;

/// <summary>
/// The code's layers, lowest first: the engine (an assembly of its own), then the game's content, profile,
/// match, screens, meta, online and shell. A type may use its own layer and those below it, never one above.
/// The room protocol is an assembly that the game's service clients and the server share; only the shell,
/// which starts the embedded server, uses the server itself. The rules read the built assemblies' type
/// references, so a using line that nothing needs breaks none of them, and any real use does.
/// </summary>
public sealed class LayerArchitectureTests
{
    /// <summary>The layers' namespaces, lowest first: each may use only itself and the ones before it.</summary>
    private static readonly string[] Layers =
    [
        "Swishmark.Engine", "Swishmark.Content", "Swishmark.Profile", "Swishmark.Match", "Swishmark.Screens",
        "Swishmark.Meta", "Swishmark.Online", "Swishmark.Shell",
    ];

    /// <summary>The layers that speak to the game's own server: the score boards (meta), the rooms (online), the start-up.</summary>
    private static readonly string[] ProtocolSpeakers = ["Swishmark.Meta", "Swishmark.Online", "Swishmark.Shell"];

    private const string Protocol = "Swishmark.Rooms.Protocol";

    private static readonly Assembly EngineAssembly = typeof(global::Swishmark.Engine.Host.GameHost).Assembly;
    private static readonly Assembly GameAssembly = typeof(global::Swishmark.Shell.GameBoot).Assembly;
    private static readonly Assembly ProtocolAssembly = typeof(global::Swishmark.Rooms.Protocol.RoomProtocol).Assembly;
    private static readonly Assembly ServerAssembly = typeof(global::Swishmark.Rooms.Hosting.RoomServer).Assembly;

    public static TheoryData<string> EveryLayer() => new(Layers);

    [Theory]
    [MemberData(nameof(EveryLayer))]
    public void A_layer_uses_no_layer_above_its_own(string layer)
    {
        var above = Layers[(Array.IndexOf(Layers, layer) + 1)..];
        var uses = above.SelectMany(higher => Failing(InLayer(layer).ShouldNot().HaveDependencyOn(higher)).Select(type => $"{type} uses {higher}"));
        Assert.Empty(uses);
    }

    [Fact]
    public void Every_type_of_the_engine_and_the_game_is_in_a_layer()
    {
        // The entry point (the top-level program) is the start-up's; the compiler adds types of its own, and so
        // does the Orleans code generator that the room server's packages bring along.
        var entryPoint = GameAssembly.EntryPoint?.DeclaringType;
        var outside = EngineAssembly.GetTypes().Concat(GameAssembly.GetTypes())
            .Where(t => t != entryPoint && t.DeclaringType is null && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .Where(t => !InNamespace(t.Namespace, "OrleansCodeGen"))
            .Where(t => !Layers.Any(layer => InNamespace(t.Namespace, layer)))
            .Select(t => t.FullName);
        Assert.Empty(outside);
    }

    [Fact]
    public void The_engine_assembly_references_neither_the_game_nor_the_room_server_nor_the_protocol()
    {
        var references = EngineAssembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(GameAssembly.GetName().Name, references);
        Assert.DoesNotContain(ServerAssembly.GetName().Name, references);
        Assert.DoesNotContain(ProtocolAssembly.GetName().Name, references);
    }

    [Fact]
    public void The_protocol_references_no_other_project()
    {
        var ours = ProtocolAssembly.GetReferencedAssemblies().Select(a => a.Name!).Where(name => name.StartsWith("Swishmark", StringComparison.Ordinal));
        Assert.Empty(ours);
    }

    [Fact]
    public void Only_the_shell_uses_the_room_server()
    {
        var server = ServerAssembly.GetTypes().Select(t => t.Namespace).OfType<string>()
            .Where(ns => ns.StartsWith("Swishmark.Rooms", StringComparison.Ordinal) && !InNamespace(ns, Protocol)).Distinct().ToArray();
        Assert.NotEmpty(server);
        var users = Failing(Types.InAssemblies([EngineAssembly, GameAssembly]).That().DoNotResideInNamespace("Swishmark.Shell")
            .ShouldNot().HaveDependencyOnAny(server));
        Assert.Empty(users);
    }

    [Fact]
    public void Only_the_score_boards_the_rooms_and_the_shell_speak_the_room_protocol()
    {
        var speakers = Layers.Except(ProtocolSpeakers).SelectMany(layer => Failing(InLayer(layer).ShouldNot().HaveDependencyOn(Protocol)));
        Assert.Empty(speakers);
    }

    [Fact]
    public void The_engine_carries_no_game_name()
    {
        // Every text written in the engine's code: the game hands it its name (and with it the folders', the
        // log's and the variables' names) when it starts.
        using var file = File.OpenRead(EngineAssembly.Location);
        using var pe = new PEReader(file);
        var metadata = pe.GetMetadataReader();
        var texts = new List<string>();
        for (var handle = MetadataTokens.UserStringHandle(1); !handle.IsNil; handle = metadata.GetNextHandle(handle))
            texts.Add(metadata.GetUserString(handle));
        Assert.NotEmpty(texts);
        Assert.DoesNotContain(texts, text => text.Contains("swishmark", StringComparison.OrdinalIgnoreCase));
    }

    private static PredicateList InLayer(string layer) =>
        Types.InAssemblies([EngineAssembly, GameAssembly]).That().ResideInNamespaceMatching("^" + layer.Replace(".", "\\.") + "(\\.|$)");

    private static IEnumerable<string> Failing(ConditionList rule) => rule.GetResult().FailingTypeNames ?? [];

    private static bool InNamespace(string? ns, string root) => ns is not null && (ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal));
}
