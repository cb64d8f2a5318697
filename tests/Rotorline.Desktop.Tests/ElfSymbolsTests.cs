/*
 * Checks that ElfSymbols.Functions finds named functions in the Linux build of raylib, and that it
 * returns an empty result for damaged input instead of throwing. The library is only read as
 * bytes, not loaded.
 */
using Rotorline.Desktop;
using Xunit;

namespace Rotorline.Desktop.Tests;

public class ElfSymbolsTests
{
    private static readonly string[] Wanted = ["InitWindow", "glfwSetMouseButtonCallback"];

    private static string RaylibLinux => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void RaylibsLibrary_CarriesTheWindowingLayersCallbackSetter()
    {
        var found = ElfSymbols.Functions(File.ReadAllBytes(RaylibLinux), Wanted);
        Assert.Equal(2, found.Count);
        // In ELF a symbol that is merely imported has the value 0, so this shows that the library
        // defines both functions.
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.NotEqual(found["InitWindow"], found["glfwSetMouseButtonCallback"]);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not ELF")]
    [InlineData("32-bit")]
    [InlineData("cut short")]
    [InlineData("section table past the end")]
    public void AFileThatIsNotWhatItShouldBe_GivesNothing(string damage)
    {
        var file = File.ReadAllBytes(RaylibLinux);
        // Byte 1 belongs to the ELF signature and byte 4 holds the class, where 1 means 32-bit.
        // The last case sets a high byte of the section table's 64-bit offset, which points it far
        // past the end.
        byte[] bad = damage switch
        {
            "empty" => [],
            "not ELF" => Damaged(file, at: 1, (byte)'X'),
            "32-bit" => Damaged(file, at: 4, 1),
            "cut short" => file[..(file.Length / 2)],
            _ => Damaged(file, at: 0x28 + 6, 0x7F),
        };
        Assert.Empty(ElfSymbols.Functions(bad, Wanted));
    }

    private static byte[] Damaged(byte[] file, int at, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }
}
