using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Hears each press and release of the left button as the window layer reports it. raylib keeps only the
/// button's state at each event poll, so a press and its release read in one poll (a touchpad's tap, which sends
/// both at once) would leave no trace. raylib exports no hook, so this finds the window layer's own callback
/// setter in raylib's symbol table and goes in front of raylib's callback, which still hears everything.
/// Where the setter cannot be found, <see cref="Install"/> says no and the state at each poll is all there is.
/// </summary>
public static unsafe class MouseButtonHook
{
    const int LeftButton = 0, Press = 1, Release = 0;
    const string Setter = "glfwSetMouseButtonCallback", CurrentWindow = "glfwGetCurrentContext", Anchor = "InitWindow";

    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    // Filled on the main thread inside the event poll and emptied by the latch after it; a run of clicks
    // longer than this between two reads keeps the first ones, and the state at the poll ends it right.
    static readonly bool[] heard = new bool[64];
    static int heardCount;
    static bool tried, installed;

    /// <summary>Puts the hook in once, after the window is open (it needs the window's context current). True when it listens.</summary>
    public static bool Install()
    {
        if (tried) return installed;
        tried = true;
        try { installed = TryInstall(out string why) || Say(why); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Say(e.Message);
        }
        return installed;
    }

    static bool Say(string why)
    {
        Debug.Log($"mouse button hook: {why}; clicks are read from the button state at each poll");
        return false;
    }

    /// <summary>The presses (true) and releases (false) heard since the last call, oldest first.</summary>
    public static ReadOnlySpan<bool> Take()
    {
        var span = new ReadOnlySpan<bool>(heard, 0, heardCount);
        heardCount = 0;
        return span;
    }

    static bool TryInstall(out string why)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib)) { why = "raylib not found"; return false; }
        if (!NativeLibrary.TryGetExport(lib, Setter, out var set) || !NativeLibrary.TryGetExport(lib, CurrentWindow, out var current))
        {
            if (!OperatingSystem.IsLinux()) { why = "the window layer's callback setter is not exported"; return false; }
            if (!FromSymbolTable(lib, out set, out current, out why)) return false;
        }
        nint window = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (window == 0) { why = "no current window"; return false; }
        var setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)set;
        raylibCallback = setter(window, &OnButton);
        why = "";
        return true;
    }

    /// <summary>The two functions' addresses from the library file's symbol table, checked against an export first.</summary>
    static bool FromSymbolTable(nint lib, out nint set, out nint current, out string why)
    {
        set = current = 0;
        if (!NativeLibrary.TryGetExport(lib, Anchor, out var anchor) || !Where(anchor, out string path, out nint loadedAt))
        {
            why = "raylib's file not found";
            return false;
        }
        var symbols = ElfSymbols.Find(File.ReadAllBytes(path), Setter, CurrentWindow, Anchor);
        // The exported function must sit where the table says: otherwise the table is not this library's.
        if (!symbols.TryGetValue(Anchor, out ulong anchorAt) || loadedAt + (nint)anchorAt != anchor
            || !symbols.TryGetValue(Setter, out ulong setAt) || !symbols.TryGetValue(CurrentWindow, out ulong currentAt))
        {
            why = $"the callback setter is not in {Path.GetFileName(path)}'s symbol table";
            return false;
        }
        set = loadedAt + (nint)setAt;
        current = loadedAt + (nint)currentAt;
        why = "";
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint fileName, loadedAt, symbolName, symbolAt;
    }

    /// <summary>The file and load address of the library holding an address (the C library's dladdr).</summary>
    static bool Where(nint address, out string path, out nint loadedAt)
    {
        path = "";
        loadedAt = 0;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr)) return false;
        DlInfo info;
        if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.fileName == 0) return false;
        path = Marshal.PtrToStringUTF8(info.fileName) ?? "";
        loadedAt = info.loadedAt;
        return path.Length > 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (raylibCallback != null) raylibCallback(window, button, action, mods);
        if (button != LeftButton || (action != Press && action != Release) || heardCount == heard.Length) return;
        heard[heardCount++] = action == Press;
    }
}
