using Swishmark.Engine;
using Swishmark.Engine.Input;
using Swishmark.Engine.Share;
using Swishmark.Engine.Ui;
using Swishmark.Match;
using Swishmark.Meta;
using Swishmark.Meta.Rankings;
using Swishmark.Meta.Sharing;
using Swishmark.Online.Lobby;

namespace Swishmark.Tests.Shell;

/// <summary>
/// The whole game with the keyboard alone, and with the gamepad alone: every entry of the menu reached and
/// used, a match played to its end, and the end's line in the log counting the throws of that input. Keys and
/// pad states go in through the engine's input layer, frame by frame; the pointer is never touched.
/// </summary>
public sealed class KeyboardAndGamepadTourTests : MenuTest
{
    private UiNavigator Focus => Runner.Host.Scenes.Focus;
    private string? Focused => Focus.Focused?.GameObject.Name;

    /// <summary>One way of moving and pressing: the keyboard's or the gamepad's.</summary>
    private abstract class Player(KeyboardAndGamepadTourTests test)
    {
        protected readonly KeyboardAndGamepadTourTests Test = test;
        public abstract InputKind Kind { get; }
        public abstract void Down();
        public abstract void Right();
        public abstract void Press();
        public abstract void Back();
        public abstract void Pause();
        public abstract void HoldThrow();
        public abstract void LetGo();
    }

    private sealed class Keyboard(KeyboardAndGamepadTourTests test) : Player(test)
    {
        public override InputKind Kind => InputKind.Keyboard;
        public override void Down() => Test.Runner.PressKey(GameKey.Down);
        public override void Right() => Test.Runner.PressKey(GameKey.Right);
        public override void Press() => Test.Runner.PressKey(GameKey.Enter);
        public override void Back() => Test.Runner.PressKey(GameKey.Back);
        public override void Pause() => Test.Runner.PressKey(GameKey.Back);
        public override void HoldThrow() => Test.Runner.HoldKey(GameKey.Space);
        public override void LetGo() => Test.Runner.ReleaseKey(GameKey.Space);
    }

    private sealed class Gamepad(KeyboardAndGamepadTourTests test) : Player(test)
    {
        public override InputKind Kind => InputKind.Gamepad;
        public override void Down() => Test.Runner.PressButton(GamepadButtons.DPadDown);
        public override void Right() => Test.Runner.PressButton(GamepadButtons.DPadRight);
        public override void Press() => Test.Runner.PressButton(GamepadButtons.A);
        public override void Back() => Test.Runner.PressButton(GamepadButtons.B);
        public override void Pause() => Test.Runner.PressButton(GamepadButtons.Start);
        public override void HoldThrow() => Test.Runner.SetGamepad(GamepadState.With(GamepadButtons.A));
        public override void LetGo() => Test.Runner.SetGamepad(GamepadState.With(GamepadButtons.None));
    }

    /// <summary>Moves the focus down (or with <paramref name="move"/>) until it is on <paramref name="name"/>.</summary>
    private void MoveTo(string name, Action move)
    {
        for (var i = 0; i < 20 && Focused != name; i++) move();
        Assert.Equal(name, Focused);
    }

