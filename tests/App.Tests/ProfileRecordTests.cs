/*
 * Checks UserProfile by itself, without launching the app: which gender a user is shown, and the
 * defaults and photo order of a new profile.
 */
using Dating.App;
using Xunit;

namespace Dating.App.Tests;

public class ProfileRecordTests
{
    /// <summary>
    /// Only Male and Female map to each other; the other seven rows, Sex.All included, map to All.
    /// </summary>
    [Theory]
    [InlineData(Sex.Male, Sex.Female)]
    [InlineData(Sex.Female, Sex.Male)]
    [InlineData(Sex.Bigender, Sex.All)]
    [InlineData(Sex.Demiboy, Sex.All)]
    [InlineData(Sex.Demigirl, Sex.All)]
    [InlineData(Sex.Transgender, Sex.All)]
    [InlineData(Sex.Pangender, Sex.All)]
    [InlineData(Sex.Asexual, Sex.All)]
    [InlineData(Sex.All, Sex.All)]
    public void OppositeGender(Sex own, Sex shown) => Assert.Equal(shown, UserProfile.GetOppositeGender(own));

    [Fact]
    public void NewProfileAndPhotoPaths()
    {
        var p = new UserProfile();
        Assert.Equal((Sex.Female, 0, "", "", ""), (p.Gender, p.Age, p.ID, p.Name, p.About));
        Assert.Empty(p.PhotoPaths);
        Assert.Empty(p.userProfileItems);
        p.AddPhotoPath("A", false);
        p.AddPhotoPath("B", false);
        // With true the path goes to the front, so A, B becomes N, A, B; Z, added with false, goes
        // to the end.
        p.AddPhotoPath("N", true);
        p.AddPhotoPath("Z", false);
        Assert.Equal(["N", "A", "B", "Z"], p.PhotoPaths);
    }
}
