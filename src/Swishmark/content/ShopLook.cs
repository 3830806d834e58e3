using Swishmark.Content.Art;
using Swishmark.Platform.Drawing;

namespace Swishmark.Content;

/// <summary>
/// The pictures the shop and the game's own adverts show: the ten shop balls, the nineteen ball skins and
/// the four courts as the match draws them, the padlock, the in-use tick and the voucher tickets. Made on
/// first use; the large pictures are painted side by side on the thread pool (the painters share no state),
/// since the menu waits for them before its first frame.
/// </summary>
public sealed class ShopLook
{
    private static ShopLook? current;

    public static ShopLook Current => current ??= new ShopLook();

    private ShopLook()
    {
        var balls = Task.Run(ShopBallIcons.BuildAll);
        var skins = Task.Run(BallSkinPainter.BuildAll);
        var courts = new[]
        {
            Task.Run(() => Finish(GymCourt.Paint(), "court-gym")), Task.Run(() => Finish(StreetCourt.Paint(), "court-street")),
            Task.Run(() => Finish(BeachCourt.Paint(), "court-beach")), Task.Run(() => Finish(ArenaCourt.Paint(), "court-arena")),
        };
        Balls = balls.GetAwaiter().GetResult();
        Skins = skins.GetAwaiter().GetResult();
        Courts = courts.Select(c => c.GetAwaiter().GetResult()).ToArray();
    }

    public Picture[] Balls { get; }
    public Picture[] Skins { get; }
    public Picture[] Courts { get; }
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
