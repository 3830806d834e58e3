using System.Text.Json;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Meta.Scores;

/// <summary>A signed result waiting to be sent: its number and its board, and the submission itself.</summary>
public sealed record PendingScore(long Seq, string Board, int Score, ScoreSubmission Submission);

/// <summary>
/// Results signed and waiting for the score server, oldest first, in scores-outbox.json in the data folder:
/// each is kept there until the server has taken it (or refused it for good), so one that cannot go now is
/// sent later, and the server counts each number once, so a result sent again after a lost answer counts once.
/// The numbers grow with every result: the milliseconds of the time it was signed, kept above the last one.
/// </summary>
public sealed class ScoreOutbox(string folder, Func<DateTime> utcNow)
{
    public const string FileName = "scores-outbox.json";

    private readonly object gate = new();
    private string Path => System.IO.Path.Combine(folder, FileName);

    private (long LastSeq, List<PendingScore> Pending) Load() => ScoreFiles.Read(Path, root =>
    {
        var pending = root.GetProperty("pending").EnumerateArray().Select(p => new PendingScore(
            p.GetProperty("seq").GetInt64(), p.GetProperty("board").GetString()!, p.GetProperty("score").GetInt32(),
            p.GetProperty("submission").Deserialize(ScoreJson.Default.ScoreSubmission)!)).ToList();
        return (root.GetProperty("lastSeq").GetInt64(), pending);
    }, (0L, new List<PendingScore>()), utcNow);

    private void Save(long lastSeq, List<PendingScore> pending)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("lastSeq", lastSeq);
            w.WriteStartArray("pending");
            foreach (var p in pending)
            {
                w.WriteStartObject();
                w.WriteNumber("seq", p.Seq);
                w.WriteString("board", p.Board);
                w.WriteNumber("score", p.Score);
                w.WritePropertyName("submission");
                JsonSerializer.Serialize(w, p.Submission, ScoreJson.Default.ScoreSubmission);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        ScoreFiles.Write(Path, stream.ToArray());
    }

    /// <summary>Signs a result with the next number and keeps it; the number is handed to <paramref name="sign"/>.</summary>
    /// <exception cref="IOException">The outbox could not be written (the result is not kept).</exception>
    public PendingScore Add(Func<long, PendingScore> sign)
    {
        lock (gate)
        {
            var (last, pending) = Load();
            var seq = Math.Max(last + 1, new DateTimeOffset(utcNow()).ToUnixTimeMilliseconds());
            var item = sign(seq);
            pending.Add(item);
            Save(seq, pending);
            return item;
        }
    }

    /// <summary>The oldest result waiting, or null.</summary>
    public PendingScore? Oldest()
    {
        lock (gate) return Load().Pending.OrderBy(p => p.Seq).FirstOrDefault();
    }

    public int Count
    {
        get { lock (gate) return Load().Pending.Count; }
    }

    /// <summary>Takes a result out once the server has answered for it.</summary>
    public void Remove(long seq)
    {
        lock (gate)
        {
            var (last, pending) = Load();
            if (pending.RemoveAll(p => p.Seq == seq) > 0) Save(last, pending);
        }
    }
}
