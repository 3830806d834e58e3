using Swishmark.Content;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Profile;
using Swishmark.Tests.Shell;

namespace Swishmark.Tests.Meta;

public sealed class ShopTests : ShopTest
{
    public enum Kind { Ball, Skin, Court }

    // Ball 2 is the flexible ball at index 1 (25 trophies), skin 3 costs 60 coins, court 1 costs 250.
    private static (string Tab, string Item, int Price) Item(Kind kind) => kind switch
    {
        Kind.Ball => ("Shop Balls Tab", "Flexible Ball 1", Catalog.Balls[2].ballPrice),
        Kind.Skin => ("Shop Skins Tab", "Skin 3", Catalog.Skins[3].Price),
        _ => ("Shop Courts Tab", "Court 1", Catalog.Courts[1].Price),
    };

    private static bool Owned(Kind kind) => kind switch
    {
        Kind.Ball => PlayerStats.ballsOwned[2] == 1,
        Kind.Skin => PlayerStats.ballSkinsOwned[3],
        _ => PlayerStats.courtOwned[1],
    };

    private static void SetCurrency(Kind kind, int amount)
    {
        if (kind == Kind.Ball) PlayerStats.trophies = amount; else PlayerStats.bCoins = amount;
    }

    private static int Currency(Kind kind) => kind == Kind.Ball ? PlayerStats.trophies : PlayerStats.bCoins;

    [Theory]
    [InlineData(Kind.Ball, 0, true)]
    [InlineData(Kind.Ball, -1, false)]
    [InlineData(Kind.Skin, 0, true)]
    [InlineData(Kind.Skin, -1, false)]
    [InlineData(Kind.Court, 0, true)]
    [InlineData(Kind.Court, -1, false)]
    public void The_exact_price_buys_and_leaves_nothing_and_one_less_is_refused_with_nothing_saved(Kind kind, int shortBy, bool buys)
    {
        var (tab, item, price) = Item(kind);
        StartWith(() => SetCurrency(kind, price + shortBy));
        var savesBefore = Disk.Saves;
        var fileBefore = File.ReadAllText(SavePath);

        Buy(tab, item, kind.ToString());

        var prefix = kind + " Dialog ";
        if (buys)
        {
            Assert.Equal(0, Currency(kind));
            Assert.True(Owned(kind));
            Assert.Equal("Congratulation!", Text(prefix + "Description"));
            Assert.Equal(kind switch
            {
                Kind.Ball => "You have successfully purchased the ball!",
                Kind.Skin => "You have successfully purchased the skin!",
                _ => "You have successfully purchased the court!",
            }, Text(prefix + "Ownership"));
            Assert.Equal(savesBefore + 1, Disk.Saves);
            var saved = Saved();
            Assert.Equal(0, kind == Kind.Ball ? saved.trophies : saved.bCoins);
        }
        else
        {
            Assert.Equal(price - 1, Currency(kind));
            Assert.False(Owned(kind));
            Assert.Equal("Attention!", Text(prefix + "Description"));
            Assert.Equal(kind == Kind.Ball ? "You do not have enough trophies!" : "You do not have enough coins!", Text(prefix + "Ownership"));
            Assert.Equal(savesBefore, Disk.Saves);
            Assert.Equal(fileBefore, File.ReadAllText(SavePath));
        }
        Assert.Equal("", Text(prefix + "Name"));
        Assert.Equal("", Text(prefix + "Question"));
        Assert.Equal(Currency(kind).ToString(), Text(kind == Kind.Ball ? "Trophies" : "Coins"));
    }

