/*
 * Checks the queue behind VexaroCloud.FetchBook with the fixture's Connector, which notes each
 * request and answers only when the test calls Answer or Fail. A fetch queues the book and its
 * callback; after Init one request is out at a time, and its report stores the book or falls back
 * to the shipped text, runs the callbacks and sends the next request. All of this happens within
 * the Answer or Fail call, so no frames are run. The queue, the callbacks and the store are
 * static, while the list of calls belongs to the single test.
 */
using System.Text;
using Xunit;

namespace Dating.Sheets.Tests;

public class FetchQueueTests : SheetsFixture
{
    private readonly List<string> calls = [];

    /// <summary>
    /// Makes a callback that records who was called, for which book and with what result, as in
    /// "b:B:True"; comparing the whole list checks both order and number of the calls.
    /// </summary>
    private Action<string, bool> Note(string who) => (id, ok) => calls.Add($"{who}:{id}:{ok}");

    [Fact]
    public void BooksAreFetchedOneAtATimeInRequestOrder()
    {
        VexaroCloud.Init();
        Assert.Equal("", Connector.SpreadsheetId);
        VexaroCloud.FetchBook("A", (id, ok) =>
        {
            // A's callbacks run before B is asked for, and find A stored.
            Assert.Equal(["A"], Connector.Requests);
            Assert.True(VexaroCloud.HasSheet("A", "s1"));
            calls.Add("A");
        });
        VexaroCloud.FetchBook("B", Note("b"));
        Assert.Equal(["A"], Connector.Requests);
        Assert.Empty(calls);
        // False while the request for A is out; it turns true once the last queued book has been
        // answered.
        Assert.False(VexaroCloud.isCurrentFetched);
        Assert.Contains("<color=blue>Чтение книги из облака/файла (A)</color>", Lines);

        Connector.Answer("s1", "s2");
        // Answering A also sends the request for B before Answer returns, so both effects can be
        // checked here without another step.
        Assert.Equal(["A"], calls.Take(1));
        Assert.Equal(["A", "B"], Connector.Requests);
        Assert.Equal("B", VexaroCloud.currentBookId);
        Assert.Contains("<color=blue><b>Получено 2 лист(ов) из книги (A)</b></color>", Lines);
        Connector.Answer("t");
        Assert.Equal(["A", "b:B:True"], calls);
        Assert.True(VexaroCloud.isCurrentFetched);
    }

