using Dating.Platform;

namespace Dating.App;

public sealed partial class GameController
{
    /// <summary>
    /// Moves the cursor of a gender by a step (0, +1 or -1), wrapping at the ends and skipping banned people and
    /// empty slots, and returns the record there; null when the gender has no list or nothing in it can be shown.
    /// All is drawn as Male or Female anew at each call. A step of 0 on a banned entry searches forwards.
    /// </summary>
    public static FakeUserData? GetFakeUserData(Sex gender, int inc)
    {
        if (gender == Sex.All)
        {
            gender = (Sex)Draw(0, 2);
        }
        if (gender != Sex.Male && gender != Sex.Female)
        {
            return null;
        }
        var list = gender == Sex.Male ? fakeUsersMale : fakeUsersFemale;
        if (list == null || list.Length == 0)
        {
            return null;
        }
        var n = list.Length;
        var banned = bannedIDs ?? NoBans;
        var p = pointerArrayInUsersData[(int)gender];
        var step = inc;
        // Every slot is looked at once at most, so a list that is all banned or empty ends the search.
        for (var tries = 0; tries <= n; tries++)
        {
            p += step;
            if (p >= n)
            {
                p = 0;
            }
            else if (p < 0)
            {
                p = n - 1;
            }
            var record = list[p];
            if (record != null && !banned.IsBanned(record.id))
            {
                pointerArrayInUsersData[(int)gender] = p;
                return record;
            }
            if (step == 0)
            {
                step = 1;
            }
        }
        pointerArrayInUsersData[(int)gender] = p;
        return null;
    }

    // The public field may be set to null from outside; nobody is banned then.
    private static readonly BanList NoBans = [];

    private static int Draw(int min, int max) => (Runtime.Current?.Services.Random ?? Fallback).Range(min, max);

    private static readonly RandomSource Fallback = new();

    /// <summary>
    /// The runtime profile of a record: the one made at its first show (same list, same identifier), or a new one
    /// with the name followed by a comma, a like count seeded from the stored like flag and the like flag loaded.
    /// </summary>
    public static FakeUserProfile FindOrCreateProfile(FakeUserData record)
    {
        var profiles = record.sex == "female" ? fakeUserProfilesFemales : fakeUserProfilesMales;
        foreach (var existing in profiles)
        {
            if (existing.ID == record.id)
            {
                return existing;
            }
        }
        var stored = FakeUserProfile.StoredLikeFlag(record.id);
        var likes = (stored ?? Draw(1, 190)) + Draw(-10, 10);
        var profile = new FakeUserProfile
        {
            Name = record.name + ",",
            ID = record.id,
            Age = record.age,
            likes = Math.Clamp(likes, 1, 364),
            urlPhotos = record.photos,
            Gender = record.sex == "male" ? Sex.Male : Sex.Female,
        };
        profiles.Add(profile);
        profile.Init();
        return profile;
    }
}