    [Theory]
    // the ball's button, its id, its voucher tier; whether the player holds a voucher of that tier too
    [InlineData("Flexible Ball 1", 2, 1, true)]
    [InlineData("Flexible Ball 1", 2, 1, false)]
    [InlineData("Flexible Ball 2", 3, 1, true)]
    [InlineData("Flexible Ball 2", 3, 1, false)]
    [InlineData("Aimed Ball 1", 4, 1, true)]
    [InlineData("Aimed Ball 1", 4, 1, false)]
    [InlineData("Flexible Ball 3", 5, 2, true)]
    [InlineData("Flexible Ball 3", 5, 2, false)]
    [InlineData("Aimed Ball 2", 6, 2, true)]
    [InlineData("Aimed Ball 2", 6, 2, false)]
    [InlineData("Aimed Ball 3", 7, 2, true)]
    [InlineData("Aimed Ball 3", 7, 2, false)]
    [InlineData("Flexible Ball 4", 8, 3, true)]
    [InlineData("Flexible Ball 4", 8, 3, false)]
    [InlineData("Aimed Ball 4", 9, 3, true)]
    [InlineData("Aimed Ball 4", 9, 3, false)]
    public void A_voucher_of_the_balls_own_tier_is_always_used_before_trophies_and_no_other_tier_is(string button, int id, int tier,
        bool holdsItsTier)
    {
        // Two vouchers of every other tier; one of the ball's own tier, or none.
        int Held(int t) => t == tier ? (holdsItsTier ? 1 : 0) : 2;
        StartWith(() =>
        {
            PlayerStats.trophies = 1000;
            PlayerStats.firstTierVoucher = Held(1);
            PlayerStats.secondTierVoucher = Held(2);
            PlayerStats.thirdTierVoucher = Held(3);
        });
        Buy("Shop Balls Tab", button, "Ball");

        Assert.Equal(1, PlayerStats.ballsOwned[id]);
        var trophiesLeft = holdsItsTier ? 1000 : 1000 - Catalog.Balls[id].ballPrice;
        int[] vouchersLeft = [Held(1), Held(2), Held(3)];
        if (holdsItsTier) vouchersLeft[tier - 1] = 0;
        Assert.Equal((trophiesLeft, vouchersLeft[0], vouchersLeft[1], vouchersLeft[2]),
            (PlayerStats.trophies, PlayerStats.firstTierVoucher, PlayerStats.secondTierVoucher, PlayerStats.thirdTierVoucher));
        Assert.Equal(vouchersLeft.Select(v => v.ToString()), new[] { 1, 2, 3 }.Select(t => Text($"Tier {t} Vouchers")));
        Assert.Equal(trophiesLeft.ToString(), Text("Trophies"));
        var saved = Saved();
        Assert.Equal((trophiesLeft, vouchersLeft[0], vouchersLeft[1], vouchersLeft[2], 1),
            (saved.trophies, saved.firstTierVoucher, saved.secondTierVoucher, saved.thirdTierVoucher, saved.ballsOwned[id]));
    }

    [Theory]
    [InlineData("Shop Balls Tab", "Flexible Ball 0", "Ball")]
    [InlineData("Shop Balls Tab", "Aimed Ball 0", "Ball")]
    [InlineData("Shop Skins Tab", "Skin 0", "Skin")]
    [InlineData("Shop Courts Tab", "Court 0", "Court")]
    public void A_new_players_first_items_are_owned_and_offered_for_use_not_for_sale(string tab, string item, string kind)
    {
        StartWith();
        OpenShop(tab);
        if (kind != "Ball") Assert.False(Shown(item + " Lock"));
        Tap(item);
        Assert.Equal(kind == "Ball" ? "Ball Owned" : "Owned!", Text(kind + " Dialog Ownership"));
        Assert.Equal($"Would you like to use this {kind.ToLowerInvariant()}?", Text(kind + " Dialog Question"));
        Assert.False(Shown(kind + " Dialog Buy"));
        Assert.True(Shown(kind + " Dialog Use"));
    }

