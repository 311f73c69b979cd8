using System.Numerics;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>
/// A list is laid out again only where a change reaches it: a colour, or an object outside the layout hidden, changes
/// only what is drawn, and a scroll only moves the list. Every step of a script is run twice, in a scene laid out by
/// passes that go where changes lead and in one laid out from nothing after every step, and every rectangle must come
/// out the same.
/// </summary>
[Collection("runtime")]
public sealed class KeptLayoutTests
{
    private sealed record Step(string Name, Action<UiScene, ScreenObject> Change);

    private static readonly Step[] Script =
    [
        new("something outside changes", (ui, _) => ui.Root.FindDescendant("title")!.GetComponent<Text>()!.Content = "Other title"),
        new("a text grows", (_, list) => list.Children[1].GetComponentInChildren<Text>()!.Content = string.Join(' ', Enumerable.Repeat("many more words", 20))),
        new("a field is moved without a word", (_, list) => list.Children[2].FindDescendant("badge")!.Rect.AnchoredPosition = new Vector2(7, 3)),
        new("the list is scrolled", (_, list) => list.Parent!.GetComponent<ScrollView>()!.ScrollToEnd()),
        new("a bubble's colour changes", (_, list) => list.Children[4].GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.5f)),
        new("a badge outside the layout is hidden", (_, list) => list.Children[5].FindDescendant("badge")!.SetActive(false)),
        new("the badge is shown again", (_, list) => list.Children[5].FindDescendant("badge")!.SetActive(true)),
        new("a bubble is hidden", (_, list) => list.Children[0].SetActive(false)),
        new("a bubble is copied in", (_, list) => ScreenObject.Copy(list.Children[3], list)),
        new("a component is added", (_, list) => list.Children[3].AddComponent<LayoutElement>().MinHeight = 140),
        new("the view is resized without a word", (_, list) => list.Parent!.Rect.SizeDelta = new Vector2(400, 300)),
        new("something outside changes again", (ui, _) => ui.Root.FindDescendant("title")!.GetComponent<Text>()!.Content = "Title"),
    ];

    [Fact]
    public void A_kept_list_comes_out_as_a_whole_pass_lays_it_out_after_every_kind_of_change()
    {
        var kept = Run(incremental: true);
        var whole = Run(incremental: false);
        for (var i = 0; i < Script.Length; i++)
        {
            Assert.True(kept[i].Rects.SequenceEqual(whole[i].Rects), $"after '{Script[i].Name}'");
        }
        // How many objects each change had laid out afresh (fitters and groups run again): the changed object and the
        // groups sized by it; a copied bubble with its two children; every bubble and text when the view's width moved.
        Assert.Equal([1, 3, 1, 0, 0, 0, 1, 1, 4, 2, 26, 1], kept.Select(s => s.LaidOut).ToArray());
    }

    private static List<(List<RectF> Rects, long LaidOut)> Run(bool incremental)
    {
        using var ui = new UiScene();
        var list = BuildList(ui);
        ui.Layout();
        LayoutRebuilder.ForceRebuildLayoutImmediate(list.Rect);
        var result = new List<(List<RectF>, long)>();
        foreach (var step in Script)
        {
            step.Change(ui, list);
            var before = LayoutPass.LaidOutCount;
            if (incremental)
            {
                ui.Layout();
            }
            else
            {
                LayoutPass.RunFull(ui.Runtime);
            }
            result.Add((ui.Root.GetComponentsInChildren<RectTransform>().Select(r => r.ComputedRect).ToList(), LayoutPass.LaidOutCount - before));
        }
        return result;
    }

    private static ScreenObject BuildList(UiScene ui)
    {
        var title = ui.Root.AddChild("title");
        title.Rect.Place(0, 0, 450, 40);
        title.AddComponent<Text>().Content = "Title";
        var view = UiScene.Panel(ui.Root, "view", 0, 40, 450, 500);
        var list = view.AddComponent<ScrollView>().AddContent("list");
        var g = list.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 6;
        g.Padding = new Padding(40, 10, 10, 10);
        g.ChildAlignment = TextAlign.BottomRight;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 12; i++)
        {
            var bubble = list.AddChild($"bubble{i}");
            bubble.AddComponent<VerticalLayoutGroup>().Padding = Padding.All(8);
            bubble.AddComponent<Image>();
            bubble.AddChild("text").AddComponent<Text>().Content = i % 2 == 0 ? $"Message {i}" : $"Message {i} that is long enough to wrap over more than one line";
            var badge = bubble.AddChild("badge");
            badge.Rect.Place(0, 1, 30, 12, 4, -4);
            badge.AddComponent<LayoutElement>().IgnoreLayout = true;
        }
        return list;
    }
}
