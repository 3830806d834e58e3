using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Tests.Engine;

/// <summary>
/// The keyboard's and gamepad's focus over a small interface: a home screen with a grid of buttons and the
/// other controls, a second screen opened over it, and a panel that shades the screen; keys and gamepad states
/// go in through the engine's input layer, frame by frame.
/// </summary>
public sealed class FocusTests
{
    private readonly HeadlessRunner runner;
    private readonly Dictionary<string, int> clicks = new();
    private ScreenStack stack = null!;
    private UiScreen home = null!, options = null!;
    private UiToggle toggle = null!;
    private UiSlider slider = null!;
    private UiTextField field = null!;
    private UiDropdown list = null!;
    private UiScrollList rows = null!;
    private GameObject shade = null!;

    public FocusTests()
    {
        var host = new GameHost(new GameServices());
        host.Scenes.Register(new SceneDefinition("focus", Build));
        runner = new HeadlessRunner(host);
        host.Scenes.LoadNow("focus");
        runner.Frame();
    }

    private UiButton AddButton(GameObject parent, string name, Vector2 anchor, bool main = false)
    {
        var button = UiBuilder.Button(parent, name, null, Color.White, anchor, Vector2.Zero, new(160, 80), () =>
            clicks[name] = clicks.GetValueOrDefault(name) + 1);
        button.StartsFocused = main;
        return button;
    }

