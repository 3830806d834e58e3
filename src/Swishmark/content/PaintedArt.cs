using Swishmark.Content.Art;
using Swishmark.Platform.Drawing;
using Swishmark.Platform.Gen;

namespace Swishmark.Content;

/// <summary>
/// The pictures more than one look shows (the ball skins and the courts: the match draws them, the shop and
/// the adverts show them), each painted once, the first time anything draws it.
/// </summary>
internal static class PaintedArt
{
    public static readonly Picture[] BallSkins =
        Enumerable.Range(0, GameArt.BallSkinCount).Select(id => Picture.Deferred(() => BallSkinPainter.Build(id))).ToArray();

    public static readonly Picture[] Courts =
    [
        Picture.Deferred(() => Finish(GymCourt.Paint(), "court-gym")),
        Picture.Deferred(() => Finish(StreetCourt.Paint(), "court-street")),
        Picture.Deferred(() => Finish(BeachCourt.Paint(), "court-beach")),
        Picture.Deferred(() => Finish(ArenaCourt.Paint(), "court-arena")),
    ];

    // Interface pieces the menu and the match both show.
    public static readonly Picture Panel = Picture.Deferred(PanelPainter.Panel);
    public static readonly Picture Button = Picture.Deferred(PanelPainter.Button);
    public static readonly Picture Coin = Picture.Deferred(BadgePainter.Coin);
    public static readonly Picture Trophy = Picture.Deferred(BadgePainter.Trophy);
    public static readonly Picture FameStar = Picture.Deferred(BadgePainter.FameStar);
    public static readonly Picture Play = Picture.Deferred(IconPainter.Play);
    public static readonly Picture Home = Picture.Deferred(IconPainter.Home);
    public static readonly Picture Retry = Picture.Deferred(IconPainter.Retry);
    public static readonly Picture Clock = Picture.Deferred(IconPainter.Clock);

    private static Picture Finish(Canvas canvas, string name)
    {
        using (canvas) return canvas.ToPicture(name);
    }
}
