using System.Numerics;
using Swishmark.Engine;
using Swishmark.Engine.Scenes;

namespace Swishmark.Online.Rooms;

/// <summary>
/// The room's objects and calls as a scene sees them. A scene offers the templates it can show by name and
/// listens on its identities; objects other players create appear as copies that follow their owner's
/// position, and calls reach the listener of their identity. What arrives before the scene is there to take
/// it (the other device loaded faster, a notice sent once and never again) is held, in order, and handed over
/// as soon as the scene offers its templates or listens on the identity. A fresh room, or leaving the service
/// on purpose, drops what is held; a lost connection keeps it, since rejoining the same room continues it.
/// </summary>
public sealed class RoomObjects
{
    /// <summary>At most this many calls and creations wait for a scene; the oldest give way.</summary>
    public const int MaxHeld = 256;

    private readonly IRoomService rooms;
    private readonly Dictionary<string, ObjectTemplate> templates = new();
    private readonly Dictionary<int, Action<RemoteCall>> listeners = new();
    private readonly Dictionary<int, GameObject> shown = new();
    private readonly List<RemoteCall> heldCalls = new();
    private readonly List<NetworkObject> heldObjects = new();
    private Scene? scene;
    private string? roomName;

    public RoomObjects(IRoomService rooms)
    {
        this.rooms = rooms;
        rooms.ObjectCreated += OnCreated;
        rooms.RemoteCallReceived += OnCall;
        rooms.RoomJoined += OnRoomJoined;
        rooms.Disconnected += OnDisconnected;
    }

    public IRoomService Service => rooms;

    public int HeldCalls => heldCalls.Count;
    public int HeldObjects => heldObjects.Count;

    /// <summary>The scene that shows the room's objects, with the templates it knows by name; held creations appear now.</summary>
    public void UseScene(Scene showing, IEnumerable<ObjectTemplate> known)
    {
        scene = showing;
        templates.Clear();
        foreach (var t in known) templates[t.Name] = t;
        shown.Clear();
        var waiting = heldObjects.ToArray();
        heldObjects.Clear();
        foreach (var obj in waiting) OnCreated(obj);
    }

    private bool SceneReady => scene is { IsLoaded: true };

    /// <summary>
    /// Creates an object of a registered template on every device: here the owned object at the spot, on the
    /// others a copy. Null when this device is not in a room or the scene does not know the template.
    /// </summary>
    public GameObject? Instantiate(string template, Vector2 position, float rotation)
    {
        if (!SceneReady || !templates.TryGetValue(template, out var t)) return null;
        if (rooms.Instantiate(template, position, rotation * MathF.PI / 180f) is not { } identity) return null;
        var obj = scene!.Instantiate(t, new Vector3(position, 0), rotation);
        obj.AddComponent(new NetworkTransform { Identity = identity, IsMine = true, Rooms = rooms });
        shown[identity.Value] = obj;
        return obj;
    }

    /// <summary>Calls reaching <paramref name="target"/> go to <paramref name="receiver"/>; those held for it are handed over now, in order.</summary>
    public void Listen(NetworkIdentity target, Action<RemoteCall> receiver)
    {
        listeners[target.Value] = receiver;
        var waiting = heldCalls.Where(c => c.Target == target).ToArray();
        heldCalls.RemoveAll(c => c.Target == target);
        foreach (var call in waiting) receiver(call);
    }

    public void StopListening(NetworkIdentity target, Action<RemoteCall> receiver)
    {
        if (listeners.TryGetValue(target.Value, out var current) && current == receiver) listeners.Remove(target.Value);
    }

    private void OnCall(RemoteCall call)
    {
        if (listeners.TryGetValue(call.Target.Value, out var receiver))
        {
            receiver(call);
            return;
        }
        Hold(heldCalls, call);
    }

    private void OnCreated(NetworkObject obj)
    {
        if (!SceneReady)
        {
            Hold(heldObjects, obj);
            return;
        }
        // Rejoining replays the room's history: an object already shown stays as it is.
        if (shown.TryGetValue(obj.Identity.Value, out var existing) && existing.IsAlive) return;
        if (!templates.TryGetValue(obj.Template, out var template))
        {
            Log.Write($"rooms: this scene has no template \"{obj.Template}\" to show object {obj.Identity}");
            return;
        }
        var copy = scene!.Instantiate(template, new Vector3(obj.Position, 0), obj.Rotation * 180f / MathF.PI);
        copy.AddComponent(new NetworkTransform { Identity = obj.Identity, IsMine = false, Rooms = rooms });
        shown[obj.Identity.Value] = copy;
    }

    /// <summary>The object shown for an identity (own or copy), if it is here.</summary>
    public GameObject? Find(NetworkIdentity identity) =>
        shown.TryGetValue(identity.Value, out var obj) && obj.IsAlive ? obj : null;

    private void OnRoomJoined(RoomInfo room)
    {
        if (room.Name == roomName) return; // back in the same room: it continues
        roomName = room.Name;
        heldCalls.Clear();
        heldObjects.Clear();
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.ConnectionLost) return;
        roomName = null;
        heldCalls.Clear();
        heldObjects.Clear();
    }

    private static void Hold<T>(List<T> held, T item)
    {
        if (held.Count >= MaxHeld) held.RemoveAt(0);
        held.Add(item);
    }
}

/// <summary>
/// Ties an object to its identity in the room: the owner's object offers its position every frame (the
/// service sends about twenty a second); a copy is drawn where the service's smoothing puts it.
/// </summary>
public sealed class NetworkTransform : Component
{
    public NetworkIdentity Identity;
    public bool IsMine;
    public IRoomService? Rooms;

    protected internal override void Update()
    {
        if (Rooms is null) return;
        if (IsMine)
        {
            Rooms.SendTransform(Identity, Transform.Position2D, Transform.Rotation * MathF.PI / 180f);
            return;
        }
        if (!Rooms.TrySampleTransform(Identity, out var position, out var rotation)) return;
        Transform.SetPositionAndRotation(new Vector3(position, Transform.Position.Z), rotation * 180f / MathF.PI);
    }
}