    private IEnumerable<float> Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "canvas");
        stack = scene.CreateObject("stack", canvas).AddComponent(new ScreenStack());
        home = stack.Add("home", new UiScreen { ClosesOnBack = false });
        // A grid: top left, top right, bottom left, bottom right; the main action is bottom right.
        AddButton(home.GameObject, "TL", new(0.3f, 0.1f));
        AddButton(home.GameObject, "TR", new(0.7f, 0.1f));
        AddButton(home.GameObject, "BL", new(0.3f, 0.2f));
        AddButton(home.GameObject, "BR", new(0.7f, 0.2f), main: true);
        var hidden = AddButton(home.GameObject, "Hidden", new(0.5f, 0.15f));
        hidden.Focusable = false;
        options = stack.Add<UiScreen>("options");
        AddButton(options.GameObject, "Close", new(0.2f, 0.1f)).OnClick += () => options.Close();
        AddButton(options.GameObject, "Apply", new(0.5f, 0.9f), main: true);
        toggle = options.GameObject.Scene.CreateObject("toggle", options.GameObject).AddComponent(new UiToggle
            { Anchor = new(0.5f, 0.3f), Size = new(120, 60) });
        slider = scene.CreateObject("slider", options.GameObject).AddComponent(new UiSlider
            { Anchor = new(0.5f, 0.4f), Size = new(400, 50), MinValue = -80, MaxValue = 0, Value = -40 });
        field = scene.CreateObject("field", options.GameObject).AddComponent(new UiTextField { Anchor = new(0.5f, 0.5f), Size = new(400, 60) });
        list = scene.CreateObject("list", options.GameObject).AddComponent(new UiDropdown { Anchor = new(0.5f, 0.6f), Size = new(400, 60) });
        list.Options.AddRange(["one", "two", "three"]);
        rows = scene.CreateObject("rows", home.GameObject).AddComponent(new UiScrollList { Anchor = new(0.5f, 0.7f), Size = new(400, 300) });
        rows.ContentLayout.Spacing = 10;
        for (var i = 0; i < 8; i++)
        {
            var row = UiBuilder.Group(rows.Content, "row " + i, Vector2.Zero, Vector2.Zero, new(400, 100));
            AddButton(row, "Row " + i, new(0.5f, 0.5f));
        }
        shade = UiBuilder.Image(canvas, "shade", null, new Color(0, 0, 0, 160), Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true,
            blocksPointer: true).GameObject;
        AddButton(shade, "Resume", new(0.5f, 0.5f));
        shade.SetActive(false);
        stack.Push(home);
        yield return 1;
    }

    private UiNavigator Focus => runner.Host.Scenes.Focus;
    private string? Focused => Focus.Focused?.GameObject.Name;
    private int Clicks(string name) => clicks.GetValueOrDefault(name);
    private void Key(GameKey key) => runner.PressKey(key);

    [Fact]
    public void The_first_key_only_shows_the_focus_on_the_main_action_and_the_next_ones_move_and_press()
    {
        Assert.False(Focus.IsShown);
        Key(GameKey.Enter);
        Assert.True(Focus.IsShown);
        Assert.Equal("BR", Focused);
        Assert.Equal(0, Clicks("BR"));
        Key(GameKey.Enter);
        Key(GameKey.Space);
        Assert.Equal(2, Clicks("BR"));
    }

    [Fact]
    public void Tab_goes_through_the_controls_in_reading_order_and_around_and_Shift_Tab_goes_back()
    {
        Key(GameKey.Tab);
        var seen = new List<string?>();
        for (var i = 0; i < 13; i++)
        {
            Key(GameKey.Tab);
            seen.Add(Focused);
        }
        Assert.Equal<string?>(["Row 0", "Row 1", "Row 2", "Row 3", "Row 4", "Row 5", "Row 6", "Row 7", "TL", "TR", "BL", "BR", "Row 0"], seen);
        runner.HoldKey(GameKey.Shift);
        Key(GameKey.Tab);
        Key(GameKey.Tab);
        Assert.Equal("BL", Focused);
    }

    [Theory]
    [InlineData(GameKey.Up, "TR")]
    [InlineData(GameKey.Left, "BL")]
    [InlineData(GameKey.Right, "BR")] // nothing further that way: the focus stays
    [InlineData(GameKey.Down, "Row 0")]
    public void An_arrow_moves_the_focus_to_the_nearest_control_that_way(GameKey arrow, string reached)
    {
        Key(GameKey.Down);
        Key(arrow);
        Assert.Equal(reached, Focused);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause_and_a_control_in_a_scrolling_list_is_scrolled_into_view()
    {
        Key(GameKey.Down); // shown on BR
        Key(GameKey.Down); // Row 0
        runner.HoldKey(GameKey.Down);
        runner.Frame(); // Row 1
        runner.Run(UiNavigator.RepeatDelay - 0.05f);
        Assert.Equal("Row 1", Focused);
        runner.Run(0.05f + 3 * UiNavigator.RepeatInterval);
        Assert.Equal("Row 4", Focused);
        runner.ReleaseKey(GameKey.Down);
        runner.Run(1);
        Assert.Equal("Row 4", Focused);
        var row = Focus.Focused!.ScreenRect;
        var view = rows.ScreenRect;
        Assert.True(rows.ScrollOffset > 0);
        Assert.True(row.Y >= view.Y && row.Y + row.Height <= view.Y + view.Height, $"{row} outside {view}");
    }

    [Fact]
    public void Down_goes_through_a_lists_rows_beyond_its_view_before_a_control_just_under_the_list()
    {
        // Nearer to the last row in view than the next row is, out of view below it.
        AddButton(home.GameObject, "Below", new(0.5f, 0.85f));
        Key(GameKey.Down); // shown on BR
        var seen = new List<string?>();
        for (var i = 0; i < 10; i++)
        {
            Key(GameKey.Down);
            seen.Add(Focused);
        }
        Assert.Equal<string?>(["Row 0", "Row 1", "Row 2", "Row 3", "Row 4", "Row 5", "Row 6", "Row 7", "Below", "Below"], seen);
        Key(GameKey.Up);
        Assert.Equal("Row 7", Focused);
    }

    [Fact]
    public void Using_the_pointer_hides_the_focus_and_a_press_on_a_control_puts_it_there()
    {
        Key(GameKey.Tab);
        Assert.True(Focus.IsShown);
        runner.MoveScreen(new Vector2(5, 5));
        runner.Frame();
        Assert.False(Focus.IsShown);
        Assert.Null(Focus.ShownFocus);
        runner.ClickOn(runner.Scene.Find("TL")!.GetComponent<UiButton>()!);
        Assert.Equal(1, Clicks("TL"));
        Key(GameKey.Right);
        Assert.Equal("TL", Focused); // shown again where the press left it
        Key(GameKey.Right);
        Assert.Equal("TR", Focused);
    }

    [Fact]
    public void A_screen_opened_on_top_starts_on_its_main_action_and_the_one_below_gets_its_focus_back_when_it_closes()
    {
        Key(GameKey.Tab);
        Key(GameKey.Left);
        Assert.Equal("BL", Focused);
        options.Open();
        runner.Frame();
        Assert.Equal("Apply", Focused);
        Key(GameKey.Tab);
        Assert.Equal("Close", Focused); // the covered screen's controls are out of reach
        Key(GameKey.Enter);
        Assert.False(options.IsOpen);
        runner.Frame();
        Assert.Equal("BL", Focused);
        options.Open();
        runner.Frame();
        Assert.Equal("Apply", Focused); // a screen opened afresh starts afresh
    }

    [Fact]
    public void A_panel_that_shades_the_screen_holds_the_focus_until_it_goes()
    {
        Key(GameKey.Tab);
        shade.SetActive(true);
        runner.Frame();
        Assert.Equal("Resume", Focused);
        Key(GameKey.Up);
        Key(GameKey.Tab);
        Assert.Equal("Resume", Focused);
        shade.SetActive(false);
        runner.Frame();
        Assert.Equal("BR", Focused);
    }

    [Fact]
    public void Switches_sliders_text_fields_and_lists_are_worked_with_keys()
    {
        options.Open();
        Key(GameKey.Tab); // shown on Apply
        Focus_On(toggle);
        Key(GameKey.Enter);
        Assert.True(toggle.IsOn);

        Focus_On(slider);
        Key(GameKey.Right);
        Key(GameKey.Right);
        Assert.Equal(-32, slider.Value, 3);
        Key(GameKey.Left);
        Assert.Equal(-36, slider.Value, 3);

        Focus_On(field);
        Key(GameKey.Enter);
        Assert.True(field.IsFocused);
        runner.Host.Services.Keys.QueueText("a");
        runner.Host.Services.Keys.Queue(GameKey.Space);
        runner.Host.Services.Keys.QueueText(" b");
        runner.Frame();
        Key(GameKey.Down); // typing: the arrows do not move the focus
        Assert.Equal("a b", field.Text);
        Assert.Same(field, Focus.Focused);
        Key(GameKey.Enter);
        Assert.False(field.IsFocused);
        Assert.Same(field, Focus.Focused);
        Key(GameKey.Enter);
        Assert.True(field.IsFocused);
        Key(GameKey.Back); // ends the typing, and goes no further back: the screen stays
        Assert.False(field.IsFocused);
        Assert.True(options.IsOpen);
        Key(GameKey.Down); // the arrows move the focus again
        Assert.NotSame(field, Focus.Focused);

        Focus_On(list);
        Key(GameKey.Enter);
        Assert.True(list.IsExpanded);
        Key(GameKey.Down);
        Key(GameKey.Down);
        Key(GameKey.Down);
        Key(GameKey.Enter);
        Assert.False(list.IsExpanded);
        Assert.Equal(2, list.Value);
        Key(GameKey.Enter);
        Key(GameKey.Up);
        Key(GameKey.Back); // closes the list, not the screen
        Assert.False(list.IsExpanded);
        Assert.Equal(2, list.Value);
        Assert.True(options.IsOpen);
        Key(GameKey.Back);
        Assert.False(options.IsOpen);
    }

    private void Focus_On(UiControl control)
    {
        for (var i = 0; i < 12 && !ReferenceEquals(Focus.Focused, control); i++) Key(GameKey.Tab);
        Assert.Same(control, Focus.Focused);
    }

    [Fact]
    public void The_gamepad_moves_the_focus_with_its_pad_and_stick_presses_with_A_and_goes_back_with_B()
    {
        runner.PressButton(GamepadButtons.A); // shows the focus
        runner.PressButton(GamepadButtons.DPadUp);
        Assert.Equal("TR", Focused);
        runner.SetGamepad(GamepadState.With(GamepadButtons.None, new Vector2(-0.9f, 0)));
        runner.Frame();
        runner.SetGamepad(GamepadState.With(GamepadButtons.None));
        runner.Frame();
        Assert.Equal("TL", Focused);
        runner.PressButton(GamepadButtons.A);
        Assert.Equal(1, Clicks("TL"));
        options.Open();
        runner.Frame();
        runner.PressButton(GamepadButtons.B);
        Assert.False(options.IsOpen);
    }

    [Fact]
    public void Keys_that_find_no_control_to_reach_are_left_to_the_scene()
    {
        home.Close();
        runner.Frame();
        runner.HoldKey(GameKey.Space);
        runner.Frame();
        var keys = runner.Host.Services.Keys;
        // Nothing on the canvas can take the focus (the stack is empty, the shade hidden): the press is the scene's.
        Assert.True(keys.WentDown(GameKey.Space));
        Assert.Null(Focus.Focused);
        Assert.Null(Focus.ShownFocus);

        // The keys are in use, though: a panel that comes now shows its focus at once, and Enter works it.
        home.Open();
        runner.Frame();
        Assert.Equal("BR", Focus.ShownFocus?.GameObject.Name);
        Key(GameKey.Enter);
        Assert.Equal(1, Clicks("BR"));
    }
}