    [Fact]
    public void TwoCallbacksForOneBookRunInOrderAndTheSecondRequestFetchesItAgain()
    {
        VexaroCloud.Init();
        VexaroCloud.FetchBook("A", Note("first"));
        VexaroCloud.FetchBook("A", Note("second"));
        // The first answer runs both waiting callbacks, yet the second request stays in the queue
        // and goes out. Its answer finds no callback left, so the count of calls stays at 2.
        Connector.Answer("s");
        Assert.Equal(["first:A:True", "second:A:True"], calls);
        Assert.Equal(["A", "A"], Connector.Requests);
        Connector.Answer("s");
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void ACallbackThatAsksForAnotherBookQueuesItBehindTheOthers()
    {
        VexaroCloud.Init();
        // C is asked for while A's answer is being handled, when B is already waiting, so the
        // order becomes A, B, C.
        VexaroCloud.FetchBook("A", (_, _) => VexaroCloud.FetchBook("C", Note("c")));
        VexaroCloud.FetchBook("B", Note("b"));
        Connector.Answer("s");
        Connector.Answer("s");
        Connector.Answer("s");
        Assert.Equal(["A", "B", "C"], Connector.Requests);
        Assert.Equal(["b:B:True", "c:C:True"], calls);
    }

    [Fact]
    public void ACallbackThatAsksForItsOwnBookAgainIsKeptForTheNextRead()
    {
        VexaroCloud.Init();
        // The callbacks of A are taken out before they run. The one added here therefore waits for
        // the second answer instead of running in the same round, which could go on without end.
        VexaroCloud.FetchBook("A", (_, _) => VexaroCloud.FetchBook("A", Note("again")));
        Connector.Answer("s");
        Assert.Empty(calls);
        Connector.Answer("s");
        Assert.Equal(["again:A:True"], calls);
    }

    [Fact]
    public void AnAnswerOfAnotherKindChangesNothing()
    {
        VexaroCloud.Init();
        VexaroCloud.FetchBook("A", Note("a"));
        // An answer to another kind of query is not taken for the book: nothing is stored and the
        // request for A stays open, so the proper answer still completes it.
        Connector.Answer(["x"], ["[]"], SheetsQuery.Other);
        Assert.Empty(calls);
        Assert.Empty(VexaroCloud.AllData);
        Assert.False(VexaroCloud.isCurrentFetched);
        Connector.Answer("s");
        Assert.Equal(["a:A:True"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedFetchFallsBackToTheShippedText(bool shipped)
    {
        // In the false case the shipped text holds just the book Z, so the fallback fails: the
        // callback gets false and the copy of A stored earlier stays. In the true case that copy
        // is replaced by the one from the file.
        Ship(shipped ? Book("A", ("from file", "[]")) : Book("Z", ("s", "[]")));
        Store("A", ("earlier", "[]"));
        VexaroCloud.Init();
        VexaroCloud.FetchBook("A", Note("a"));
        VexaroCloud.FetchBook("B", Note("b"));
        Connector.Fail();
        Assert.Equal([$"a:A:{shipped}"], calls);
        AssertStored("A", [shipped ? "from file" : "earlier"], ["[]"]);
        Assert.Contains("<color=red>Ошибка получения данных из облака о книге (A)</color>", Errors);
        Assert.Contains("<color=blue>Чтение данных о книге (A) из локального файла</color>", Lines);
        // B is requested whether or not the fallback found A; a failure must not stop the queue.
        Assert.Equal(["A", "B"], Connector.Requests);
    }

    [Fact]
    public void ABookWithNoSheetsIsStoredWithTwoEmptyLists()
    {
        VexaroCloud.Init();
        VexaroCloud.FetchBook("A", Note("a"));
        VexaroCloud.FetchBook("B", Note("b"));
        // No sheets is a valid answer, not a failure: the callback gets true and the book is
        // stored with empty lists rather than null ones.
        Connector.Answer([], []);
        Assert.Equal(["a:A:True"], calls);
        AssertStored("A", [], []);
        Assert.False(VexaroCloud.HasSheet("A", ""));
        Assert.Contains("<color=blue><b>Получено 0 лист(ов) из книги (A)</b></color>", Lines);
        Assert.Equal(["A", "B"], Connector.Requests);
    }

    [Fact]
    public void InitTwiceIsInitOnceAndUninitKeepsTheCallbacks()
    {
        VexaroCloud.Uninit();
        Assert.False(VexaroCloud.IsInited);
        // Before Init the book and its callback are kept but nothing is requested.
        VexaroCloud.FetchBook("A", Note("before init"));
        Assert.Empty(Connector.Requests);

        VexaroCloud.Init();
        VexaroCloud.Init();
        Assert.True(VexaroCloud.IsInited);
        // The second Init must not attach the listeners again, or each report would be handled
        // twice.
        Assert.Equal((1, 1), (Connector.ProcessedListeners, Connector.RawListeners));
        Assert.Empty(Connector.Requests);

        // This fetch sets the queue going, and A, kept from before Init, is requested ahead of B.
        VexaroCloud.FetchBook("B", Note("b"));
        Assert.Equal(["A"], Connector.Requests);
        // Uninit detaches the listeners and empties the queue with the request for A still open.
        // Callbacks are held apart from the queue, so the one noted before Init runs after the
        // restart, ahead of the newer one.
        VexaroCloud.Uninit();
        Assert.Equal((0, 0), (Connector.ProcessedListeners, Connector.RawListeners));
        Assert.Empty(VexaroCloud.FetchQueue);
        Assert.False(VexaroCloud.isCurrentFetched);

        VexaroCloud.Init();
        VexaroCloud.FetchBook("A", Note("after"));
        Connector.Answer("s");
        Assert.Equal(["before init:A:True", "after:A:True"], calls);
        Assert.Equal(["A", "A"], Connector.Requests);
    }

    [Fact]
    public void AReportTwiceOrWithNoRequestChangesNothingAndIsLogged()
    {
        VexaroCloud.Init();
        // No book has been requested yet, so both reports are dropped, and the log says that no
        // book is chosen.
        Connector.Fail("early");
        Connector.Answer("s");
        Assert.Empty(VexaroCloud.AllData);
        Assert.Equal(2, Errors.Count(e => e == "<color=red>Ответ облака без запроса пропущен (книга не выбрана)</color>"));

        Ship(Book("A", ("file", "[]")));
        VexaroCloud.FetchBook("A", Note("a"));
        // This failure completes A from the shipped text. The answer and the second failure that
        // follow belong to no open request: they must neither overwrite the stored book nor call
        // the callback again.
        Connector.Fail("time-out");
        Connector.Answer("late");
        Connector.Fail("again");
        Assert.Equal(["a:A:True"], calls);
        AssertStored("A", ["file"], ["[]"]);
        Assert.Equal(2, Errors.Count(e => e == "<color=red>Ответ облака без запроса пропущен (книга A)</color>"));

        // The dropped reports have left the queue in order, so the next book is requested and
        // answered as usual.
        VexaroCloud.FetchBook("B", Note("b"));
        Connector.Answer("b");
        Assert.Equal(["a:A:True", "b:B:True"], calls);
        Assert.Equal(["A", "B"], Connector.Requests);
    }

    [Fact]
    public void ALocalRequestReadsTheRequestedBookWithinTheCall()
    {
        Ship(Book("A", ("a", "[]")) + Book("L", ("l", "[]")));
        // A local read needs no Init and no connector; its callback has run by the time the call
        // returns.
        VexaroCloud.FetchBook("L", Note("before init"), local: true);
        Assert.Equal(["before init:L:True"], calls);

        VexaroCloud.Init();
        VexaroCloud.FetchBook("A", Note("a"));
        // A is still open here. The local read of L must leave the current book, the open request
        // and the queue untouched, so that the answer to A still reaches its callback at the end.
        VexaroCloud.FetchBook("L", Note("local"), local: true);
        Assert.Equal(["before init:L:True", "local:L:True"], calls);
        Assert.Equal("A", VexaroCloud.currentBookId);
        Assert.False(VexaroCloud.isCurrentFetched);
        Assert.Equal(["A"], Connector.Requests);
        Assert.Empty(VexaroCloud.FetchQueue);

        VexaroCloud.FetchBook("missing", Note("m"), local: true);
        Assert.Equal("m:missing:False", calls[^1]);
        Connector.Answer("s");
        Assert.Equal("a:A:True", calls[^1]);
    }

    [Fact]
    public void BadInputNeverHangsTheQueue()
    {
        // The fixed seed gives the same noise in each run. It serves as the shipped text, so the
        // failed fetch of "noise" finds no book there and reports false.
        var random = new Random(3);
        var bytes = new byte[20_000];
        random.NextBytes(bytes);
        Ship(Encoding.UTF8.GetString(bytes));
        VexaroCloud.Init();
        VexaroCloud.FetchBook("noise", Note("noise"));
        VexaroCloud.FetchBook("not json", (id, ok) =>
        {
            calls.Add("not json");
            // The exception must be caught and logged, or the books queued behind this one would
            // not be requested.
            throw new InvalidOperationException("a callback that fails");
        });
        VexaroCloud.FetchBook("empty", Note("empty"));
        VexaroCloud.FetchBook("last", Note("last"));

        Connector.Fail();
        Connector.Answer(["sheet"], ["{ this is not json"]);
        Connector.Answer([], []);
        Connector.Answer("s");
        Assert.Equal(["noise:noise:False", "not json", "empty:empty:True", "last:last:True"], calls);
        Assert.Equal(["noise", "not json", "empty", "last"], Connector.Requests);
        Assert.Contains(Errors, e => e.StartsWith("A callback for the book (not json) failed", StringComparison.Ordinal));
        // The text was stored without being parsed, which is why its callback was told of success;
        // the bad JSON shows when the sheet is read as a table.
        Assert.Throws<FormatException>(() => VexaroCloud.ReadSheetTable("not json", "sheet", ""));
        Assert.True(VexaroCloud.isCurrentFetched);
    }

    [Theory]
    [InlineData("Sheet", true)]
    [InlineData("sheet", false)]
    [InlineData("Sheet ", false)]
    [InlineData("Other", true)]
    [InlineData("", false)]
    public void HasSheetComparesWholeNamesCaseSensitively(string name, bool has)
    {
        Store("B", ("Sheet", "[]"), ("Other", "[]"));
        Assert.Equal(has, VexaroCloud.HasSheet("B", name));
        Assert.False(VexaroCloud.HasSheet("missing", name));
        // A book whose lists were not set must give false, like a missing book, and neither case
        // logs a line.
        VexaroCloud.AllData["unset"] = new VexaroCloud.BookData();
        Assert.False(VexaroCloud.HasSheet("unset", name));
        Assert.Empty(Lines);
    }
}
