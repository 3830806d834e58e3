using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Tests.Engine;

public class UiTests
{
    private readonly GameServices services = new();
    private readonly UiEventSystem events = new();
    private readonly Scene scene;
    private readonly GameObject canvas;

    public UiTests()
    {
        scene = new Scene("ui", 0, services);
        canvas = UiBuilder.Canvas(scene, "canvas");
    }

    private void Click(Vector2 at)
    {
        services.Pointer.QueueDown(at);
        services.Pointer.BeginFrame();
        events.Process(scene, services.Pointer);
        services.Pointer.QueueUp(at);
        services.Pointer.BeginFrame();
        events.Process(scene, services.Pointer);
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_and_the_press_is_kept_from_the_game()
    {
        var clicks = 0;
        var button = UiBuilder.Button(canvas, "b", null, Color.White, new(0.5f, 0.5f), Vector2.Zero, new(200, 100), () => clicks++);
        services.Pointer.QueueDown(new Vector2(360, 640));
        services.Pointer.BeginFrame();
        events.Process(scene, services.Pointer);
        Assert.False(services.Pointer.WentDown);
        Assert.Equal(ControlState.Pressed, button.State);
        services.Pointer.QueueUp(new Vector2(360, 640));
        services.Pointer.BeginFrame();
        events.Process(scene, services.Pointer);
        Assert.Equal(1, clicks);
        Assert.False(services.Pointer.CameUp);
    }

    [Fact]
    public void Hidden_non_interactable_and_faded_out_buttons_do_not_click()
    {
        var clicks = 0;
        var button = UiBuilder.Button(canvas, "b", null, Color.White, new(0.5f, 0.5f), Vector2.Zero, new(200, 100), () => clicks++);
        button.Interactable = false;
        Click(new Vector2(360, 640));
        button.Interactable = true;
        button.GameObject.SetActive(false);
        Click(new Vector2(360, 640));
        button.GameObject.SetActive(true);
        canvas.AddComponent(new UiGroup { Interactable = false });
        Click(new Vector2(360, 640));
        Assert.Equal(0, clicks);
        Assert.False(button.Click());
    }

    [Fact]
    public void A_press_outside_every_element_reaches_the_game()
    {
        UiBuilder.Button(canvas, "b", null, Color.White, new(0.5f, 0.5f), Vector2.Zero, new(200, 100), () => { });
        services.Pointer.QueueDown(new Vector2(50, 1200));
        services.Pointer.BeginFrame();
        events.Process(scene, services.Pointer);
        Assert.True(services.Pointer.WentDown);
    }

    [Fact]
    public void Toggle_slider_dropdown_and_text_field_hold_their_values()
    {
        var toggle = canvas.Scene.CreateObject("t", canvas).AddComponent(new UiToggle { Size = new(100, 50) });
        bool? toggled = null;
        toggle.OnValueChanged += v => toggled = v;
        Click(toggle.ScreenRect.Center);
        Assert.True(toggle.IsOn);
        Assert.True(toggled);

        var slider = canvas.Scene.CreateObject("s", canvas).AddComponent(new UiSlider { MinValue = -80, MaxValue = 0, Size = new(400, 40), Offset = new(0, 200) });
        var r = slider.ScreenRect;
        Click(new Vector2(r.X + r.Width * 0.25f, r.Center.Y));
        Assert.Equal(-60, slider.Value, 1);

        var dropdown = canvas.Scene.CreateObject("d", canvas).AddComponent(new UiDropdown { Size = new(300, 56), Offset = new(0, -300) });
        dropdown.Options.AddRange(["Europe", "Asia", "America"]);
        Click(dropdown.ScreenRect.Center);
        Assert.True(dropdown.IsExpanded);
        Click(dropdown.OptionRect(2).Center);
        Assert.Equal(2, dropdown.Value);
        Assert.False(dropdown.IsExpanded);

        var field = canvas.Scene.CreateObject("f", canvas).AddComponent(new UiTextField
        {
            Size = new(300, 60), Offset = new(0, 400), CharacterLimit = 5, Content = TextContent.Alphanumeric, UpperCase = true,
        });
        Click(field.ScreenRect.Center);
        Assert.True(field.IsFocused);
        field.Type("ab-12 345");
        Assert.Equal("AB123", field.Text);
        field.Type("\b\n");
        Assert.Equal("AB12", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Transparency_groups_multiply_down_the_hierarchy()
    {
        var panel = UiBuilder.Image(canvas, "panel", null, Color.White, new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        panel.WithGroup(0.5f);
        var label = UiBuilder.Text(panel.GameObject, "label", "hi", 20, new(0.5f, 0.5f), Vector2.Zero, new(100, 40));
        label.WithGroup(0.5f);
        Assert.Equal(0.25f, label.EffectiveAlpha, 4);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_but_not_one_a_panel_covers()
    {
        var list = scene.CreateObject("list", canvas).AddComponent(new UiScrollList { Size = new(400, 300) });
        for (var i = 0; i < 10; i++) UiBuilder.Button(list.Content, "row " + i, null, Color.White, new(0.5f, 0.5f), Vector2.Zero, new(400, 100), () => { });
        void Wheel(Vector2 at, float notches)
        {
            services.Pointer.QueueMove(at);
            services.Pointer.QueueWheel(notches);
            services.Pointer.BeginFrame();
            events.Process(scene, services.Pointer);
        }
        Wheel(new Vector2(360, 640), -2); // over a row of the list, turned towards the player: down the list
        Assert.Equal(2 * UiEventSystem.WheelStep, list.ScrollOffset);
        Wheel(new Vector2(360, 640), 5);
        Assert.Equal(0, list.ScrollOffset);
        Wheel(new Vector2(40, 40), -1); // beside the list
        Assert.Equal(0, list.ScrollOffset);
        UiBuilder.Image(canvas, "dialog", null, Color.Black, new(0.5f, 0.5f), Vector2.Zero, new(600, 600), blocksPointer: true);
        Wheel(new Vector2(360, 640), -1);
        Assert.Equal(0, list.ScrollOffset);
    }
}
