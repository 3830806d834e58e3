using Swishmark.Content.Art;
using Swishmark.Content.Sound;
using Swishmark.Platform.Drawing;

namespace Swishmark.Content;

/// <summary>Builds the game's look from its generators.</summary>
internal static class GameLookFactory
{
    public static GameLook Build()
    {
        var art = GameArt.Build();
        var sounds = GameSounds.Build();
        return new GameLook
        {
            BallSkins = art.BallSkins,
            SkinEffectColors = art.ScoreBurstColors.Select(c => Color.FromFloats(c.R, c.G, c.B, c.A)).ToArray(),
            Courts = art.Courts,
            Board = art.Basket.Board,
            Rim = art.Basket.Rim,
            Net = art.Basket.Net,
            Bracket = art.Basket.Bracket,
            MovingBoard = art.MovingBasket.Board,
            Star = art.PowerUps.BonusStar,
            Freezer = art.PowerUps.Freezer,
            Changer1 = art.PowerUps.BasketChangerOne,
            Changer2 = art.PowerUps.BasketChangerTwo,
            Dot = art.Effects.Dot,
            Sparkle = art.Effects.Sparkle,
            Smoke = art.Effects.Smoke,
            Panel = art.Interface.Panel,
            PanelSlice = InterfaceArt.PanelInset,
            ButtonSlice = InterfaceArt.ButtonInset,
            RibbonSlice = InterfaceArt.BannerInset,
            Button = art.Interface.Button,
            PauseIcon = art.Interface.Pause,
            PlayIcon = art.Interface.Play,
            RetryIcon = art.Interface.Retry,
            HomeIcon = art.Interface.Home,
            Card = art.Interface.PenaltyCard,
            CautionSymbol = art.Interface.CautionSymbol,
            SendOffSymbol = art.Interface.SendOffSymbol,
            HudPanel = art.Interface.HudPanel,
            Bubble = art.Interface.TipBubble,
            DragHint = art.Interface.DragHint,
            StreakBall = art.Interface.StreakBall,
            Coin = art.Interface.Coin,
            Trophy = art.Interface.Trophy,
            FameStar = art.Interface.FameStar,
            Ribbon = art.Interface.Banner,
            Clock = art.Interface.Clock,
            Dribbles = sounds.Bounces,
            BoardHit = sounds.BoardHit,
            RimHit = sounds.RimHit,
            Swish = sounds.Swish,
            ShortWhistle = sounds.WhistleShort,
            LongWhistle = sounds.WhistleLong,
            AirHorn = sounds.AirHorn,
            Applause = sounds.Applause,
            LongApplause = sounds.ApplauseLong,
            Aww = sounds.CrowdAww,
            Twinkle = sounds.Twinkle,
            Pop = sounds.Pop,
            Freeze = sounds.Freeze,
            Swoosh = sounds.Swoosh,
            Click = sounds.Click,
            Beep = sounds.CountdownBeep,
            // Made on first use: the tracks take longest to generate and a headless run never plays them.
            Music = () => [sounds.MatchMusic],
        };
    }
}
