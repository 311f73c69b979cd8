/*
 * Runs HiddenSymbols.ReadFunctions on the raylib library beside the tests and on broken files. It
 * takes an open file handle and the wanted names, and returns a map from name to a nonzero number,
 * or null when the file cannot be read as a whole ELF library.
 */
using Dating.Platform.Raylib;

namespace Dating.EndToEnd.Host;

/// <summary>Finding functions that a library links in without exporting them, by its symbol table on disk.</summary>
public sealed class HiddenSymbolsTests
{
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [SkippableFact]
    public void TheWindowLibrarysFunctionsAreFoundInRaylibsSymbolTable()
    {
        Skip.IfNot(File.Exists(Raylib), $"Skipped: {Raylib} is not there.");
        using var file = File.OpenHandle(Raylib);
        // The last name does not exist: it must be left out of the result without spoiling the
        // others.
        var found = HiddenSymbols.ReadFunctions(file, ["InitWindow", "glfwInit", "glfwSetMouseButtonCallback", "noSuchFunction"]);
        Assert.NotNull(found);
        Assert.Equal(["InitWindow", "glfwInit", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0ul, v));
    }

    /// <summary>
    /// A positive keep is the number of leading bytes kept, a negative one the number dropped from
    /// the end; zero writes an empty file and needs no library.
    /// </summary>
    [SkippableTheory]
    [InlineData("empty", 0)]
    [InlineData("cut inside the header", 40)]
    [InlineData("cut inside the section table", -100)]
    public void AFileThatIsNotAWholeElfLibraryGivesNothing(string what, int keep)
    {
        var path = Path.GetTempFileName();
        try
        {
            byte[] bytes = [];
            if (keep != 0)
            {
                Skip.IfNot(File.Exists(Raylib), $"Skipped: {Raylib} is not there.");
                var whole = File.ReadAllBytes(Raylib);
                bytes = whole[..(keep > 0 ? keep : whole.Length + keep)];
            }
            File.WriteAllBytes(path, bytes);
            using var file = File.OpenHandle(path);
            Assert.True(HiddenSymbols.ReadFunctions(file, ["glfwInit"]) == null, what);
        }
        finally
        {
            // The handle is already closed here, since its using scope ends with the try block; a
            // skipped case is cleaned up too.
            File.Delete(path);
        }
    }
}
