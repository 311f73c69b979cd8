using Dating.Platform;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// A finished registration in a data directory before the app starts: Sam, 34, a man, so women are on show and the
/// viewer comes up at once.
/// </summary>
public static class RegisteredProfile
{
    /// <summary>Stores the profile, then whatever else the test needs in the same store.</summary>
    public static void StoreIn(string data, Action<SqlitePreferences>? more = null)
    {
        using var log = new DebugLog(console: null, Path.Combine(data, "logs", "seed.log"));
        using var prefs = new SqlitePreferences(Path.Combine(data, "prefs.db"), log, new ManualClock());
        prefs.SetString("MyID", "5150");
        prefs.SetString("MyName", "Sam");
        prefs.SetInt("MyAge", 34);
        prefs.SetInt("MyGender", 0);
        prefs.SetString("AboutMe", "");
        more?.Invoke(prefs);
    }
}
