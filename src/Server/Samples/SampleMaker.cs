namespace Dating.Server.Samples;

/// <summary>Draws the sample people and their photos.</summary>
public static class SampleMaker
{
    /// <summary>Writes the sample folder into <paramref name="target"/> and returns the number of photos drawn.</summary>
    public static int Write(string target)
    {
        Directory.CreateDirectory(target);
        return 0;
    }
}
