using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop;

/// <summary>The window finds GLFW's mouse button hook inside the shipped raylib by its symbol table.</summary>
public sealed class ElfSymbolsTests
{
    // The Linux build of raylib ships with every build (it is only read here, not loaded).
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_raylib_names_the_hidden_GLFW_function_beside_its_exported_ones()
    {
        var found = ElfSymbols.FunctionsIn(Raylib, "PollInputEvents", "InitWindow", "glfwSetMouseButtonCallback", "noSuchFunction");

        Assert.Equal(["InitWindow", "PollInputEvents", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    [Fact]
    public void A_file_that_is_not_a_64_bit_ELF_library_is_refused()
    {
        var notElf = typeof(ElfSymbolsTests).Assembly.Location;

        Assert.Throws<InvalidDataException>(() => ElfSymbols.FunctionsIn(notElf, "PollInputEvents"));
    }
}
