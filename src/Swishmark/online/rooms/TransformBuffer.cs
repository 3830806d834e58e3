using System.Numerics;

namespace Swishmark.Online.Rooms;

/// <summary>
/// The recent positions of one remote object, stamped with the owner's clock, sampled a little in the
/// past so there is nearly always an update on each side of the moment drawn. The owner's clock is
/// mapped to ours by the smallest delay seen so far: late arrivals cannot skew it, and since it only
/// ever shrinks, the moment drawn never steps back.
/// </summary>
public sealed class TransformBuffer(int capacity = 32)
{
    private readonly record struct Snapshot(double SentAt, Vector2 Position, float Rotation);

    private readonly List<Snapshot> snapshots = new();
    private double clockOffset = double.MaxValue;

    public int Count => snapshots.Count;

    /// <summary>Adds an update sent at <paramref name="sentAt"/> (owner's seconds) that arrived at <paramref name="receivedAt"/> (ours).</summary>
    public void Add(double sentAt, double receivedAt, Vector2 position, float rotation)
    {
        // A copy once at a position or time that is not a number would stay there for good; the server
        // refuses such moves, and this is the second guard.
        if (!double.IsFinite(sentAt) || !double.IsFinite(receivedAt) || !float.IsFinite(position.X) || !float.IsFinite(position.Y)
            || !float.IsFinite(rotation)) return;
        if (snapshots.Count > 0 && sentAt <= snapshots[^1].SentAt) return; // stale or repeated
        snapshots.Add(new Snapshot(sentAt, position, rotation));
        if (snapshots.Count > capacity) snapshots.RemoveAt(0);
        clockOffset = Math.Min(clockOffset, receivedAt - sentAt);
    }

    /// <summary>The interpolated transform at local time <paramref name="now"/> minus <paramref name="delay"/>; holds the ends outside the buffer.</summary>
    public bool TrySample(double now, double delay, out Vector2 position, out float rotation)
    {
        position = default;
        rotation = 0;
        if (snapshots.Count == 0) return false;
        var at = now - clockOffset - delay;
        var after = snapshots.FindIndex(s => s.SentAt >= at);
        if (after < 0) after = snapshots.Count - 1;
        if (after == 0 || snapshots[after].SentAt < at)
        {
            (position, rotation) = (snapshots[after].Position, snapshots[after].Rotation);
            return true;
        }
        var (a, b) = (snapshots[after - 1], snapshots[after]);
        var t = (float)((at - a.SentAt) / (b.SentAt - a.SentAt));
        position = Vector2.Lerp(a.Position, b.Position, t);
        rotation = LerpAngle(a.Rotation, b.Rotation, t);
        return true;
    }

    /// <summary>Turns the short way round, so a ball spinning past a full turn does not spin back.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        var delta = MathF.IEEERemainder(to - from, MathF.Tau);
        return from + delta * t;
    }
}
