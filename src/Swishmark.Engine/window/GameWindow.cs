using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Engine.Window;

/// <summary>
/// The desktop window: portrait, resizable, the virtual screen letterboxed inside it. The mouse is the
/// primary pointer (a touch screen, through the mouse events it makes, too), read from the windowing library's
/// event stream so that no press is lost; each update runs one frame of the host with the real frame time, each
/// draw renders the active scene, and the <see cref="FramePacer"/> holds the frame rate at the display's refresh.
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
    private int wheelWas;
    private int drawnFrames;
    private readonly Queue<char> typed = new();
    private readonly bool readMouse;
    private readonly double? framesPerSecond;
    private readonly PointerEventStream pointerEvents = new();
    private readonly KeyEventStream keyEvents = new();
    private SdlEvents? sdl;
    private FramePacer? pacer;
    private IDisposable? fineSleeps;

    /// <summary>Frame rate when neither the player nor the display names one.</summary>
    public const double DefaultFramesPerSecond = 60;
    private readonly WindowModeKeeper mode;
    private readonly DeviceInput devices = new();
    private bool pasteWasDown;
    private bool pasteWanted;
    private BackBufferCapture? capture;
    private readonly FrameAllocationMeter? allocations = FrameAllocationMeter.FromEnvironment();

    /// <param name="readMouse">False when something else drives the pointer (a demo player).</param>
    /// <param name="framesPerSecond">The frame rate to keep; null for the display's refresh.</param>
    public GameWindow(Func<GameServices, GameHost> start, string? screenshotFile, int screenshotFrame, bool readMouse = true,
        double? framesPerSecond = null)
    {
        this.readMouse = readMouse;
        this.framesPerSecond = framesPerSecond;
        this.start = start;
        this.screenshotFile = screenshotFile;
        this.screenshotFrame = screenshotFrame;
        graphics = new GraphicsDeviceManager(this) { SynchronizeWithVerticalRetrace = true };
        mode = new WindowModeKeeper(this, graphics);
        graphics.PreferredBackBufferWidth = 450;
        graphics.PreferredBackBufferHeight = 800;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = AppIdentity.Name;
        Window.TextInput += (_, e) => typed.Enqueue(e.Character);
    }

    /// <summary>
    /// Gives the window the size and full-screen state the player left it in (kept in the preferences, so once
    /// they are open), before it runs. A screenshot run always keeps the default window.
    /// </summary>
    public void RestoreWindowMode()
    {
        if (screenshotFile is null) mode.Restore(450, 800);
    }

    /// <summary>Raised once, after the first frame has been drawn.</summary>
    public event Action? FirstFrameDrawn;

    /// <summary>Set when the window could not save its screenshot.</summary>
    public string? ScreenshotError { get; private set; }

    private string? requestedScreenshot;

    /// <summary>Saves the virtual screen as a PNG once the next frame is drawn.</summary>
    public void RequestScreenshot(string file) => requestedScreenshot = file;

    /// <summary>Draw at the full virtual screen size (for screenshots) instead of the window's size.</summary>
    public bool CaptureAtFullSize { get; set; }

    private System.Numerics.Vector2 VirtualSize => host?.Services.ScreenSize ?? new(720, 1280);

    /// <summary>When set, every frame advances the game by this much, however long it really took (a scripted tour).</summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>The window's frame pacing, once the window is open.</summary>
    public FramePacer? Pacer => pacer;

    protected override void Initialize()
    {
        StartupTrace.Mark("graphics device made");
        base.Initialize();
    }

    protected override void LoadContent()
    {
        StartupTrace.Mark("window open");
        sdl = SdlEvents.TryOpen(pointerEvents, keyEvents);
        var rate = framesPerSecond ?? sdl?.RefreshRate(Window.Handle) ?? DefaultFramesPerSecond;
        pacer = new FramePacer(Math.Clamp(rate, 20, 500));
        fineSleeps = FramePacer.FineSleeps();
        vibrator = new GamepadVibrator();
        var services = new GameServices(audio: MonoGameAudioDevice.OpenOrSilent(), vibrator: vibrator);
        services.FrameCapture = capture = new BackBufferCapture(GraphicsDevice);
        StartupTrace.Mark("services ready");
        if (!StartsAside)
        {
            host = start(services);
            StartupTrace.Mark("first scene made");
        }
        // Made aside, the first scene is built on another thread while this one readies the renderer and has the
        // graphics driver compile and upload what the first frame draws; this thread takes the scene over before
        // its first frame, and nothing else touches it meanwhile.
        var starting = StartsAside ? Task.Run(() => start(services)) : null;
        renderer = new SceneRenderer(GraphicsDevice, Fonts.Systems.Regular, Fonts.Systems.Bold);
        services.ScenePainter = new WindowScenePainter(GraphicsDevice, renderer.ForShownScenes());
        if (starting is not null) renderer.PrimeFirstDraw();
        StartupTrace.Mark("renderer ready");
        if (starting is null) return;
        host = starting.GetAwaiter().GetResult();
        StartupTrace.Mark("first scene made");
    }

    /// <summary>
    /// Builds the first scene (the start callback) on another thread while the renderer gets ready, set before
    /// the window runs. The callback then must not touch the window or the graphics device.
    /// </summary>
    public bool StartsAside { get; set; }

    protected override void Update(GameTime gameTime)
    {
        if (host is null) return;
        if (drawnFrames == 0) StartupTrace.Mark("first update");
        allocations?.Begin();
        if (readMouse) ReadPointer();
        else pointerEvents.Clear();
        ReadKeys();
        // Typed text goes to the game's keyboard, which hands it to the text field being typed in, if any.
        var keys = host.Services.Keys;
        if (host.Scenes.Active is { } scene && UiEventSystem.Focused(scene) is not null)
        {
            while (typed.TryDequeue(out var c)) keys.QueueText(c.ToString());
            if (pasteWanted && SdlClipboard.Text() is { } clip) keys.QueuePaste(clip);
        }
        else typed.Clear();
        pasteWanted = false;
        host.Services.Gamepad.Queue(DeviceInput.Gamepad(GamePad.GetState(PlayerIndex.One)));
        var dt = FixedFrameSeconds ?? (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.1);
        host.Frame(dt);
        if (drawnFrames == 0) StartupTrace.Mark("first frame's update done");
        vibrator?.Update(host.Services.Clock.UnscaledTime);
        if (host.Services.QuitRequested) Exit();
        allocations?.EndUpdate();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (host?.Scenes.Active is not { } scene || renderer is null) return;
        allocations?.Begin();
        var box = Letterbox();
        if (drawnFrames == 0) StartupTrace.Mark("first draw begins");
        // A screenshot is drawn at the full virtual screen, through a target of that size; the window is drawn
        // into straight away, at the size it is shown at (no second pass copies the frame there).
        if (screenshotFile is not null || CaptureAtFullSize || requestedScreenshot is not null) DrawThroughTarget(scene, box);
        else DrawIntoWindow(scene, box);
        if (drawnFrames == 0) StartupTrace.Mark("first scene drawn");
        // The frame is in the back buffer now: a share's screenshot reads it here, before it is shown.
        capture?.FrameDrawn();
        allocations?.EndDraw();
        drawnFrames++;
        if (requestedScreenshot is { } requested)
        {
            requestedScreenshot = null;
            SaveScreenshot(requested);
        }
        if (drawnFrames == 1)
        {
            StartupTrace.Mark("first frame drawn");
            FirstFrameDrawn?.Invoke();
        }
        else if (drawnFrames == 2) renderer.PrepareTheRest();
        if (screenshotFile is not null && drawnFrames == screenshotFrame)
        {
            SaveScreenshot(screenshotFile);
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>The scene into the back buffer, inside the letterbox; the bars beside it are black.</summary>
    private void DrawIntoWindow(Scene scene, Rectangle box)
    {
        var device = GraphicsDevice;
        var whole = new Viewport(BackBufferBounds);
        device.SetRenderTarget(null);
        device.Viewport = whole;
        if (box != whole.Bounds) device.Clear(Color.Black);
        if (box.Width <= 0 || box.Height <= 0) return;
        device.Viewport = new Viewport(box);
        renderer!.Draw(scene, host!.Services.Clock.UnscaledDeltaTime, box.Width / VirtualSize.X);
        device.Viewport = whole;
    }

    /// <summary>The scene into a target of the full virtual screen, then that into the letterbox.</summary>
    private void DrawThroughTarget(Scene scene, Rectangle box)
    {
        var width = (int)VirtualSize.X;
        var height = (int)VirtualSize.Y;
        if (target is null || target.Width != width || target.Height != height)
        {
            target?.Dispose();
            target = new RenderTarget2D(GraphicsDevice, width, height);
        }
        GraphicsDevice.SetRenderTarget(target);
        renderer!.Draw(scene, host!.Services.Clock.UnscaledDeltaTime);
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        var exact = width == box.Width && height == box.Height;
        present ??= new SpriteBatch(GraphicsDevice);
        present.Begin(samplerState: exact ? SamplerState.PointClamp : SamplerState.LinearClamp);
        present.Draw(target, box, Color.White);
        present.End();
    }

    protected override void EndDraw()
    {
        var before = System.Diagnostics.Stopwatch.GetTimestamp();
        base.EndDraw();
        if (pacer is null) return;
        pacer.SwapTook(System.Diagnostics.Stopwatch.GetTimestamp() - before);
        // Sleep here, after the swap: the events that arrive meanwhile are read at the start of the next frame.
        pacer.WaitForNextFrame();
    }

    protected override void Dispose(bool disposing)
    {
        sdl?.Dispose();
        sdl = null;
        fineSleeps?.Dispose();
        fineSleeps = null;
        base.Dispose(disposing);
    }

    private void SaveScreenshot(string file)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null) Directory.CreateDirectory(folder);
            var rgba = new byte[target!.Width * target.Height * 4];
            target.GetData(rgba);
            File.WriteAllBytes(file, Gen.PngEncoder.Encode(target.Width, target.Height, rgba, fast: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = "Could not save the screenshot: " + e.Message;
        }
    }

    /// <summary>The whole window, in pixels: its back buffer, whatever target or viewport is bound.</summary>
    private Rectangle BackBufferBounds =>
        new(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    /// <summary>Where the virtual screen sits in the window: as large as fits, centred.</summary>
    private Rectangle Letterbox()
    {
        var vp = BackBufferBounds;
        var size = VirtualSize;
        var scale = MathF.Min(vp.Width / size.X, vp.Height / size.Y);
        var w = (int)(size.X * scale);
        var h = (int)(size.Y * scale);
        return new Rectangle((vp.Width - w) / 2, (vp.Height - h) / 2, w, h);
    }

    /// <summary>The game's keys (Esc is its back key); F11 and Alt+Enter belong to the window.</summary>
    private void ReadKeys()
    {
        var keys = Keyboard.GetState();
        mode.Update(keys);
        // From the event stream where SDL is reached (no tap is lost); else the keyboard's state once a frame.
        if (sdl is not null) keyEvents.DrainInto(host!.Services.Keys);
        else devices.ReadKeys(keys, host!.Services.Keys);
        // Ctrl+V (Cmd+V on a Mac) or Shift+Insert pastes into the text field being typed in.
        var control = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl)
                      || keys.IsKeyDown(Keys.LeftWindows) || keys.IsKeyDown(Keys.RightWindows);
        var shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        var paste = (control && keys.IsKeyDown(Keys.V)) || (shift && keys.IsKeyDown(Keys.Insert));
        if (paste && !pasteWasDown) pasteWanted = true;
        pasteWasDown = paste;
    }

    private void ReadPointer()
    {
        var pointer = host!.Services.Pointer;
        var box = Letterbox();
        if (sdl is not null)
        {
            var size = VirtualSize;
            pointerEvents.DrainInto(pointer, new ScreenMapping(box.X, box.Y, size.X / box.Width, size.Y / box.Height));
            return;
        }
        // Without the event stream: the mouse's state once a frame (a press and release within one frame are lost).
        var virtualSize = VirtualSize;
        Vector2 ToVirtual(Point p) => new((p.X - box.X) * virtualSize.X / box.Width, (p.Y - box.Y) * virtualSize.Y / box.Height);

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
        if (mouse.ScrollWheelValue != wheelWas) pointer.QueueWheel((mouse.ScrollWheelValue - wheelWas) / 120f);
        wheelWas = mouse.ScrollWheelValue;
        var down = mouse.LeftButton == ButtonState.Pressed;
        var position = ToVirtual(mouse.Position);
        if (down && !wasDown) pointer.QueueDown(position);
        else if (!down && wasDown) pointer.QueueUp(position);
        else pointer.QueueMove(position);
        wasDown = down;
    }
}
