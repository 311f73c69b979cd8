using Dating.Platform.Ui;

namespace Dating.Platform.Tests.Ui;

/// <summary>The links of a rich text that note which link was opened instead of opening it.</summary>
internal sealed class RecordingLinks : TextLinks
{
    public List<string> Opened { get; } = [];

    public override void OpenLink(int index) => Opened.Add(LinkedText!.Links[index].Id);

    /// <summary>A rich text with these links, placed at the left of its parent.</summary>
    public static RecordingLinks Add(ScreenObject parent, string name, float y, float width, string content)
    {
        var o = parent.AddChild(name);
        o.Rect.Place(0, 0, width, 80, 10, y);
        var t = o.AddComponent<Text>();
        t.RichText = true;
        t.Content = content;
        return o.AddComponent<RecordingLinks>();
    }
}
