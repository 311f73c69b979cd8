using Dating.Platform;
using Dating.Platform.Devices;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// The chat history store: per listed person, the messages the user has written, each stored in the preferences
/// store under the person's ID, "_chatMessage" and its index as soon as it is sent. Hands whole histories and single
/// new messages to the chat view of <see cref="UI_Manager"/>. Nothing ever answers.
/// </summary>
public sealed partial class DatingChatController : Component
{
    /// <summary>Between the person's ID and the message index in a stored message's key.</summary>
    public const string KeyInfix = "_chatMessage";

    /// <summary>The registered instance.</summary>
    public static DatingChatController? instance;

    /// <summary>The send button of the chat window.</summary>
    public Button sendMessage = null!;

    /// <summary>The message input of the chat window.</summary>
    public InputField chatField = null!;

    /// <summary>Per person ID, the messages in sending order; entries are added, never removed.</summary>
    public Dictionary<string, List<ChatMessage>> chatHistory = [];

    /// <summary>The ID of the person whose chat the view shows; null until a chat is first opened.</summary>
    public string? lastFakeUserId;

    /// <summary>
    /// The registered instance; when none is registered (or it was destroyed, or belongs to an earlier runtime) the
    /// loaded scenes are searched and the one found is registered. Null when there is none.
    /// </summary>
    public static DatingChatController? Instance => SceneInstance.Find(ref instance);

    /// <summary>The key of a person's message at an index.</summary>
    public static string MessageKey(string idUser, int index) =>
        idUser + KeyInfix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>At creation: registers itself.</summary>
    protected override void Awake() => instance = this;

    /// <summary>After every frame's updates: the send button is usable exactly when the input holds any text.</summary>
    protected override void LateUpdate()
    {
        if (sendMessage != null && chatField != null)
        {
            sendMessage.Interactable = !string.IsNullOrEmpty(chatField.Text);
        }
    }

    /// <summary>At start-up, once the lists are in: for a registered user, loads the history of the person on show.</summary>
    public void Init()
    {
        if (MySettings.Instance?.myProfile == null)
        {
            return;
        }
        if (GameController.currentFakeUser is { } person)
        {
            LoadChatHistory(person.ID);
        }
    }

    /// <summary>
    /// Makes sure <see cref="chatHistory"/> holds the person's history: read once from the store, the unbroken run
    /// of indices from 0; a history already held is left as it is.
    /// </summary>
    public void LoadChatHistory(string idUser)
    {
        if (chatHistory.ContainsKey(idUser))
        {
            return;
        }
        chatHistory[idUser] = ReadStoredHistory(Runtime.Services.Prefs, Runtime.Log, idUser);
    }

    /// <summary>Handler of the chat button: opens the chat window on the chat of the person on show.</summary>
    public void OpenChatWithCurrentUser()
    {
        var person = GameController.currentFakeUser;
        if (person == null)
        {
            // Nobody is on show (an empty or unreadable list): there is no one to write to.
            Runtime.Log.Info("The chat was not opened: nobody is on show.");
            return;
        }
        UI_Manager.OpenChatWindow();
        Report("Chat Opened");
        UI_Manager.Instance?.ShowChatPartner(person);
        // Ready to type at once; Enter sends.
        chatField?.ActivateInputField();
        if (lastFakeUserId != person.ID)
        {
            LoadChatHistory(person.ID);
            UI_Manager.Instance?.LoadChatHistory(chatHistory[person.ID]);
            lastFakeUserId = person.ID;
        }
    }

    /// <summary>Handler of the send button (and of Enter in the input): sends the input's text to the person on show.</summary>
    public void SendChatMessage()
    {
        var person = GameController.currentFakeUser;
        if (person == null || chatField == null)
        {
            Runtime.Log.Info("The message was not sent: nobody is on show.");
            return;
        }
        var text = chatField.Text ?? "";
        var time = TimeText(Runtime);
        // The chat window is reached through OpenChatWithCurrentUser, which loads the list; loading it here too
        // keeps any other way in from storing at an index that already holds a message.
        LoadChatHistory(person.ID);
        var list = chatHistory[person.ID];
        var n = list.Count;
        Runtime.Services.Prefs.SetString(MessageKey(person.ID, n), JsonRecord.ToJson(new ChatMessage(time, text)));
        list.Add(new ChatMessage(time, text));
        chatField.Text = "";
        Report("Chat Message Sended");
        UI_Manager.Instance?.SendChatMessage(text);
    }

    /// <summary>
    /// Enter in the message input: sends like the send button, but only when the button would let it (an empty input
    /// sends nothing; a blank is a message).
    /// </summary>
    public void SubmitChatField(string text)
    {
        if (!string.IsNullOrEmpty(chatField?.Text))
        {
            SendChatMessage();
        }
    }

    /// <summary>The local time now as "hh:mm:ss tt" under the current locale (for example "09:05:03 PM").</summary>
    public static string TimeText(Runtime runtime) =>
        string.Format(runtime.Services.Locale.Culture, "{0:hh:mm:ss tt}", runtime.Time.Now);

    private static void Report(string eventName) => Analytics.Report(eventName);
}
