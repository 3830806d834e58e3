using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Input;

namespace Swishmark.Match.Replays;

/// <summary>What kind of match a replay holds; a file of another kind is refused as one this build cannot play.</summary>
public enum ReplayKind : byte
{
    /// <summary>A single-player match.</summary>
    Match = 1,

    /// <summary>One device's side of an online match, with what its room told it.</summary>
    Online = 2,
}

/// <summary>
/// How the match ended when it was recorded: what the list of kept replays shows. The recording's own claim:
/// playing the replay is what proves it.
/// </summary>
public sealed record ReplaySummary(int Score, int Fame, int Coins, int Trophies, bool Ended, bool Won, double PlayedSeconds, DateTimeOffset PlayedAt)
{
    public static ReplaySummary Of(MatchManager? match, DateTimeOffset playedAt) => match is null
        ? new ReplaySummary(0, 0, 0, 0, false, false, 0, playedAt)
        : new ReplaySummary(match.Score, match.fame, match.coins, match.trophies, match.gameEnded, match.gameEnded && match.gameIsWon,
            match.PlayedSeconds, playedAt);
}

/// <summary>
/// A match as it was played: its choices (with the settings it played with and the direction the moving baskets
/// shared when it began), the seed of its random source, the build that played it, the clock at
/// each step of its scene's build (the last: the clock it started on) and every frame's time and input
/// (<see cref="InputTape"/>). The match scene depends on nothing else from outside, so the same build, given
/// these, plays the same match to the same end.
/// </summary>
/// <param name="Mode">The mode (0 to 7).</param>
/// <param name="Extra">What a kind of match needs besides its choices: nothing for a single-player match.</param>
public sealed record MatchReplay(
    ReplayKind Kind,
    string Build,
    int Mode,
    int Court,
    int Skin,
    int Ball,
    bool CameraShake,
    bool BasketGoingUp,
    int Seed,
    IReadOnlyList<GameClock.State> BuildClocks,
    ReplaySummary Summary,
    InputTape Tape,
    byte[] Extra)
{
    /// <summary>The set-up that plays a single-player replay back: its choices and seed, as a replay (which changes nothing of the profile).</summary>
    public MatchSetup Setup => new(Mode, Court, Skin, Ball) { Seed = Seed, CameraShake = CameraShake, BasketGoingUp = BasketGoingUp, IsReplay = true };

    /// <summary>The clock the match started on, between its scene's build and its first frame.</summary>
    public GameClock.State Clock => BuildClocks[^1];

    /// <summary>The recorded seconds, frame by frame added as the clock added them.</summary>
    public double Seconds => Tape.TotalSeconds;

    /// <summary>The mode's name as the menu shows it (an online match's: its room type's).</summary>
    public string ModeName => (Kind == ReplayKind.Online ? Catalog.OnlineModeAt(Mode) : Catalog.ModeAt(Mode)).modeName;
}
