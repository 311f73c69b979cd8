using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class UI_Manager
{
    /// <summary>The chat window's title text (set by the scene).</summary>
    public Text? chatPartnerName;

    /// <summary>The hint shown in the chat window while the chat holds no message (set by the scene).</summary>
    public Text? chatEmptyHint;

    /// <summary>
    /// Makes the chat view show exactly the history: the pooled bubbles are given its messages in order, more are
    /// made from the template when there are too few, and those left over are hidden, the last first.
    /// </summary>
    public void LoadChatHistory(List<ChatMessage> history)
    {
        var bubbles = contentChat.GetComponentsInChildren<UI_ChatBubble>(includeHidden: true);
        var k = bubbles.Count;
        for (var i = 0; i < history.Count; i++)
        {
            var bubble = i < k ? bubbles[i] : NewChatBubble();
            bubble.Owner.SetActive(true);
            bubble.SetMessage(history[i].message, history[i].time);
            var day = history[i].Day;
            bubble.ShowDay(day, DayLine(day, i > 0 ? history[i - 1].Day : ""));
        }
        for (var i = k - 1; i >= history.Count; i--)
        {
            bubbles[i].Owner.SetActive(false);
        }
        SettleChat(anyShown: history.Count > 0);
    }

    /// <summary>Adds the bubble of a new message at the end of the chat view, with the time read now.</summary>
    public void SendChatMessage(string text)
    {
        var bubble = FirstHiddenBubble();
        if (bubble != null)
        {
            bubble.Owner.SetActive(true);
        }
        else
        {
            bubble = NewChatBubble();
        }
        bubble.SetMessage(text, DatingChatController.TimeText(Runtime));
        var today = ChatMessage.SentText(Runtime.Time.Now)[..10];
        bubble.ShowDay(today, DayLine(today, ShownBubbleBefore(bubble)?.Day ?? ""));
        SettleChat(anyShown: true);
    }

    /// <summary>Brings the newest message of the chat view into view (a chat opened again shows its end).</summary>
    public void ShowNewestChatMessage() => contentChat.Parent?.GetComponent<ScrollView>()?.ScrollToEnd();

    /// <summary>
    /// The line that starts a day in the chat: "Today", "Yesterday" or the date under the current locale; null when the
    /// day is the one before it or is not known. Brief, the date has its month shortened and no weekday (for a list's row).
    /// </summary>
    internal string? DayLine(string day, string dayBefore, bool brief = false)
    {
        if (day.Length == 0 || day == dayBefore || !DateTime.TryParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date))
        {
            return null;
        }
        var today = Runtime.Time.Now.Date;
        if (date == today)
        {
            return "Today";
        }
        if (date == today.AddDays(-1))
        {
            return "Yesterday";
        }
        var culture = Runtime.Services.Locale.Culture;
        return date.ToString((date.Year == today.Year, brief) switch
        {
            (true, false) => "dddd, d MMMM",
            (false, false) => "d MMMM yyyy",
            (true, true) => "d MMM",
            (false, true) => "d MMM yyyy",
        }, culture);
    }

    /// <summary>Writes the chat window's header for the person the chat is with: the name and the main photo.</summary>
    public void ShowChatPartner(FakeUserProfile person)
    {
        if (chatPartnerName != null)
        {
            // The profile's name carries the comma the card shows after it.
            chatPartnerName.Content = person.Name.EndsWith(',') ? person.Name[..^1] : person.Name;
        }
        if (chatEmptyHint != null)
        {
            chatEmptyHint.Content = $"Say hello to {chatPartnerName?.Content ?? "them"}.\nYour messages stay on this device.";
        }
    }

    // The pooled bubbles left over are hidden from the end of the list (LoadChatHistory), so the first hidden one is
    // found walking back from the end to the last shown bubble, not by looking through the whole chat.
    // The shown bubble right before a bubble of the list (the message sent before it), or null for the first.
    private UI_ChatBubble? ShownBubbleBefore(UI_ChatBubble bubble)
    {
        var children = contentChat.Children;
        for (var i = bubble.Owner.SiblingIndex - 1; i >= 0; i--)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<UI_ChatBubble>() is { } b)
            {
                return b;
            }
        }
        return null;
    }

    private UI_ChatBubble? FirstHiddenBubble()
    {
        UI_ChatBubble? first = null;
        var children = contentChat.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].GetComponent<UI_ChatBubble>() is not { } b)
            {
                continue;
            }
            if (b.Owner.ActiveSelf)
            {
                break;
            }
            first = b;
        }
        return first;
    }

    private UI_ChatBubble NewChatBubble()
    {
        var copy = ScreenObject.Copy(chatBubbleTemplate, contentChat);
        copy.SetActive(true);
        return copy.GetComponent<UI_ChatBubble>()!;
    }

    /// <summary>Lays the list out at once and brings the newest message into view.</summary>
    private void SettleChat(bool anyShown)
    {
        chatEmptyHint?.Owner.SetActive(!anyShown);
        LayoutRebuilder.ForceRebuildLayoutImmediate(contentChat.Rect);
        Canvas.ForceUpdateCanvases();
        ShowNewestChatMessage();
    }
}
