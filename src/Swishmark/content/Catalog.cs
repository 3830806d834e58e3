using System.Numerics;

namespace Swishmark.Content;

/// <summary>
/// The game's authored content in one place: the eight modes, the ten balls, the skins and courts, and the
/// court's spots. The match, the mode selection and the scene flow all read these same lists, so one index
/// means one mode (or ball, or skin) everywhere.
/// </summary>
public static class Catalog
{
    /// <summary>The modes by index: 0 and 1 practice (flexible, aimed), 2–4 flexible leagues, 5–7 aimed leagues.</summary>
    public static IReadOnlyList<singleModeBluePrint> Modes { get; } =
    [
        Mode("Free Practice", "Throw from anywhere and keep the ball bouncing. No goal: every five baskets earn fame.",
            Practice(aimed: false), reward: (0, 0, 0), rewardShown: (true, false, false), additionalTime: 0, goal: 0),
        Mode("Aim Practice", "Shoot from the spot with the guide line. No goal: every five baskets earn fame.",
            Practice(aimed: true), reward: (0, 0, 0), rewardShown: (true, false, false), additionalTime: 0, goal: 0),
        Mode("Street League", "Reach 10 baskets before the clock runs out. Penalties raise the goal.",
            League(aimed: false, goalRaise: 0.05), reward: (10, 25, 1), additionalTime: 2, goal: 10),
        Mode("City League", "Reach 20 baskets. Each basket adds 2 seconds.",
            League(aimed: false, goalRaise: 0.06), entry: (0, 20, 0), reward: (25, 70, 3), additionalTime: 2, goal: 20),
        Mode("Legends League", "Reach 35 baskets against a moving basket.",
            League(aimed: false, goalRaise: 0.06), entry: (20, 60, 0), reward: (60, 180, 8), additionalTime: 1, goal: 35),
        Mode("Sharpshooter League", "Aimed shots: reach 8 baskets. Every 4 misses count as a penalty.",
            League(aimed: true, goalRaise: 0.10, misses: 4), reward: (12, 30, 1), additionalTime: 3, goal: 8),
        Mode("Sniper League", "Aimed shots: reach 15 baskets. Every 2 misses count as a penalty.",
            League(aimed: true, goalRaise: 0.15, misses: 2), entry: (0, 20, 0), reward: (30, 80, 4), additionalTime: 2, goal: 15),
        Mode("Marksman League", "Aimed shots: reach 25 baskets. Every 2 misses count as a penalty.",
            League(aimed: true, goalRaise: 0.15, misses: 2), entry: (20, 60, 0), reward: (70, 200, 9), additionalTime: 2, goal: 25),
    ];

    /// <summary>
    /// The online match's two records: 0 a free-throw room, 1 an aimed-throw room. A win pays the 200 coins
    /// the room invitation promises; a loss shows the entry fee as lost (the lobby took it). They end with the
    /// clock as practice does and never win on the lucky skin, yet their goal decides the match.
    /// </summary>
    public static IReadOnlyList<singleModeBluePrint> OnlineModes { get; } =
    [
        Mode("Free-Throw Duel", "First to 20 baskets wins. Keep the ball bouncing: every dribble penalty raises your goal.",
            new ModeFacts(false, true, true, null, 0, false, 10), reward: (30, 200, 2), additionalTime: 0, goal: 20, entry: (0, 100, 0)),
        Mode("Aimed-Throw Duel", "First to 15 baskets wins. Every 5 misses count as a penalty and raise your goal.",
            new ModeFacts(true, true, false, 5, 0, false, 5), reward: (30, 200, 2), additionalTime: 0, goal: 15, entry: (0, 100, 0)),
    ];

    /// <summary>The online record of a room type (0 free throws, 1 aimed throws); anything else plays free throws.</summary>
    public static singleModeBluePrint OnlineModeAt(int index) => OnlineModes[OnlineRoomType(index)];

    /// <summary>A room type as the online records know it: one of theirs, or (a damaged profile's) the first.</summary>
    public static int OnlineRoomType(int index) => index >= 0 && index < OnlineModes.Count ? index : 0;

