using Swishmark.Engine.Audio;

namespace Swishmark.Content.Sound;

/// <summary>
/// Every sound the game plays, synthesised by code (no sound files ship; the game's look makes them when first played), 22050 Hz mono, peaks below −1 dBFS.
/// The two music loops are made the first time they are asked for, as they take longer than all the rest.
/// <see cref="Build"/> is deterministic.
/// </summary>
public sealed class GameSounds
{
    public const int SampleRate = 22050;
    public const int BounceCount = 3;

    private readonly Lazy<SoundClip> menuMusic = new(() => MusicLoops.Menu(SampleRate), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Lazy<SoundClip> matchMusic = new(() => MusicLoops.Match(SampleRate), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Ball bouncing on the floor (dribbles); pick one at random so repeats don't sound mechanical.</summary>
    public required SoundClip[] Bounces { get; init; }

    /// <summary>Ball against the backboard: a hollow thud with a little rattle.</summary>
    public required SoundClip BoardHit { get; init; }

    /// <summary>Ball against the rim: a bright metallic ping.</summary>
    public required SoundClip RimHit { get; init; }

    /// <summary>Basket scored: the net's swish.</summary>
    public required SoundClip Swish { get; init; }

    /// <summary>Referee's short blast: a penalty.</summary>
    public required SoundClip WhistleShort { get; init; }

    /// <summary>Referee's long blast: end of the match.</summary>
    public required SoundClip WhistleLong { get; init; }

    /// <summary>Stadium air horn: a streak milestone.</summary>
    public required SoundClip AirHorn { get; init; }

    /// <summary>A short burst of crowd clapping and cheering.</summary>
    public required SoundClip Applause { get; init; }

    /// <summary>Longer applause for the end of a match.</summary>
    public required SoundClip ApplauseLong { get; init; }

    /// <summary>The crowd's disappointed "aww".</summary>
    public required SoundClip CrowdAww { get; init; }

    /// <summary>Rising chime: a star caught.</summary>
    public required SoundClip Twinkle { get; init; }

    /// <summary>Soft pop: a star vanishing.</summary>
    public required SoundClip Pop { get; init; }

    /// <summary>Icy shimmer: the freezer.</summary>
    public required SoundClip Freeze { get; init; }

    /// <summary>Whoosh: a basket changer moving the basket.</summary>
    public required SoundClip Swoosh { get; init; }

    /// <summary>Button press.</summary>
    public required SoundClip Click { get; init; }

    /// <summary>One tick of the countdown.</summary>
    public required SoundClip CountdownBeep { get; init; }

    /// <summary>Calm loop for menus (20 s, loops seamlessly). Made on first use.</summary>
    public SoundClip MenuMusic => menuMusic.Value;

    /// <summary>Livelier loop for play (about 17 s, loops seamlessly). Made on first use.</summary>
    public SoundClip MatchMusic => matchMusic.Value;

    public static GameSounds Build() => new()
    {
        Bounces = [ImpactSounds.Bounce(SampleRate, 0), ImpactSounds.Bounce(SampleRate, 1), ImpactSounds.Bounce(SampleRate, 2)],
        BoardHit = ImpactSounds.BoardHit(SampleRate),
        RimHit = ImpactSounds.RimHit(SampleRate),
        Swish = AirSounds.Swish(SampleRate),
        WhistleShort = SignalSounds.Whistle(SampleRate, 0.28f, "whistle-short"),
        WhistleLong = SignalSounds.Whistle(SampleRate, 1.3f, "whistle-long"),
        AirHorn = SignalSounds.AirHorn(SampleRate),
        Applause = CrowdSounds.Applause(SampleRate, 2.2f, "applause"),
        ApplauseLong = CrowdSounds.Applause(SampleRate, 4.8f, "applause-long"),
        CrowdAww = CrowdSounds.Aww(SampleRate),
        Twinkle = PickupSounds.Twinkle(SampleRate),
        Pop = PickupSounds.Pop(SampleRate),
        Freeze = PickupSounds.Freeze(SampleRate),
        Swoosh = AirSounds.Swoosh(SampleRate),
        Click = InterfaceSounds.Click(SampleRate),
        CountdownBeep = InterfaceSounds.CountdownBeep(SampleRate),
    };
}
