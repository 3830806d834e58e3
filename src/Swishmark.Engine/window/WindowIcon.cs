using System.Runtime.InteropServices;
using Swishmark.Engine.Drawing;

namespace Swishmark.Engine.Window;

/// <summary>
/// Sets a window's icon from a picture through the windowing library the engine already loaded (SDL2).
/// Best effort: a desktop that shows no icons, or a library that cannot be reached, keeps the default.
/// </summary>
public static class WindowIcon
{
    private const uint PixelFormatAbgr8888 = 0x16762004; // bytes R, G, B, A in memory on little-endian machines

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    public static bool TrySet(IntPtr window, Picture picture)
    {
        if (window == IntPtr.Zero || !BitConverter.IsLittleEndian || FindSdl() is not { } sdl) return false;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom", out var create)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out var set)
            || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out var free))
            return false;
        var pixels = GCHandle.Alloc(picture.Rgba, GCHandleType.Pinned);
        try
        {
            var surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(create)(
                pixels.AddrOfPinnedObject(), picture.Width, picture.Height, 32, picture.Width * 4, PixelFormatAbgr8888);
            if (surface == IntPtr.Zero) return false;
            Marshal.GetDelegateForFunctionPointer<SetIcon>(set)(window, surface); // SDL keeps its own copy
            Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
            return true;
        }
        finally
        {
            pixels.Free();
        }
    }

    /// <summary>The engine ships SDL under its platform's file name; that file is already loaded, so this finds it.</summary>
    private static IntPtr? FindSdl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var folder = AppContext.BaseDirectory;
        foreach (var file in names)
            foreach (var candidate in new[] { Path.Combine(folder, file), Path.Combine(folder, "runtimes", NativeFolder(), "native", file), file })
                if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        Log.Write("The window icon was not set: the windowing library was not found.");
        return null;
    }

    private static string NativeFolder() =>
        OperatingSystem.IsWindows() ? (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64")
        : OperatingSystem.IsMacOS() ? "osx"
        : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
}
