using System.Numerics;
using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Ui;
using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Match.Scenes;
using Swishmark.Screens.Gates;
using Swishmark.Shell;
using Swishmark.Shell.Sim;
using Swishmark.Tests.Shell;

namespace Swishmark.Tests.Replays;

/// <summary>
/// Matches played with the keyboard alone and with the gamepad alone, as the window plays them: reached from the
/// menu with that input, at uneven frame times, a direction held from the loading panel into the match, every
/// throw a held Space (or A) steered and let go, a pause and a resume. Each recording, played back headless as
/// the replay command plays a file, ends exactly as the match did.
/// </summary>
public sealed class KeyboardAndGamepadReplayTests : MenuTest
{
    private readonly Random frameTimes = new(11);
    private readonly Random holds = new(3);

    private UiNavigator Focus => Runner.Host.Scenes.Focus;

    /// <summary>The match's recording, once it has finished; no frame is run after it.</summary>
    private MatchReplay? recorded;

    /// <summary>Frames of 4 to 40 milliseconds, as a busy window's come.</summary>
    private void UnevenFrame()
    {
        if (recorded is null) Runner.Host.Frame((float)(1.0 / 240 + frameTimes.NextDouble() * (1.0 / 25 - 1.0 / 240)));
    }

    private void UnevenSeconds(double seconds)
    {
        var until = Runner.Host.Services.Clock.UnscaledTime + seconds;
        while (Runner.Host.Services.Clock.UnscaledTime < until && recorded is null) UnevenFrame();
    }

    /// <summary>One input's way of pressing, holding and steering, through the engine's input layer.</summary>
    private abstract class Hands(HeadlessRunner runner, Action frame)
    {
        protected readonly HeadlessRunner Runner = runner;
        protected readonly Action Frame = frame;
        protected KeyInput Keys => Runner.Host.Services.Keys;
        protected GamepadInput Pad => Runner.Host.Services.Gamepad;
        public abstract void Press();
        public abstract void Next();
        public abstract void Pause();
        public abstract void HoldThrow(bool held);

        /// <summary>Steers (and, between throws, moves the focus): −1 left, 1 right, 0 neither; <paramref name="longer"/> pulls the drag longer.</summary>
        public abstract void Steer(int sideways, bool longer);
    }

    private sealed class KeyboardHands(HeadlessRunner runner, Action frame) : Hands(runner, frame)
    {
        public override void Press() => Keys.Queue(GameKey.Enter);
        public override void Next() => Keys.Queue(GameKey.Tab);
        public override void Pause() => Keys.Queue(GameKey.Back);
        public override void HoldThrow(bool held) => Set(GameKey.Space, held);

        public override void Steer(int sideways, bool longer)
        {
            Set(GameKey.Left, sideways < 0);
            Set(GameKey.Right, sideways > 0);
            Set(GameKey.Up, longer);
        }

        private void Set(GameKey key, bool down)
        {
            if (Keys.IsHeld(key) == down) return;
            if (down) Keys.QueueDown(key); else Keys.QueueUp(key);
        }
    }

    private sealed class GamepadHands(HeadlessRunner runner, Action frame) : Hands(runner, frame)
    {
        private GamepadState now = GamepadState.With(GamepadButtons.None);

        public override void Press() => Tap(GamepadButtons.A);
        public override void Next() => Tap(GamepadButtons.RightShoulder);
        public override void Pause() => Tap(GamepadButtons.Start);
        public override void HoldThrow(bool held) => Set(held ? now.Buttons | GamepadButtons.A : now.Buttons & ~GamepadButtons.A);

        public override void Steer(int sideways, bool longer) =>
            Set(now.Buttons, new Vector2(sideways * 0.8f, longer ? 0.6f : 0));

        /// <summary>A button down for one frame and up at the next.</summary>
        private void Tap(GamepadButtons button)
        {
            Pad.Queue(now with { Buttons = now.Buttons | button });
            Frame();
            Pad.Queue(now);
        }

        private void Set(GamepadButtons buttons, Vector2? stick = null)
        {
            now = now with { Buttons = buttons, LeftStick = stick ?? now.LeftStick };
            Pad.Queue(now);
        }
    }

