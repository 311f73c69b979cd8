namespace Dating.Platform.Ui;

/// <summary>What an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Any text.</summary>
    Standard,

    /// <summary>Digits, with an optional leading minus sign.</summary>
    Integer,
}