    [Fact]
    public void A_starting_ball_is_never_sold_even_when_a_damaged_profile_says_it_is_not_owned()
    {
        StartWith(() =>
        {
            PlayerStats.ballsOwned[1] = 0;
            PlayerStats.trophies = 100;
            PlayerStats.firstTierVoucher = 1;
        });
        var saves = Disk.Saves;
        OpenShop();
        Tap("Aimed Ball 0");
        Assert.Equal("Ball Not Owned!", Text("Ball Dialog Ownership"));
        Click("Ball Dialog Buy");
        Assert.Equal((0, 100, 1), (PlayerStats.ballsOwned[1], PlayerStats.trophies, PlayerStats.firstTierVoucher));
        Assert.Equal(saves, Disk.Saves);
    }

    [Fact]
    public void After_a_purchase_the_dialog_shows_only_OK_and_the_ball_then_opens_with_the_use_question()
    {
        StartWith(() => PlayerStats.trophies = 500);
        OpenShop();
        Tap("Flexible Ball 4");
        Assert.Equal("Thunder", Text("Ball Dialog Name"));
        Assert.Equal("Ball Not Owned!", Text("Ball Dialog Ownership"));
        Assert.Equal("Would you like to purchase this ball?", Text("Ball Dialog Question"));
        Assert.Equal(Catalog.Balls[8].ballPrice.ToString(), Text("Ball Dialog Buy Label"));
        Assert.True(Shown("Ball Dialog Note"));
        Assert.True(Menu.Home.IsCovered && Shop.IsCovered && Shown("Shop Dialog"));

        Click("Ball Dialog Buy");
        Assert.Equal([true, false, false, false, false, false],
            new[] { "OK", "Buy", "Use", "No", "Note", "Name Line" }.Select(part => Shown("Ball Dialog " + part)));
        Assert.True(Shown("Purchase Effect"));
        Click("Ball Dialog OK");
        Assert.False(Shown("Shop Dialog"));
        Assert.True(Shop.IsTop);

        Tap("Flexible Ball 4");
        Assert.Equal("Ball Owned", Text("Ball Dialog Ownership"));
        Assert.Equal("Would you like to use this ball?", Text("Ball Dialog Question"));
        Assert.Equal([false, false, true, true, false], new[] { "OK", "Buy", "Use", "No", "Note" }.Select(part => Shown("Ball Dialog " + part)));
        Click("Ball Dialog Use");
        Assert.False(Shown("Shop Dialog"));
        Assert.Equal(4, PlayerStats.SelectedFlexibBall);
        Assert.Equal(4, Saved().SelectedFlexibBall);
        Assert.True(Shown("Flexible Ball 4 Border"));
        Assert.False(Shown("Flexible Ball 0 Border"));
        Assert.Equal(Shop.currentBallColor, Button("Flexible Ball 4").NormalColor);
        Assert.Equal(Shop.defaultBallSelectionColor, Button("Flexible Ball 0").NormalColor);
    }

    [Theory]
    // the page, an item to buy, another one not owned, and one owned from the start
    [InlineData(Kind.Ball, "Flexible Ball 1", "Aimed Ball 2", "Flexible Ball 0")]
    [InlineData(Kind.Skin, "Skin 3", "Skin 4", "Skin 0")]
    [InlineData(Kind.Court, "Court 1", "Court 2", "Court 0")]
    public void The_dialog_shows_the_buttons_of_the_item_it_opens_on_whatever_it_showed_before(Kind kind, string bought, string notOwned,
        string owned)
    {
        StartWith(() =>
        {
            PlayerStats.trophies = 1000;
            PlayerStats.bCoins = 5000;
        });
        var (tab, _, _) = Item(kind);
        var dialog = kind + " Dialog ";
        string[] parts = ["OK", "Buy", "Use", "No", "Name Line"];
        bool[] Showing() => parts.Select(part => Shown(dialog + part)).ToArray();

        Buy(tab, bought, kind.ToString());
        Assert.Equal([true, false, false, false, false], Showing());
        Click(dialog + "OK");

        Tap(notOwned);
        Assert.Equal([false, true, false, true, true], Showing());
        if (kind == Kind.Ball) Assert.True(Shown("Ball Dialog Note"));
        Click(dialog + "No");

        Tap(owned);
        Assert.Equal([false, false, true, true, true], Showing());
        if (kind == Kind.Ball) Assert.False(Shown("Ball Dialog Note"));
        Click(dialog + "No");

        // The advert's message was the last thing the dialog window showed: the item's dialog shows alone.
        Shop.SMUI.hideAllContent();
        Shop.SMUI.showAdsErrorPanel();
        Tap(notOwned);
        Assert.Equal([false, true, false, true, true], Showing());
        Assert.Equal([kind + " Content"], new[] { "Ball Content", "Skin Content", "Court Content", "Advert Message Content" }.Where(Shown));
    }

