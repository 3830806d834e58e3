using Swishmark.Content.Art;
using Swishmark.Content.Sound;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;

namespace Swishmark.Content;

/// <summary>
/// Builds the game's look from its generators. Nothing is painted or synthesised here: each picture is painted
/// the first time it is drawn and each sound made the first time it is played (pictures that come from one
/// painting, such as the basket's parts, are painted together), so a headless match makes none of them.
/// <see cref="GameLook.Prepare"/> makes them all ahead of time, for a window that will show them.
/// </summary>
internal static class GameLookFactory
{
    public static GameLook Build()
    {
        var basket = Group(BasketPainter.Standard);
        var moving = Group(() => BasketPainter.Moving(basket.Value.Net));
        var powerUps = Group(PowerUpPainter.Build);
        var effects = Group(EffectPainter.Build);
        var sounds = Group(GameSounds.Build);
        return new GameLook
        {
            BallSkins = PaintedArt.BallSkins,
            SkinEffectColors = BallSkinPainter.BurstColors().Select(c => Color.FromFloats(c.R, c.G, c.B, c.A)).ToArray(),
            Courts = PaintedArt.Courts,
            Board = From("basket-board", basket, b => b.Board),
            Rim = From("basket-rim", basket, b => b.Rim),
            Net = From("basket-net", basket, b => b.Net),
            Bracket = From("basket-bracket", basket, b => b.Bracket),
            MovingBoard = From("moving-board", moving, b => b.Board),
            Star = From("power-star", powerUps, p => p.BonusStar),
            Freezer = From("power-freezer", powerUps, p => p.Freezer),
            Changer1 = From("power-changer-1", powerUps, p => p.BasketChangerOne),
            Changer2 = From("power-changer-2", powerUps, p => p.BasketChangerTwo),
            Dot = From("effect-dot", effects, e => e.Dot),
            Sparkle = From("effect-sparkle", effects, e => e.Sparkle),
            Smoke = From("effect-smoke", effects, e => e.Smoke),
            Panel = PaintedArt.Panel,
            PanelSlice = InterfaceArt.PanelInset,
            ButtonSlice = InterfaceArt.ButtonInset,
            RibbonSlice = InterfaceArt.BannerInset,
            Button = PaintedArt.Button,
            PauseIcon = ArtCache.Deferred("icon-pause", IconPainter.Pause),
            UpArrow = ArtCache.Deferred("icon-up", IconPainter.Up),
            PlayIcon = PaintedArt.Play,
            RetryIcon = PaintedArt.Retry,
            HomeIcon = PaintedArt.Home,
            Card = ArtCache.Deferred("card", PanelPainter.PenaltyCard),
            CautionSymbol = ArtCache.Deferred("card-caution", PanelPainter.CautionSymbol),
            SendOffSymbol = ArtCache.Deferred("card-send-off", PanelPainter.SendOffSymbol),
            HudPanel = ArtCache.Deferred("hud-panel", PanelPainter.HudPanel),
            Bubble = ArtCache.Deferred("tip-bubble", PanelPainter.TipBubble),
            DragHint = ArtCache.Deferred("drag-hint", DragHintPainter.Paint),
            StreakBall = ArtCache.Deferred("streak-ball", BadgePainter.StreakBall),
            Coin = PaintedArt.Coin,
            Trophy = PaintedArt.Trophy,
            FameStar = PaintedArt.FameStar,
            Ribbon = ArtCache.Deferred("ribbon", PanelPainter.Banner),
            Clock = PaintedArt.Clock,
            Dribbles = Enumerable.Range(0, GameSounds.BounceCount).Select(i => From(sounds, s => s.Bounces[i])).ToArray(),
            BoardHit = From(sounds, s => s.BoardHit),
            RimHit = From(sounds, s => s.RimHit),
            Swish = From(sounds, s => s.Swish),
            ShortWhistle = From(sounds, s => s.WhistleShort),
            LongWhistle = From(sounds, s => s.WhistleLong),
            AirHorn = From(sounds, s => s.AirHorn),
            Applause = From(sounds, s => s.Applause),
            LongApplause = From(sounds, s => s.ApplauseLong),
            Aww = From(sounds, s => s.CrowdAww),
            Twinkle = From(sounds, s => s.Twinkle),
            Pop = From(sounds, s => s.Pop),
            Freeze = From(sounds, s => s.Freeze),
            Swoosh = From(sounds, s => s.Swoosh),
            Click = From(sounds, s => s.Click),
            Beep = From(sounds, s => s.CountdownBeep),
            // Made on first use: the tracks take longest to generate and a headless run never plays them.
            Music = () => [sounds.Value.MatchMusic],
            PrepareMusic = () => _ = sounds.Value.MatchMusic,
        };
    }

    private static Lazy<T> Group<T>(Func<T> make) => new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    // A picture from a group painted together: read on its own when stored, the group painted only if not.
    private static Picture From<T>(string name, Lazy<T> group, Func<T, Picture> pick) => ArtCache.Deferred(name, () => pick(group.Value));

    private static SoundClip From(Lazy<GameSounds> group, Func<GameSounds, SoundClip> pick) => SoundClip.Deferred(() => pick(group.Value));
}
