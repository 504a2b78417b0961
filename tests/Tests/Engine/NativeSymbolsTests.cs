using System.Runtime.InteropServices;
using Engine;
using Xunit;

namespace Tests.Engine;

/// <summary>The window host finds GLFW's calls inside raylib's library by its symbol table; a wrong address would call into the void.</summary>
public class NativeSymbolsTests
{
    static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    static IntPtr Exported(string name)
    {
        var lib = NativeLibrary.Load(Library);
        return NativeLibrary.GetExport(lib, name);
    }

    [Fact]
    public void An_exported_function_is_found_where_the_loader_put_it()
    {
        Assert.True(File.Exists(Library), "raylib's linux-x64 library is not in the test output");
        var initWindow = Exported("InitWindow");
        Assert.Equal(initWindow, NativeSymbols.Find(initWindow, "InitWindow"));
        Assert.Equal(Exported("CloseWindow"), NativeSymbols.Find(initWindow, "CloseWindow"));
    }

    [Theory]
    [InlineData("glfwSetMouseButtonCallback", true)] // not exported, but in the symbol table
    [InlineData("glfwCreateWindow", true)]
    [InlineData("glfwSetMouseButton", false)]        // a prefix of a name is no match
    [InlineData("NoSuchFunction", false)]
    public void Functions_local_to_the_library_are_found_by_whole_name(string name, bool found)
    {
        var elf = File.ReadAllBytes(Library);
        long offset = NativeSymbols.FindInElf(elf, name);
        Assert.Equal(found, offset > 0);
    }

    [Fact]
    public void Anything_but_a_whole_elf_file_finds_nothing()
    {
        foreach (var file in new[] { Array.Empty<byte>(), new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F' }, new byte[200], File.ReadAllBytes(Library)[..4096] })
            Assert.Equal(0, NativeSymbols.FindInElf(file, "glfwSetMouseButtonCallback"));
    }
}
