using Desktop.Host;

namespace Game.Tests.desktop;

/// <summary>
/// The window host finds the button-callback setter in the shipped Raylib binary (read as a file, never
/// loaded): if a package update strips it, quick taps would be missed again and this says so.
/// </summary>
public class ElfSymbolsTests
{
    static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_library_has_the_button_callback_setter_beside_its_exports()
    {
        var symbols = ElfSymbols.Find(File.ReadAllBytes(Library), ["glfwSetMouseButtonCallback", "InitWindow", "EndDrawing", "NoSuchFunction"]);
        Assert.NotNull(symbols);
        Assert.Equal(["EndDrawing", "InitWindow", "glfwSetMouseButtonCallback"], symbols.Keys.Order(StringComparer.Ordinal));
        // Exports and local functions share one code section, so their values are close together.
        Assert.InRange((long)symbols["glfwSetMouseButtonCallback"] - (long)symbols["InitWindow"], -(1L << 24), 1L << 24);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]   // 32-bit header, cut short
    [InlineData(new byte[] { (byte)'M', (byte)'Z', 0x90, 0 })]                  // not an ELF file
    public void Anything_but_a_whole_64_bit_elf_file_gives_no_symbols(byte[] file)
    {
        Assert.Null(ElfSymbols.Find(file, ["InitWindow"]));
    }

    [Fact]
    public void A_truncated_library_gives_no_symbols_instead_of_throwing()
    {
        var bytes = File.ReadAllBytes(Library);
        var found = ElfSymbols.Find(bytes.AsSpan(0, bytes.Length / 2), ["InitWindow"]);
        Assert.True(found == null || found.Count == 0);
    }
}
