using System.Runtime.InteropServices;

namespace Dating.Platform.Raylib;

/// <summary>
/// The window library's functions inside the raylib library, which links it in without exporting it: found once by
/// the library's symbol table. Null where they cannot be found (a build without the table, another system).
/// </summary>
internal static unsafe class GlfwFunctions
{
    private static readonly string[] Names =
    [
        "glfwInit", "glfwGetError", "glfwGetCurrentContext", "glfwGetCursorPos", "glfwSetMouseButtonCallback",
        "glfwSetCursorPosCallback", "glfwSetCursorEnterCallback", "glfwSetScrollCallback", "glfwSetKeyCallback",
        "glfwSetCharCallback",
    ];

    private static readonly Lazy<(IReadOnlyDictionary<string, nint>? At, string? Problem)> Found = new(Find);

    /// <summary>Starts looking the functions up on another thread, so that opening the window need not wait for it.</summary>
    public static void FindSoon() => ThreadPool.QueueUserWorkItem(_ => _ = Found.Value);

    /// <summary>The functions' addresses by name, or null.</summary>
    public static IReadOnlyDictionary<string, nint>? At => Found.Value.At;

    /// <summary>Why the functions could not be found, or null.</summary>
    public static string? Problem => Found.Value.Problem;

    /// <summary>
    /// Starts the window library (which connects it to the display); true when it runs. Once it runs, raylib's own
    /// call finds it started. Only where <see cref="At"/> is set.
    /// </summary>
    public static bool Init() => ((delegate* unmanaged[Cdecl]<int>)At!["glfwInit"])() != 0;

    /// <summary>The window library's description of its last error (and clears it); empty when it has none.</summary>
    public static string LastError()
    {
        byte* description = null;
        var code = ((delegate* unmanaged[Cdecl]<byte**, int>)At!["glfwGetError"])(&description);
        return code == 0 ? "" : Marshal.PtrToStringUTF8((nint)description) ?? $"error {code:X}";
    }

    private static (IReadOnlyDictionary<string, nint>?, string?) Find()
    {
        var exported = HiddenSymbols.Exported("raylib", typeof(Raylib_cs.Raylib).Assembly, "InitWindow");
        if (exported == 0)
        {
            return (null, "the raylib library does not export InitWindow");
        }
        try
        {
            var at = HiddenSymbols.Find("InitWindow", exported, Names, out var problem);
            return (at, problem);
        }
        catch (Exception e)
        {
            // A library file the reader did not expect means doing without its functions, not stopping the app (the
            // lookup may run on a pool thread, where an exception would end the process).
            return (null, $"the raylib library's symbol table could not be read: {e.Message}");
        }
    }
}
