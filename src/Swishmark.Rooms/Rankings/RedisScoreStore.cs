using System.Globalization;
using StackExchange.Redis;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rankings;

/// <summary>
/// The boards of a cluster in Redis, so every node reads and writes the same ones. Each board is a sorted set
/// of player ids; a member's score holds the board's score and its order of reaching in one exact number
/// (score times 2^28, plus 2^28 - 1 less the order), so equal scores rank by who reached them first. A result
/// is recorded by one script, which Redis runs whole with nothing in between. A week's sets expire once their
/// archive is no longer kept. Every key shares one hash tag, so the script's keys meet on one shard. Beside each
/// board, a set holds the players whose entry on it is verified, and a board of its own ("vboard") the verified
/// results alone.
/// </summary>
public sealed class RedisScoreStore : IScoreStore
{
    private const long OrderSpan = 1L << 28;

    private readonly IConnectionMultiplexer redis;
    private readonly bool ownsConnection;
    private readonly string prefix;

    public RedisScoreStore(IConnectionMultiplexer redis, string space, bool ownsConnection = true)
    {
        this.redis = redis;
        this.ownsConnection = ownsConnection;
        prefix = "{swishmark-scores:" + space + "}:";
    }

    /// <summary>Connects to Redis; a Redis that does not answer yet is retried in the background, and results wait for it.</summary>
    public static async Task<RedisScoreStore> ConnectAsync(string connectionString, string space)
    {
        var options = ConfigurationOptions.Parse(connectionString);
        options.AbortOnConnectFail = false;
        options.ClientName = "swishmark-scores";
        return new RedisScoreStore(await ConnectionMultiplexer.ConnectAsync(options), space);
    }

    private IDatabase Db => redis.GetDatabase();

    private RedisKey Board(string board, string period) => prefix + "board:" + board + ":" + period;
    private RedisKey VerifiedBoard(string board, string period) => prefix + "vboard:" + board + ":" + period;
    private RedisKey VerifiedMarks(string board, string period) => prefix + "verified:" + board + ":" + period;

    private const string RecordScript = """
        local span = 268435456
        local id = ARGV[1]
        local function rank(key)
          local r = redis.call('ZREVRANK', key, id)
          if r then return r + 1 end
          return 0
        end
        local stored = redis.call('HGET', KEYS[1], id)
        if stored and stored ~= ARGV[2] then return {'key', 0, 0} end
        local last = redis.call('HGET', KEYS[3], id)
        if stored and last and tonumber(ARGV[4]) <= tonumber(last) then return {'duplicate', rank(KEYS[5]), rank(KEYS[7])} end
        if not stored then redis.call('HSET', KEYS[1], id, ARGV[2]) end
        redis.call('HSET', KEYS[2], id, ARGV[3])
        redis.call('HSET', KEYS[3], id, ARGV[4])
        local most = tonumber(ARGV[10])
        local verified = ARGV[11] == '1'
        local function count(key, rule, amount, marks)
          local current = redis.call('ZSCORE', key, id)
          local new = amount
          local mark = verified
          if current then
            local score = math.floor(tonumber(current) / span)
            if rule == 'best' then
              if score >= amount then return end
            else
              if amount == 0 then return end
              new = score + amount
              if marks then mark = verified and redis.call('SISMEMBER', marks, id) == 1 end
            end
          end
          if new > most then new = most end
          local reached = redis.call('INCR', KEYS[4])
          if reached > span - 1 then reached = span - 1 end
          redis.call('ZADD', key, string.format('%.0f', new * span + (span - 1 - reached)), id)
          if marks then
            if mark then redis.call('SADD', marks, id) else redis.call('SREM', marks, id) end
          end
        end
        count(KEYS[5], ARGV[5], tonumber(ARGV[6]), KEYS[9])
        count(KEYS[6], 'sum', tonumber(ARGV[7]), KEYS[10])
        if verified then
          count(KEYS[13], ARGV[5], tonumber(ARGV[6]), nil)
          count(KEYS[14], 'sum', tonumber(ARGV[7]), nil)
        end
        if ARGV[8] == '1' then
          count(KEYS[7], ARGV[5], tonumber(ARGV[6]), KEYS[11])
          count(KEYS[8], 'sum', tonumber(ARGV[7]), KEYS[12])
          if verified then
            count(KEYS[15], ARGV[5], tonumber(ARGV[6]), nil)
            count(KEYS[16], 'sum', tonumber(ARGV[7]), nil)
          end
          for i = 7, 16 do
            if i == 7 or i == 8 or i == 11 or i == 12 or i == 15 or i == 16 then
              if redis.call('EXISTS', KEYS[i]) == 1 then redis.call('EXPIREAT', KEYS[i], ARGV[9]) end
            end
          end
        end
        return {'recorded', rank(KEYS[5]), rank(KEYS[7])}
        """;

