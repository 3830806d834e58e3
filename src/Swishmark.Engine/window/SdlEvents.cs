using System.Numerics;
using System.Runtime.InteropServices;
using Swishmark.Engine.Input;

namespace Swishmark.Engine.Window;

/// <summary>
/// The few calls the window makes into SDL, the windowing library under MonoGame's desktop build, which MonoGame
/// has loaded already: an event watch that sees every mouse event as it is queued (MonoGame itself only offers the
/// mouse's state once a frame), and the display's refresh rate. Where SDL cannot be reached, <see cref="TryOpen"/>
/// says so and the window falls back to reading the mouse's state.
/// </summary>
internal sealed class SdlEvents : IDisposable
{
    // SDL2's event type numbers and the layout of its mouse events (SDL_events.h).
    internal const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    internal const int ButtonOffset = 16, MotionXOffset = 20, MotionYOffset = 24, ButtonXOffset = 20, ButtonYOffset = 24;
    internal const int WheelYOffset = 20, WheelDirectionOffset = 24;
    internal const uint WheelFlipped = 1;
    internal const uint KeyDown = 0x300, KeyUp = 0x301;
    internal const int KeySymOffset = 20, KeyModOffset = 24;
    internal const ushort AltModifiers = 0x0100 | 0x0200;

    // SDL2's key codes (SDL_keycode.h) of the keys the game answers to.
    private const int ScancodeMask = 1 << 30;
    internal static readonly (int Code, GameKey Key)[] KeyCodes =
    [
        (27, GameKey.Back), (13, GameKey.Enter), (ScancodeMask | 88, GameKey.Enter), (32, GameKey.Space), (9, GameKey.Tab),
        (ScancodeMask | 82, GameKey.Up), (ScancodeMask | 81, GameKey.Down), (ScancodeMask | 80, GameKey.Left), (ScancodeMask | 79, GameKey.Right),
        (ScancodeMask | 225, GameKey.Shift), (ScancodeMask | 229, GameKey.Shift),
    ];
    internal const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowDisplayIndex(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDesktopDisplayMode(int displayIndex, out DisplayMode mode);

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so", "SDL2"];

    private readonly PointerEventStream stream;
    private readonly KeyEventStream keys;
    private readonly EventFilter filter; // kept alive: SDL holds a pointer to it
    private readonly IntPtr filterPointer;
    private readonly AddEventWatch addWatch;
    private readonly AddEventWatch deleteWatch;
    private readonly GetWindowDisplayIndex? displayIndex;
    private readonly GetDesktopDisplayMode? desktopMode;

    private SdlEvents(IntPtr library, PointerEventStream stream, KeyEventStream keys)
    {
        this.stream = stream;
        this.keys = keys;
        addWatch = Marshal.GetDelegateForFunctionPointer<AddEventWatch>(NativeLibrary.GetExport(library, "SDL_AddEventWatch"));
        deleteWatch = Marshal.GetDelegateForFunctionPointer<AddEventWatch>(NativeLibrary.GetExport(library, "SDL_DelEventWatch"));
        if (NativeLibrary.TryGetExport(library, "SDL_GetWindowDisplayIndex", out var f1)) displayIndex = Marshal.GetDelegateForFunctionPointer<GetWindowDisplayIndex>(f1);
        if (NativeLibrary.TryGetExport(library, "SDL_GetDesktopDisplayMode", out var f2)) desktopMode = Marshal.GetDelegateForFunctionPointer<GetDesktopDisplayMode>(f2);
        filter = OnEvent;
        filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
        addWatch(filterPointer, IntPtr.Zero);
    }

    /// <summary>Starts watching SDL's events for the pointer and the keys, or gives null where SDL cannot be reached.</summary>
    public static SdlEvents? TryOpen(PointerEventStream stream, KeyEventStream keys)
    {
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlEvents).Assembly, null, out var library)) continue;
            try
            {
                return new SdlEvents(library, stream, keys);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException)
            {
                Log.Write("The window reads the mouse once a frame: " + e.Message);
                return null;
            }
        }
        return null;
    }

    /// <summary>The refresh rate of the display the window is on, in Hz; null when the display does not say.</summary>
    public int? RefreshRate(IntPtr window)
    {
        if (displayIndex is null || desktopMode is null || window == IntPtr.Zero) return null;
        var index = displayIndex(window);
        if (index < 0 || desktopMode(index, out var mode) != 0) return null;
        return mode.RefreshRate > 0 ? mode.RefreshRate : null;
    }

    public void Dispose() => deleteWatch(filterPointer, IntPtr.Zero);

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        Read(sdlEvent, stream);
        ReadKey(sdlEvent, keys);
        return 1;
    }

    /// <summary>
    /// Turns one SDL event into a key's press or release, if it is one of the game's keys (a key held down and
    /// repeated by the system is one press). Enter with Alt held is the window's (full screen), not the game's.
    /// </summary>
    internal static void ReadKey(IntPtr sdlEvent, KeyEventStream into)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        if (type is not (KeyDown or KeyUp)) return;
        var code = Marshal.ReadInt32(sdlEvent, KeySymOffset);
        foreach (var (known, key) in KeyCodes)
        {
            if (known != code) continue;
            var alt = ((ushort)Marshal.ReadInt16(sdlEvent, KeyModOffset) & AltModifiers) != 0;
            if (key == GameKey.Enter && alt && type == KeyDown) return;
            into.Add(key, type == KeyDown);
            return;
        }
    }

    /// <summary>Turns one SDL event into a pointer event, if it is one: the left button, the mouse moving, or its wheel.</summary>
    internal static void Read(IntPtr sdlEvent, PointerEventStream into)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        switch (type)
        {
            case MouseMotion:
                into.Add(PointerEventStream.Kind.Move, new Vector2(Marshal.ReadInt32(sdlEvent, MotionXOffset), Marshal.ReadInt32(sdlEvent, MotionYOffset)));
                break;
            case MouseWheel:
                var notches = Marshal.ReadInt32(sdlEvent, WheelYOffset);
                if ((uint)Marshal.ReadInt32(sdlEvent, WheelDirectionOffset) == WheelFlipped) notches = -notches;
                if (notches != 0) into.Add(PointerEventStream.Kind.Wheel, new Vector2(0, notches));
                break;
            case MouseButtonDown or MouseButtonUp when Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton:
                var at = new Vector2(Marshal.ReadInt32(sdlEvent, ButtonXOffset), Marshal.ReadInt32(sdlEvent, ButtonYOffset));
                into.Add(type == MouseButtonDown ? PointerEventStream.Kind.Down : PointerEventStream.Kind.Up, at);
                break;
        }
    }
}
