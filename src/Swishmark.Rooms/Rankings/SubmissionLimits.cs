using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using Swishmark.Rooms.Connections;

namespace Swishmark.Rooms.Rankings;

/// <summary>
/// How fast one player and one network address may post results, on this node. Addresses are never kept as
/// they are: each is known only by a keyed hash whose key is made afresh at every start and never leaves the
/// process, and only for as long as its rate needs it.
/// </summary>
public sealed class SubmissionLimits(RankingsSection settings, TimeProvider clock)
{
    private const int KeysBeforePruning = 50_000;

    private readonly byte[] addressKey = RandomNumberGenerator.GetBytes(32);
    private readonly ConcurrentDictionary<string, (TokenBucket Bucket, long Used)> players = new();
    private readonly ConcurrentDictionary<string, (TokenBucket Bucket, long Used)> addresses = new();

    /// <summary>Seconds until one more of the player's results would be taken.</summary>
    public int PlayerRetrySeconds => (int)Math.Ceiling(60 / settings.PlayerSubmissionsPerMinute);

    public int AddressRetrySeconds => (int)Math.Ceiling(60 / settings.AddressSubmissionsPerMinute);

    public bool PlayerMay(string player) =>
        Take(players, player, settings.PlayerSubmissionBurst, settings.PlayerSubmissionsPerMinute);

    public bool AddressMay(IPAddress? address)
    {
        var bytes = (address?.IsIPv4MappedToIPv6 == true ? address.MapToIPv4() : address)?.GetAddressBytes() ?? [];
        return Take(addresses, Convert.ToBase64String(HMACSHA256.HashData(addressKey, bytes)), settings.AddressSubmissionBurst,
            settings.AddressSubmissionsPerMinute);
    }

    private bool Take(ConcurrentDictionary<string, (TokenBucket Bucket, long Used)> buckets, string key, int burst, double perMinute)
    {
        var now = clock.GetTimestamp();
        var entry = buckets.AddOrUpdate(key, _ => (new TokenBucket(burst, perMinute / 60, clock), now), (_, e) => (e.Bucket, now));
        if (buckets.Count > KeysBeforePruning) Prune(buckets, now, TimeSpan.FromMinutes(burst / perMinute));
        return entry.Bucket.TryTake();
    }

    // A bucket untouched for as long as it takes to fill again is as good as a new one.
    private void Prune(ConcurrentDictionary<string, (TokenBucket Bucket, long Used)> buckets, long now, TimeSpan refill)
    {
        foreach (var (key, entry) in buckets)
            if (clock.GetElapsedTime(entry.Used, now) > refill) buckets.TryRemove(key, out _);
    }
}
