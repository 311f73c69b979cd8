namespace Dating.Server;

/// <summary>What the standalone program was asked to do.</summary>
public enum ServerCommandKind
{
    /// <summary>Serve the data folder.</summary>
    Run,

    /// <summary>Add, remove or check people in a data folder.</summary>
    People,

    /// <summary>Draw the sample folder into a directory.</summary>
    MakeSample,

    /// <summary>Print the usage.</summary>
    Help,

    /// <summary>The arguments could not be understood.</summary>
    Invalid,
}
