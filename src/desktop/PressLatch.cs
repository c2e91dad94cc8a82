using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace HarbourFerry.Desktop;

/// <summary>
/// Sees a left click whose press and release land in the same event poll, which raylib's polled
/// button state (and its gesture state) loses. GLFW's sticky mouse buttons keep such a press
/// until it is asked for; raylib does not export GLFW, so the two GLFW entry points are found
/// through the library's own symbol table.
/// </summary>
sealed unsafe class PressLatch
{
    const int StickyMouseButtons = 0x00033003, GlfwTrue = 1, GlfwPress = 1;

    readonly delegate* unmanaged[Cdecl]<void*, int, int> getMouseButton;
    readonly void* window;
    bool downBefore;

    PressLatch(void* window, delegate* unmanaged[Cdecl]<void*, int, int> getMouseButton)
    {
        this.window = window;
        this.getMouseButton = getMouseButton;
    }

    /// <summary>A latch on the open window, or null (with the reason) where GLFW cannot be reached.</summary>
    public static PressLatch? TryCreate(void* window, out string? problem)
    {
        problem = null;
        if (window == null) { problem = "no window handle"; return null; }
        if (!OperatingSystem.IsLinux()) { problem = "only looked up on Linux"; return null; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint lib)) { problem = "raylib is not loaded"; return null; }
            nint anchor = NativeLibrary.GetExport(lib, "GetWindowHandle");
            string? file = MappedFile(anchor);
            if (file == null) { problem = "raylib's file is not in the process map"; return null; }
            var symbols = ElfSymbols.Read(File.ReadAllBytes(file), "GetWindowHandle", "glfwSetInputMode", "glfwGetMouseButton");
            if (symbols.Count < 3) { problem = "GLFW's symbols are not in " + file; return null; }
            nint bias = anchor - (nint)symbols["GetWindowHandle"];
            var setInputMode = (delegate* unmanaged[Cdecl]<void*, int, int, void>)(bias + (nint)symbols["glfwSetInputMode"]);
            var get = (delegate* unmanaged[Cdecl]<void*, int, int>)(bias + (nint)symbols["glfwGetMouseButton"]);
            setInputMode(window, StickyMouseButtons, GlfwTrue);
            return new PressLatch(window, get);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or FormatException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Once a frame, after raylib's poll: true when the button went down and up again since the
    /// last call without raylib ever seeing it down.
    /// </summary>
    public bool QuickClick(bool downNow)
    {
        // A sticky read answers "pressed" once after every release too, so a press seen as held
        // last frame is not a new click.
        bool pressedSince = getMouseButton(window, 0) == GlfwPress;
        bool quick = pressedSince && !downNow && !downBefore;
        downBefore = downNow;
        return quick;
    }

    static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            ulong lo = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong hi = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (a < lo || a >= hi) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>
/// Keys whose press and release land in one poll: raylib's key state never shows them down, but
/// its queue of pressed keys keeps them until the next poll.
/// </summary>
sealed class KeyTaps
{
    readonly HashSet<Raylib_cs.KeyboardKey> taps = new();

    /// <summary>Once a frame, after raylib's poll.</summary>
    public void Collect()
    {
        taps.Clear();
        // The queue holds at most a few keys and is emptied by every poll; this only reads it out.
        for (int guard = 0; guard < 64; guard++)
        {
            var key = (Raylib_cs.KeyboardKey)Raylib_cs.Raylib.GetKeyPressed();
            if (key == Raylib_cs.KeyboardKey.Null) break;
            taps.Add(key);
        }
    }

    public bool Tapped(Raylib_cs.KeyboardKey key) => taps.Contains(key);
}

/// <summary>Looks names up in the full symbol table (.symtab) of a 64-bit little-endian ELF file.</summary>
static class ElfSymbols
{
    static readonly byte[] Magic = [0x7F, (byte)'E', (byte)'L', (byte)'F'];

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[][] wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        if (elf.Length < 64 || !elf[..4].SequenceEqual(Magic) || elf[4] != 2 || elf[5] != 1)
            throw new FormatException("not a 64-bit little-endian ELF file");
        ulong shoff = U64(elf, 0x28);
        int shentsize = U16(elf, 0x3A), shnum = U16(elf, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Slice(elf, shoff + (ulong)(i * shentsize), 64);
            if (U32(sh, 4) != 2) continue; // SHT_SYMTAB
            var strHeader = Slice(elf, shoff + (ulong)((int)U32(sh, 40) * shentsize), 64);
            var strtab = Slice(elf, U64(strHeader, 24), U64(strHeader, 32));
            var table = Slice(elf, U64(sh, 24), U64(sh, 32));
            ulong entsize = U64(sh, 56);
            if (entsize < 24) throw new FormatException("bad symbol entry size");
            for (ulong off = 0; off + entsize <= (ulong)table.Length; off += entsize)
            {
                var sym = table.Slice((int)off, 24);
                ulong value = U64(sym, 8);
                if (value == 0 || (sym[4] & 0xF) != 2) continue; // functions only
                var name = strtab[(int)U32(sym, 0)..];
                int end = name.IndexOf((byte)0);
                if (end < 0) continue;
                for (int w = 0; w < wanted.Length; w++)
                    if (name[..end].SequenceEqual(wanted[w])) found.TryAdd(names[w], value);
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> s, ulong start, ulong length)
    {
        if (start > (ulong)s.Length || length > (ulong)s.Length - start) throw new FormatException("ELF section outside the file");
        return s.Slice((int)start, (int)length);
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
