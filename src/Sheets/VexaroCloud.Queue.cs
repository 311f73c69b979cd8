using System.Globalization;
using Dating.Platform;

namespace Dating.Sheets;

public static partial class VexaroCloud
{
    /// <summary>The ids of the books still to be fetched, in request order; an id may stand in it more than once.</summary>
    public static readonly Queue<string> FetchQueue = new();

    /// <summary>The id most recently taken up: the book being fetched or read, or the last one that was.</summary>
    public static string? currentBookId;

    /// <summary>False from the start of a web fetch until that book's read has ended; the queue moves only while true.</summary>
    public static bool isCurrentFetched;

    private static readonly Dictionary<string, List<Action<string, bool>>> Callbacks = new(StringComparer.Ordinal);

    // The connector the handlers were added to, so that they come off the same one.
    private static ISheetsConnector? connector;

    // Numbers the web fetches; activeFetch is the one under way (0 for none), and awaitingReport stays true until
    // its first report has come. A report at any other time belongs to no request of ours and is dropped.
    private static int fetchSerial;
    private static int activeFetch;
    private static bool awaitingReport;

    /// <summary>True while the handlers are registered with the connector.</summary>
    public static bool IsInited { get; private set; }

    /// <summary>Registers the handlers with the connector and opens the queue. A second call does nothing.</summary>
    public static void Init()
    {
        if (IsInited)
        {
            return;
        }
        connector = SheetsConnector.Instance;
        connector.SpreadsheetId = "";
        connector.ProcessedResponse += OnReadFromCloud;
        connector.RawResponse += OnReadFromCloudFail;
        IsInited = true;
        isCurrentFetched = true;
        activeFetch = 0;
        awaitingReport = false;
    }

    /// <summary>Unregisters the handlers and empties the queue; the callbacks waiting so far are kept.</summary>
    public static void Uninit()
    {
        if (!IsInited)
        {
            return;
        }
        if (connector != null)
        {
            connector.ProcessedResponse -= OnReadFromCloud;
            connector.RawResponse -= OnReadFromCloudFail;
        }
        IsInited = false;
        FetchQueue.Clear();
    }

    /// <summary>
    /// Asks for a book: the callback (may be null) gets the id and whether the book could be read. With local
    /// false the book is queued for the web service; with local true it is read from the shipped cache text at once.
    /// </summary>
    public static void FetchBook(string bookId, Action<string, bool>? cbBookRead = null, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(bookId);
        if (!Callbacks.TryGetValue(bookId, out var list))
        {
            list = [];
            Callbacks[bookId] = list;
        }
        if (cbBookRead != null)
        {
            list.Add(cbBookRead);
        }
        if (local)
        {
            // A local request reads the book it names; the web queue and its current book are left alone.
            if (activeFetch == 0)
            {
                currentBookId = bookId;
            }
            ReadFromFile(bookId, fetch: 0);
            return;
        }
        FetchQueue.Enqueue(bookId);
        FetchNext();
    }

    /// <summary>Whether the stored book has a sheet of that name (whole text, case-sensitive, culture-aware).</summary>
    public static bool HasSheet(string bookId, string sheetName) => SheetIndex(bookId, sheetName) >= 0;

    // The position of the first sheet of that name in a stored book; -1 when there is none; -2 when the book is not
    // stored; -3 when its lists are unset.
    private static int SheetIndex(string bookId, string sheetName)
    {
        if (!AllData.TryGetValue(bookId, out var book))
        {
            return -2;
        }
        if (book.sheetNames == null || book.rawData == null)
        {
            return -3;
        }
        var locale = Runtime.Current?.Services.Locale ?? new Locale(CultureInfo.CurrentCulture);
        for (var i = 0; i < book.sheetNames.Count; i++)
        {
            if (locale.TextEquals(book.sheetNames[i], sheetName))
            {
                return i < book.rawData.Count ? i : -1;
            }
        }
        return -1;
    }

    private static void FetchNext()
    {
        if (!isCurrentFetched || !IsInited || FetchQueue.Count == 0)
        {
            return;
        }
        isCurrentFetched = false;
        currentBookId = FetchQueue.Dequeue();
        activeFetch = ++fetchSerial;
        awaitingReport = true;
        connector!.SpreadsheetId = currentBookId;
        Log?.Info("<color=blue>Чтение книги из облака/файла (" + LogText.Outside(currentBookId) + ")</color>");
        connector.GetAllSheets();
    }

    private static void OnReadFromCloud(SheetsQuery query, List<string> sheets, List<string> data)
    {
        if (query != SheetsQuery.AllSheets)
        {
            return;
        }
        if (!TakeReport())
        {
            return;
        }
        var id = currentBookId!;
        AllData[id] = new BookData { sheetNames = sheets, rawData = data };
        CallBack(id, true);
        isCurrentFetched = true;
        activeFetch = 0;
        Log?.Info("<color=blue><b>Получено " + sheets.Count.ToString(CultureInfo.InvariantCulture) + " лист(ов) из книги (" + LogText.Outside(id) + ")</b></color>");
        FetchNext();
    }

    private static void OnReadFromCloudFail(string raw)
    {
        if (!TakeReport())
        {
            return;
        }
        Log?.Error("<color=red>Ошибка получения данных из облака о книге (" + LogText.Outside(currentBookId) + ")</color>");
        Log?.Info("<color=blue>Чтение данных о книге (" + LogText.Outside(currentBookId) + ") из локального файла</color>");
        ReadFromFile(currentBookId!, activeFetch);
    }

    // True for the first report of the fetch under way; any other report changes nothing.
    private static bool TakeReport()
    {
        if (awaitingReport)
        {
            awaitingReport = false;
            return true;
        }
        Log?.Error("<color=red>Ответ облака без запроса пропущен (книга " + (currentBookId == null ? "не выбрана" : LogText.Outside(currentBookId)) + ")</color>");
        return false;
    }

    private static void ReadFromFile(string bookId, int fetch) =>
        VexaroCloudHelper.Instance.ReadBookFromFile(bookId, success => OnReadFromFile(bookId, success, fetch));

    // The end of a read of the shipped cache text: of the web fetch numbered fetch, or of a local request (0).
    private static void OnReadFromFile(string bookId, bool success, int fetch)
    {
        CallBack(bookId, success);
        if (activeFetch == 0 || (fetch != 0 && fetch == activeFetch))
        {
            isCurrentFetched = true;
            activeFetch = 0;
        }
        FetchNext();
    }

    // The entry comes off before its callbacks run, so a callback that asks for its own book again is kept for
    // that next read. A failing callback is logged and the others, and the queue, go on.
    private static void CallBack(string bookId, bool success)
    {
        if (!Callbacks.Remove(bookId, out var list))
        {
            return;
        }
        foreach (var cb in list)
        {
            try
            {
                cb(bookId, success);
            }
            catch (Exception e)
            {
                Log?.Error($"A callback for the book ({LogText.Outside(bookId)}) failed: {e}");
            }
        }
    }

    /// <summary>Puts the book cache back to its first-use state (tests run many runtimes in one process).</summary>
    internal static void Reset()
    {
        Uninit();
        AllData.Clear();
        FetchQueue.Clear();
        Callbacks.Clear();
        currentBookId = null;
        isCurrentFetched = false;
        activeFetch = 0;
        awaitingReport = false;
        connector = null;
    }
}