    [Fact]
    public void The_first_ball_skin_and_court_can_be_put_back_in_use_and_are_marked_and_saved_at_once()
    {
        StartWith(() =>
        {
            PlayerStats.trophies = 1000;
            PlayerStats.bCoins = 5000;
        });
        // A mark counts whichever page is open.
        bool Marked(string name) => Scene.Find(name)!.ActiveSelf;
        (int, int, int, int) Chosen(structure p) => (p.SelectedFlexibBall, p.SelectedStaticBall, p.slectedBallSkin, p.SelectedCourt);
        void Use(string tab, string item, string kind)
        {
            OpenShop(tab);
            Tap(item);
            Click(kind + " Dialog Use");
        }
        void AssertMarks(int flexible, int aimed, int skin, int court)
        {
            Assert.Equal((flexible, aimed, skin, court),
                (PlayerStats.SelectedFlexibBall, PlayerStats.SelectedStaticBall, PlayerStats.slectedBallSkin, PlayerStats.SelectedCourt));
            Assert.Equal((flexible, aimed, skin, court), Chosen(Saved()));
            Assert.Equal([$"Flexible Ball {flexible} Border"], Enumerable.Range(0, 5).Select(i => $"Flexible Ball {i} Border").Where(Marked));
            Assert.Equal([$"Aimed Ball {aimed} Border"], Enumerable.Range(0, 5).Select(i => $"Aimed Ball {i} Border").Where(Marked));
            Assert.Equal(Shop.currentBallColor, Button($"Flexible Ball {flexible}").NormalColor);
            Assert.Equal(Shop.currentStaticBallColor, Button($"Aimed Ball {aimed}").NormalColor);
            Assert.Equal([$"Skin {skin} In Use"], Enumerable.Range(0, 19).Select(i => $"Skin {i} In Use").Where(Marked));
            Assert.Same(Scene.Find("Court Mark"), Scene.Find($"Court {court}")!.Children.Last()); // drawn over the court's picture
        }

        Buy("Shop Balls Tab", "Flexible Ball 2", "Ball");
        Click("Ball Dialog OK");
        Buy("Shop Balls Tab", "Aimed Ball 1", "Ball");
        Click("Ball Dialog OK");
        Buy("Shop Skins Tab", "Skin 3", "Skin");
        Click("Skin Dialog OK");
        Buy("Shop Courts Tab", "Court 1", "Court");
        Click("Court Dialog OK");

        Use("Shop Balls Tab", "Flexible Ball 2", "Ball");
        Use("Shop Balls Tab", "Aimed Ball 1", "Ball");
        Use("Shop Skins Tab", "Skin 3", "Skin");
        Use("Shop Courts Tab", "Court 1", "Court");
        AssertMarks(2, 1, 3, 1);

        Use("Shop Balls Tab", "Flexible Ball 0", "Ball");
        Use("Shop Balls Tab", "Aimed Ball 0", "Ball");
        Use("Shop Skins Tab", "Skin 0", "Skin");
        Use("Shop Courts Tab", "Court 0", "Court");
        AssertMarks(0, 0, 0, 0);
    }

