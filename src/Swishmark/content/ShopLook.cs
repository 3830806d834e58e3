using Swishmark.Content.Art;
using Swishmark.Platform.Drawing;

namespace Swishmark.Content;

/// <summary>
/// The pictures the shop and the game's own adverts show: the ten shop balls, the nineteen ball skins and
/// the four courts as the match draws them, the padlock, the in-use tick and the voucher tickets. Each is
/// painted the first time it is drawn (the skins and courts are the match's own pictures, painted once for both).
/// </summary>
public sealed class ShopLook
{
    private static ShopLook? current;

    public static ShopLook Current => current ??= new ShopLook();

    public Picture[] Balls { get; } = Enumerable.Range(0, GameArt.ShopBallCount).Select(id => Picture.Deferred(() => ShopBallIcons.Paint(id))).ToArray();
    public Picture[] Skins { get; } = PaintedArt.BallSkins;
    public Picture[] Courts { get; } = PaintedArt.Courts;
    public Picture Lock { get; } = Picture.Deferred(ShopMarkPainter.Lock);
    public Picture InUse { get; } = Picture.Deferred(ShopMarkPainter.InUse);
    public Picture[] Vouchers { get; } =
        [Picture.Deferred(() => ShopMarkPainter.Voucher(1)), Picture.Deferred(() => ShopMarkPainter.Voucher(2)), Picture.Deferred(() => ShopMarkPainter.Voucher(3))];
    public Picture Spark { get; } = Picture.Deferred(ShopMarkPainter.Spark);
    public Picture Frame { get; } = Picture.Deferred(ShopMarkPainter.Frame);
    public int FrameSlice => ShopMarkPainter.FrameInset;
}
