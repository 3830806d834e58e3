using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Host;
using Swishmark.Engine.Window;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Profile;

namespace Swishmark.Shell;

/// <summary>
/// The review tour (--review DIR): plays a fixed set of scenes in the window, one after another, and saves a
/// screenshot of each: a match on every court (with the tip bubble up and the basket on a high or low spot), a
/// yellow and a red card, the streak banner during and after its pop-in, the pause and end panels, the aimed
/// guide line, the drag line part way and beyond full power, and the marker of a ball above the view. The scenes are the real match, set into each state through its own operations.
/// </summary>
public sealed class ReviewShots
{
    /// <summary>One picture: the match to load, what to do once it runs, and how long to wait before the shot.</summary>
    private sealed record Shot(string Name, int Mode, int Court, Action<ReviewShots, game_manager> Act, int FramesAfter,
        Action<ReviewShots, game_manager, int>? EachFrame = null);

    /// <summary>Frames a match runs before it is set into its state (its start and late start are done by then).</summary>
    private const int WarmFrames = 40;

    private readonly GameHost host;
    private readonly GameWindow window;
    private readonly string folder;
    private readonly List<Shot> shots;
    private int index;
    private int frame;

    public ReviewShots(GameHost host, GameWindow window, string folder)
    {
        this.host = host;
        this.window = window;
        this.folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(this.folder);
        shots =
        [
            new("court-0", 0, 0, (r, m) => { r.MoveBasket(m, 1); m.showTipBubble(m.penalityText); }, 30),
            new("court-1", 1, 1, (r, m) => { r.MoveBasket(m, 5); m.showTipBubble(m.missText); }, 30),
            new("court-2", 2, 2, (r, m) => { r.MoveBasket(m, 2); m.showTipBubble(m.penalityText); }, 30),
            new("court-3", 4, 3, (r, m) => { r.MoveBasket(m, 6); m.showTipBubble(m.penalityText); }, 30),
            new("card-yellow", 5, 0, (_, m) => { m.missedShots = 1; m.penalitiCount = m.missedShots / m.allowedMisses; m.showPenalityCard(); }, 30),
            new("card-red", 2, 1, (_, m) => { m.penalitiCount += 1; m.showPenalityCard(); }, 30),
            new("banner-pop", 2, 0, (_, m) => { m.streakCount = 6; m.checkStreak(); }, 4),
            new("banner", 2, 0, (_, m) => { m.streakCount = 6; m.checkStreak(); }, 40),
            new("pause", 2, 1, (_, m) => m.Pause(), 10),
            new("end", 2, 2, (_, m) => game_manager.score = m.goalToReach, 260),
            new("guide-line", 5, 0, (r, m) => r.PressAtBall(m), 24, (r, m, f) => r.DragFromBall(m, f, new Vector2(1.6f, 2.6f))),
            new("drag-line", 2, 3, (r, m) => r.PressAtBall(m), 24, (r, m, f) => r.DragFromBall(m, f, new Vector2(1.8f, 2.4f))),
            // Dragged twice as far as full power: the line stops where the throw stops growing.
            new("drag-full", 3, 0, (r, m) => r.PressAt(m, new Vector2(-1f, 2f)), 24,
                (r, m, f) => r.DragFrom(m, new Vector2(-1f, 2f), f, new Vector2(-2.5f, 11.5f))),
            new("ball-above", 2, 1, (_, m) => ThrowAboveTheView(m), 8),
        ];
    }

    /// <summary>The names of the pictures the tour saves, in order.</summary>
    public IEnumerable<string> Names => shots.Select(s => s.Name + ".png");

    /// <summary>Runs before every frame of the host.</summary>
    public void BeforeFrame()
    {
        if (index >= shots.Count)
        {
            window.Exit(); // the last picture was saved with the frame drawn after the request
            return;
        }
        var shot = shots[index];
        var manager = game_manager.GMInstance;
        if (frame == 0)
        {
            PlayerStats.selectedMode = shot.Mode;
            PlayerStats.SelectedCourt = shot.Court;
            host.Scenes.LoadNow(GameScene.Name);
        }
        else if (manager is not null && frame == WarmFrames) shot.Act(this, manager);
        else if (manager is not null && frame > WarmFrames) shot.EachFrame?.Invoke(this, manager, frame - WarmFrames);
        if (frame == WarmFrames + shot.FramesAfter) window.RequestScreenshot(Path.Combine(folder, shot.Name + ".png"));
        // Once the picture is taken, a finger still down is lifted in its own scene, so the next scene sees a new press.
        var pointer = host.Services.Pointer;
        if (frame == WarmFrames + shot.FramesAfter + 1 && pointer.RawHeld) pointer.QueueUp(pointer.ScreenPosition);
        frame++;
        if (frame <= WarmFrames + shot.FramesAfter + 1) return;
        frame = 0;
        index++;
    }

    private void MoveBasket(game_manager m, int spot)
    {
        if (m.basket is not { } basket) return;
        var s = Catalog.BasketSpots[spot];
        basket.Transform.Position = new Vector3(s.Position, basket.Transform.Position.Z);
        var scale = basket.Transform.LocalScale;
        basket.Transform.LocalScale = new Vector2(MathF.Abs(scale.X) * (s.Mirrored ? -1 : 1), scale.Y);
    }

    /// <summary>The ball put high above the view, still rising: the marker on the top edge shows where it is.</summary>
    private static void ThrowAboveTheView(game_manager m)
    {
        if (m.playerBall is not { } ball || m.ActiveController is not { } controller) return;
        ball.Transform.Position = new Vector3(1.8f, Catalog.ViewHalfHeight + 4, ball.Transform.Position.Z);
        controller.rb.Velocity = new Vector2(0, 6);
    }

    private void PressAtBall(game_manager m)
    {
        if (m.playerBall is not { } ball) return;
        host.Services.Pointer.QueueDown(m.sceneCamera!.WorldToScreen(ball.Transform.Position2D));
    }

    /// <summary>Drags from the ball towards <paramref name="pull"/> (world units below and beside it) over 20 frames.</summary>
    private void DragFromBall(game_manager m, int f, Vector2 pull)
    {
        if (m.playerBall is not { } ball) return;
        DragFrom(m, ball.Transform.Position2D, f, pull);
    }

    private void PressAt(game_manager m, Vector2 world) => host.Services.Pointer.QueueDown(m.sceneCamera!.WorldToScreen(world));

    private void DragFrom(game_manager m, Vector2 from, int f, Vector2 pull)
    {
        var t = Math.Min(1f, f / 20f);
        host.Services.Pointer.QueueMove(m.sceneCamera!.WorldToScreen(from - pull * t));
    }
}
