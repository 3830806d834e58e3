using System.Globalization;
using System.Text.Json;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Meta.Scores;

/// <summary>One result played on this computer.</summary>
public sealed record LocalResult(string Board, int Score, int Fame, string Name, DateTimeOffset PlayedAt);

/// <summary>
/// This computer's own results (scores-local.json in the data folder, the newest <see cref="Capacity"/>), read as
/// boards when no score server is set: a mode's board lists the best matches played here; the fame and online
/// boards have the one row of this computer's total.
/// </summary>
public sealed class LocalScores(string folder, Func<DateTime> utcNow)
{
    public const string FileName = "scores-local.json";
    public const int Capacity = 500;

    private readonly object gate = new();
    private string Path => System.IO.Path.Combine(folder, FileName);

    private List<LocalResult> Load() => ScoreFiles.Read(Path, root => root.GetProperty("results").EnumerateArray().Select(r => new LocalResult(
        r.GetProperty("board").GetString()!, r.GetProperty("score").GetInt32(), r.GetProperty("fame").GetInt32(),
        r.GetProperty("name").GetString()!, r.GetProperty("playedAt").GetDateTimeOffset())).ToList(), new List<LocalResult>(), utcNow);

    /// <exception cref="IOException">The file could not be written.</exception>
    public void Add(LocalResult result)
    {
        lock (gate)
        {
            var results = Load();
            results.Add(result);
            if (results.Count > Capacity) results.RemoveRange(0, results.Count - Capacity);
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartArray("results");
                foreach (var r in results)
                {
                    w.WriteStartObject();
                    w.WriteString("board", r.Board);
                    w.WriteNumber("score", r.Score);
                    w.WriteNumber("fame", r.Fame);
                    w.WriteString("name", r.Name);
                    w.WriteString("playedAt", r.PlayedAt.ToString("O", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            ScoreFiles.Write(Path, stream.ToArray());
        }
    }

    /// <summary>The board as this computer's results make it, in the period ("all" or "week": the running ISO week).</summary>
    public BoardPage Board(string board, string period, int limit, string player)
    {
        List<LocalResult> results;
        lock (gate) results = Load();
        var now = new DateTimeOffset(utcNow());
        var week = IsoWeeks.KeyOf(now);
        var inPeriod = results.Where(r => period != ScoreBoards.Week || IsoWeeks.KeyOf(r.PlayedAt) == week).ToList();
        List<BoardEntry> rows;
        if (ScoreBoards.RuleOf(board) == BoardRule.Best)
        {
            rows = inPeriod.Where(r => r.Board == board).OrderByDescending(r => r.Score).ThenBy(r => r.PlayedAt).Take(limit)
                .Select((r, i) => new BoardEntry(i + 1, r.Name, r.Score, player)).ToList();
        }
        else
        {
            var counted = board == ScoreBoards.Fame ? inPeriod : inPeriod.Where(r => r.Board == board).ToList();
            var total = board == ScoreBoards.Fame ? counted.Sum(r => r.Fame) : counted.Count;
            rows = counted.Count == 0 ? [] : [new BoardEntry(1, counted[^1].Name, total, player)];
        }
        return new BoardPage(board, period, period == ScoreBoards.Week ? week : null, rows.Count, rows);
    }
}
