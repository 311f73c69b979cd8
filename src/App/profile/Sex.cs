namespace Dating.App;

/// <summary>A profile's gender. The numbers are stored under "MyGender" and must keep their values.</summary>
public enum Sex
{
    /// <summary>Male.</summary>
    Male = 0,

    /// <summary>Female.</summary>
    Female = 1,

    /// <summary>Bigender.</summary>
    Bigender = 2,

    /// <summary>Demiboy.</summary>
    Demiboy = 3,

    /// <summary>Demigirl.</summary>
    Demigirl = 4,

    /// <summary>Transgender.</summary>
    Transgender = 5,

    /// <summary>Pangender.</summary>
    Pangender = 6,

    /// <summary>Asexual.</summary>
    Asexual = 7,

    /// <summary>No one gender: either list may be shown.</summary>
    All = 8,
}
