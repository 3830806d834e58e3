using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Swishmark.Platform.Host;
using Swishmark.Platform.Scenes;
using Swishmark.Platform.Ui;

namespace Swishmark.Platform.Window;

/// <summary>
/// The desktop window: portrait, resizable, the virtual screen letterboxed inside it. The mouse is the
/// primary pointer (a touch screen, where there is one, too); each update runs one frame of the host with
/// the real frame time, and each draw renders the active scene.
/// </summary>
public sealed class GameWindow : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly Func<GameServices, GameHost> start;
    private readonly string? screenshotFile;
    private readonly int screenshotFrame;
    private GameHost? host;
    private SceneRenderer? renderer;
    private RenderTarget2D? target;
    private SpriteBatch? present;
    private GamepadVibrator? vibrator;
    private bool wasDown;
    private int drawnFrames;
    private readonly Queue<char> typed = new();
    private readonly bool readMouse;
    private readonly WindowModeKeeper mode;
    private bool backWasDown;
    private BackBufferCapture? capture;

    /// <param name="readMouse">False when something else drives the pointer (a demo player).</param>
    public GameWindow(Func<GameServices, GameHost> start, string? screenshotFile, int screenshotFrame, bool readMouse = true)
    {
        this.readMouse = readMouse;
        this.start = start;
        this.screenshotFile = screenshotFile;
        this.screenshotFrame = screenshotFrame;
        graphics = new GraphicsDeviceManager(this) { SynchronizeWithVerticalRetrace = true };
        mode = new WindowModeKeeper(this, graphics);
        // A screenshot run always uses the default window, whatever the player left behind.
        if (screenshotFile is null) mode.Restore(450, 800);
        else { graphics.PreferredBackBufferWidth = 450; graphics.PreferredBackBufferHeight = 800; }
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Swishmark";
        Window.TextInput += (_, e) => typed.Enqueue(e.Character);
    }

    /// <summary>Raised once, after the first frame has been drawn.</summary>
    public event Action? FirstFrameDrawn;

    /// <summary>Set when the window could not save its screenshot.</summary>
    public string? ScreenshotError { get; private set; }

    protected override void LoadContent()
    {
        vibrator = new GamepadVibrator();
        var services = new GameServices(audio: MonoGameAudioDevice.OpenOrSilent(), vibrator: vibrator);
        services.FrameCapture = capture = new BackBufferCapture(GraphicsDevice);
        host = start(services);
        var size = services.ScreenSize;
        target = new RenderTarget2D(GraphicsDevice, (int)size.X, (int)size.Y);
        present = new SpriteBatch(GraphicsDevice);
        renderer = new SceneRenderer(GraphicsDevice, Fonts.Systems.Regular, Fonts.Systems.Bold);
    }

    protected override void Update(GameTime gameTime)
    {
        if (host is null) return;
        if (readMouse) ReadPointer();
        ReadKeys();
        if (host.Scenes.Active is { } scene && UiEventSystem.Focused(scene) is { } field)
            while (typed.TryDequeue(out var c)) field.Type(c.ToString());
        else typed.Clear();
        var dt = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.1);
        host.Frame(dt);
        vibrator?.Update(host.Services.Clock.UnscaledTime);
        if (host.Services.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (host?.Scenes.Active is not { } scene || renderer is null || target is null || present is null) return;
        GraphicsDevice.SetRenderTarget(target);
        renderer.Draw(scene, host.Services.Clock.UnscaledDeltaTime);
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        present.Begin(samplerState: SamplerState.LinearClamp);
        present.Draw(target, Letterbox(), Color.White);
        present.End();
        // The frame is in the back buffer now: a share's screenshot reads it here, before it is shown.
        capture?.FrameDrawn();
        drawnFrames++;
        if (drawnFrames == 1) FirstFrameDrawn?.Invoke();
        if (screenshotFile is not null && drawnFrames == screenshotFrame)
        {
            SaveScreenshot(screenshotFile);
            Exit();
        }
        base.Draw(gameTime);
    }

    private void SaveScreenshot(string file)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null) Directory.CreateDirectory(folder);
            using var stream = File.Create(file);
            target!.SaveAsPng(stream, target.Width, target.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = "Could not save the screenshot: " + e.Message;
        }
    }

    /// <summary>Where the virtual screen sits in the window: as large as fits, centred.</summary>
    private Rectangle Letterbox()
    {
        var vp = GraphicsDevice.Viewport;
        var scale = MathF.Min(vp.Width / (float)target!.Width, vp.Height / (float)target.Height);
        var w = (int)(target.Width * scale);
        var h = (int)(target.Height * scale);
        return new Rectangle((vp.Width - w) / 2, (vp.Height - h) / 2, w, h);
    }

    /// <summary>Esc is the game's back key; F11 and Alt+Enter belong to the window.</summary>
    private void ReadKeys()
    {
        var keys = Keyboard.GetState();
        mode.Update(keys);
        var back = keys.IsKeyDown(Keys.Escape);
        if (back && !backWasDown) host!.Services.Keys.Queue(Swishmark.Platform.Input.GameKey.Back);
        backWasDown = back;
    }

    private void ReadPointer()
    {
        var pointer = host!.Services.Pointer;
        var box = Letterbox();
        Vector2 ToVirtual(Point p) => new((p.X - box.X) * target!.Width / (float)box.Width, (p.Y - box.Y) * target.Height / (float)box.Height);

        var touch = Microsoft.Xna.Framework.Input.Touch.TouchPanel.GetState();
        if (touch.Count > 0)
        {
            var t = touch[0];
            var at = ToVirtual(new Point((int)t.Position.X, (int)t.Position.Y));
            if (!wasDown) pointer.QueueDown(at); else pointer.QueueMove(at);
            wasDown = true;
            return;
        }
        var mouse = Mouse.GetState();
        var down = mouse.LeftButton == ButtonState.Pressed;
        var position = ToVirtual(mouse.Position);
        if (down && !wasDown) pointer.QueueDown(position);
        else if (!down && wasDown) pointer.QueueUp(position);
        else pointer.QueueMove(position);
        wasDown = down;
    }
}
