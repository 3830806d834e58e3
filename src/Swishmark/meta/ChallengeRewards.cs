namespace Swishmark.Meta;

/// <summary>What claiming a challenge pays: an amount of one currency (coins, trophies, fame or a voucher tier).</summary>
public sealed record ChallengeReward(progressBlueprint.typing Reward, int Amount);

/// <summary>What each challenge pays when claimed, by task id: the daily ones and the one-time ones.</summary>
public static class ChallengeRewards
{
    /// <summary>
    /// What each daily challenge pays when claimed, by daily task id (0 best flexible score, 1 stars, 2 freezers,
    /// 3 basket changers, 4 best aimed score).
    /// </summary>
    public static IReadOnlyList<ChallengeReward> Daily { get; } =
    [
        new(progressBlueprint.typing.coin, 50),
        new(progressBlueprint.typing.fame, 5),
        new(progressBlueprint.typing.coin, 40),
        new(progressBlueprint.typing.trophy, 2),
        new(progressBlueprint.typing.coin, 60),
    ];

    /// <summary>What each one-time challenge pays, by one-time task id (0 to 3 best score, 4 to 6 most stars).</summary>
    public static IReadOnlyList<ChallengeReward> OneTime { get; } =
    [
        new(progressBlueprint.typing.coin, 200),
        new(progressBlueprint.typing.voucher1, 1),
        new(progressBlueprint.typing.voucher2, 1),
        new(progressBlueprint.typing.voucher3, 1),
        new(progressBlueprint.typing.fame, 20),
        new(progressBlueprint.typing.trophy, 10),
        new(progressBlueprint.typing.voucher2, 1),
    ];
}
