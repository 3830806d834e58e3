using Swishmark.Content.Build;
using Swishmark.Engine;
using Swishmark.Engine.Input;
using Swishmark.Match.Replays;
using Swishmark.Meta.Replays;

namespace Swishmark.Tests.Replays;

/// <summary>The replays kept in the data folder: the latest ten, and each mode's best apart from them.</summary>
public sealed class ReplayShelfTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("swishmark-shelf-").FullName;
    private readonly ReplayShelf shelf;

    public ReplayShelfTests() => shelf = new ReplayShelf(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly DateTimeOffset Start = new(2026, 12, 7, 18, 0, 0, TimeSpan.Zero);

    private static MatchReplay Match(int mode, int score, int minute, bool ended = true)
    {
        var tape = new InputTape();
        tape.BeginFrame(0.02f);
        return new MatchReplay(ReplayKind.Match, GameVersion.BuildKey, mode, 0, 0, 0, false, true, minute, [new GameClock.State()],
            new ReplaySummary(score, 0, 0, 0, ended, ended, 60, Start.AddMinutes(minute)), tape, []);
    }

    [Fact]
    public void The_latest_ten_are_kept_and_each_modes_best_stays_apart_from_them()
    {
        // Mode 3's best (30) comes first, then eleven weaker matches push it out of the latest ten.
        shelf.Keep(Match(3, 30, 0));
        for (var i = 1; i <= 11; i++) shelf.Keep(Match(i % 2 == 0 ? 3 : 6, i, i));
        shelf.Keep(Match(6, 11, 12));

        var kept = shelf.List();
        var recent = kept.Where(k => !k.IsBest).ToList();
        Assert.Equal(ReplayShelf.RecentKept, recent.Count);
        Assert.Equal(Enumerable.Range(3, 10).Reverse(), recent.Select(k => (int)(k.Summary.PlayedAt - Start).TotalMinutes));
        var best = kept.Where(k => k.IsBest).Select(k => (k.Replay.Mode, k.Summary.Score)).ToList();
        // Of equal scores, the first stays the best.
        Assert.Equal([(3, 30), (6, 11)], best);
        Assert.Equal(11, (int)(kept.Single(k => k.IsBest && k.Replay.Mode == 6).Summary.PlayedAt - Start).TotalMinutes);
        Assert.All(kept, k => Assert.True(k.Playable));
    }

    private static MatchReplay Online(int roomType, int score, int minute) =>
        Match(roomType, score, minute) with { Kind = ReplayKind.Online, Extra = Swishmark.Online.Scenes.OnlineReplay.Extra(true, "Rival") };

    [Fact]
    public void Online_sides_are_kept_among_the_latest_with_each_room_types_best_apart_from_the_modes_bests()
    {
        Swishmark.Meta.Replays.ReplayStages.Add(ReplayKind.Online, Swishmark.Shell.ReplayKeeping.OnlineStage);
        shelf.Keep(Match(0, 12, 0));
        var online = shelf.Keep(Online(0, 8, 1));
        shelf.Keep(Online(0, 14, 2));
        shelf.Keep(Online(1, 3, 3));
        shelf.Keep(Online(0, 9, 4));

        Assert.EndsWith("-online-0" + ReplayFile.Extension, online);
        var best = shelf.List().Where(k => k.IsBest).Select(k => (k.Replay.Kind, k.Replay.Mode, k.Summary.Score)).ToList();
        // The single-player mode 0 keeps its own best; the free-throw room's best is the 14, and the aimed room's its only one.
        Assert.Equal([(ReplayKind.Match, 0, 12), (ReplayKind.Online, 0, 14), (ReplayKind.Online, 1, 3)], best);
        Assert.True(File.Exists(Path.Combine(shelf.Folder, "best-online-1" + ReplayFile.Extension)));
        Assert.Equal(5, shelf.List().Count(k => !k.IsBest));
        Assert.All(shelf.List(), k => Assert.True(k.Playable));
        Assert.Equal("Aimed-Throw Duel", shelf.List().First(k => k.Replay.Kind == ReplayKind.Online && k.Replay.Mode == 1).Replay.ModeName);
    }

    [Fact]
    public void An_online_side_whose_room_part_this_build_cannot_read_is_left_out()
    {
        Swishmark.Meta.Replays.ReplayStages.Add(ReplayKind.Online, Swishmark.Shell.ReplayKeeping.OnlineStage);
        shelf.Keep(Online(0, 5, 1) with { Extra = [7] });
        shelf.Keep(Online(0, 6, 2));
        var listed = shelf.List();
        Assert.Equal(2, listed.Count); // the latest and the room's best: both the readable one
        Assert.All(listed, k => Assert.Equal(6, k.Summary.Score));
    }

    [Fact]
    public void A_match_that_did_not_end_is_not_kept_and_files_that_are_no_replay_are_left_out()
    {
        Assert.Null(shelf.Keep(Match(2, 5, 1, ended: false)));
        Assert.NotNull(shelf.Keep(Match(2, 5, 2)));
        File.WriteAllText(Path.Combine(shelf.Folder, "recent-20261207-180500-000-mode-2" + ReplayFile.Extension), "not a replay");
        File.WriteAllText(Path.Combine(shelf.Folder, "notes.txt"), "hello");
        Assert.Equal(2, shelf.List().Count);
    }

    [Fact]
    public void A_replay_of_another_build_is_listed_as_one_this_build_cannot_play()
    {
        var other = Match(4, 9, 3) with { Build = "0.9.0+00000000000000000000000000000000" };
        File.WriteAllBytes(Path.Combine(folder, "x"), []);
        Directory.CreateDirectory(shelf.Folder);
        File.WriteAllBytes(Path.Combine(shelf.Folder, "recent-20261207-180300-000-mode-4" + ReplayFile.Extension), ReplayFile.Write(other)!);
        var listed = Assert.Single(shelf.List());
        Assert.False(listed.Playable);
        Assert.Equal(9, listed.Summary.Score);
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_folder_keeps_nothing_and_says_so()
    {
        File.WriteAllText(Path.Combine(folder, ReplayShelf.FolderName), "a file where the folder would be");
        Assert.Null(shelf.Keep(Match(1, 3, 0)));
        Assert.Empty(shelf.List());
    }
}
