namespace Dating.Sheets;

/// <summary>The library's command line.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args) => 0;
}