    /// <summary>The room type whose record plays the aimed style, or the flexible one.</summary>
    public static int OnlineRoomTypeOf(bool aimed)
    {
        for (var i = 0; i < OnlineModes.Count; i++)
            if (OnlineModes[i].IsAimed == aimed) return i;
        return 0;
    }

    /// <summary>
    /// What a mode index the catalog does not have (a damaged profile) plays: the first mode's numbers, as
    /// a practice of the flexible style with no dribble rule and no hints.
    /// </summary>
    public static singleModeBluePrint UnknownMode { get; } = Mode("Free Practice", Modes[0].modeDescription,
        new ModeFacts(false, true, false, null, 0, false, 5), reward: (0, 0, 0), rewardShown: (true, false, false), additionalTime: 0, goal: 0);

    /// <summary>The mode of an index, or <see cref="UnknownMode"/> for one the catalog does not have.</summary>
    public static singleModeBluePrint ModeAt(int index) => index >= 0 && index < Modes.Count ? Modes[index] : UnknownMode;

    /// <summary>
    /// The shop's balls by shop id; flexible and aimed balls interleave as the shop shows them. Prices in trophies
    /// (a league win pays 1 to 9): balls 0 and 1 are the starting balls, never sold; the others also go for a
    /// voucher of their tier.
    /// </summary>
    public static IReadOnlyList<ballAttribs> Balls { get; } =
    [
        Ball("Rookie", 0, "A friendly ball that forgives a short drag.", false, 3.0f, new(-4.0f, 0.9f), new(4.0f, 6.4f), 0),
        Ball("Marker", 0, "Steady on the spot, with a short guide.", true, 3.0f, new(-4.0f, 0.0f), new(4.0f, 6.4f), 120),
        Ball("Hopper", 25, "Springs higher from a light touch.", false, 3.2f, new(-4.2f, 1.2f), new(4.2f, 6.6f), 0, tier: 1),
        Ball("Glider", 40, "Reaches far with little effort.", false, 3.4f, new(-4.4f, 1.0f), new(4.4f, 6.8f), 0, tier: 1),
        Ball("Scout", 40, "A longer guide shows more of the flight.", true, 3.1f, new(-4.2f, 0.0f), new(4.2f, 6.6f), 190, tier: 1),
        Ball("Rocket", 90, "Raw power for the far baskets.", false, 3.7f, new(-4.6f, 1.2f), new(4.6f, 7.0f), 0, tier: 2),
        Ball("Hawkeye", 90, "Sees half of the arc.", true, 3.2f, new(-4.4f, 0.0f), new(4.4f, 6.8f), 260, tier: 2),
        Ball("Laser", 120, "A long, precise guide.", true, 3.3f, new(-4.5f, 0.0f), new(4.5f, 6.9f), 330, tier: 2),
        Ball("Thunder", 200, "The strongest flexible ball.", false, 4.0f, new(-5.0f, 1.4f), new(5.0f, 7.4f), 0, tier: 3),
        Ball("Oracle", 200, "Shows nearly the whole shot.", true, 3.4f, new(-4.6f, 0.0f), new(4.6f, 7.0f), 440, tier: 3),
    ];

    /// <summary>The note the shop shows with a ball the player does not own.</summary>
    public const string BallNote = "A voucher of the ball's tier buys it at once, before any trophies are spent.";

    /// <summary>Shop ids of the flexible balls, by their index in the flexible list.</summary>
    public static IReadOnlyList<int> FlexibleBallIds { get; } = [0, 2, 3, 5, 8];

    /// <summary>Shop ids of the aimed balls, by their index in the aimed list.</summary>
    public static IReadOnlyList<int> AimedBallIds { get; } = [1, 4, 6, 7, 9];

    public static IReadOnlyList<ballAttribs> FlexibleBalls { get; } = FlexibleBallIds.Select(id => Balls[id]).ToArray();
    public static IReadOnlyList<ballAttribs> AimedBalls { get; } = AimedBallIds.Select(id => Balls[id]).ToArray();

