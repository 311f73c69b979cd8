namespace Dating.App;

public sealed partial class MySettings
{
    /// <summary>
    /// The gender toggle table of both forms: a toggle's screen-object name and the gender it stands for, in the
    /// order the forms show them.
    /// </summary>
    public static readonly IReadOnlyList<KeyValuePair<string, Sex>> GenderToggles =
    [
        new("ToggleMale", Sex.Male),
        new("ToggleFemale", Sex.Female),
        new("ToggleTransgender", Sex.Transgender),
        new("ToggleBigender", Sex.Bigender),
        new("ToggleDemiboy", Sex.Demiboy),
        new("ToggleDemigirl", Sex.Demigirl),
        new("TogglePangender", Sex.Pangender),
        new("ToggleAsexual", Sex.Asexual),
    ];

    /// <summary>The gender of a toggle by the whole, case-sensitive name of its screen object; All for any other name.</summary>
    public static Sex GenderByToggleName(string toggleName)
    {
        foreach (var (name, sex) in GenderToggles)
        {
            if (name == toggleName)
            {
                return sex;
            }
        }
        return Sex.All;
    }
}