    public static TheoryData<string> Inputs => ["keyboard", "gamepad"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Every_entry_of_the_menu_and_a_whole_match_with_one_input_alone(string input)
    {
        Player player = input == "keyboard" ? new Keyboard(this) : new Gamepad(this);
        StartMenu();
        WaitForConfig();
        var lines = new List<string>();
        Log.Sink = lines.Add;

        player.Press(); // the first press shows the focus, on Play
        Assert.True(Focus.IsShown);
        Assert.Equal("Play Entry", Focused);
        player.Press();
        Assert.True(Menu.Screen<singleModeSelector>().IsTop);
        Assert.Equal("Mode 0", Focused);
        player.Press(); // Free Practice chosen
        Assert.Equal(0, Menu.Screen<singleModeSelector>().selectedMode);
        MoveTo("Play Button", player.Down);
        player.Press();
        RunUntilScene("game");
        Step(5);

        // The match: two throws, a pause and a resume, then its end and back to the menu.
        var manager = game_manager.GMInstance!;
        player.HoldThrow();
        Runner.Run(1);
        player.LetGo();
        Step();
        player.HoldThrow();
        Runner.Run(0.5f);
        player.LetGo();
        Step();
        Assert.Equal(2, player.Kind == InputKind.Keyboard ? manager.Throws.Keyboard : manager.Throws.Gamepad);
        player.Pause();
        Assert.True(manager.pauseUI!.ActiveSelf);
        Step();
        Assert.Equal("Resume Button", Focused);
        player.Press();
        Assert.False(manager.pauseUI.ActiveSelf);
        manager.timer = 0;
        Assert.True(Runner.RunUntil(() => manager.GameOverUI!.ActiveSelf, 3));
        Step();
        // The end came by itself: a throw's press made just then only shows the focus, and retries nothing.
        Assert.False(Focus.IsShown);
        player.HoldThrow();
        Step();
        player.LetGo();
        Step();
        Assert.True(manager.GameOverUI!.ActiveSelf);
        Assert.Null(Runner.Host.Scenes.Loading);
        Assert.True(Focus.IsShown);
        Assert.Equal("Retry Button", Focused);
        player.Right();
        Assert.Equal("Watch Button", Focused);
        player.Right();
        Assert.Equal("Menu Button", Focused);
        player.Press();
        RunUntilScene("menu");
        Step(3);
        var kind = player.Kind == InputKind.Keyboard ? "keyboard 2, gamepad 0" : "keyboard 0, gamepad 2";
        Assert.Contains($"match ended: mode 0, score {manager.Score}, throws 2 (pointer 0, {kind})", lines);

        // Online: the lobby opens, and back goes back, one screen at a time.
        Assert.Equal("Play Entry", Focused);
        MoveTo("Online Entry", player.Down);
        player.Press();
        Assert.Equal("Play Online Button", Focused);
        player.Press();
        Assert.True(Menu.Screen<OnlineScreen>().LobbyScreen.IsOpen);
        // Getting ready to connect shows a panel whose one control cancels; then back closes the lobby and the screen.
        for (var i = 0; i < 6 && !Menu.Home.IsTop; i++)
        {
            Step();
            if (Focused == "Online Cancel Button") player.Press(); else player.Back();
        }
        Assert.True(Menu.Home.IsTop);

        // The shop: a ball's dialog, closed with back.
        Step();
        MoveTo("Shop Entry", player.Down);
        player.Press();
        Assert.Equal("Flexible Ball 0", Focused);
        player.Right();
        player.Press();
        Assert.True(UiScreen.IsShown(Menu.Screen<ShopManager>().utilityUI));
        player.Back();
        Assert.False(UiScreen.IsShown(Menu.Screen<ShopManager>().utilityUI));
        player.Back();

        // The challenges' second page, the leaderboard's next board, a saved setting.
        Step();
        MoveTo("Challenges Entry", player.Down);
        player.Press();
        player.Right();
        player.Press();
        Assert.Equal("One-time Tab", Focused);
        Assert.True(Shown("One-time Panel"));
        Assert.False(Shown("Daily Panel"));
        player.Back();
        Step();
        MoveTo("Leaderboard Entry", player.Down);
        player.Press();
        var before = Text("Board Title");
        Assert.Equal("Next Board", Focused);
        player.Press();
        Assert.NotEqual(before, Text("Board Title"));
        player.Back();
        Step();
        MoveTo("Settings Entry", player.Down);
        player.Press();
        player.Press(); // Save, its main action
        Assert.True(Shown("Saved Panel"));
        player.Back();

        // Share: the share sheet's text copied; the website opened; then quit.
        Step();
        MoveTo("Share Entry", player.Down);
        player.Press();
        Assert.True(Runner.RunUntil(() => Menu.Screen<ShareDialog>().IsOpen, 3));
        Step();
        Assert.Equal("Copy Text Button", Focused);
        player.Press();
        Assert.Contains("Swishmark", ((MemoryClipboard)Runner.Host.Services.Clipboard).Text ?? "");
        player.Back();
        Assert.False(Menu.Screen<ShareDialog>().IsOpen);
        Step();
        MoveTo("Website Entry", player.Down);
        player.Press();
        Assert.Contains(new Uri(GameLinks.Website), ((RecordingSystemShell)Runner.Host.Services.SystemShell).OpenedLinks);
        MoveTo("Quit Button", player.Down);
        player.Press();
        Assert.True(Runner.Host.Services.QuitRequested);
        Assert.Equal(player.Kind, Runner.Host.Services.LastInput);
    }
}