    [Theory]
    [InlineData(Kind.Skin)]
    [InlineData(Kind.Court)]
    public void A_bought_skin_or_court_loses_its_lock_at_once_and_opens_with_the_use_question(Kind kind)
    {
        var (tab, item, _) = Item(kind);
        StartWith(() => PlayerStats.bCoins = 1000);
        OpenShop(tab);
        Assert.True(Shown(item + " Lock"));
        Tap(item);
        Assert.Equal(kind == Kind.Skin ? "Would you like to purchase this ball skin?" : "Would you like to purchase this court?",
            Text(kind + " Dialog Question"));
        Assert.Equal("Not Owned!", Text(kind + " Dialog Ownership"));
        // Pressed and released: the lock is gone on the frame of the release.
        Press(kind + " Dialog Buy");
        Step();
        Release(kind + " Dialog Buy");
        Step();
        Assert.False(Shown(item + " Lock"));
        Assert.True(Shown("Purchase Effect"));
        Click(kind + " Dialog OK");
        Tap(item);
        Assert.Equal("Owned!", Text(kind + " Dialog Ownership"));
        Assert.Equal(kind == Kind.Skin ? "Would you like to use this skin?" : "Would you like to use this court?", Text(kind + " Dialog Question"));
        Assert.False(Shown(kind + " Dialog Buy"));
        Assert.True(Shown(kind + " Dialog Use"));
    }

    [Fact]
    public void The_pages_have_their_titles_and_one_page_shows_at_a_time()
    {
        StartWith();
        Click("Shop Entry");
        Assert.Equal("Balls", Text("Shop Title"));
        Assert.Equal(["Balls Page"], new[] { "Balls Page", "Skins Page", "Courts Page" }.Where(Shown));
        foreach (var (tab, title, page) in new[]
                 { ("Shop Skins Tab", "Balls Skins", "Skins Page"), ("Shop Courts Tab", "Courts", "Courts Page"), ("Shop Balls Tab", "Balls", "Balls Page") })
        {
            Click(tab);
            Assert.Equal(title, Text("Shop Title"));
            Assert.Equal([page], new[] { "Balls Page", "Skins Page", "Courts Page" }.Where(Shown));
            Assert.All(Shop.Tabs, t => Assert.Equal(t.GameObject.Name == tab ? MenuLook.Orange : MenuLook.Blue, t.Color));
        }
        Assert.Equal(Catalog.Skins.Select(s => s.Name), Shop.ballSkinItemS.Select(i => i.nameTMP.Text));
        Assert.Equal(Catalog.Courts.Select(c => c.Name), Shop.courtItemS.Select(i => i.nameTMP.Text));
    }

    [Fact]
    public void A_second_purchase_starts_a_second_wait_and_the_first_to_end_hides_the_effect()
    {
        StartWith(() => PlayerStats.bCoins = 1000);
        Buy("Shop Skins Tab", "Skin 3", "Skin");
        Assert.True(Shown("Purchase Effect"));
        RunFor(1.0f);
        Click("Skin Dialog OK");
        Buy("Shop Skins Tab", "Skin 4", "Skin");
        Assert.True(PlayerStats.ballSkinsOwned[4]);
        Assert.True(Shown("Purchase Effect"));
        // The first wait ends 1.3 s after the first purchase, well before the second's.
        RunFor(0.25f);
        Assert.False(Shown("Purchase Effect"));
    }

    [Fact]
    public void Every_start_of_the_shop_saves_twice_after_its_short_wait()
    {
        PlayerStats.fL = false;
        // The remote version's answer saves too, whenever it comes: held, it cannot land among the shop's saves.
        Config.Mode = FakeRemoteConfig.Behaviour.AnswerWhenReleased;
        StartMenu(configTimeout: TimeSpan.FromMinutes(1));
        RunFor(0.2f);
        var before = Disk.Saves;
        RunFor(0.1f);
        Assert.Equal(before + 2, Disk.Saves);
        Config.Released.TrySetResult();
    }

