using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The least a window doing the game's job must do: open a window of the game's size, and each frame clear it and
// draw one picture over all of it, kept to 60 frames a second by sleeping until the next frame is due.
//   Swishmark.FloorWindow              runs until it is closed or killed
//   Swishmark.FloorWindow first-frame  says "first-frame" on standard output once its first frame is drawn, then exits
var firstFrameOnly = args is ["first-frame"];
// The console is readied aside, as the game's is, so the first frame does not wait for it.
var console = Task.Run(() => Console.Out);
using var window = new FloorWindow(firstFrameOnly ? console : null);
window.Run();

internal sealed class FloorWindow : Game
{
    private const int Width = 450, Height = 800;
    private const double FramesPerSecond = 60;

    private readonly Task<TextWriter>? sayFirstFrame;
    private readonly long period = (long)(Stopwatch.Frequency / FramesPerSecond);
    private SpriteBatch? batch;
    private Texture2D? picture;
    private long due;

    public FloorWindow(Task<TextWriter>? sayFirstFrame)
    {
        this.sayFirstFrame = sayFirstFrame;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = Width, PreferredBackBufferHeight = Height, SynchronizeWithVerticalRetrace = true };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        // A picture of the window's size, made in code: a vertical blend, so no two rows are alike.
        var pixels = new Color[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            var row = new Color(30 + y * 60 / Height, 40 + y * 80 / Height, 90 + y * 100 / Height);
            Array.Fill(pixels, row, y * Width, Width);
        }
        picture = new Texture2D(GraphicsDevice, Width, Height);
        picture.SetData(pixels);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        batch!.Begin(samplerState: SamplerState.PointClamp);
        batch.Draw(picture, GraphicsDevice.Viewport.Bounds, Color.White);
        batch.End();
        base.Draw(gameTime);
        // Said where the game says it: the frame drawn, before it is presented.
        if (sayFirstFrame is null) return;
        sayFirstFrame.GetAwaiter().GetResult().WriteLine("first-frame");
        Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        WaitForNextFrame();
    }

    /// <summary>Sleeps until the next frame is due; a late frame starts the schedule again from now.</summary>
    private void WaitForNextFrame()
    {
        var now = Stopwatch.GetTimestamp();
        due = due == 0 ? now : due + period;
        if (now - due > period) due = now;
        while ((due - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency is var ms && ms > 0.25)
            Thread.Sleep(Math.Max(1, (int)ms));
    }
}
