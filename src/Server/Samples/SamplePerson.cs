namespace Dating.Server.Samples;

/// <summary>One sample person before drawing: who they are and how many photos they get.</summary>
/// <param name="Id">The stable identifier, also the prefix of the photo files.</param>
/// <param name="Name">The display name.</param>
/// <param name="Age">The age in years.</param>
/// <param name="Sex">"female" or "male".</param>
/// <param name="PhotoCount">How many photos are drawn, 1 to 5.</param>
public sealed record SamplePerson(string Id, string Name, int Age, string Sex, int PhotoCount)
{
    /// <summary>The photo file names, main photo first.</summary>
    public IReadOnlyList<string> PhotoNames => [.. Enumerable.Range(1, PhotoCount).Select(i => $"{Id}-{i}.jpg")];
}
