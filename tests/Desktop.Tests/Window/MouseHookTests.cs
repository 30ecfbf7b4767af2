/*
 * Checks the ELF symbol lookup on the native raylib library beside the tests and on bytes that are
 * no ELF file.
 */
using Twinblade.Desktop.Window;

namespace Twinblade.Desktop.Tests.Window;

public class MouseHookTests
{
    [Fact]
    public void The_shipped_raylib_still_names_the_glfw_functions_the_click_hook_needs()
    {
        if (!OperatingSystem.IsLinux()) return;
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(lib)) return; // another architecture
        var found = ElfSymbols.Find(File.ReadAllBytes(lib), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
        Assert.Equal(3, found.Count);
        // A symbol that a library imports but does not define normally has the value 0, so being
        // listed is not enough.
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Fact]
    public void Anything_but_an_elf_file_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Find(new byte[100], "x"));
    }
}
