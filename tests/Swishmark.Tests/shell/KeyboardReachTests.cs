using Swishmark.Engine.Input;
using Swishmark.Engine.Ui;

namespace Swishmark.Tests.Shell;

/// <summary>Every control of every menu screen, as the keyboard's focus reaches it: each has a main action to start on, and the arrows reach every control.</summary>
public sealed class KeyboardReachTests : MenuTest
{
    private static readonly GameKey[] Arrows = [GameKey.Up, GameKey.Down, GameKey.Left, GameKey.Right];

    private UiNavigator Focus => Runner.Host.Scenes.Focus;

    /// <summary>The controls of the panel in front that the arrows cannot reach from where the focus starts.</summary>
    private List<string> Unreached(string screen)
    {
        var reachable = Focus.Reachable(Scene).ToList();
        if (reachable.Count == 0) return [];
        if (!Focus.IsShown) Runner.PressKey(GameKey.Up); // a press on a page's tab hid it: the first key only shows it
        var start = Focus.Focused!;
        var seen = new HashSet<UiControl> { start };
        var waiting = new Queue<UiControl>([start]);
        while (waiting.TryDequeue(out var from))
        {
            foreach (var arrow in Arrows)
            {
                Assert.True(Focus.FocusOn(from), $"{screen}: {from.GameObject.Name} cannot take the focus");
                Runner.PressKey(arrow);
                if (Focus.Focused is { } reached && seen.Add(reached)) waiting.Enqueue(reached);
            }
        }
        return reachable.Where(c => !seen.Contains(c)).Select(c => $"{screen}: {c.GameObject.Name} from {start.GameObject.Name}").ToList();
    }

    [Fact]
    public void Every_screen_starts_the_focus_on_a_main_action_and_its_arrows_reach_every_control()
    {
        KeepAReplay(); // the replays' list and the viewer with their controls
        StartMenu();
        WaitForConfig();
        Runner.PressKey(GameKey.Tab); // shows the focus
        var unreached = new List<string>();
        var starts = new List<string>();
        ForEachScreen((name, _, _) =>
        {
            Step();
            if (Focus.Reachable(Scene).Count == 0) return;
            starts.Add($"{name}: {Focus.Focused?.GameObject.Name}");
            unreached.AddRange(Unreached(name));
        });
        Assert.True(unreached.Count == 0, string.Join("\n", unreached));
        // Where each screen's focus starts: its main action, never its Back button.
        Assert.DoesNotContain(starts, s => s.EndsWith("Back Button"));
        Assert.Contains("home: Play Entry", starts);
        Assert.Contains("Settings: Save Button", starts);
        Assert.Contains("modes: Mode 0", starts);
        Assert.Contains("error: OK Button", starts);
        Assert.Contains("ReplaysScreen: Replay Row 0 Watch", starts);
        Assert.Contains("ReplayViewer: Replay Play Button", starts);
    }
}
