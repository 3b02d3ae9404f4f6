/*
 * Looks up function names in a real shared library and in malformed bytes, to check that
 * ElfSymbols returns exact matches only and an empty result for non-ELF input.
 */
using Engine.Backends;

namespace Engine.Tests.Backends;

public sealed class ElfSymbolsTests
{
    // The window library the window backend hooks into, as the build copies it.
    private static string? Library()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        return File.Exists(path) ? path : null;
    }

    [Fact]
    public void The_window_librarys_functions_are_found_by_name_and_nothing_else_is()
    {
        // Without Linux or the library file the test passes having checked nothing.
        if (!OperatingSystem.IsLinux() || Library() is not { } path) return;
        // The last two names are one letter too long and one too short, so prefix or suffix
        // matching would show up.
        var found = ElfSymbols.Read(File.ReadAllBytes(path), "InitWindow", "glfwSetKeyCallback", "InitWindowX", "nitWindow");
        Assert.Equal(["InitWindow", "glfwSetKeyCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.NotEqual(found["InitWindow"], found["glfwSetKeyCallback"]);
        Assert.All(found.Values, v => Assert.True(v > 0));
    }

    [Fact]
    public void Bytes_that_are_no_elf_file_give_nothing()
    {
        Assert.Empty(ElfSymbols.Read(new byte[128], "InitWindow"));
        // A bare signature with no header behind it must not cause a read past the end.
        Assert.Empty(ElfSymbols.Read([0x7F, (byte)'E', (byte)'L', (byte)'F'], "InitWindow"));
    }
}
