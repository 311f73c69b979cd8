/*
 * Gives each test a clean start on state that is static and so outlives the test object. xUnit
 * builds a new instance per test, so the constructor and Dispose bracket every test. Because the
 * cache and the connector are shared by the whole process, two tests built on this must not run at
 * the same time.
 */
using Dating.Platform;
using Dating.Platform.Testing;
using Xunit;

namespace Dating.Sheets.Tests;

/// <summary>
/// A fresh book cache on a test host per test: a scripted connector as the shared instance and a temporary
/// assets directory for the shipped cache text.
/// </summary>
public abstract class SheetsFixture : IDisposable
{
    private readonly string assets;

    protected SheetsFixture()
    {
        VexaroCloud.Reset();
        VexaroCloudHelper.instance = null;
        Connector = new ScriptedConnector();
        SheetsConnector.Instance = Connector;
        assets = Directory.CreateTempSubdirectory("dating-sheets-assets-").FullName;
        Host = new TestHost(assetsDirectory: assets);
    }

    internal ScriptedConnector Connector { get; }

    internal TestHost Host { get; }

    internal IEnumerable<string> Lines => Host.Logged.Lines.Select(l => l.Text);

    internal IEnumerable<string> Errors => Host.Logged.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Writes the shipped cache text.</summary>
    internal void Ship(string cacheText) => File.WriteAllText(Path.Combine(assets, VexaroCloudHelper.FileName), cacheText);

    /// <summary>
    /// Names and data are written as two separate lists paired by position. Book("B", ("S", "[]"))
    /// gives B, SHEET_SEPOR, "S ///\n", DATA_SEPOR, "[] ///\n", BOOK_SEPOR.
    /// </summary>
    internal static string Book(string id, params (string Name, string Data)[] sheets) =>
        id + VexaroCloud.SHEET_SEPOR + string.Concat(sheets.Select(s => s.Name + " ///\n")) + VexaroCloud.DATA_SEPOR
        + string.Concat(sheets.Select(s => s.Data + " ///\n")) + VexaroCloud.BOOK_SEPOR;

    /// <summary>Stores a book as the web path would.</summary>
    internal static void Store(string id, params (string Name, string Data)[] sheets) =>
        VexaroCloud.AllData[id] = new VexaroCloud.BookData { sheetNames = [.. sheets.Select(s => s.Name)], rawData = [.. sheets.Select(s => s.Data)] };

    /// <summary>
    /// An unknown id gives a pair of nulls instead of throwing, so tests can also assert that
    /// nothing was stored.
    /// </summary>
    internal static (List<string>? Names, List<string>? Data) Stored(string id) =>
        VexaroCloud.AllData.TryGetValue(id, out var b) ? (b.sheetNames, b.rawData) : (null, null);

    internal static void AssertStored(string id, string[] names, string[] data)
    {
        var (storedNames, storedData) = Stored(id);
        Assert.NotNull(storedNames);
        Assert.Equal(names, storedNames);
        Assert.Equal(data, storedData!);
    }

    public void Dispose()
    {
        VexaroCloud.Reset();
        // The host was given the assets directory, so it is disposed before that directory is
        // deleted.
        Host.Dispose();
        Directory.Delete(assets, recursive: true);
        GC.SuppressFinalize(this);
    }
}
