using Dating.Platform;
using Dating.Platform.Devices;

namespace Dating.App;

/// <summary>
/// The people catalogue: the women's and men's lists as the server delivered them, the runtime profiles made from
/// them, one cursor per gender, the ban list and the person on show. The catalogue is static state that lasts for
/// the run; the component downloads the lists at start-up and carries the browsing and report handlers.
/// </summary>
public sealed partial class GameController : Component
{
    /// <summary>The file name of the ban list in the persistent data directory.</summary>
    public const string fileNameBannedIDs = "dataBanned.json";

    /// <summary>Profiles made from records whose sex is exactly "female"; added on first show, never removed.</summary>
    public static List<FakeUserProfile> fakeUserProfilesFemales = [];

    /// <summary>Profiles made from all other records.</summary>
    public static List<FakeUserProfile> fakeUserProfilesMales = [];

    /// <summary>The profile on show, set by the card.</summary>
    public static FakeUserProfile? currentFakeUser;

    /// <summary>Identifiers of banned people, in the order of their reports.</summary>
    public static BanList bannedIDs = [];

    /// <summary>The women's list; absent until parsed.</summary>
    public static FakeUserData?[]? fakeUsersFemale;

    /// <summary>The men's list; absent until parsed.</summary>
    public static FakeUserData?[]? fakeUsersMale;

    /// <summary>The cursors, indexed by the <see cref="Sex"/> value; only Male and Female are used.</summary>
    public static int[] pointerArrayInUsersData = new int[9];

    /// <summary>The women's list URL (a scene setting).</summary>
    public string femaleUrl = "";

    /// <summary>The men's list URL (a scene setting).</summary>
    public string maleUrl = "";

    /// <summary>The list request in flight; replaced by the second request.</summary>
    public WebRequest? www;

    /// <summary>The text of the list received last.</summary>
    public string json = "";

    /// <summary>Seconds a list request may take before it counts as failed (a scene setting).</summary>
    public float requestTimeLimit = 30f;

    /// <summary>
    /// At creation: a fresh catalogue for this run, the social layer initialised, and the ban list read (a plain
    /// file path finishes within this call).
    /// </summary>
    protected override void Awake()
    {
        ResetCatalogue();
        Social.Initialize();
        StartTask(LoadDataBannedUsers());
    }

    /// <summary>When first enabled: runs the start-up task.</summary>
    protected override void Start() => StartTask(StartUp());

    /// <summary>Empties every static field of the catalogue, as at the start of a process.</summary>
    internal static void ResetCatalogue()
    {
        fakeUserProfilesFemales = [];
        fakeUserProfilesMales = [];
        currentFakeUser = null;
        bannedIDs = [];
        fakeUsersFemale = null;
        fakeUsersMale = null;
        pointerArrayInUsersData = new int[9];
    }

    /// <summary>
    /// The address of the list that named a person's photos: the men's list for a man, the women's for anyone else
    /// (the lists are split the same way); none without a catalogue. Photos may reach this machine or a local network
    /// only when the list is there.
    /// </summary>
    public static string ListUrlOf(FakeUserProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var game = Runtime.Current?.Scenes.FindComponent<GameController>();
        return game == null ? "" : profile.Gender == Sex.Male ? game.maleUrl : game.femaleUrl;
    }

    /// <summary>Parses <see cref="json"/> into the women's list.</summary>
    public void ParseFemale() => fakeUsersFemale = ParseList(json);

    /// <summary>Parses <see cref="json"/> into the men's list.</summary>
    public void ParseMale() => fakeUsersMale = ParseList(json);

    /// <summary>
    /// Reads a bare JSON array of people through the envelope; a text that cannot be read gives 100 empty slots.
    /// </summary>
    internal static FakeUserData?[] ParseList(string text) => BulkRead.Run(text.Length, () =>
        JsonHelper.TryFromJsonArrayText<FakeUserData?>(text, out var list) ? list : new FakeUserData?[100]);
}
