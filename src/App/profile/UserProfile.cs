namespace Dating.App;

/// <summary>The profile record of the own user and of every listed person.</summary>
public class UserProfile
{
    /// <summary>The identifier: the drawn number's decimal text for the own user, the list's id for a person.</summary>
    public string ID = "";

    /// <summary>The display name.</summary>
    public string Name = "";

    /// <summary>The age in years.</summary>
    public int Age;

    /// <summary>The gender.</summary>
    public Sex Gender = Sex.Female;

    /// <summary>The user's own "about" text.</summary>
    public string About = "";

    /// <summary>The photo tiles of the own album, in strip order (empty for a listed person).</summary>
    public List<UserProfileItem> userProfileItems = [];

    private readonly List<string> photoPaths = [];

    /// <summary>The own photos' file paths in album order, the avatar first. The list itself, not a copy.</summary>
    public List<string> PhotoPaths => photoPaths;

    /// <summary>Female for Male, Male for Female, and All for every other gender.</summary>
    public static Sex GetOppositeGender(Sex gender) => gender switch
    {
        Sex.Male => Sex.Female,
        Sex.Female => Sex.Male,
        _ => Sex.All,
    };

    /// <summary>Adds a photo path: as the new avatar at the front, or at the end.</summary>
    public void AddPhotoPath(string path, bool isAvatar)
    {
        if (isAvatar)
        {
            photoPaths.Insert(0, path);
        }
        else
        {
            photoPaths.Add(path);
        }
    }
}
