using System.Collections;
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// The conversations window: everyone the user wrote to, newest first, then the people the user likes. Choosing a
/// row puts the person on the card and opens the chat with them (or their profile for a like alone) over this
/// window, so closing that returns here. Photos are fetched small once per run; people in no list keep the placeholder.
/// </summary>
public sealed class ConversationsWindow : Component
{
    private readonly Dictionary<string, Picture> thumbnails = new(StringComparer.Ordinal);
    private readonly HashSet<string> asked = new(StringComparer.Ordinal);
    private bool wasCovered;

    /// <summary>The window.</summary>
    public ScreenObject window = null!;

    /// <summary>The list's container; its children are rows made from <see cref="rowTemplate"/>.</summary>
    public ScreenObject content = null!;

    /// <summary>Item template: a row with a <see cref="ConversationRow"/>.</summary>
    public ScreenObject rowTemplate = null!;

    /// <summary>Shown while there is nobody to list.</summary>
    public ScreenObject? emptyHint;

    /// <summary>The photo of a row whose person has none (yet).</summary>
    public Sprite? placeholder;

    /// <summary>The side, in pixels, that row photos are fetched at.</summary>
    public int photoSide = 128;

    /// <summary>Handler of the conversations control: shows the window with the list as it stands now.</summary>
    public void Open()
    {
        UI_Manager.ShowOnTop(window);
        Refresh();
        content.Parent?.GetComponent<ScrollView>()?.ScrollToStart();
    }

    /// <summary>While a chat or a profile opened from the list covers it, the list may change: it is made again when uncovered.</summary>
    protected override void Update()
    {
        var covered = UI_Manager.IsCovered(window);
        if (wasCovered && !covered && window.ActiveSelf)
        {
            Refresh();
        }
        wasCovered = covered;
    }

    /// <summary>Makes the rows again from the stored chats and likes; the list keeps where it was scrolled to.</summary>
    public void Refresh()
    {
        var entries = DatingChatController.Instance?.Conversations() ?? [];
        foreach (var old in content.Children.ToList())
        {
            old.SetActive(false);
            old.Destroy();
        }
        var chatsHeaded = false;
        var likesHeaded = false;
        foreach (var entry in entries)
        {
            string? heading = null;
            if (entry.Last != null && !chatsHeaded)
            {
                (heading, chatsHeaded) = ("Messages", true);
            }
            else if (entry.Last == null && !likesHeaded)
            {
                (heading, likesHeaded) = ("People you like", true);
            }
            var copy = ScreenObject.Copy(rowTemplate, content);
            copy.SetActive(true);
            var row = copy.GetComponent<ConversationRow>()!;
            row.window = this;
            row.Show(entry, heading, When(entry.Last));
            row.photo.Sprite = Thumbnail(entry);
        }
        emptyHint?.SetActive(entries.Count == 0);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.Rect);
    }

    /// <summary>Puts the person of a row on the card and opens the chat with them, or their profile for a like alone.</summary>
    public void Choose(Conversation entry)
    {
        var ui = UI_Manager.Instance;
        if (ui == null)
        {
            return;
        }
        ui.ShowPerson(entry);
        if (entry.Last != null)
        {
            DatingChatController.Instance?.OpenChatWithCurrentUser();
        }
        else
        {
            ui.OpenCurrentUserInfo();
        }
    }

    // The time of the last message: the time alone today, else the day, briefly, so that it fits beside the name.
    private string When(ChatMessage? last)
    {
        if (last == null)
        {
            return "";
        }
        var day = UI_Manager.Instance?.DayLine(last.Day, "", brief: true);
        return day == null || day == "Today" ? last.time : day;
    }

    private Sprite? Thumbnail(Conversation entry)
    {
        if (thumbnails.TryGetValue(entry.Id, out var kept) && !kept.IsReleased)
        {
            return Sprite.Whole(kept);
        }
        var url = entry.Record?.photos is { Length: > 0 } photos ? photos[0] : null;
        if (!string.IsNullOrEmpty(url) && asked.Add(entry.Id))
        {
            StartTask(Fetch(entry.Id, url, GameController.ListUrlOf(entry.Gender)));
        }
        return placeholder;
    }

    private IEnumerator Fetch(string id, string url, string list)
    {
        var request = Runtime.Services.Web.GetPicture(url, new PictureSize(photoSide, photoSide, photoSide), list);
        yield return request;
        if (request.Picture == null)
        {
            Runtime.Log.Info($"The photo of {LogText.Outside(id)} for the conversations could not be loaded: {LogText.Outside(request.Error)}");
            yield break;
        }
        thumbnails[id] = request.Picture;
        foreach (var row in content.GetComponentsInChildren<ConversationRow>())
        {
            if (row.Entry?.Id == id && !row.Owner.IsDestroyed)
            {
                row.photo.Sprite = Sprite.Whole(request.Picture);
            }
        }
    }
}
