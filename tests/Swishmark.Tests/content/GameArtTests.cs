using Swishmark.Content.Art;
using Swishmark.Engine.Drawing;
using static Swishmark.Tests.Content.PictureMeasures;

namespace Swishmark.Tests.Content;

public class GameArtTests
{
    private static GameArt Art => BuiltAssets.Art;

    public static TheoryData<int> SkinIds() => [.. Enumerable.Range(0, 19)];
    public static TheoryData<int> CourtIds() => [0, 1, 2, 3];
    public static TheoryData<int> ShopIds() => [.. Enumerable.Range(0, 10)];

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void Every_skin_is_a_round_textured_ball_filling_its_square(int id)
    {
        Picture ball = Art.BallSkins[id];
        Assert.Equal(ball.Width, ball.Height);
        Assert.True(ball.Width >= 64);
        int last = ball.Width - 1, mid = ball.Width / 2;
        Assert.All(new[] { Alpha(ball, 0, 0), Alpha(ball, last, 0), Alpha(ball, 0, last), Alpha(ball, last, last) }, a => Assert.Equal(0, a));
        Assert.Equal(255, Alpha(ball, mid, mid));
        Assert.True(Alpha(ball, mid, 1) > 128 && Alpha(ball, 1, mid) > 128, "the ball should reach the picture's edges");
        Assert.True(LuminanceSpread(ball) > 12, "a ball needs shading and markings, not one flat colour");
    }

    [Fact]
    public void No_two_skins_look_alike()
    {
        Assert.Equal(GameArt.BallSkinCount, Art.BallSkins.Length);
        for (int a = 0; a < Art.BallSkins.Length; a++)
            for (int b = a + 1; b < Art.BallSkins.Length; b++)
                Assert.True(Difference(Art.BallSkins[a], Art.BallSkins[b]) > 8, $"skins {a} and {b} are too similar");
    }

    [Fact]
    public void Each_skin_has_its_own_opaque_score_burst_colour()
    {
        Assert.Equal(GameArt.BallSkinCount, Art.ScoreBurstColors.Length);
        Assert.All(Art.ScoreBurstColors, c => Assert.Equal(1f, c.A));
        Assert.True(Art.ScoreBurstColors.Distinct().Count() >= 17);
    }

    [Theory]
    [MemberData(nameof(CourtIds))]
    public void Every_court_is_an_opaque_portrait_scene_with_a_calm_middle_and_a_visible_floor(int id)
    {
        Picture court = Art.Courts[id];
        Assert.Equal(9.0 / 16.0, court.Aspect, 3);
        Assert.Equal(1.0, OpaqueFraction(court));
        Assert.True(LuminanceSpread(court) > 10);
        int w = court.Width, h = court.Height;
        double centre = Busyness(court, w / 4, h * 3 / 10, w * 3 / 4, h * 7 / 10);
        Assert.True(centre < Busyness(court, 0, 0, w, h) * 0.6, "the middle, where the ball flies, should be calmer than the scene");
        // The floor band starts 90% of the way down: the rows just below differ clearly from those above.
        int ground = h * 9 / 10;
        Assert.True(Difference(Row(court, ground - 6), Row(court, ground + 6)) > 10, "the ground line should read");
    }

    private static Picture Row(Picture p, int y) => new("row", p.Width, 1, p.Rgba.AsSpan(y * p.Width * 4, p.Width * 4).ToArray());

    [Fact]
    public void Courts_differ_from_each_other()
    {
        Assert.Equal(GameArt.CourtCount, Art.Courts.Length);
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                Assert.True(Difference(Art.Courts[a], Art.Courts[b]) > 20, $"courts {a} and {b} are too similar");
    }

    public static TheoryData<string, float, float> BasketParts() => new()
    {
        { nameof(BasketArt.Board), ArtSizes.BoardWidth, ArtSizes.BoardHeight },
        { nameof(BasketArt.Rim), ArtSizes.RimWidth, ArtSizes.RimHeight },
        { nameof(BasketArt.Net), ArtSizes.NetWidth, ArtSizes.NetHeight },
        { nameof(BasketArt.Bracket), ArtSizes.BracketWidth, ArtSizes.BracketHeight },
    };

    [Theory]
    [MemberData(nameof(BasketParts))]
    public void Basket_parts_have_the_proportions_of_their_world_size(string part, float width, float height)
    {
        foreach (BasketArt basket in new[] { Art.Basket, Art.MovingBasket })
        {
            var picture = (Picture)typeof(BasketArt).GetProperty(part)!.GetValue(basket)!;
            Assert.Equal(width / height, picture.Aspect, 0.05 * width / height);
            Assert.True(OpaqueFraction(picture) > 0.1);
        }
    }

    [Fact]
    public void The_moving_basket_looks_different_and_glows()
    {
        Assert.True(Difference(Art.Basket.Board, Art.MovingBasket.Board) > 20);
        Assert.True(Difference(Art.Basket.Rim, Art.MovingBasket.Rim) > 5);
        Assert.Null(Art.Basket.BoardHalo);
        Assert.NotNull(Art.MovingBasket.BoardHalo);
        Assert.Equal(ArtSizes.BoardHaloWidth / ArtSizes.BoardHaloHeight, Art.MovingBasket.BoardHalo!.Aspect, 0.02);
    }

    [Fact]
    public void The_net_is_see_through_white_cord()
    {
        Picture net = Art.Basket.Net;
        double opaque = OpaqueFraction(net);
        Assert.InRange(opaque, 0.05, 0.6);
        for (int i = 0; i < net.Rgba.Length; i += 4)
            if (net.Rgba[i + 3] > 200) Assert.True(net.Rgba[i] > 200 && net.Rgba[i + 1] > 200 && net.Rgba[i + 2] > 200);
    }

