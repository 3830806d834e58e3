using System.Numerics;
using System.Text.Json;
using Swishmark.Engine;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

// What the members of a room share: networked objects, their moves (sent at the service's rate and
// smoothed on arrival), and remote calls.
public sealed partial class RoomClient
{
    private readonly Dictionary<int, TransformBuffer> copies = new();
    private readonly TransformSender outgoing = new(options.SendRate, options.Clock);
    private int nextObject;

    public NetworkIdentity? Instantiate(string template, Vector2 position, float rotation)
    {
        if (connection is not { } link || CurrentRoom is not { } room) return null;
        if (!IsFinite(position, rotation))
        {
            Log.Write($"rooms: not creating \"{template}\" at a position that is not a number");
            return null;
        }
        if (nextObject >= RoomProtocol.IdentitiesPerActor - 1)
        {
            Log.Write("rooms: this player has no identities left in the room");
            return null;
        }
        var identity = new NetworkIdentity(room.LocalActor * RoomProtocol.IdentitiesPerActor + ++nextObject);
        Request(link, "Instantiate", new InstantiateRequest(identity.Value, template, position.X, position.Y, rotation), RefusalOnly);
        return identity;
    }

    public NetworkIdentity SceneIdentity(int number) =>
        number is > 0 and < RoomProtocol.IdentitiesPerActor
            ? new NetworkIdentity(number)
            : throw new ArgumentOutOfRangeException(nameof(number), number, "Scene identities are 1 to 999.");

    public bool IsMine(NetworkIdentity identity) => CurrentRoom is { } room && identity.Owner == room.LocalActor;

    public void SendTransform(NetworkIdentity identity, Vector2 position, float rotation)
    {
        if (!IsMine(identity) || !IsFinite(position, rotation)) return;
        outgoing.Offer(new TransformUpdate(identity.Value, position.X, position.Y, rotation, Now));
    }

    public bool TrySampleTransform(NetworkIdentity identity, out Vector2 position, out float rotation)
    {
        if (copies.TryGetValue(identity.Value, out var buffer))
            return buffer.TrySample(Now, options.InterpolationDelay.TotalSeconds, out position, out rotation);
        (position, rotation) = (default, 0);
        return false;
    }

    // JSON has no NaN or infinity, and the court has no such place.
    private static bool IsFinite(Vector2 position, float rotation) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(rotation);

    private void OnObjectCreated(NetworkObjectInfo obj)
    {
        if (CurrentRoom is null) return;
        ObjectCreated?.Invoke(new NetworkObject(new NetworkIdentity(obj.Id), obj.Template, new Vector2(obj.X, obj.Y), obj.Rotation));
    }

    private void OnMoved(TransformUpdate update, double arrived)
    {
        if (CurrentRoom is null) return;
        if (!copies.TryGetValue(update.Id, out var buffer)) copies[update.Id] = buffer = new TransformBuffer();
        buffer.Add(update.Time, arrived, new Vector2(update.X, update.Y), update.Rotation);
    }

    private void FlushTransforms()
    {
        if (connection is not { } link) return;
        foreach (var update in outgoing.TakeDue())
            if (lane is not { } open || !open.Send(update)) _ = SendQuietly(link, update);
    }

    // ---- remote calls ----

    public bool RemoteCall(NetworkIdentity identity, string method, bool keepForLaterArrivals, params object?[] arguments)
    {
        // A link whose socket has just died is no longer connected, though its report of that may still be on its way:
        // a call made then would be lost, while a false here lets the caller keep it for the way back.
        if (connection is not { State: Microsoft.AspNetCore.SignalR.Client.HubConnectionState.Connected } link || CurrentRoom is null) return false;
        string json;
        try
        {
            json = JsonSerializer.Serialize(arguments);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or JsonException)
        {
            Log.Write($"rooms: the arguments of \"{method}\" cannot be sent: {e.Message}");
            return false;
        }
        var request = new RemoteCallRequest(identity.Value, method, json, keepForLaterArrivals);
        Request(link, "Call", request, RefusalOnly);
        return true;
    }

    private void OnRemoteCall(RemoteCallEvent call)
    {
        if (CurrentRoom is null) return;
        if (!options.Methods.Contains(call.Method))
        {
            Log.Write($"rooms: ignoring a call of an unregistered method \"{call.Method}\"");
            return;
        }
        RemoteCallReceived?.Invoke(new RemoteCall(new NetworkIdentity(call.ViewId), call.Method, call.Sender, ParseArguments(call.Arguments)));
    }

    private static IReadOnlyList<JsonElement> ParseArguments(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToArray() : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }
}
