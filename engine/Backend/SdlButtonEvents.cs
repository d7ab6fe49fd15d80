using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nestling.Backend;

/// <summary>
/// Mouse button presses and releases as the platform's window layer reports them. The framework's mouse
/// state is polled once a frame, which loses a press and release that both fall between two frames
/// (a touchpad tap does that); watching the events keeps them. Where the window library cannot be
/// reached, <see cref="Installed"/> stays false and the polled state alone is used.
/// </summary>
internal static unsafe class SdlButtonEvents
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouseId = uint.MaxValue; // presses made up from touches: the touch path has them

    private static readonly object s_lock = new();
    private static readonly List<(int Button, bool Pressed)> s_events = new();
    private static int s_motionX, s_motionY, s_motionVersion;
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> s_del;

    public static bool Installed { get; private set; }

    public static bool TryInstall()
    {
        if (Installed) return true;
        try
        {
            var lib = LoadSdl();
            if (lib == IntPtr.Zero) return false;
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)) return false;
            NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del);
            var addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add;
            addWatch(&OnEvent, IntPtr.Zero);
            s_del = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)del;
            Installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Installed = false;
        }
        return Installed;
    }

    public static void Uninstall()
    {
        if (!Installed) return;
        if (s_del != null) s_del(&OnEvent, IntPtr.Zero);
        Installed = false;
        lock (s_lock) s_events.Clear();
    }

    /// <summary>
    /// The last pointer position the motion events reported, in window pixels. The polled state can stand
    /// still while a button is held (the window layer may hand position updates to its pointer capture
    /// instead), which would freeze every drag; motion events keep coming.
    /// </summary>
    public static bool TryGetMotion(ref int seenVersion, out int x, out int y)
    {
        lock (s_lock)
        {
            x = s_motionX;
            y = s_motionY;
            if (s_motionVersion == seenVersion) return false;
            seenVersion = s_motionVersion;
            return true;
        }
    }

    /// <summary>Moves the events seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<(int Button, bool Pressed)> into)
    {
        lock (s_lock)
        {
            into.AddRange(s_events);
            s_events.Clear();
        }
    }

    // The same library the framework loaded: by the file it ships, else by the platform's name, which
    // the loader resolves to the copy already in the process.
    private static IntPtr LoadSdl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var native = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        foreach (var name in names)
        {
            foreach (var candidate in new[] { Path.Combine(native, name), Path.Combine(AppContext.BaseDirectory, name), name })
                if (NativeLibrary.TryLoad(candidate, out var h)) return h;
        }
        return IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userdata, IntPtr ev)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button and state
        uint type = *(uint*)ev;
        if (type == MouseMotion)
        {
            // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (4 bytes each), then x and y
            uint which = *(uint*)(ev + 12);
            if (which != TouchMouseId)
                lock (s_lock)
                {
                    s_motionX = *(int*)(ev + 20);
                    s_motionY = *(int*)(ev + 24);
                    s_motionVersion++;
                }
            return 1;
        }
        if (type is MouseButtonDown or MouseButtonUp)
        {
            uint which = *(uint*)(ev + 12);
            byte button = *(byte*)(ev + 16);
            // SDL numbers left 1, middle 2, right 3; the engine numbers left 0, right 1, middle 2
            int b = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (b >= 0 && which != TouchMouseId)
                lock (s_lock) s_events.Add((b, type == MouseButtonDown));
        }
        return 1;
    }
}
