using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Swishmark.Profile;

/// <summary>
/// The save file's innermost layer: a snapshot as one pretty-printed JSON object, members in the snapshot's
/// field order. Reading accepts any member order and any whitespace.
/// </summary>
internal static class SaveFileJson
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Only quotes, backslashes and control characters are escaped; anything outside ASCII later turns
        // into "?" when the text is encoded, as the file has always had it (the profile holds none).
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(structure s)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(s.fame), s.fame);
            w.WriteNumber(nameof(s.bCoins), s.bCoins);
            w.WriteNumber(nameof(s.trophies), s.trophies);
            w.WriteNumber(nameof(s.SelectedBall), s.SelectedBall);
            w.WriteNumber(nameof(s.SelectedStaticBall), s.SelectedStaticBall);
            w.WriteNumber(nameof(s.SelectedFlexibBall), s.SelectedFlexibBall);
            w.WriteNumber(nameof(s.selectedMode), s.selectedMode);
            w.WriteNumber(nameof(s.SelectedCourt), s.SelectedCourt);
            w.WriteNumber(nameof(s.slectedBallSkin), s.slectedBallSkin);
            w.WriteNumber(nameof(s.WatchedAds), s.WatchedAds);
            w.WriteNumber(nameof(s.maxAds), s.maxAds);
            w.WriteNumber(nameof(s.AllTimeAds), s.AllTimeAds);
            WriteArray(w, nameof(s.ballsOwned), s.ballsOwned);
            WriteArray(w, nameof(s.courtOwned), s.courtOwned);
            WriteArray(w, nameof(s.ballSkinsOwned), s.ballSkinsOwned);
            w.WriteBoolean(nameof(s.hasLessBounceRegular), s.hasLessBounceRegular);
            w.WriteBoolean(nameof(s.hasPowerRegular), s.hasPowerRegular);
            w.WriteBoolean(nameof(s.LowBouncePowerRegular), s.LowBouncePowerRegular);
            w.WriteBoolean(nameof(s.hasSuperRegular), s.hasSuperRegular);
            w.WriteBoolean(nameof(s.hasGuidedFixed), s.hasGuidedFixed);
            w.WriteBoolean(nameof(s.PowerGuidedFixed), s.PowerGuidedFixed);
            w.WriteBoolean(nameof(s.PowerLowBounceFixed), s.PowerLowBounceFixed);
            w.WriteBoolean(nameof(s.hasSuperFixed), s.hasSuperFixed);
            w.WriteNumber(nameof(s.firstTierVoucher), s.firstTierVoucher);
            w.WriteNumber(nameof(s.secondTierVoucher), s.secondTierVoucher);
            w.WriteNumber(nameof(s.thirdTierVoucher), s.thirdTierVoucher);
            w.WriteNumber(nameof(s.maxFlexScore), s.maxFlexScore);
            w.WriteNumber(nameof(s.starsCollected), s.starsCollected);
            w.WriteNumber(nameof(s.iceCollected), s.iceCollected);
            w.WriteNumber(nameof(s.switchesCollected), s.switchesCollected);
            w.WriteNumber(nameof(s.maxStaticScore), s.maxStaticScore);
            w.WriteNumber(nameof(s.oneTimeTasks_Stars), s.oneTimeTasks_Stars);
            w.WriteNumber(nameof(s.oneTimeTasks_Score), s.oneTimeTasks_Score);
            WriteArray(w, nameof(s.claimedDailyTasks), s.claimedDailyTasks);
            WriteArray(w, nameof(s.claimedOneTimeTasks), s.claimedOneTimeTasks);
            w.WriteNumber(nameof(s.nowDay), s.nowDay);
            w.WriteNumber(nameof(s.nowMonth), s.nowMonth);
            w.WriteNumber(nameof(s.nowYear), s.nowYear);
            w.WriteNumber(nameof(s.oldDay), s.oldDay);
            w.WriteNumber(nameof(s.oldMonth), s.oldMonth);
            w.WriteNumber(nameof(s.oldYear), s.oldYear);
            w.WriteBoolean(nameof(s.newBall), s.newBall);
            w.WriteString(nameof(s.savedBall), s.savedBall);
            w.WriteBoolean(nameof(s.fL), s.fL);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteArray(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void WriteArray(Utf8JsonWriter w, string name, bool[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteBooleanValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Reads a snapshot, or returns null when the text is not a JSON object or a member has the wrong JSON
    /// type (a number where a list belongs, a fraction or an out-of-range integer, null, ...).
    /// <para>
    /// What the file leaves out is taken from the live profile, which at start-up, when the game loads,
    /// still holds the fresh profile's defaults: a missing member keeps its default. Every list is then
    /// brought to its fixed length: entries past the end are dropped, missing ones take the fresh profile's
    /// value for that id, because the game indexes the lists by fixed ids. Unknown members are ignored.
    /// </para>
    /// </summary>
    public static structure? Read(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var s = new structure();
            foreach (var member in document.RootElement.EnumerateObject())
                ReadMember(s, member.Name, member.Value);
            BringListsToFixedLengths(s);
            return s;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (WrongMemberType)
        {
            return null;
        }
    }

    private static void ReadMember(structure s, string name, JsonElement v)
    {
        switch (name)
        {
            case nameof(s.fame): s.fame = Int(v); break;
            case nameof(s.bCoins): s.bCoins = Int(v); break;
            case nameof(s.trophies): s.trophies = Int(v); break;
            case nameof(s.SelectedBall): s.SelectedBall = Int(v); break;
            case nameof(s.SelectedStaticBall): s.SelectedStaticBall = Int(v); break;
            case nameof(s.SelectedFlexibBall): s.SelectedFlexibBall = Int(v); break;
            case nameof(s.selectedMode): s.selectedMode = Int(v); break;
            case nameof(s.SelectedCourt): s.SelectedCourt = Int(v); break;
            case nameof(s.slectedBallSkin): s.slectedBallSkin = Int(v); break;
            case nameof(s.WatchedAds): s.WatchedAds = Int(v); break;
            case nameof(s.maxAds): s.maxAds = Int(v); break;
            case nameof(s.AllTimeAds): s.AllTimeAds = Int(v); break;
            case nameof(s.ballsOwned): s.ballsOwned = Ints(v); break;
            case nameof(s.courtOwned): s.courtOwned = Bools(v); break;
            case nameof(s.ballSkinsOwned): s.ballSkinsOwned = Bools(v); break;
            case nameof(s.hasLessBounceRegular): s.hasLessBounceRegular = Bool(v); break;
            case nameof(s.hasPowerRegular): s.hasPowerRegular = Bool(v); break;
            case nameof(s.LowBouncePowerRegular): s.LowBouncePowerRegular = Bool(v); break;
            case nameof(s.hasSuperRegular): s.hasSuperRegular = Bool(v); break;
            case nameof(s.hasGuidedFixed): s.hasGuidedFixed = Bool(v); break;
            case nameof(s.PowerGuidedFixed): s.PowerGuidedFixed = Bool(v); break;
            case nameof(s.PowerLowBounceFixed): s.PowerLowBounceFixed = Bool(v); break;
            case nameof(s.hasSuperFixed): s.hasSuperFixed = Bool(v); break;
            case nameof(s.firstTierVoucher): s.firstTierVoucher = Int(v); break;
            case nameof(s.secondTierVoucher): s.secondTierVoucher = Int(v); break;
            case nameof(s.thirdTierVoucher): s.thirdTierVoucher = Int(v); break;
            case nameof(s.maxFlexScore): s.maxFlexScore = Int(v); break;
            case nameof(s.starsCollected): s.starsCollected = Int(v); break;
            case nameof(s.iceCollected): s.iceCollected = Int(v); break;
            case nameof(s.switchesCollected): s.switchesCollected = Int(v); break;
            case nameof(s.maxStaticScore): s.maxStaticScore = Int(v); break;
            case nameof(s.oneTimeTasks_Stars): s.oneTimeTasks_Stars = Int(v); break;
            case nameof(s.oneTimeTasks_Score): s.oneTimeTasks_Score = Int(v); break;
            case nameof(s.claimedDailyTasks): s.claimedDailyTasks = Ints(v); break;
            case nameof(s.claimedOneTimeTasks): s.claimedOneTimeTasks = Ints(v); break;
            case nameof(s.nowDay): s.nowDay = Int(v); break;
            case nameof(s.nowMonth): s.nowMonth = Int(v); break;
            case nameof(s.nowYear): s.nowYear = Int(v); break;
            case nameof(s.oldDay): s.oldDay = Int(v); break;
            case nameof(s.oldMonth): s.oldMonth = Int(v); break;
            case nameof(s.oldYear): s.oldYear = Int(v); break;
            case nameof(s.newBall): s.newBall = Bool(v); break;
            case nameof(s.savedBall): s.savedBall = Text(v); break;
            case nameof(s.fL): s.fL = Bool(v); break;
        }
    }

    private static void BringListsToFixedLengths(structure s)
    {
        s.ballsOwned = ToFixedLength(s.ballsOwned, PlayerStats.DefaultBallsOwned());
        s.courtOwned = ToFixedLength(s.courtOwned, PlayerStats.DefaultCourtOwned());
        s.ballSkinsOwned = ToFixedLength(s.ballSkinsOwned, PlayerStats.DefaultBallSkinsOwned());
        s.claimedDailyTasks = ToFixedLength(s.claimedDailyTasks, PlayerStats.DefaultDailyTaskStates());
        s.claimedOneTimeTasks = ToFixedLength(s.claimedOneTimeTasks, PlayerStats.DefaultOneTimeTaskStates());
    }

    /// <summary>The fresh list (which sets the length) with the read entries laid over its start.</summary>
    private static T[] ToFixedLength<T>(T[] read, T[] fresh)
    {
        read.AsSpan(0, Math.Min(read.Length, fresh.Length)).CopyTo(fresh);
        return fresh;
    }

    private static int Int(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new WrongMemberType();

    private static bool Bool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new WrongMemberType(),
    };

    private static string Text(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new WrongMemberType();

    private static int[] Ints(JsonElement v) => Array(v).Select(Int).ToArray();

    private static bool[] Bools(JsonElement v) => Array(v).Select(Bool).ToArray();

    private static JsonElement.ArrayEnumerator Array(JsonElement v) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new WrongMemberType();

    private sealed class WrongMemberType : Exception;
}
