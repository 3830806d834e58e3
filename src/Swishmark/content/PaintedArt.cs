using Swishmark.Content.Art;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content;

/// <summary>
/// The pictures more than one look shows (the ball skins and the courts: the match draws them, the shop and
/// the adverts show them), each painted once, the first time anything draws it.
/// </summary>
internal static class PaintedArt
{
    public static readonly Picture[] BallSkins =
        Enumerable.Range(0, GameArt.BallSkinCount).Select(id => ArtCache.Deferred($"ball-skin-{id}", () => BallSkinPainter.Build(id))).ToArray();

    public static readonly Picture[] Courts =
    [
        ArtCache.Deferred("court-gym", () => Finish(GymCourt.Paint(), "court-gym")),
        ArtCache.Deferred("court-street", () => Finish(StreetCourt.Paint(), "court-street")),
        ArtCache.Deferred("court-beach", () => Finish(BeachCourt.Paint(), "court-beach")),
        ArtCache.Deferred("court-arena", () => Finish(ArenaCourt.Paint(), "court-arena")),
    ];

    // Interface pieces the menu and the match both show.
    public static readonly Picture Panel = ArtCache.Deferred("panel", PanelPainter.Panel);
    public static readonly Picture Button = ArtCache.Deferred("button", PanelPainter.Button);
    public static readonly Picture Coin = ArtCache.Deferred("coin", BadgePainter.Coin);
    public static readonly Picture Trophy = ArtCache.Deferred("trophy", BadgePainter.Trophy);
    public static readonly Picture FameStar = ArtCache.Deferred("fame-star", BadgePainter.FameStar);
    public static readonly Picture Play = ArtCache.Deferred("icon-play", IconPainter.Play);
    public static readonly Picture Home = ArtCache.Deferred("icon-home", IconPainter.Home);
    public static readonly Picture Retry = ArtCache.Deferred("icon-retry", IconPainter.Retry);
    public static readonly Picture Clock = ArtCache.Deferred("icon-clock", IconPainter.Clock);
    public static readonly Picture Caret = ArtCache.Deferred("icon-caret", IconPainter.Caret);

    private static Picture Finish(Canvas canvas, string name)
    {
        using (canvas) return canvas.ToPicture(name);
    }
}
