using System.Text.Json;
using System.Text.Json.Serialization;

namespace Swishmark.Rooms.Protocol;

/// <summary>
/// One match's result as the player signs it. <see cref="Board"/> is the match's own board (a mode's, or
/// "online" for an online win); the <see cref="Fame"/> it paid goes onto the fame board too.
/// <see cref="Seq"/> grows with every result of the player, so a result sent twice counts once.
/// <see cref="Seconds"/> is the match's length in game seconds, from its clock's start to its end.
/// <see cref="Replay"/> is the match's replay file (base64url, at most <see cref="ScoreSigning.MaxReplayBytes"/>): a
/// server that can play it marks the result verified when it reproduces the score, and refuses it when it does not.
/// </summary>
public sealed record ScoreResult(
    string Player,
    string Name,
    string Board,
    int Score,
    double Seconds,
    int Fame,
    long Seq,
    DateTimeOffset PlayedAt,
    string? Replay = null);

/// <summary>
/// What is posted: the result's JSON (base64url), the player's public key (its SubjectPublicKeyInfo,
/// base64url) and the signature of the result's bytes with the key (ECDSA P-256 with SHA-256, r and s,
/// base64url). The signature covers the exact bytes that are read, so nothing is lost to re-encoding.
/// </summary>
public sealed record ScoreSubmission(string Result, string Key, string Signature);

/// <summary>The answer to an accepted result: the player's ranks on the match's board now (0 where it is not on one).</summary>
public sealed record SubmissionReply(
    bool Accepted,
    bool Duplicate,
    string Board,
    int Rank,
    int WeekRank,
    bool Verified = false);

/// <summary>The answer to a refused result: what kind of refusal, and why, as a sentence.</summary>
public sealed record ScoreRefusal(string Reason, string Error);

/// <summary>One row of a board.</summary>
public sealed record BoardEntry(int Rank, string Name, int Score, string Player, bool Verified = false);

/// <summary>
/// A page of a board: <see cref="Week"/> names the ISO week of a weekly page ("2026-W49") and
/// <see cref="Players"/> how many players the board holds. Rows best first, each with its true rank.
/// </summary>
public sealed record BoardPage(
    string Board,
    string Period,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Week,
    int Players,
    IReadOnlyList<BoardEntry> Entries,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyList<string>? Archive = null);

/// <summary>The refusals' reasons, for clients that act on them.</summary>
public static class RefusalReasons
{
    public const string Malformed = "malformed";
    public const string Signature = "signature";
    public const string Name = "name";
    public const string Implausible = "implausible";
    public const string Replay = "replay";
    public const string RateLimited = "rate-limited";
    public const string Unavailable = "unavailable";
    public const string NotFound = "not-found";
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ScoreResult))]
[JsonSerializable(typeof(ScoreSubmission))]
[JsonSerializable(typeof(SubmissionReply))]
[JsonSerializable(typeof(ScoreRefusal))]
[JsonSerializable(typeof(BoardPage))]
public sealed partial class ScoreJson : JsonSerializerContext;
