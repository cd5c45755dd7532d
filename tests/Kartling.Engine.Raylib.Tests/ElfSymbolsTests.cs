/*
 * Runs ElfSymbols.Find over the bytes of the real libraylib.so beside the test binaries, whole at
 * first, then cut short or replaced by zeros, and checks which of the names come back.
 */
using Kartling.Engine.Raylib;

namespace Kartling.Engine.Raylib.Tests;

/// <summary>The symbol table read from the raylib library the game ships: the mouse button hook depends on it.</summary>
public class ElfSymbolsTests
{
    static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheShippedLibrary_NamesTheWindowLayersCallbackSetter_AndItsExports()
    {
        Assert.True(File.Exists(Raylib), Raylib);
        var found = ElfSymbols.Find(File.ReadAllBytes(Raylib), "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "InitWindow", "NoSuchFunction");
        Assert.Equal(new[] { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, at => Assert.NotEqual(0ul, at));
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    /// <summary>
    /// A 64-bit ELF header takes 64 bytes, so 63 cuts it one byte short.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(4096)]
    public void AFileThatIsNoLibrary_OrIsCutShort_NamesNothing(int length)
    {
        var bytes = File.ReadAllBytes(Raylib);
        Assert.Empty(ElfSymbols.Find(bytes.AsSpan(0, Math.Min(length, bytes.Length)), "InitWindow"));
        Assert.Empty(ElfSymbols.Find(new byte[length], "InitWindow"));
    }
}
