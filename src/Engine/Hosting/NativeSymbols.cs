using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Finds functions a loaded native library has but does not export, by the symbol table its file still
/// carries (an unstripped ELF shared object on Linux). Nothing here runs unless asked.
/// </summary>
internal static class NativeSymbols
{
    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(IntPtr address, out DlInfo info);

    /// <summary>
    /// The address of a function of the library that holds <paramref name="exported"/> (an exported
    /// address), or zero when the platform, the file or its symbol table does not tell.
    /// </summary>
    public static IntPtr Find(IntPtr exported, string name)
    {
        if (!OperatingSystem.IsLinux() || exported == IntPtr.Zero) return IntPtr.Zero;
        try
        {
            if (DlAddr(exported, out var info) == 0 || info.FileName == IntPtr.Zero) return IntPtr.Zero;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path == null || !File.Exists(path)) return IntPtr.Zero;
            long offset = FindInElf(File.ReadAllBytes(path), name);
            return offset > 0 ? info.FileBase + (nint)offset : IntPtr.Zero;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>The value of a function symbol in a 64-bit little-endian ELF file's symbol table; 0 when absent.</summary>
    internal static long FindInElf(ReadOnlySpan<byte> elf, string name)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return 0;
        if (elf[4] != 2 || elf[5] != 1) return 0; // 64-bit, little-endian only
        long sectionsAt = BitConverter.ToInt64(elf.Slice(0x28, 8));
        int sectionSize = BitConverter.ToUInt16(elf.Slice(0x3A, 2));
        int sectionCount = BitConverter.ToUInt16(elf.Slice(0x3C, 2));
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + (long)sectionSize * sectionCount > elf.Length) return 0;
        Span<byte> wanted = stackalloc byte[Encoding.UTF8.GetByteCount(name)];
        Encoding.UTF8.GetBytes(name, wanted);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = elf.Slice((int)(sectionsAt + (long)s * sectionSize), sectionSize);
            uint type = BitConverter.ToUInt32(header.Slice(4, 4));
            if (type != 2 && type != 11) continue; // the full symbol table, then the exported one
            long at = BitConverter.ToInt64(header.Slice(0x18, 8));
            long size = BitConverter.ToInt64(header.Slice(0x20, 8));
            int link = (int)BitConverter.ToUInt32(header.Slice(0x28, 4));
            long entry = BitConverter.ToInt64(header.Slice(0x38, 8));
            if (entry < 24 || link >= sectionCount || at < 0 || at + size > elf.Length) continue;
            var names = elf.Slice((int)(sectionsAt + (long)link * sectionSize), sectionSize);
            long namesAt = BitConverter.ToInt64(names.Slice(0x18, 8));
            long namesSize = BitConverter.ToInt64(names.Slice(0x20, 8));
            if (namesAt < 0 || namesAt + namesSize > elf.Length) continue;
            var strings = elf.Slice((int)namesAt, (int)namesSize);
            for (long i = 0; i + entry <= size; i += entry)
            {
                var sym = elf.Slice((int)(at + i), (int)entry);
                if ((sym[4] & 0xf) != 2) continue; // functions only
                int nameAt = (int)BitConverter.ToUInt32(sym.Slice(0, 4));
                if (nameAt <= 0 || nameAt + wanted.Length >= strings.Length) continue;
                if (!strings.Slice(nameAt, wanted.Length).SequenceEqual(wanted) || strings[nameAt + wanted.Length] != 0) continue;
                long value = BitConverter.ToInt64(sym.Slice(8, 8));
                if (value > 0) return value;
            }
        }
        return 0;
    }
}
