/*
 * Compares the rectangles that UiRenderer emits for a long scrolled list with the ones a plain
 * filter over the laid-out children predicts. The scene is built and rendered once at the top,
 * then scrolled and rendered again, so the second Build has to pick up a change and not just a
 * fresh scene. The cases add hidden items and a child that the list's layout ignores.
 */
using System.Numerics;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>A long scrolled list draws exactly its items that meet the viewport, in order, however it is scrolled.</summary>
[Collection("runtime")]
public sealed class ScrollDrawTests
{
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0.37f, false, false)]
    [InlineData(1f, false, false)]
    [InlineData(0.5f, true, false)]
    [InlineData(0.5f, false, true)]
    [InlineData(0.5f, true, true)]
    public void Only_the_items_in_view_are_drawn(float scroll, bool someHidden, bool oneOutsideTheLayout)
    {
        using var ui = new UiScene();
        var view = UiScene.Panel(ui.Root, "view", 0, 100, 450, 300);
        var scrollView = view.AddComponent<ScrollView>();
        var list = scrollView.AddContent("list");
        list.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 300; i++)
        {
            // Heights run from 20 to 50 in a cycle of seven, so an item's place cannot be had by
            // multiplying its index. With someHidden, items 2, 7, 12 and so on take no part.
            var item = list.AddChild($"item{i}");
            item.AddComponent<LayoutElement>().PreferredHeight = 20 + i % 7 * 5;
            item.AddComponent<Image>().Color = new Color(1, 0, 0, 1);
            item.SetActive(!someHidden || i % 5 != 2);
        }
        ScreenObject? badge = null;
        if (oneOutsideTheLayout)
        {
            // Drawn where it stands, whatever the list's items do; shown only after a first frame was built without it.
            badge = list.AddChild("badge");
            badge.Rect.Place(0, 0, 50, 50, 10, 3000);
            badge.AddComponent<LayoutElement>().IgnoreLayout = true;
            badge.AddComponent<Image>().Color = new Color(1, 0, 0, 1);
            badge.SetActive(false);
        }
        ui.Layout();
        var renderer = new UiRenderer(ui.Runtime);
        renderer.Build();
        if (badge != null)
        {
            // In the middle of the view once scrolled.
            badge.Rect.AnchoredPosition = new Vector2(10, (list.Rect.ComputedRect.Height - 300) * scroll + 100);
            // Scrolling by the fraction hides (height - 300) × scroll of the list above the view,
            // so the added 100 puts the badge a third of the way down.
            badge.SetActive(true);
        }
        scrollView.NormalizedPosition = scroll;
        var drawn = renderer.Build().Commands
            .Where(c => c.Kind == DrawKind.Rect && c.Color.G == 0).Select(c => c.Rect).ToList();

        var viewport = view.Rect.ComputedRect;
        // The comparisons are strict: an item that only touches the viewport's edge is not
        // expected. Child order is kept, so drawing order is checked too.
        var expected = list.Children.Where(c => c.ActiveSelf)
            .Select(c => c.Rect.ComputedRect)
            .Where(r => r.X < viewport.Right && r.Right > viewport.X && r.Y < viewport.Bottom && r.Bottom > viewport.Y)
            .ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, drawn);
    }
}
