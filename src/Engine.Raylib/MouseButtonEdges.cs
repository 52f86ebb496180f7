using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Curbside.Engine.Core;

namespace Curbside.Engine.Raylib;

/// <summary>
/// Every mouse press and release the window receives, in order. raylib keeps only the button state at each event
/// poll, so a quick tap (press and release between two polls) never shows there. Its GLFW is linked in privately, so
/// the window's mouse-button callback is reached through the library's symbol table, and raylib's own callback is
/// still called after ours. Where that is not possible (another platform, a stripped library) nothing is hooked and
/// the state at each poll is all there is.
/// </summary>
internal static unsafe class MouseButtonEdges
{
    private const int Capacity = 64;
    private static readonly (int Button, bool Pressed)[] Queue = new (int, bool)[Capacity];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static nint _window;

    /// <summary>The functions the hook needs from the library's symbol table.</summary>
    internal static readonly string[] Needed = ["InitWindow", "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];

    /// <summary>Hooks the current window's mouse buttons; false (and nothing changed) where that cannot be done safely.</summary>
    public static bool TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return false;
            var anchor = NativeLibrary.GetExport(library, "InitWindow");
            var check = NativeLibrary.GetExport(library, "PollInputEvents");
            var path = MappedFileContaining(anchor);
            if (path == null) return false;
            var symbols = FunctionSymbols(File.ReadAllBytes(path), Needed);
            if (symbols == null) return false;
            var bias = anchor - (nint)symbols["InitWindow"];
            // A second exported function at the same offset proves this file is the one that is loaded.
            if (bias + (nint)symbols["PollInputEvents"] != check) return false;
            var current = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = current();
            if (window == 0 || window != (nint)Raylib_cs.Raylib.GetWindowHandle()) return false;
            _count = 0;
            _previous = setCallback(window, &OnMouseButton);
            _window = window;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>Forgets the window (it is about to close; its callbacks go with it).</summary>
    public static void Uninstall()
    {
        _window = 0;
        _previous = null;
        _count = 0;
    }

    /// <summary>Gives the input snapshot every press and release since the last call, oldest first.</summary>
    public static void ReplayInto(InputState state)
    {
        for (var i = 0; i < _count; i++)
            if (Queue[i].Button is >= 0 and <= 2) state.SetMouseButton((MouseButton)Queue[i].Button, Queue[i].Pressed);
        _count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW: 1 press, 0 release (2 would be a repeat, which buttons do not send).
        if (window == _window && action is 0 or 1 && _count < Capacity) Queue[_count++] = (button, action == 1);
        if (_previous != null) _previous(window, button, action, mods);
    }

    private static string? MappedFileContaining(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            var start = Convert.ToUInt64(line[..dash], 16);
            var end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if ((ulong)address < start || (ulong)address >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>Values of the named function symbols in a 64-bit little-endian ELF's full symbol table; null unless each is there exactly once.</summary>
    internal static Dictionary<string, ulong>? FunctionSymbols(ReadOnlySpan<byte> elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return null;
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        var found = new Dictionary<string, ulong>();
        var seen = new HashSet<string>();
        for (var s = 0; s < sectionCount; s++)
        {
            var header = Slice(elf, sectionsAt + (ulong)(s * sectionSize), 64);
            if (header.IsEmpty) return null;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue; // the full table, not the exported one
            var table = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var linked = Slice(elf, sectionsAt + BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]) * (ulong)sectionSize, 64);
            if (table.IsEmpty || linked.IsEmpty) return null;
            var strings = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(linked[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(linked[0x20..]));
            if (strings.IsEmpty) return null;
            for (var at = 0; at + 24 <= table.Length; at += 24)
            {
                var entry = table.Slice(at, 24);
                if ((entry[4] & 0xF) != 2 || BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]) == 0) continue; // defined functions only
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(entry);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (Array.IndexOf(names, name) < 0) continue;
                if (!seen.Add(name)) return null;
                found[name] = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
            }
        }
        return found.Count == names.Length ? found : null;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, ulong offset, ulong length) =>
        offset <= (ulong)data.Length && length <= (ulong)data.Length - offset ? data.Slice((int)offset, (int)length) : default;
}
