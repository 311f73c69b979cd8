using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>One row of the conversations window, made from the row template: a person's photo, name, last message and its time.</summary>
public sealed class ConversationRow : Component
{
    /// <summary>The window whose list holds the row.</summary>
    public ConversationsWindow window = null!;

    /// <summary>The heading over the first row of a section (hidden on the others).</summary>
    public Text heading = null!;

    /// <summary>The person's photo, or the placeholder.</summary>
    public Image photo = null!;

    /// <summary>The person's name, or their identifier when no list holds them.</summary>
    public Text title = null!;

    /// <summary>The last message written to them, or what the row offers for a like alone.</summary>
    public Text last = null!;

    /// <summary>When the last message was sent.</summary>
    public Text time = null!;

    /// <summary>The entry the row shows.</summary>
    public Conversation? Entry { get; private set; }

    /// <summary>Shows an entry, under a heading when it starts a section.</summary>
    public void Show(Conversation entry, string? sectionHeading, string when)
    {
        Entry = entry;
        heading.Content = sectionHeading ?? "";
        heading.Owner.SetActive(sectionHeading != null);
        title.Content = entry.Title;
        // A message of several lines is shown by its first.
        last.Content = entry.Last is { } m ? m.message.Split('\n')[0] : "You like them. See their profile";
        time.Content = when;
        Owner.Name = "Conversation " + entry.Id;
    }

    /// <summary>Handler of the row: opens the chat with the person, or their profile for a like alone.</summary>
    public void Choose()
    {
        if (Entry != null)
        {
            window?.Choose(Entry);
        }
    }
}
