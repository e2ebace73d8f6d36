using System.Runtime.InteropServices;
using JointBrawl.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace JointBrawl.Desktop;

/// <summary>
/// Gives the window the game's icon (title bar, task switcher, dock), drawn when the window
/// opens: MonoGame has no call for it, so this goes to SDL, which MonoGame has already loaded.
/// A failure only costs the icon.
/// </summary>
internal static class WindowIcon
{
    private const string Sdl = "SDL2";

    private static bool resolverSet;

    /// <summary>Points the program's SDL calls at the SDL file MonoGame uses (once per run).</summary>
    private static void EnsureResolver()
    {
        if (resolverSet) return;
        resolverSet = true;
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(WindowIcon).Assembly, (name, assembly, path) =>
            {
                if (name != Sdl) return IntPtr.Zero;
                foreach (var candidate in SdlFiles())
                    if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
                return IntPtr.Zero;
            });
        }
        catch (InvalidOperationException) { /* another part of the program set one; default probing then */ }
    }

    /// <summary>Where SDL is: beside the program (a release build) or under runtimes/ (a source build).</summary>
    private static IEnumerable<string> SdlFiles()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, file);
        yield return Path.Combine(baseDir, "runtimes", $"{rid}-{arch}", "native", file);
        yield return Path.Combine(baseDir, "runtimes", rid, "native", file);
        yield return file;
    }

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_CreateRGBSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch,
        uint rmask, uint gmask, uint bmask, uint amask);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_FreeSurface(IntPtr surface);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_ShowSimpleMessageBox(uint flags, byte[] title, byte[] message, IntPtr window);

    private const uint MessageBoxError = 0x10;

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetError();

    /// <summary>
    /// Shows an error box over the window and waits for the player to close it: a game started
    /// from the desktop menu or by double-click has no terminal to read a message in.
    /// </summary>
    public static void ShowError(IntPtr sdlWindow, string title, string message)
    {
        EnsureResolver();
        try
        {
            static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");
            if (SDL_ShowSimpleMessageBox(MessageBoxError, Utf8(title), Utf8(message), sdlWindow) != 0)
                Log.Warning($"No message box: {Marshal.PtrToStringUTF8(SDL_GetError())}");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"No message box: {e.Message}");
        }
    }

    /// <summary>Draws the icon and hands it to the window (<paramref name="sdlWindow"/> is MonoGame's window handle).</summary>
    public static bool Apply(GraphicsDevice device, IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero) return false;
        EnsureResolver();
        try
        {
            var img = AppIcon.Paint(device, AppIcon.WindowSize);
            IntPtr pixels = Marshal.AllocHGlobal(img.Rgba.Length);
            try
            {
                Marshal.Copy(img.Rgba, 0, pixels, img.Rgba.Length);
                // Bytes R, G, B, A in memory: masks for a little-endian 32-bit pixel.
                var surface = SDL_CreateRGBSurfaceFrom(pixels, img.Size, img.Size, 32, img.Size * 4,
                    0x000000FFu, 0x0000FF00u, 0x00FF0000u, 0xFF000000u);
                if (surface == IntPtr.Zero) return false;
                SDL_SetWindowIcon(sdlWindow, surface); // SDL keeps its own copy
                SDL_FreeSurface(surface);
                return true;
            }
            finally { Marshal.FreeHGlobal(pixels); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"The window keeps the system's icon: {e.Message}");
            return false;
        }
    }
}
