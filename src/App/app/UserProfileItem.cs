using Dating.Platform;

namespace Dating.App;

/// <summary>A photo tile of the profile card and of the own album. Its picture and preview come with the tile views.</summary>
public class UserProfileItem : Component
{
}
