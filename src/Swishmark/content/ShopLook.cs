using Swishmark.Content.Art;
using Swishmark.Engine.Drawing;

namespace Swishmark.Content;

/// <summary>
/// The pictures the shop and the game's own adverts show: the ten shop balls, the nineteen ball skins and
/// the four courts as the match draws them, the padlock, the in-use tick and the voucher tickets. Each is
/// painted the first time it is drawn (the skins and courts are the match's own pictures, painted once for both).
/// </summary>
public sealed class ShopLook
{
    private static ShopLook? current;

    private static readonly object making = new();

    /// <summary>The shop's look, made on first use (on any thread: the window paints it once its first screen is up).</summary>
    public static ShopLook Current
    {
        get
        {
            if (Volatile.Read(ref current) is { } look) return look;
            lock (making) return current ??= new ShopLook();
        }
    }

    public Picture[] Balls { get; } = Enumerable.Range(0, GameArt.ShopBallCount).Select(id => ArtCache.Deferred($"shop-ball-{id}", () => ShopBallIcons.Paint(id))).ToArray();
    public Picture[] Skins { get; } = PaintedArt.BallSkins;
    public Picture[] Courts { get; } = PaintedArt.Courts;
    public Picture Lock { get; } = ArtCache.Deferred("shop-lock", ShopMarkPainter.Lock);
    public Picture InUse { get; } = ArtCache.Deferred("shop-in-use", ShopMarkPainter.InUse);
    public Picture[] Vouchers { get; } =
        [ArtCache.Deferred("shop-voucher-1", () => ShopMarkPainter.Voucher(1)), ArtCache.Deferred("shop-voucher-2", () => ShopMarkPainter.Voucher(2)), ArtCache.Deferred("shop-voucher-3", () => ShopMarkPainter.Voucher(3))];
    public Picture Spark { get; } = ArtCache.Deferred("shop-spark", ShopMarkPainter.Spark);
    public Picture Frame { get; } = ArtCache.Deferred("shop-frame", ShopMarkPainter.Frame);
    public int FrameSlice => ShopMarkPainter.FrameInset;

    /// <summary>Paints (or reads from the cache) every picture not made yet; safe on any thread.</summary>
    public void Paint()
    {
        foreach (var picture in Balls.Concat(Skins).Concat(Courts).Concat(Vouchers).Concat([Lock, InUse, Spark, Frame])) picture.Paint();
    }
}
