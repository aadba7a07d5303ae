using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Every mouse-button event in the order the window system sent it. The renderer library keeps only
/// the button's state at the end of a frame, so a press and a release inside one frame would be lost;
/// on Linux this queue chains itself in front of the library's own button handler (found through the
/// library's symbol table, with the addresses cross-checked) and records each event with the pointer's
/// position at that moment. Where the handler cannot be found safely, <see cref="Installed"/> stays
/// false and the caller falls back to the per-frame state.
/// </summary>
/// <remarks>
/// This leans on how the package builds its native library, not on its API. When Raylib-cs is upgraded, check:
/// <list type="bullet">
/// <item>the Linux library is still named <c>libraylib.so</c>, ships unstripped, and still holds the
/// functions named below (<c>ElfSymbolsTests</c> fails if not; the window then logs "Mouse buttons: read
/// once per frame (…)" with the reason, and a press and release inside one frame are lost again);</item>
/// <item>GLFW is still linked into that library, and raylib still sets its own <c>MouseButtonCallback</c>
/// once, when the window is made, with GLFW's signature (window, button, action, mods); a library that
/// sets it again later (say, on a fullscreen switch) would silently unhook the queue;</item>
/// <item>GLFW's codes still match: action 1 press, 0 release, 2 repeat, and buttons numbered as
/// <see cref="MouseButton"/> (0 left);</item>
/// <item><see cref="Raylib.GetMousePosition"/> still answers from the position events handled so far, so
/// that each queued event carries the position of its moment;</item>
/// <item>the window tests pass: <c>ShopClickWindowTests</c> clicks in one frame (queued) and with the
/// handler hidden (per frame).</item>
/// </list>
/// </remarks>
internal static unsafe class MouseButtonQueue
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string LibraryHandler = "MouseButtonCallback";
    private static readonly string[] Anchors = ["InitWindow", "CloseWindow", "GetMousePosition"];

    private static readonly Queue<(MouseButton Button, bool Down, Vector2 Position)> Events = new();
    private static delegate* unmanaged<nint, int, int, int, void> previous;

    public static bool Installed { get; private set; }

    /// <summary>Why the queue is not installed, for the log; null when it is.</summary>
    public static string? Problem { get; private set; }

    /// <summary>Chains the queue in front of the library's handler of the open window; call once after the window is made.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        try
        {
            Problem = Install();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Problem = e.Message;
        }
        Installed = Problem is null;
        return Installed;
    }

    private static string? Install()
    {
        if (!OperatingSystem.IsLinux()) return "only on Linux";
        string? path = LoadedLibrary("libraylib.so");
        if (path is null) return "the renderer library is not among the loaded files";
        Dictionary<string, ulong> symbols = ElfSymbols.Functions(path, [SetCallback, LibraryHandler, .. Anchors]);
        if (!symbols.TryGetValue(SetCallback, out ulong setCallback) || !symbols.TryGetValue(LibraryHandler, out ulong libraryHandler))
            return "the library has no symbol table for its window handlers";
        nint library = NativeLibrary.Load(path);
        nint? load = null;
        foreach (string anchor in Anchors)
        {
            if (!symbols.TryGetValue(anchor, out ulong value) || !NativeLibrary.TryGetExport(library, anchor, out nint address)) return $"no export {anchor}";
            nint candidate = address - (nint)value;
            if (load is not null && load != candidate) return "the library's exports do not match its symbol table";
            load = candidate;
        }
        var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
            (load!.Value + (nint)setCallback);
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window";
        delegate* unmanaged<nint, int, int, int, void> old = set(window, &OnButton);
        if ((nint)old != load.Value + (nint)libraryHandler)
        {
            set(window, old);
            return "the window's button handler is not the library's";
        }
        previous = old;
        return null;
    }

    private static string? LoadedLibrary(string fileName)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Press = 1, release = 0, repeat (2) is not a mouse action.
        if (action is 0 or 1) Events.Enqueue(((MouseButton)button, action == 1, Raylib.GetMousePosition()));
        previous(window, button, action, mods);
    }

    /// <summary>Takes the next queued event (window pixels, origin top-left).</summary>
    public static bool TryDequeue(out MouseButton button, out bool down, out Vector2 position)
    {
        bool any = Events.TryDequeue(out var e);
        (button, down, position) = e;
        return any;
    }
}
