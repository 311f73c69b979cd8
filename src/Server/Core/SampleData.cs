namespace Dating.Server;

/// <summary>Where the shipped sample folder sits.</summary>
public static class SampleData
{
    /// <summary>The sample folder copied beside the server's assembly (and beside every program that hosts it).</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "sample");
}