    /// <summary>From the start to the match of <paramref name="mode"/>, with <paramref name="hands"/> alone, holding left while it loads.</summary>
    private void ReachMatch(Hands hands, int mode)
    {
        // The first launch's profile is read back once more a moment after the start: a player is not that quick.
        for (var i = 0; i < 600 && Scene.FindFirst<updater>() is { FirstLaunchSettled: false }; i++) UnevenFrame();
        WaitForConfig();
        void Do(Action act)
        {
            act();
            UnevenFrame();
            UnevenFrame();
        }
        Do(hands.Press); // shows the focus on Play
        Do(hands.Press);
        Assert.True(Menu.Screen<Swishmark.Meta.singleModeSelector>().IsTop);
        for (var i = 0; i < 30 && Focus.Focused?.GameObject.Name != "Mode " + mode; i++) Do(hands.Next);
        Do(hands.Press);
        for (var i = 0; i < 30 && Focus.Focused?.GameObject.Name != "Play Button"; i++) Do(hands.Next);
        Do(hands.Press);
        // Held from the loading panel on: the match's recording begins with it held, and the first drag turns left.
        hands.Steer(-1, longer: false);
        for (var i = 0; i < 600 && Scene.Name != GameScene.Name; i++) UnevenFrame();
        Assert.Equal(GameScene.Name, Scene.Name);
    }

    public static TheoryData<string, int> Matches => new() { { "keyboard", 1 }, { "keyboard", 0 }, { "gamepad", 0 }, { "gamepad", 1 } };

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_match_thrown_with_one_input_alone_replays_to_the_same_end(string input, int mode)
    {
        StartLikeTheWindow();
        Hands hands = input == "keyboard" ? new KeyboardHands(Runner, UnevenFrame) : new GamepadHands(Runner, UnevenFrame);
        ReachMatch(hands, mode);
        Scene.FindFirst<MatchRecorder>()!.Recorded += r => recorded = r;
        var manager = game_manager.GMInstance!;
        Assert.Equal(mode, manager.selectedN);
        UnevenSeconds(0.5);
        var paused = false;
        for (var throwNo = 0; !manager.gameEnded && throwNo < 200; throwNo++)
        {
            hands.HoldThrow(true);
            UnevenSeconds(0.4 + holds.NextDouble() * 0.6);
            // Steer a while on some throws (the first keeps the left held since the loading panel).
            if (throwNo > 0) hands.Steer(holds.Next(3) - 1, longer: holds.Next(4) == 0);
            UnevenSeconds(holds.NextDouble() * 0.8);
            hands.Steer(0, longer: false);
            UnevenFrame();
            hands.HoldThrow(false);
            UnevenSeconds(0.3);
            if (!paused && throwNo == 3)
            {
                paused = true;
                hands.Pause();
                UnevenSeconds(0.5);
                Assert.True(manager.pauseUI!.ActiveSelf);
                hands.Press(); // the focus is on Resume
                UnevenFrame();
                Assert.False(manager.pauseUI.ActiveSelf);
            }
            UnevenSeconds(1.2);
        }
        for (var i = 0; i < 60 * 10 && recorded is null; i++) UnevenFrame();
        Assert.NotNull(recorded);
        Assert.True(recorded.Summary.Ended);
        var thrown = input == "keyboard" ? manager.Throws.Keyboard : manager.Throws.Gamepad;
        Assert.True(thrown > 10, $"{thrown} throws");
        Assert.Equal(thrown, manager.Throws.Total);
        Assert.True(manager.Score > 0, "no basket: the throws were not tried");
        var live = Simulation.ReportOf(Runner.Host, recorded.Seed, manager);

        // As the file keeps it, played in a fresh headless host as the replay command plays it.
        var replay = ReplayFile.Read(ReplayFile.Write(recorded)!).Replay!;
        var simulation = new Simulation(GameOptions.Parse(["replay", "match"], out _));
        try
        {
            var played = simulation.Play(replay);
            Assert.Equal(live, Simulation.ReportOf(simulation.Host!, replay.Seed, played));
            Assert.Equal(thrown, input == "keyboard" ? played.Throws.Keyboard : played.Throws.Gamepad);
        }
        finally
        {
            GameData.DeleteTemporaryFolder();
        }
    }
}