    [Theory]
    [MemberData(nameof(ShopIds))]
    public void Shop_badges_match_the_style_of_each_ball(int id)
    {
        bool aimed = id is 1 or 4 or 6 or 7 or 9;
        Assert.Equal(aimed, GameArt.ShopBallIsAimed(id));
        // The badge's core (lower right) is drawn the same for every ball of one style, differently across styles.
        for (int other = 0; other < GameArt.ShopBallCount; other++)
        {
            double difference = Difference(BadgeCore(Art.ShopBalls[id]), BadgeCore(Art.ShopBalls[other]));
            if (GameArt.ShopBallIsAimed(other) == aimed) Assert.True(difference < 2, $"shop balls {id} and {other} should share a badge");
            else Assert.True(difference > 15, $"shop balls {id} and {other} should have different badges");
        }
    }

    private static Picture BadgeCore(Picture icon)
    {
        const int x0 = 86, y0 = 86, size = 28;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            Array.Copy(icon.Rgba, ((y0 + y) * icon.Width + x0) * 4, rgba, y * size * 4, size * 4);
        return new Picture("badge", size, size, rgba);
    }

    [Fact]
    public void Shop_icons_are_all_different()
    {
        Assert.Equal(GameArt.ShopBallCount, Art.ShopBalls.Length);
        for (int a = 0; a < Art.ShopBalls.Length; a++)
            for (int b = a + 1; b < Art.ShopBalls.Length; b++)
                Assert.True(Difference(Art.ShopBalls[a], Art.ShopBalls[b]) > 5, $"shop balls {a} and {b} are too similar");
    }

    public static TheoryData<string> PowerUps() => [.. typeof(PowerUpArt).GetProperties().Select(p => p.Name)];
    public static TheoryData<string> Effects() => [.. typeof(EffectArt).GetProperties().Select(p => p.Name)];
    public static TheoryData<string> InterfacePictures() =>
        [.. typeof(InterfaceArt).GetProperties().Where(p => p.PropertyType == typeof(Picture)).Select(p => p.Name)];

    [Theory]
    [MemberData(nameof(PowerUps))]
    public void Power_ups_are_square_detailed_and_distinct(string name)
    {
        var picture = (Picture)typeof(PowerUpArt).GetProperty(name)!.GetValue(Art.PowerUps)!;
        Assert.Equal(picture.Width, picture.Height);
        Assert.True(LuminanceSpread(picture) > 15);
        foreach (var other in typeof(PowerUpArt).GetProperties().Where(p => p.Name != name))
            Assert.True(Difference(picture, (Picture)other.GetValue(Art.PowerUps)!) > 10, $"{name} looks like {other.Name}");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_sprites_are_shapes_on_a_clear_ground(string name)
    {
        var picture = (Picture)typeof(EffectArt).GetProperty(name)!.GetValue(Art.Effects)!;
        Assert.InRange(OpaqueFraction(picture), 0.02, 0.9);
        Assert.Equal(0, Alpha(picture, 0, 0));
    }

    [Theory]
    [MemberData(nameof(InterfacePictures))]
    public void Interface_pictures_are_drawn_and_leave_their_corners_clear(string name)
    {
        var picture = (Picture)typeof(InterfaceArt).GetProperty(name)!.GetValue(Art.Interface)!;
        Assert.InRange(OpaqueFraction(picture), 0.05, 0.95);
        Assert.True(Alpha(picture, 0, 0) < 40, "corners should be see-through so the shape is not a box");
    }

    [Fact]
    public void Tintable_interface_backgrounds_are_white_so_tints_come_out_true()
    {
        foreach (Picture p in new[] { Art.Interface.Panel, Art.Interface.Button, Art.Interface.PenaltyCard, Art.Interface.TipBubble, Art.Interface.Banner })
        {
            int mid = (p.Height / 2 * p.Width + p.Width / 2) * 4;
            Assert.True(p.Rgba[mid] > 225 && p.Rgba[mid + 1] > 225 && p.Rgba[mid + 2] > 225 && p.Rgba[mid + 3] == 255, $"{p.Name} should be white in the middle");
        }
        Assert.True(Art.Interface.Panel.Width > 2 * InterfaceArt.PanelInset);
        Assert.True(Art.Interface.Button.Width > 2 * InterfaceArt.ButtonInset);
        Assert.True(Art.Interface.Banner.Width > 2 * InterfaceArt.BannerInset);
    }

    [Fact]
    public void Building_again_gives_identical_pictures()
    {
        GameArt again = GameArt.Build();
        Picture[] Everything(GameArt art) =>
        [
            .. art.BallSkins, .. art.Courts, .. art.ShopBalls,
            art.Basket.Board, art.Basket.Rim, art.Basket.Net, art.Basket.Bracket,
            art.MovingBasket.Board, art.MovingBasket.Rim, art.MovingBasket.Bracket, art.MovingBasket.BoardHalo!,
            .. typeof(PowerUpArt).GetProperties().Select(p => (Picture)p.GetValue(art.PowerUps)!),
            .. typeof(EffectArt).GetProperties().Select(p => (Picture)p.GetValue(art.Effects)!),
            .. typeof(InterfaceArt).GetProperties().Where(p => p.PropertyType == typeof(Picture)).Select(p => (Picture)p.GetValue(art.Interface)!),
        ];
        Picture[] first = Everything(Art), second = Everything(again);
        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++) Assert.True(first[i].Rgba.AsSpan().SequenceEqual(second[i].Rgba), $"{first[i].Name} changed between builds");
    }
}
