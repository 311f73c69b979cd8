using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// The details window of the person on show: a header with a close control, the person's name, age, gender, ID and
    /// like count, and every photo in a two-column grid that scrolls.
    /// </summary>
    private ScreenObject BuildInfoWindow()
    {
        var info = Window("InfoWindow");
        info.GetComponent<Image>()!.Color = ScenePictures.Paper;
        var closer = Closable(info);
        var close = RoundButton(At(info, "CloseButton", 16, 12, 44, 44), ScenePictures.Disc(44, Color.White),
            ScenePictures.Symbol(Glyph.Cross, 44, ScenePictures.Ink), 0.55f, closer.Close);
        Accessible.Named(close.Owner, "Close").Description = "Key: Esc";
        CaptionAt(info, "Title", "Profile", 70, 14, 310, 40, 20, ScenePictures.Ink, TextAlign.Center, bold: true);
        CaptionAt(info, "EscKey", "Esc", 16, 56, 44, 14, 11, ScenePictures.Muted, TextAlign.Center);

        var head = At(info, "Summary", 16, 76, 418, 112);
        Panel(head, Color.White, 20);
        var nameRow = At(head, "NameRow", 20, 16, 340, 40);
        var row = nameRow.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAlign.Left;
        row.ChildForceExpandHeight = true;
        // Where the room is short (a larger text size) the whole name is shown on lines of its own, the age and the
        // gender after it.
        row.WrapBelowWidth = nameRow.Rect.SizeDelta.X;
        var name = Caption(nameRow.AddChild("Name"), "", 28, ScenePictures.Ink, TextAlign.Left, bold: true);
        name.Wrap = false;
        // A name too long for the row as built ends in an ellipsis rather than running into the age.
        name.Overflow = TextOverflow.Ellipsis;
        var age = Caption(nameRow.AddChild("Age"), "", 28, ScenePictures.Muted);
        age.Wrap = false;
        // Where the row is short of room (a larger text size) the age keeps its two digits (a digit is about 0.64 em)
        // and the name gives way.
        age.Owner.AddComponent<LayoutElement>().MinWidth = 36;
        var sexObject = nameRow.AddChild("SexIcon");
        var sexLayout = sexObject.AddComponent<LayoutElement>();
        sexLayout.PreferredWidth = 26;
        sexLayout.PreferredHeight = 26;
        var sex = sexObject.AddComponent<Image>();
        sex.PreserveAspect = true;
        sex.RaycastTarget = false;
        sexObject.AddComponent<HideWithoutPicture>();
        var id = CaptionAt(head, "Id", "", 20, 64, 200, 22, 15, ScenePictures.Muted);
        Picture(head, "LikesHeart", ScenePictures.Heart(18, on: true), 260, 66, 18, 18);
        var likes = CaptionAt(head, "Likes", "", 284, 64, 110, 22, 15, ScenePictures.Ink);

        var scrollObject = At(info, "Photos", 16, 200, 418, 610);
        var scroll = scrollObject.AddComponent<ScrollView>();
        scroll.Vertical = true;
        var grid = scrollObject.AddChild("PhotoGrid");
        grid.Rect.AnchorMin = new System.Numerics.Vector2(0, 0);
        grid.Rect.AnchorMax = new System.Numerics.Vector2(1, 0);
        grid.Rect.Pivot = new System.Numerics.Vector2(0.5f, 0);
        grid.Rect.SizeDelta = new System.Numerics.Vector2(0, 0);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new System.Numerics.Vector2(205, 273);
        layout.Spacing = new System.Numerics.Vector2(8, 8);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.FitsWidth = true;
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        grid.AddComponent<ContentSizeFitterAdvanced>();
        scroll.Content = grid.Rect;
        Ui.contentProfileInfo = grid;

        // Writing to the person goes the way of the viewer's chat control, whoever binds it.
        var write = At(info, "WriteButton", 75, 826, 300, 52);
        PillButton(write, "Write a message", ScenePictures.Rose, Color.White, () => ChatButton.OnClick.Invoke());

        DetailsTexts = (name, age, id, likes, sex);
        return info;
    }

    /// <summary>The texts and icon of the details window, added to the card's views once those exist.</summary>
    private (Text Name, Text Age, Text Id, Text Likes, Image Sex) DetailsTexts { get; set; }
}
