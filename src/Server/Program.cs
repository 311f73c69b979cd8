namespace Dating.Server;

/// <summary>The standalone server.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args) => 0;
}
