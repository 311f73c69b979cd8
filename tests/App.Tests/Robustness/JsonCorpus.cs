namespace Dating.App.Tests.Robustness;

/// <summary>The malformed and odd JSON files of tests/Fixtures/json-corpus, copied beside the tests.</summary>
internal static class JsonCorpus
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "json-corpus");

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Folder, name));

    public static IEnumerable<string> Names => Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!;
}
