namespace Dating.App;

/// <summary>
/// One entry of the conversations window: a person the user wrote to or liked, with the record the lists hold for
/// them (none when they are in no list any more) and the last message written to them (none for a like alone).
/// </summary>
/// <param name="Id">The person's identifier.</param>
/// <param name="Record">The person as a list gives them, or null when no list holds them.</param>
/// <param name="Gender">The gender of the list that holds them.</param>
/// <param name="Index">Their position in that list, or -1.</param>
/// <param name="Last">The last message written to them, or null.</param>
/// <param name="Liked">True when the user likes them.</param>
public sealed record Conversation(string Id, GameController.FakeUserData? Record, Sex Gender, int Index, ChatMessage? Last, bool Liked)
{
    /// <summary>The name to show: the listed name, or the identifier for a person in no list.</summary>
    public string Title => Record is { name.Length: > 0 } r ? r.name : Id;
}
