using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>
/// Every picture the game draws, painted by code (no image files ship; the looks paint each when first drawn). <see cref="Build"/> is
/// deterministic: the same pixels on every run and machine.
/// </summary>
public sealed class GameArt
{
    public const int BallSkinCount = BallSkinPainter.Count;
    public const int CourtCount = 4;
    public const int ShopBallCount = ShopBallIcons.Count;

    /// <summary>Ball pictures by skin id (0–18), 82 × 82, the ball touching the edges: draw at <see cref="ArtSizes.BallDiameter"/>.</summary>
    public required Picture[] BallSkins { get; init; }

    /// <summary>The colour of the burst when a ball of each skin id scores (straight alpha, 0..1).</summary>
    public required ColorF[] ScoreBurstColors { get; init; }

    /// <summary>
    /// Backgrounds by court id: 0 indoor gym, 1 street at dusk, 2 beach at sunset, 3 night arena. 360 × 640 (9:16,
    /// soft on purpose), stretched over the whole view (<see cref="ArtSizes.CourtWidth"/> × <see cref="ArtSizes.CourtHeight"/>),
    /// the floor band in the bottom 10%.
    /// </summary>
    public required Picture[] Courts { get; init; }

    /// <summary>The usual basket.</summary>
    public required BasketArt Basket { get; init; }

    /// <summary>The basket once it starts moving: electric cyan board and bracket, hotter rim, a halo behind the board.</summary>
    public required BasketArt MovingBasket { get; init; }

    /// <summary>Shop ball icons by shop id (0–9), 128 × 128, each with its style badge and tier ring.</summary>
    public required Picture[] ShopBalls { get; init; }

    public required PowerUpArt PowerUps { get; init; }
    public required EffectArt Effects { get; init; }
    public required InterfaceArt Interface { get; init; }

    /// <summary>True when the shop ball with this id shoots in the aimed style (crosshair badge); false for flexible.</summary>
    public static bool ShopBallIsAimed(int id) => ShopBallIcons.IsAimed(id);

    public static GameArt Build()
    {
        BasketArt basket = BasketPainter.Standard();
        return new GameArt
        {
            BallSkins = BallSkinPainter.BuildAll(),
            ScoreBurstColors = BallSkinPainter.BurstColors(),
            Courts = [Finish(GymCourt.Paint(), "court-gym"), Finish(StreetCourt.Paint(), "court-street"),
                      Finish(BeachCourt.Paint(), "court-beach"), Finish(ArenaCourt.Paint(), "court-arena")],
            Basket = basket,
            MovingBasket = BasketPainter.Moving(basket.Net),
            ShopBalls = ShopBallIcons.BuildAll(),
            PowerUps = PowerUpPainter.Build(),
            Effects = EffectPainter.Build(),
            Interface = new InterfaceArt
            {
                Panel = PanelPainter.Panel(),
                Button = PanelPainter.Button(),
                PenaltyCard = PanelPainter.PenaltyCard(),
                CautionSymbol = PanelPainter.CautionSymbol(),
                SendOffSymbol = PanelPainter.SendOffSymbol(),
                HudPanel = PanelPainter.HudPanel(),
                TipBubble = PanelPainter.TipBubble(),
                Banner = PanelPainter.Banner(),
                Pause = IconPainter.Pause(),
                Play = IconPainter.Play(),
                Retry = IconPainter.Retry(),
                Home = IconPainter.Home(),
                Clock = IconPainter.Clock(),
                Coin = BadgePainter.Coin(),
                Trophy = BadgePainter.Trophy(),
                FameStar = BadgePainter.FameStar(),
                StreakBall = BadgePainter.StreakBall(),
                DragHint = DragHintPainter.Paint(),
            },
        };
    }

    private static Picture Finish(Canvas canvas, string name)
    {
        using (canvas) return canvas.ToPicture(name);
    }
}
