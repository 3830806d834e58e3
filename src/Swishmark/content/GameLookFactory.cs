using Swishmark.Content.Art;
using Swishmark.Content.Sound;
using Swishmark.Platform.Audio;
using Swishmark.Platform.Drawing;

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
            Board = From(basket, b => b.Board),
            Rim = From(basket, b => b.Rim),
            Net = From(basket, b => b.Net),
            Bracket = From(basket, b => b.Bracket),
            MovingBoard = From(moving, b => b.Board),
            Star = From(powerUps, p => p.BonusStar),
            Freezer = From(powerUps, p => p.Freezer),
            Changer1 = From(powerUps, p => p.BasketChangerOne),
            Changer2 = From(powerUps, p => p.BasketChangerTwo),
            Dot = From(effects, e => e.Dot),
            Sparkle = From(effects, e => e.Sparkle),
            Smoke = From(effects, e => e.Smoke),
            Panel = PaintedArt.Panel,
            PanelSlice = InterfaceArt.PanelInset,
            ButtonSlice = InterfaceArt.ButtonInset,
            RibbonSlice = InterfaceArt.BannerInset,
            Button = PaintedArt.Button,
            PauseIcon = Picture.Deferred(IconPainter.Pause),
            PlayIcon = PaintedArt.Play,
            RetryIcon = PaintedArt.Retry,
            HomeIcon = PaintedArt.Home,
            Card = Picture.Deferred(PanelPainter.PenaltyCard),
            CautionSymbol = Picture.Deferred(PanelPainter.CautionSymbol),
            SendOffSymbol = Picture.Deferred(PanelPainter.SendOffSymbol),
            HudPanel = Picture.Deferred(PanelPainter.HudPanel),
            Bubble = Picture.Deferred(PanelPainter.TipBubble),
            DragHint = Picture.Deferred(DragHintPainter.Paint),
            StreakBall = Picture.Deferred(BadgePainter.StreakBall),
            Coin = PaintedArt.Coin,
            Trophy = PaintedArt.Trophy,
            FameStar = PaintedArt.FameStar,
            Ribbon = Picture.Deferred(PanelPainter.Banner),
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

    private static Picture From<T>(Lazy<T> group, Func<T, Picture> pick) => Picture.Deferred(() => pick(group.Value));

    private static SoundClip From(Lazy<GameSounds> group, Func<GameSounds, SoundClip> pick) => SoundClip.Deferred(() => pick(group.Value));
}
