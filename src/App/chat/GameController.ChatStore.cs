namespace Dating.App;

public sealed partial class GameController
{
    /// <summary>At the end of start-up the chat store loads the history of the person then on show.</summary>
    partial void InitChatStore() => DatingChatController.Instance?.Init();
}
