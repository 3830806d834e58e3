using System.Numerics;
using Swishmark.Engine;
using Swishmark.Engine.Host;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Profile;
using Swishmark.Shell;
using Swishmark.Tests.Profile;

namespace Swishmark.Tests.Match;

/// <summary>A match scene run headless: real scene, rules and physics, at 60 frames a second.</summary>
public abstract class MatchTest : ProfileTest
{
    protected HeadlessRunner Runner = null!;
    protected game_manager Manager = null!;

    protected MatchTest() => Preferences.Open(DataFolder);

    /// <summary>Counts the vibrations the match asks for.</summary>
    protected sealed class CountingVibrator : Swishmark.Engine.Device.IVibrator
    {
        public int Count;
        public void Vibrate() => Count++;
    }

    protected readonly CountingVibrator Vibrator = new();

    protected void StartMatch(int mode = 0, int court = 0, int skin = 0, int ball = 0, int seed = 1, float frameSeconds = 1f / 60f)
    {
        PlayerStats.selectedMode = mode;
        PlayerStats.SelectedCourt = court;
        PlayerStats.slectedBallSkin = skin;
        if (Swishmark.Content.Catalog.ModeAt(mode).IsAimed) PlayerStats.SelectedStaticBall = ball; else PlayerStats.SelectedFlexibBall = ball;
        var host = new GameHost(new GameServices(vibrator: Vibrator, random: new GameRandom(seed)));
        host.Scenes.Register(SceneList.Game);
        Runner = new HeadlessRunner(host, frameSeconds);
        host.Scenes.LoadNow(GameScene.Name);
        Manager = game_manager.GMInstance!;
    }

    protected Scene Scene => Runner.Scene;
    protected shooting Ball => Manager.ActiveController!;
    protected Vector2 BallPosition => Ball.rb.Position;

    protected List<string> Events => Manager.Journal!.Entries.Select(e => e.Event).ToList();
}
