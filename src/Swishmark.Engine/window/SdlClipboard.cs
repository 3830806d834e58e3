using System.Reflection;
using System.Runtime.InteropServices;

namespace Swishmark.Engine.Window;

/// <summary>
/// The system clipboard's text, through the SDL library the window already runs on. Null when there is
/// none, or when the library cannot be reached (a paste then does nothing).
/// </summary>
public static class SdlClipboard
{
    private static readonly string[] libraryNames = ["libSDL2-2.0.so.0", "SDL2", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(IntPtr memory);

    private static (GetText Get, Free Free)? functions;
    private static bool looked;

    public static string? Text()
    {
        if (Functions() is not { } f) return null;
        var pointer = f.Get();
        if (pointer == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(pointer);
        }
        finally
        {
            f.Free(pointer);
        }
    }

    private static (GetText Get, Free Free)? Functions()
    {
        if (looked) return functions;
        looked = true;
        foreach (var name in libraryNames)
        {
            if (!NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "SDL_GetClipboardText", out var get) && NativeLibrary.TryGetExport(library, "SDL_free", out var free))
                return functions = (Marshal.GetDelegateForFunctionPointer<GetText>(get), Marshal.GetDelegateForFunctionPointer<Free>(free));
        }
        Log.Write("window: the clipboard cannot be reached; pasting does nothing");
        return null;
    }
}
