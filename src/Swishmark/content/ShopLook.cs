using Swishmark.Content.Art;
using Swishmark.Platform.Drawing;

namespace Swishmark.Content;

/// <summary>
/// The pictures the shop and the game's own adverts show: the ten shop balls, the nineteen ball skins and
/// the four courts as the match draws them, the padlock, the in-use tick and the voucher tickets. Made on
/// first use.
/// </summary>
public sealed class ShopLook
{
    private static ShopLook? current;

    public static ShopLook Current => current ??= new ShopLook();

    public Picture[] Balls { get; } = ShopBallIcons.BuildAll();
    public Picture[] Skins { get; } = BallSkinPainter.BuildAll();
    public Picture[] Courts { get; } =
    [
        Finish(GymCourt.Paint(), "court-gym"), Finish(StreetCourt.Paint(), "court-street"),
        Finish(BeachCourt.Paint(), "court-beach"), Finish(ArenaCourt.Paint(), "court-arena"),
    ];
    public Picture Lock { get; } = ShopMarkPainter.Lock();
    public Picture InUse { get; } = ShopMarkPainter.InUse();
    public Picture[] Vouchers { get; } = [ShopMarkPainter.Voucher(1), ShopMarkPainter.Voucher(2), ShopMarkPainter.Voucher(3)];
    public Picture Spark { get; } = ShopMarkPainter.Spark();
    public Picture Frame { get; } = ShopMarkPainter.Frame();
    public int FrameSlice => ShopMarkPainter.FrameInset;

    private static Picture Finish(Platform.Gen.Canvas canvas, string name)
    {
        using (canvas) return canvas.ToPicture(name);
    }
}