    public async Task<RecordOutcome> RecordAsync(CheckedResult result, WeekSlot week, CancellationToken cancellation = default)
    {
        RedisKey[] keys =
        [
            prefix + "keys", prefix + "names", prefix + "seqs", prefix + "reached",
            Board(result.Board, ScoreBoards.AllTime), Board(ScoreBoards.Fame, ScoreBoards.AllTime),
            Board(result.Board, week.Key), Board(ScoreBoards.Fame, week.Key),
            VerifiedMarks(result.Board, ScoreBoards.AllTime), VerifiedMarks(ScoreBoards.Fame, ScoreBoards.AllTime),
            VerifiedMarks(result.Board, week.Key), VerifiedMarks(ScoreBoards.Fame, week.Key),
            VerifiedBoard(result.Board, ScoreBoards.AllTime), VerifiedBoard(ScoreBoards.Fame, ScoreBoards.AllTime),
            VerifiedBoard(result.Board, week.Key), VerifiedBoard(ScoreBoards.Fame, week.Key),
        ];
        RedisValue[] values =
        [
            result.Player, Convert.ToBase64String(result.PublicKey), result.Name, result.Seq,
            ScoreBoards.RuleOf(result.Board) == BoardRule.Best ? "best" : "sum", result.Score, result.Fame,
            result.CountsThisWeek ? "1" : "0", week.KeptUntil.ToUnixTimeSeconds(), StoredScores.MaxScore, result.Verified ? "1" : "0",
        ];
        var reply = (RedisResult[])(await Db.ScriptEvaluateAsync(RecordScript, keys, values))!;
        var status = (string)reply[0]! switch
        {
            "recorded" => RecordStatus.Recorded,
            "duplicate" => RecordStatus.Duplicate,
            _ => RecordStatus.KeyMismatch,
        };
        return new RecordOutcome(status, (int)reply[1], (int)reply[2]);
    }

    // Reads the count, the player's place and the rows in one go, so they agree with each other.
    private const string ReadScript = """
        local players = redis.call('ZCARD', KEYS[1])
        local limit = tonumber(ARGV[1])
        local first = 1
        if ARGV[2] ~= '' then
          local r = redis.call('ZREVRANK', KEYS[1], ARGV[2])
          if not r then return {players, 0} end
          first = math.max(1, math.min(r + 1 - math.floor((limit - 1) / 2), players - limit + 1))
        end
        local rows = redis.call('ZREVRANGE', KEYS[1], first - 1, first - 2 + limit, 'WITHSCORES')
        local reply = {players, first}
        for i = 1, #rows, 2 do
          table.insert(reply, rows[i])
          table.insert(reply, rows[i + 1])
          table.insert(reply, redis.call('HGET', KEYS[2], rows[i]) or '')
          if ARGV[3] == '1' or redis.call('SISMEMBER', KEYS[3], rows[i]) == 1 then table.insert(reply, '1') else table.insert(reply, '0') end
        end
        return reply
        """;

    public async Task<BoardRows> ReadAsync(string board, string period, int limit, string? around, bool verifiedOnly = false,
        CancellationToken cancellation = default)
    {
        var reply = (RedisResult[])(await Db.ScriptEvaluateAsync(ReadScript,
            [verifiedOnly ? VerifiedBoard(board, period) : Board(board, period), prefix + "names", VerifiedMarks(board, period)],
            [limit, around ?? "", verifiedOnly ? "1" : "0"]))!;
        var players = (int)reply[0];
        var first = (int)reply[1];
        var entries = new List<BoardEntry>();
        for (var i = 2; i + 3 < reply.Length; i += 4)
        {
            var combined = double.Parse((string)reply[i + 1]!, CultureInfo.InvariantCulture);
            var score = (int)Math.Floor(combined / OrderSpan);
            entries.Add(new BoardEntry(first + entries.Count, (string)reply[i + 2]!, score, (string)reply[i]!, (string)reply[i + 3]! == "1"));
        }
        return new BoardRows(players, entries);
    }

    /// <summary>Nothing to do: a week's sets expire by themselves once their archive is no longer kept.</summary>
    public Task DropWeeksBeforeAsync(string oldestKept, CancellationToken cancellation = default) => Task.CompletedTask;

    public async ValueTask DisposeAsync()
    {
        if (ownsConnection) await redis.DisposeAsync();
    }
}