    /// <summary>The ball skins by skin id, named after their pictures; prices in coins (a league win pays 25 to 200).</summary>
    public static IReadOnlyList<SkinRecord> Skins { get; } =
    [
        new(0, "Classic", 0, "The orange ball everybody starts with."),
        new(1, "Lucky Clover", 400, "Any basket may win a league match on the spot.", SkinPerk.SuddenWin),
        new(2, "Gold Rush", 350, "Every basket adds a coin to a win.", SkinPerk.GoldPerBasket),
        new(3, "Retro", 60, "Old-school red leather with white stitches."),
        new(4, "Camo", 60, "Hard to spot, easy to shoot."),
        new(5, "Star Power", 300, "Every basket earns fame; a third of it joins a win.", SkinPerk.FamePerBasket),
        new(6, "Galaxy", 120, "A night sky in every bounce."),
        new(7, "Royal Crown", 300, "Every basket earns fame; a third of it joins a win.", SkinPerk.FamePerBasket),
        new(8, "Watermelon", 80, "Sweet, green and round."),
        new(9, "Tennis", 70, "Fuzzy and bright."),
        new(10, "Neon", 120, "Glows on the darkest court."),
        new(11, "Ice", 150, "Frosty and smooth."),
        new(12, "Lava", 150, "Hot to the touch."),
        new(13, "Bubblegum", 90, "Pink, sweet and a little sticky."),
        new(14, "Soccer", 90, "For the players of the other ball game."),
        new(15, "Beach", 70, "Summer colours."),
        new(16, "Power Surge", 450, "Widens the ball's drag range.", SkinPerk.WiderDrag),
        new(17, "Eight Ball", 100, "Straight from the pool table."),
        new(18, "Rainbow", 200, "Every colour at once."),
    ];

    public static IReadOnlyList<CourtRecord> Courts { get; } =
    [
        new(0, "Home Gym", 0, "60 seconds on the clock."),
        new(1, "Street Court", 250, "65 seconds on the clock.", ExtraSeconds: 5, DribbleSeconds: 5),
        new(2, "Sunset Beach", 500, "70 seconds, 7 seconds between dribbles, 5 misses per penalty.",
            ExtraSeconds: 10, DribbleSeconds: 7, MissesPerPenalty: 5),
        new(3, "Night Arena", 900, "75 seconds, and every match starts on a streak of 3.",
            ExtraSeconds: 15, DribbleSeconds: 7, MissesPerPenalty: 5, StartingStreak: 3),
    ];

    /// <summary>A court or skin of an index the catalog does not have changes nothing.</summary>
    public static CourtRecord UnknownCourt { get; } = new(-1, "", 0, "");

    public static SkinRecord UnknownSkin { get; } = new(-1, "", 0, "");

    public static CourtRecord CourtAt(int index) => index >= 0 && index < Courts.Count ? Courts[index] : UnknownCourt;

    public static SkinRecord SkinAt(int index) => index >= 0 && index < Skins.Count ? Skins[index] : UnknownSkin;

    /// <summary>The camera's view: 11.25 by 20 units around the origin, portrait.</summary>
    public const float ViewHalfHeight = 10f;

    /// <summary>The top of the floor.</summary>
    public const float GroundTop = -8f;

    /// <summary>
    /// The underside of the court's ceiling, 20 units above the view: far above any throw at a basket (those
    /// turn below the view's top), low enough that a ball thrown up with all the strength it can gather is
    /// back in view a few seconds later.
    /// </summary>
    public const float CeilingBottom = ViewHalfHeight + 20f;

    public const float BallRadius = 0.64f;

    /// <summary>Where a ball's centre comes to rest on the floor (the physics keeps a few millimetres of skin).</summary>
    public const float BallRestHeight = GroundTop + BallRadius + 0.005f;

    /// <summary>Where the flexible ball appears: lying on the floor.</summary>
    public static Spot FlexibleBallPoint { get; } = new(new Vector2(-2.6f, BallRestHeight));