    [Fact]
    public void After_a_restart_the_marks_match_the_profile()
    {
        StartWith(() =>
        {
            PlayerStats.trophies = 1000;
            PlayerStats.bCoins = 2000;
        });
        Buy("Shop Balls Tab", "Flexible Ball 3", "Ball");
        Click("Ball Dialog OK");
        Tap("Flexible Ball 3");
        Click("Ball Dialog Use");
        Buy("Shop Balls Tab", "Aimed Ball 2", "Ball");
        Click("Ball Dialog OK");
        Tap("Aimed Ball 2");
        Click("Ball Dialog Use");
        Buy("Shop Skins Tab", "Skin 12", "Skin");
        Click("Skin Dialog OK");
        Tap("Skin 12");
        Click("Skin Dialog Use");
        Buy("Shop Courts Tab", "Court 2", "Court");
        Click("Court Dialog OK");
        Tap("Court 2");
        Click("Court Dialog Use");
        Assert.Same(Scene.Find("Court 2"), Scene.Find("Court Mark")!.Parent);

        // A new run of the game on the same data folder.
        ResetProfile();
        StartMenu();
        RunFor(0.5f);
        Assert.Equal((3, 2, 12, 2), (PlayerStats.SelectedFlexibBall, PlayerStats.SelectedStaticBall, PlayerStats.slectedBallSkin, PlayerStats.SelectedCourt));
        OpenShop();
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(i == 3, Shown($"Flexible Ball {i} Border"));
            Assert.Equal(i == 2, Shown($"Aimed Ball {i} Border"));
            Assert.Equal(i == 3 ? Shop.currentBallColor : Shop.defaultBallSelectionColor, Button($"Flexible Ball {i}").NormalColor);
            Assert.Equal(i == 2 ? Shop.currentStaticBallColor : Shop.defaultStaticBallSelectionColor, Button($"Aimed Ball {i}").NormalColor);
        }
        OpenShop("Shop Skins Tab");
        Assert.Equal(["Skin 12 In Use"], Enumerable.Range(0, 19).Select(i => $"Skin {i} In Use").Where(Shown));
        Assert.Equal(["Skin 0", "Skin 12"], Shop.ballSkinItems.Where(i => !i.Find(i.Name + " Lock")!.ActiveSelf).Select(i => i.Name));
        OpenShop("Shop Courts Tab");
        Assert.Same(Scene.Find("Court 2"), Scene.Find("Court Mark")!.Parent);
        Assert.True(Shown("Court Mark"));
        Assert.False(Shown("Court 2 Lock"));
        Assert.True(Shown("Court 3 Lock"));
    }

    [Fact]
    public void The_next_match_uses_the_ball_skin_and_court_chosen_in_the_shop()
    {
        StartWith(() =>
        {
            PlayerStats.trophies = 100;
            PlayerStats.bCoins = 1000;
        });
        Buy("Shop Balls Tab", "Flexible Ball 1", "Ball");
        Click("Ball Dialog OK");
        Tap("Flexible Ball 1");
        Click("Ball Dialog Use");
        Buy("Shop Skins Tab", "Skin 3", "Skin");
        Click("Skin Dialog OK");
        Tap("Skin 3");
        Click("Skin Dialog Use");
        Buy("Shop Courts Tab", "Court 1", "Court");
        Click("Court Dialog OK");
        Tap("Court 1");
        Click("Court Dialog Use");
        Click("Back Button");

        Click("Play Entry");
        Click("Mode 2");
        Click("Play Button");
        RunUntilScene(GameScene.Name, 10);
        var manager = Scene.FindFirst<game_manager>()!;
        Assert.Equal(new MatchSetup(2, 1, 3, 1), manager.Setup with { Seed = null, CameraShake = false });
        Assert.Same(manager.ballSkins[3], manager.ActiveController!.selfImg.Picture);
    }
}
