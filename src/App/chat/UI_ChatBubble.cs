using System.Collections;
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// One message bubble of the chat view, made from the bubble item template and pooled by the view. Each message it is
/// given plays the sending animation: half-transparent with the sending indicator (a small neutral mark) shown, then,
/// after a random wait, opaque with the indicator hidden. A bubble that starts a day carries the day's line above it.
/// </summary>
public sealed class UI_ChatBubble : Component
{
    /// <summary>The bubble's colour while its message is being sent.</summary>
    public static readonly Color SendingColor = new(1, 1, 1, 0.5f);

    /// <summary>The bubble's colour once its message has gone.</summary>
    public static readonly Color SentColor = new(1, 1, 1, 1);

    /// <summary>Shows the message text.</summary>
    public Text chatMessage = null!;

    /// <summary>Shows the time text.</summary>
    public Text timeField = null!;

    /// <summary>The sending indicator, shown while the animation runs.</summary>
    public ScreenObject sendAnim = null!;

    /// <summary>The bubble's background; the animation sets its colour.</summary>
    public Image myBubble = null!;

    /// <summary>The line above the bubble that names the day its message starts (set in the template; may be absent).</summary>
    public Text? dayLine;

    /// <summary>The day ("yyyy-MM-dd") of the message shown, empty when it is not known.</summary>
    public string Day { get; private set; } = "";

    /// <summary>Notes the message's day and shows the day line with the text, or hides it when the text is null.</summary>
    public void ShowDay(string day, string? line)
    {
        Day = day;
        if (dayLine != null)
        {
            dayLine.Content = line ?? "";
            dayLine.Owner.SetActive(line != null);
        }
    }

    /// <summary>Shows a message and its time, then plays the sending animation.</summary>
    public void SetMessage(string _text, string _time)
    {
        chatMessage.Content = _text;
        timeField.Content = _time;
        StartTask(SendAnimation());
    }

    private IEnumerator SendAnimation()
    {
        sendAnim.SetActive(true);
        myBubble.Color = SendingColor;
        yield return new WaitForSeconds(Runtime.Services.Random.Range(0.5f, 2.7f));
        sendAnim.SetActive(false);
        myBubble.Color = SentColor;
    }
}
