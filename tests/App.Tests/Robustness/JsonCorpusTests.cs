/*
 * Runs each corpus file through three entrances of the app, each test with its own local server
 * and app run. The tables Lists and Bans say which files are readable at the first two and what
 * comes out; a file missing from a table is expected to be rejected there. The chat test has no
 * table, because a stored value must keep its place whatever it holds. Files for the ban list and
 * the chat store are put in place before Launch, so the app meets them while starting or browsing.
 */
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Dating.App.Tests.Robustness;

/// <summary>
/// Every file of the malformed-JSON corpus where outside or stored JSON enters the app: as the women's list from the
/// server, as the ban file, and as a stored chat value (its raw bytes, invalid UTF-8 included, put in the store).
/// </summary>
public sealed class JsonCorpusTests
{
    /// <summary>
    /// Read from the folder, so a file added to the corpus joins all three theories at once. If it
    /// parses as a people list or a ban list, it also needs an entry in Lists or Bans.
    /// </summary>
    public static TheoryData<string> Files => [.. JsonCorpus.Names];

    // The files that make a people list, and what the women read from them are: id, name length, age, photos.
    private static readonly Dictionary<string, string[]> Lists = new()
    {
        ["duplicate-members.json"] = ["c2,3,31,0"],
        ["empty-array.json"] = [],
        ["empty-record.json"] = [",0,0,0"],
        ["encoded-surrogate.json"] = ["c1,3,30,0"],
        ["invalid-utf8-in-string.json"] = ["c1,5,30,0"],
        ["long-names.json"] = [.. Enumerable.Range(0, 40).Select(i => $"big{i},2000,30,0")],
        ["member-case.json"] = [",0,0,0"],
        ["null.json"] = [],
        ["null-element.json"] = ["-", "c1,3,30,0"],
        ["null-photo-url.json"] = ["c1,3,30,2"],
        ["truncated-utf8-sequence.json"] = ["c1,1,30,0"],
        ["unknown-members.json"] = ["c1,3,30,0"],
        ["utf8-bom.json"] = ["c1,3,30,0"],
        ["whitespace.json"] = ["c1,3,30,0"],
    };

