using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using static Swishmark.Engine.Ui.UiBuilder;

namespace Swishmark.Match.Scenes;

/// <summary>
/// While the player's ball is above the top of the view, a marker on the view's top edge shows where it is:
/// an arrow pointing up over a small picture of the ball (in its skin), at the ball's place across the court,
/// and smaller the higher the ball is. It only reads the match; the ball comes back on its own.
/// </summary>
public sealed class OverheadBallMarker : Component
{
    /// <summary>Height above the view at which the marker has shrunk to its smallest.</summary>
    public const float ShrinkOver = 20f;
    public const float SmallestScale = 0.6f;

    private UiImage marker = null!;
    private UiImage ballPicture = null!;
    private SpriteRenderer? ballSprite;
    private GameObject? spriteOf;

    /// <summary>The match whose ball it follows; the scene hands it over when it wires its interface.</summary>
    public MatchManager? Match { get; set; }

    /// <summary>The marker itself, on the interface's top edge (shown only while the ball is above the view).</summary>
    public UiImage Marker => marker;

    /// <summary>Builds the marker on <paramref name="canvas"/>, hidden.</summary>
    public static OverheadBallMarker Build(GameObject canvas, GameLook look)
    {
        // The watch stays active on a holder of no size at the screen's top left; the marker in it shows and hides.
        var holder = Group(canvas, "Overhead Ball Watch", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var root = Image(holder, "Overhead Ball Marker", look.HudPanel ?? look.Panel, new Color(14, 20, 38, 215), Vector2.Zero, new(0, 4),
            new(56, 86));
        root.Pivot = new(0.5f, 0);
        var arrow = Image(root.GameObject, "Overhead Ball Arrow", look.UpArrow, new Color(255, 205, 60), new(0.5f, 0), new(0, 4), new(38, 38));
        arrow.Pivot = new(0.5f, 0);
        var ball = Image(root.GameObject, "Overhead Ball Picture", look.BallSkins[0], Color.White, new(0.5f, 1), new(0, -6), new(38, 38));
        ball.Pivot = new(0.5f, 1);
        root.GameObject.SetActive(false);
        return holder.AddComponent(new OverheadBallMarker { marker = root, ballPicture = ball });
    }

    protected internal override void Update()
    {
        if (Match is not { playerBall: { } ball } m || !ball.ActiveInHierarchy || (m.sceneCamera ?? Scene.Camera) is not { } camera)
        {
            Show(false);
            return;
        }
        var at = ball.Transform.Position2D;
        var viewTop = camera.Transform.Position2D.Y + camera.OrthographicSize;
        var above = at.Y - Catalog.BallRadius - viewTop;
        if (above <= 0)
        {
            Show(false);
            return;
        }
        var half = marker.Size.X / 2 + 6;
        var x = Math.Clamp(camera.WorldToScreen(at).X, half, Scene.Services.ScreenSize.X - half);
        marker.Offset = new Vector2(x, marker.Offset.Y);
        marker.Scale = 1 - (1 - SmallestScale) * Math.Clamp(above / ShrinkOver, 0, 1);
        if (!ReferenceEquals(spriteOf, ball))
        {
            spriteOf = ball;
            ballSprite = ball.GetComponent<SpriteRenderer>();
        }
        if (ballSprite?.Picture is { } skin) ballPicture.Picture = skin;
        Show(true);
    }

    private void Show(bool shown)
    {
        if (marker.GameObject.ActiveSelf != shown) marker.GameObject.SetActive(shown);
    }
}
