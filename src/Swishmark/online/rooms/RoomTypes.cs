using System.Numerics;
using System.Text.Json;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

/// <summary>An object's identity in a room. Identities of player n are n * 1000 + 1 and up; below 1000 they belong to the scene.</summary>
public readonly record struct NetworkIdentity(int Value)
{
    public int Owner => RoomProtocol.OwnerOf(Value);
    public bool IsSceneIdentity => Value < RoomProtocol.IdentitiesPerActor;
    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public sealed record RoomInfo(string Name, string Region, int LocalActor, int PlayerCount, int MaxPlayers)
{
    public bool IsCreator => LocalActor == RoomProtocol.CreatorActor;
}

/// <summary>Another member: its actor number, whether it is away, the room's count of active players, and its name ("" for none).</summary>
public sealed record RemotePlayer(int Actor, bool IsInactive, int PlayerCount, string Name = "");

/// <summary>Another member's object to show on this device.</summary>
public sealed record NetworkObject(NetworkIdentity Identity, string Template, Vector2 Position, float Rotation);

public sealed record RemoteCall(NetworkIdentity Target, string Method, int Sender, IReadOnlyList<JsonElement> Arguments);

public enum DisconnectCause
{
    /// <summary>The game asked to disconnect.</summary>
    ClientRequest,
    /// <summary>No server answered at the region's address.</summary>
    ServerUnreachable,
    /// <summary>The connection dropped or timed out.</summary>
    ConnectionLost,
    /// <summary>The server turned the connection down, for example for an outdated game.</summary>
    Refused,
}