    // The files that make a ban list (an envelope of strings, or an object without "Items").
    private static readonly Dictionary<string, string[]> Bans = new()
    {
        ["envelope-of-strings.json"] = ["b1", "b2"],
        ["duplicate-items.json"] = ["b2"],
        ["empty-object.json"] = [],
        ["chat-message.json"] = [],
        ["chat-message-duplicate.json"] = [],
        ["chat-message-wrong-types.json"] = [],
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task AsTheWomensListItIsReadOrRejectedWholeAndTheAppGoesOn(string file)
    {
        await using var server = await HostileServer.StartAsync();
        server.Answers["/people/female"] = new HostileServer.Bytes(JsonCorpus.Read(file));
        server.Text("/people/male", StubListServer.List("male", "m1"));
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        var women = GameController.fakeUsersFemale!;
        var rejected = $"The list {server.FemaleUrl} could not be loaded: ";
        if (Lists.TryGetValue(file, out var expected))
        {
            // Each person becomes one string, such as "c1,3,30,0" for id c1, a three-letter name,
            // age 30 and no photos; an empty slot becomes "-". Only the name's length is compared,
            // which keeps damaged or very long names out of the table.
            Assert.Equal(expected, women.Select(w => w == null ? "-" : $"{w.id},{w!.name.Length},{w.age},{w.photos.Length}"));
            Assert.DoesNotContain(app.Errors, e => e.StartsWith(rejected, StringComparison.Ordinal));
        }
        else
        {
            // A list that does not parse is 100 empty slots, and the log names the list and why.
            Assert.Equal(100, women.Length);
            Assert.All(women, Assert.Null);
            Assert.Contains(app.Errors, e => e.StartsWith(rejected, StringComparison.Ordinal));
        }
        // Photo errors are let through, since a list that parses can still name photos that do not
        // load. Other errors fail the test.
        Assert.DoesNotContain(app.Errors, e => !e.StartsWith("Photo ", StringComparison.Ordinal) && !e.StartsWith(rejected, StringComparison.Ordinal));
        // The men's list is valid in each run and must load whatever happened to the women's.
        Assert.Equal(["m1"], GameController.fakeUsersMale!.Select(m => m!.id));
        Assert.False(app.Ui.loadingScreen.ActiveSelf);

        // Browsing whatever came of it neither throws nor hangs.
        var first = app.OnShow;
        app.Press(app.Ui.nextBtn);
        app.Press(app.Ui.backBtn);
        Assert.Equal(first, app.OnShow);
        Assert.DoesNotContain(app.Errors, e => e.Contains("failed:", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public async Task AsTheBanFileItIsReadOrKeptAsideAndTheNextReportWritesAWholeList(string file)
    {
        await using var server = await HostileServer.StartAsync();
        // The user is female and so browses the men; the women's list only has to parse.
        server.Text("/people/female", "[]");
        server.Text("/people/male", StubListServer.List("male", "m1", "m2", "m3"));
        using var app = AppRun.Create().Registered(Sex.Female);
        var path = Path.Combine(app.Host.DataDirectory, GameController.fileNameBannedIDs);
        var bytes = JsonCorpus.Read(file);
        // Create has to come first because it provides the data directory, and Launch has to come
        // after so that the app finds this file.
        File.WriteAllBytes(path, bytes);
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        var readable = Bans.TryGetValue(file, out var bans);
        // For a file missing from Bans, TryGetValue leaves bans null, and an empty ban list is
        // expected.
        Assert.Equal(bans ?? [], GameController.bannedIDs);
        // The part after "unreadable-" varies, so the copy is found by pattern.
        var aside = Directory.GetFiles(app.Host.DataDirectory, GameController.fileNameBannedIDs + ".unreadable-*");
        if (readable)
        {
            Assert.Empty(aside);
            Assert.Empty(app.Errors);
        }
        else
        {
            // What the user banned before is never lost: the unreadable file is kept, byte for byte, and named.
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Contains(app.Errors, e => e.Contains("is not a list of identifiers", StringComparison.Ordinal) && e.Contains(aside[0], StringComparison.Ordinal));
        }

        app.Press("ReportButton");
        app.Press("ConfirmReportButton");
        // The reported person, m1, is added after the bans that were read: b1, b2, m1 for
        // envelope-of-strings.json, and m1 alone for an unreadable file.
        Assert.Equal(JsonHelper.ToJson([.. (bans ?? []), "m1"]), File.ReadAllText(path));
        if (!readable)
        {
            // Writing the new list must leave the copy set aside untouched.
            Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public async Task AsAStoredChatValueItKeepsItsPlaceAndNothingIsWrittenOverIt(string file)
    {
        await using var server = await HostileServer.StartAsync();
        server.Text("/people/female", StubListServer.List("female", "w1"));
        server.Text("/people/male", "[]");
        using var app = AppRun.Create().Registered(Sex.Male);
        var db = Path.Combine(app.Host.DataDirectory, DesktopServices.PrefsFileName);
        var bytes = JsonCorpus.Read(file);
        app.Host.Prefs.SetString("w1_chatMessage1", JsonRecord.ToJson(new ChatMessage("01:02:03 PM", "after")));
        // Written through SQLite directly, because invalid UTF-8 would not survive a trip through
        // a C# string.
        StoreRaw(db, "w1_chatMessage0", bytes);
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        app.Host.Click(app.Find("ChatButton"));
        var store = DatingChatController.Instance!;
        store.chatHistory.TryGetValue("w1", out var history);
        // The damaged message still counts as number 0, so "after" stays at 1 and the new message
        // gets key 2. If it were skipped, the count would be 1 and the new message would overwrite
        // "after".
        Assert.Equal(2, history!.Count);
        Assert.Equal("after", history[1].message);
        app.Host.Type(store.chatField, "new");
        app.Host.Click(store.sendMessage);

        Assert.Equal("new", JsonRecord.FromJson<ChatMessage>(app.Host.Prefs.GetString("w1_chatMessage2")).message);
        // Compared as raw bytes, so even a rewrite that only repaired the encoding would fail.
        Assert.Equal(bytes, ReadRaw(db, "w1_chatMessage0"));
        Assert.DoesNotContain(app.Errors, e => e.Contains("failed:", StringComparison.Ordinal));
    }

    private static void StoreRaw(string db, string key, byte[] bytes)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var insert = c.CreateCommand();
        // In SQLite, casting a blob to TEXT changes its type and keeps its bytes, so the column
        // holds text that may not be valid UTF-8.
        insert.CommandText = "INSERT INTO prefs (key, kind, text, integer) VALUES ($k, 1, CAST($b AS TEXT), NULL)";
        insert.Parameters.AddWithValue("$k", key);
        insert.Parameters.AddWithValue("$b", bytes);
        insert.ExecuteNonQuery();
    }

    private static byte[] ReadRaw(string db, string key)
    {
        // Without pooling, disposing the connection really closes the database file, which the app
        // uses too.
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var select = c.CreateCommand();
        // Cast back to a blob so that the provider returns the stored bytes rather than a decoded
        // string.
        select.CommandText = "SELECT CAST(text AS BLOB) FROM prefs WHERE key = $k";
        select.Parameters.AddWithValue("$k", key);
        return (byte[])select.ExecuteScalar()!;
    }
}
