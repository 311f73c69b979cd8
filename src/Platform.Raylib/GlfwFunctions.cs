namespace Dating.Platform.Raylib;

/// <summary>
/// The window library's functions inside the raylib library, which links it in without exporting it: found once by
/// the library's symbol table. Null where they cannot be found (a build without the table, another system).
/// </summary>
internal static class GlfwFunctions
{
    private static readonly string[] Names =
    [
        "glfwInit", "glfwGetCurrentContext", "glfwGetCursorPos", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback",
        "glfwSetCursorEnterCallback", "glfwSetScrollCallback", "glfwSetKeyCallback", "glfwSetCharCallback",
    ];

    private static readonly Lazy<(IReadOnlyDictionary<string, nint>? At, string? Problem)> Found = new(Find);

    /// <summary>The functions' addresses by name, or null.</summary>
    public static IReadOnlyDictionary<string, nint>? At => Found.Value.At;

    /// <summary>Why the functions could not be found, or null.</summary>
    public static string? Problem => Found.Value.Problem;

    private static (IReadOnlyDictionary<string, nint>?, string?) Find()
    {
        var exported = HiddenSymbols.Exported("raylib", typeof(Raylib_cs.Raylib).Assembly, "InitWindow");
        if (exported == 0)
        {
            return (null, "the raylib library does not export InitWindow");
        }
        var at = HiddenSymbols.Find("InitWindow", exported, Names, out var problem);
        return (at, problem);
    }
}
