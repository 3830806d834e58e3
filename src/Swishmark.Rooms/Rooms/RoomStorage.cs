using Orleans.Serialization;
using Orleans.Storage;
using Swishmark.Rooms.Hosting;

namespace Swishmark.Rooms.Rooms;

/// <summary>
/// The grain storage rooms are kept in between activations. In Redis mode it is the cluster's Redis, so a room
/// outlives the node that held it; otherwise it is memory, which a node's restart empties (and with it the
/// rooms: one node has nobody to hand them to).
/// </summary>
public static class RoomStorage
{
    public const string Name = "rooms";

    public static ISiloBuilder AddRoomStorage(this ISiloBuilder silo, RoomServerSettings.ClusterSection cluster)
    {
        if (IsRedis(cluster))
        {
            silo.AddRedisGrainStorage(Name, o => o.Configure<Serializer>((options, serializer) =>
            {
                options.ConfigurationOptions = StackExchange.Redis.ConfigurationOptions.Parse(cluster.Redis);
                // The room holds grain references (its members' nodes), which the Orleans serializer writes as such.
                options.GrainStorageSerializer = new OrleansGrainStorageSerializer(serializer);
                options.EntryExpiry = Expiry(cluster);
                options.DeleteStateOnClear = true; // a room that is over leaves no key behind
                // Apart from every other cluster that shares the Redis server, beside its membership table
                // (<service>/members/<cluster>): <service>/rooms/<cluster>/<region>/<name>.
                options.GetStorageKey = (_, grain) => $"{cluster.ServiceId}/rooms/{cluster.ClusterId}/{grain.Key}";
            }));
        }
        else
        {
            silo.AddMemoryGrainStorage(Name, o => o.Configure<Serializer>((options, serializer) =>
                options.GrainStorageSerializer = new OrleansGrainStorageSerializer(serializer)));
        }
        return silo;
    }

    /// <summary>How long the store keeps a room it is not told again about (Redis); null where it keeps it as long as it lives.</summary>
    public static TimeSpan? Expiry(RoomServerSettings.ClusterSection cluster) =>
        IsRedis(cluster) ? TimeSpan.FromMinutes(cluster.RoomStateExpiryMinutes) : null;

    private static bool IsRedis(RoomServerSettings.ClusterSection cluster) => cluster.Mode.Equals("redis", StringComparison.OrdinalIgnoreCase);
}
