using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Tests.Engine;

public class ScreenStackTests
{
    private readonly HeadlessRunner runner;
    private ScreenStack stack = null!;
    private UiScreen home = null!, panel = null!, dialog = null!;
    private int homeClicks, panelClicks;

    public ScreenStackTests()
    {
        var host = new GameHost(new GameServices());
        host.Scenes.Register(new SceneDefinition("screens", Build));
        runner = new HeadlessRunner(host);
        host.Scenes.LoadNow("screens");
        runner.Frame();
    }

    private IEnumerable<float> Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "canvas");
        stack = scene.CreateObject("stack", canvas).AddComponent(new ScreenStack());
        home = stack.Add("home", new UiScreen { ClosesOnBack = false });
        UiBuilder.Button(home.GameObject, "home button", null, Color.White, new(0.5f, 0.5f), Vector2.Zero, new(300, 100), () => homeClicks++);
        panel = stack.Add<UiScreen>("panel");
        UiBuilder.Button(panel.GameObject, "panel button", null, Color.White, new(0.5f, 0.2f), Vector2.Zero, new(300, 100), () => panelClicks++);
        dialog = stack.Add<UiScreen>("dialog", new Color(0, 0, 0, 128));
        stack.Push(home);
        yield return 1;
    }

    private UiButton HomeButton => runner.Scene.Find("home button")!.GetComponent<UiButton>()!;
    private UiButton PanelButton => runner.Scene.Find("panel button")!.GetComponent<UiButton>()!;

    [Fact]
    public void A_screen_pushed_over_another_takes_the_pointer_and_the_covered_one_gets_none()
    {
        runner.ClickOn(HomeButton);
        Assert.Equal(1, homeClicks);

        stack.Push(panel);
        Assert.True(home.IsCovered);
        runner.ClickOn(HomeButton);
        Assert.Equal(1, homeClicks);
        Assert.False(runner.Host.Services.Pointer.CameUp);

        runner.ClickOn(PanelButton);
        Assert.Equal(1, panelClicks);

        stack.Pop();
        runner.ClickOn(HomeButton);
        Assert.Equal(2, homeClicks);
    }

    [Fact]
    public void Back_closes_only_the_top_screen_and_never_one_that_refuses()
    {
        stack.Push(panel);
        stack.Push(dialog);
        runner.PressKey(GameKey.Back);
        Assert.Equal([home, panel], stack.Screens);
        Assert.False(dialog.GameObject.ActiveSelf);
        runner.PressKey(GameKey.Back);
        runner.PressKey(GameKey.Back);
        Assert.Equal([home], stack.Screens);
        Assert.True(home.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hooks_follow_the_stack_and_a_reopened_screen_comes_to_the_top()
    {
        var log = new List<string>();
        panel.Opened += () => log.Add("panel opened");
        panel.Closed += () => log.Add("panel closed");
        stack.Push(panel);
        stack.Push(dialog);
        stack.Push(panel);
        Assert.Equal([home, dialog, panel], stack.Screens);
        Assert.Same(panel.GameObject, stack.GameObject.Children[^1]);
        stack.Close(dialog);
        Assert.True(panel.IsTop);
        panel.Close();
        Assert.Equal(["panel opened", "panel closed"], log);
        Assert.True(home.IsTop);
    }
}

public class LayoutTests
{
    private readonly Scene scene = new("layout", 0, new GameServices());

    [Fact]
    public void A_column_places_shown_children_one_below_the_other_and_closes_the_gap_of_a_hidden_one()
    {
        var canvas = UiBuilder.Canvas(scene, "canvas");
        var column = UiBuilder.Group(canvas, "column", new(0.5f, 0), new(0, 100), new(400, 600));
        column.GetComponent<UiImage>()!.Pivot = new(0.5f, 0);
        column.AddComponent(new UiLinearLayout { Spacing = 10, Padding = 5 });
        var a = UiBuilder.Image(column, "a", null, Color.White, Vector2.Zero, Vector2.Zero, new(200, 50));
        var b = UiBuilder.Image(column, "b", null, Color.White, Vector2.Zero, Vector2.Zero, new(300, 80));
        var c = UiBuilder.Image(column, "c", null, Color.White, Vector2.Zero, Vector2.Zero, new(100, 20));

        Assert.Equal(new RectangleF(260, 105, 200, 50), a.ScreenRect);
        Assert.Equal(new RectangleF(210, 165, 300, 80), b.ScreenRect);
        Assert.Equal(255, c.ScreenRect.Y);

        b.GameObject.SetActive(false);
        Assert.Equal(165, c.ScreenRect.Y);
    }

    [Fact]
    public void A_row_centres_its_line_and_children_follow_their_parent()
    {
        var canvas = UiBuilder.Canvas(scene, "canvas");
        var row = UiBuilder.Group(canvas, "row", new(0.5f, 0.5f), Vector2.Zero, new(700, 100));
        row.AddComponent(new UiLinearLayout { Direction = LayoutDirection.Row, Spacing = 20, Justify = 0.5f });
        var a = UiBuilder.Image(row, "a", null, Color.White, Vector2.Zero, Vector2.Zero, new(100, 60));
        var b = UiBuilder.Image(row, "b", null, Color.White, Vector2.Zero, Vector2.Zero, new(100, 60));
        var label = UiBuilder.Text(b.GameObject, "label", "x", 20, new(1, 1), Vector2.Zero, new(10, 10));

        // 220 wide, centred in 700 from x = 10: starts at 10 + 240.
        Assert.Equal(new RectangleF(250, 610, 100, 60), a.ScreenRect);
        Assert.Equal(370, b.ScreenRect.X);
        Assert.Equal(new Vector2(470, 670), label.ScreenRect.Center);
    }

    [Fact]
    public void A_scrolling_list_clips_its_rows_and_scrolls_by_dragging_even_from_a_row()
    {
        var services = new GameServices();
        var host = new GameHost(services);
        UiScrollList list = null!;
        var clicks = new int[20];
        host.Scenes.Register(new SceneDefinition("list", s =>
        {
            var canvas = UiBuilder.Canvas(s, "canvas");
            var obj = s.CreateObject("list", canvas);
            list = obj.AddComponent(new UiScrollList { Size = new(400, 300), Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Offset = new(0, 100) });
            list.ContentLayout.Spacing = 0;
            for (var i = 0; i < 20; i++)
            {
                var n = i;
                UiBuilder.Button(list.Content, "row " + i, null, Color.White, Vector2.Zero, Vector2.Zero, new(400, 100), () => clicks[n]++);
            }
            return [1f];
        }));
        var runner = new HeadlessRunner(host);
        host.Scenes.LoadNow("list");
        runner.Frame();
        var row0 = runner.Scene.Find("row 0")!.GetComponent<UiButton>()!;
        var row5 = runner.Scene.Find("row 5")!.GetComponent<UiButton>()!;

        Assert.Equal(1700, list.MaxScroll);
        Assert.False(row5.Contains(row5.ScreenRect.Center));
        runner.ClickOn(row5);
        Assert.Equal(0, clicks[5]);

        // Drag up from row 0 by 250 pixels: a scroll, not a click.
        runner.PressScreen(new Vector2(360, 150));
        runner.Frame();
        for (var y = 140; y >= -100; y -= 20)
        {
            runner.MoveScreen(new Vector2(360, y));
            runner.Frame();
        }
        runner.ReleaseScreen(new Vector2(360, -100));
        runner.Frame();
        Assert.Equal(0, clicks[0]);
        Assert.Equal(250, list.ScrollOffset, 0.01f);
        Assert.Equal(100 - 250, row0.ScreenRect.Y, 0.01f);

        list.ScrollOffset = 1e6f;
        Assert.Equal(1700, list.ScrollOffset);
        runner.ClickOn(runner.Scene.Find("row 19")!.GetComponent<UiButton>()!);
        Assert.Equal(1, clicks[19]);
    }
}
