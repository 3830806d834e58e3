using Swishmark.Shell;

namespace Swishmark.Tests.Shell;

public class GameOptionsTests
{
    [Theory]
    [InlineData(new string[0], "menu", null)]
    [InlineData(new[] { "--scene", "game", "--mode", "3" }, "game", null)]
    [InlineData(new[] { "--player", "bot" }, "game", null)]
    [InlineData(new[] { "--player", "bot", "--scene", "menu" }, "menu", null)]
    [InlineData(new[] { "--panel", "modes", "--mode", "4" }, "menu", "modes")]
    public void The_game_opens_on_the_menu_unless_asked_for_the_match(string[] args, string scene, string? panel)
    {
        var options = GameOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(scene, options.Scene);
        Assert.Equal(panel, options.Panel);
    }

    [Theory]
    [InlineData("--scene", "lobby")]
    [InlineData("--panel", "shop")]
    public void Unknown_scenes_and_panels_are_refused_with_a_message(string option, string value)
    {
        GameOptions.Parse([option, value], out var error);
        Assert.NotNull(error);
        Assert.Contains(option, error);
    }

    [Theory]
    [InlineData(new[] { "simulate", "--repeat", "0" }, "--repeat")]
    [InlineData(new[] { "simulate", "--repeat", "many" }, "--repeat")]
    [InlineData(new[] { "--repeat", "3" }, "--repeat goes with simulate")]
    [InlineData(new[] { "simulate", "--repeat", "3", "--record", "m.swreplay" }, "--repeat goes with simulate")]
    [InlineData(new[] { "simulate", "--repeat", "3", "--server", "http://127.0.0.1:5480" }, "--repeat goes with simulate")]
    public void Repeated_simulations_refuse_what_they_cannot_do(string[] args, string message)
    {
        GameOptions.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }
}
