using Dating.Platform;

namespace Dating.App;

/// <summary>The runtime profile of a listed person, made at its first show and kept for the run.</summary>
public sealed partial class FakeUserProfile : UserProfile
{
    /// <summary>The record's photo URLs (the record's own array).</summary>
    public string[] urlPhotos = [];

    /// <summary>The downloaded photos, one slot per URL; absent until the card first loads them.</summary>
    public Picture?[]? photos;

    /// <summary>The like count shown for the person.</summary>
    public int likes;

    /// <summary>Whether the user has liked the person.</summary>
    public bool iLiked;

    /// <summary>Set once every photo slot holds a photo.</summary>
    public bool isAlreadyLoaded;

    /// <summary>Loads the like flag: liked when the integer stored under the identifier is 1.</summary>
    public void Init() => iLiked = StoredLikeFlag(ID) == 1;

    /// <summary>Toggles the like: the count moves by one and the flag (1 or 0) is stored under the identifier.</summary>
    public void LikeIt()
    {
        if (iLiked)
        {
            likes--;
            iLiked = false;
        }
        else
        {
            likes++;
            iLiked = true;
        }
        var runtime = Runtime.Current;
        if (runtime == null)
        {
            return;
        }
        if (!IsSafeLikeKey(ID))
        {
            runtime.Log.Info($"The like of '{LogText.Outside(ID)}' is kept for this run only: the identifier is one of the app's own keys.");
            return;
        }
        runtime.Services.Prefs.SetInt(ID, iLiked ? 1 : 0);
    }

    /// <summary>
    /// The like flag stored under a person's identifier, or null when there is none. Identifiers that are the app's
    /// own keys are never read as likes.
    /// </summary>
    internal static int? StoredLikeFlag(string id)
    {
        var runtime = Runtime.Current;
        if (runtime == null || !IsSafeLikeKey(id))
        {
            return null;
        }
        var prefs = runtime.Services.Prefs;
        return prefs.HasKey(id) ? prefs.GetInt(id, 0) : null;
    }

    /// <summary>
    /// False for identifiers that would land on the own profile's or the chats' keys when used as a like key:
    /// "MyID", "MyName", "MyAge", "MyGender", "AboutMe", "UserImage" followed by digits, and anything with
    /// "_chatMessage".
    /// </summary>
    public static bool IsSafeLikeKey(string id)
    {
        if (id is "MyID" or "MyName" or "MyAge" or "MyGender" or "AboutMe")
        {
            return false;
        }
        if (id.Contains("_chatMessage", StringComparison.Ordinal))
        {
            return false;
        }
        const string photoKey = "UserImage";
        if (id.StartsWith(photoKey, StringComparison.Ordinal) && id.Length > photoKey.Length)
        {
            for (var i = photoKey.Length; i < id.Length; i++)
            {
                if (!char.IsAsciiDigit(id[i]))
                {
                    return true;
                }
            }
            return false;
        }
        return true;
    }
}