    /// <summary>Where the aimed ball waits: at rest on the floor in the middle, so it is never under a basket.</summary>
    public static Spot AimedBallPoint { get; } = new(new Vector2(0f, BallRestHeight));

    /// <summary>
    /// Where the basket can stand. Spots 0–3 are on the right (board on the right, facing left), 4 and up on
    /// the left (mirrored). Every spot can be reached by a throw from the floor, and the highest keeps its
    /// board clear of the scoreboard.
    /// </summary>
    public static IReadOnlyList<Spot> BasketSpots { get; } =
    [
        new(new Vector2(3.35f, 0.5f)),
        new(new Vector2(3.35f, 2.6f)),
        new(new Vector2(3.35f, -2.2f)),
        new(new Vector2(3.35f, -0.9f)),
        new(new Vector2(-3.35f, 0.5f), 0, true),
        new(new Vector2(-3.35f, 2.6f), 0, true),
        new(new Vector2(-3.35f, -2.0f), 0, true),
        new(new Vector2(-3.35f, 1.6f), 0, true),
        new(new Vector2(-3.35f, -0.8f), 0, true),
    ];

    /// <summary>Where power-ups appear: the open middle of the court, away from the baskets.</summary>
    public static IReadOnlyList<Spot> BonusSpots { get; } =
    [
        new(new Vector2(0f, 2.5f)),
        new(new Vector2(-1.3f, 4.2f)),
        new(new Vector2(1.3f, 4.2f)),
        new(new Vector2(0f, -1.0f)),
        new(new Vector2(-1.5f, 0.8f)),
        new(new Vector2(1.5f, 0.8f)),
        new(new Vector2(0f, -3.5f)),
    ];

    /// <summary>The match facts of a mode, in the order of the record's properties.</summary>
    private readonly record struct ModeFacts(bool Aimed, bool Practice, bool Dribble, float? Misses, double GoalRaise, bool Hints,
        int PracticeLimit);

    private static ModeFacts Practice(bool aimed) =>
        new(aimed, true, !aimed, aimed ? 4 : null, 0, true, aimed ? 5 : 10);

    private static ModeFacts League(bool aimed, double goalRaise, float? misses = null) =>
        new(aimed, false, !aimed, misses, goalRaise, false, 5);

    private static singleModeBluePrint Mode(string name, string description, ModeFacts facts, (int Fame, int Coins, int Trophies) reward,
        int additionalTime, int goal, (int Fame, int Coins, int Trophies) entry = default,
        (bool Fame, bool Coins, bool Trophies)? rewardShown = null)
    {
        var shown = rewardShown ?? (reward.Fame > 0, reward.Coins > 0, reward.Trophies > 0);
        return new singleModeBluePrint
        {
            modeName = name, modeDescription = description,
            fame_e = entry.Fame > 0, amountOfFame_e = entry.Fame,
            coins_e = entry.Coins > 0, amountOfCoins_e = entry.Coins,
            trophies_e = entry.Trophies > 0, amountOfTrophies_e = entry.Trophies,
            fame_r = shown.Fame, amountOfFame_r = reward.Fame,
            coins_r = shown.Coins, amountOfCoins_r = reward.Coins,
            trophies_r = shown.Trophies, amountOfTrophies_r = reward.Trophies,
            additionalTime = additionalTime, goalToReach = goal,
            IsAimed = facts.Aimed, IsPractice = facts.Practice, HasDribbleRule = facts.Dribble, MissesPerPenalty = facts.Misses,
            GoalRaisePerPenalty = facts.GoalRaise, ShowsHints = facts.Hints, PracticePenaltyLimit = facts.PracticeLimit,
        };
    }

    private static ballAttribs Ball(string name, int price, string description, bool aimed, float power,
        Vector2 min, Vector2 max, int range, int tier = 0) => new()
    {
        VoucherTier = tier,
        ballName = name, ballPrice = price, ballDescription = description, isStaticBall = aimed,
        ballPower = power, minPower = min, maxPower = max, ballRange = range,
    };
}
