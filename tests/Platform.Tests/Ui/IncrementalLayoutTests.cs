/*
 * Grows two Tree objects from the same seed in separate scenes, puts both through the same random
 * Step values and compares the rectangles of the scenes after each one. Step.Draw fixes the
 * numbers of a change once, Tree.Apply turns them into a change on the object they pick, and
 * Compare pairs the results by index. That pairing holds only while both trees make the same draws
 * from their own generators in the same order, so nothing in Tree may let a draw depend on
 * something that differs between the two scenes. MakeTree and Rects offer the tree building and
 * the rectangle listing to other code in the assembly.
 */
using System.Numerics;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>
/// Random scripts of changes on random trees. Two copies of a tree take the same steps: one is laid out by passes that
/// go only where the changes lead, the other by a full pass after every step (every size measured afresh, every shown
/// object laid out), and after every step both must hold the same rectangles. Some steps end with an immediate rebuild
/// of one object instead of a canvas update, which must leave every rectangle where the full pass puts it too.
/// </summary>
[Collection("runtime")]
public sealed class IncrementalLayoutTests
{
    /// <summary>
    /// Steps for one seed. With the 100 seeds below that makes 4000 compared steps, besides the
    /// first layouts.
    /// </summary>
    private const int Steps = 40;

    // Moving a subtree adds the same offset to every rectangle in it where a full pass works each out from its parent:
    // the two may differ in the last bits of a float.
    private const float Tolerance = 0.01f;

    /// <summary>
    /// One test case per seed, so a failing seed is reported by itself and can be run again alone
    /// with the same tree and script.
    /// </summary>
    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (var seed = 1; seed <= 100; seed++)
        {
            data.Add(seed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_step_lays_out_as_a_full_pass_does(int seed)
    {
        // The script has a generator of its own. Growing a subtree takes a varying number of draws
        // from the tree's generator, and those must not shift the steps that follow.
        var script = new Random(seed * 7919);
        using var ui = new UiScene();
        using var full = new UiScene();
        var tree = new Tree(ui, seed);
        var twin = new Tree(full, seed);
        LayoutPass.Run(ui.Runtime);
        LayoutPass.RunFull(full.Runtime);
        // Step -1 in a failure message means that the trees already differed before any change was
        // made.
        Compare(seed, -1, "the first layout", ui, full);
        for (var k = 0; k < Steps; k++)
        {
            var step = Step.Draw(script);
            // Only the answer of the first tree is used. The twin gets a full pass whatever its
            // step returns.
            var rebuilt = tree.Apply(step);
            twin.Apply(step);
            if (rebuilt == null)
            {
                LayoutPass.Run(ui.Runtime);
            }
            else
            {
                LayoutRebuilder.ForceRebuildLayoutImmediate(rebuilt.Rect);
            }
            LayoutPass.RunFull(full.Runtime);
            Compare(seed, k, step.ToString(), ui, full);
        }
    }

    /// <summary>
    /// Pairs the rectangles by position in the two lists, not by name. The count is compared first
    /// because the loop indexes both lists with the same i.
    /// </summary>
    private static void Compare(int seed, int k, string step, UiScene ui, UiScene full)
    {
        var actual = Rects(ui);
        var expected = Rects(full);
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < actual.Count; i++)
        {
            var (name, a) = actual[i];
            var e = expected[i].Rect;
            // A difference of 0.004 passes and one of 0.02 fails. A NaN on either side fails as
            // well, since a comparison with NaN is false.
            var same = Math.Abs(a.X - e.X) <= Tolerance && Math.Abs(a.Y - e.Y) <= Tolerance
                && Math.Abs(a.Width - e.Width) <= Tolerance && Math.Abs(a.Height - e.Height) <= Tolerance;
            Assert.True(same, $"seed {seed}, after step {k} ({step}): {name} at {a} where a full pass puts it at {e}");
        }
    }

    /// <summary>
    /// Growing happens in the constructor, so the object itself can be dropped: the tree lives on
    /// under ui.Root.
    /// </summary>
    internal static void MakeTree(UiScene ui, int seed) => _ = new Tree(ui, seed);

    /// <summary>
    /// Doesn't ask for hidden objects, as Apply does, so hiding an object in one tree only would
    /// show up as a different count.
    /// </summary>
    internal static List<(string Name, RectF Rect)> Rects(UiScene ui) =>
        ui.Root.GetComponentsInChildren<RectTransform>()
            .Where(r => !r.Owner.IsDestroyed)
            .Select(r => (r.Owner.Name, r.ComputedRect))
            .ToList();

    /// <summary>
    /// Draw casts a random number to this type, so the values must run from 0 without gaps. Adding,
    /// removing or moving a member changes the script that a seed stands for.
    /// </summary>
    private enum Kind
    {
        Anchors,
        Pivot,
        Position,
        Size,
        GroupPadding,
        GroupSpacing,
        GroupAlignment,
        GroupFlags,
        ElementSizes,
        IgnoreLayout,
        FitterModes,
        Ratio,
        TextContent,
        FontSize,
        Picture,
        Colour,
        ShowHide,
        Add,
        Remove,
        Reorder,
        Reparent,
        Scroll,
        Screen,
    }

    // One change, drawn up front so that the same numbers drive both trees. Pick and Value are fractions in [0, 1).
    private readonly record struct Step(Kind Kind, double Pick, double Other, double Value, int Flags, bool Rebuild)
    {
        /// <summary>
        /// All six numbers are drawn for each kind of step, also those that the kind doesn't use,
        /// so a step takes the same draws whatever it does. Flags is 0 to 15, four independent
        /// bits, and Rebuild is true for about one step in five.
        /// </summary>
        public static Step Draw(Random r) =>
            new((Kind)r.Next(Enum.GetValues<Kind>().Length), r.NextDouble(), r.NextDouble(), r.NextDouble(), r.Next(16), r.Next(5) == 0);
    }

    private sealed class Tree
    {
        /// <summary>
        /// From a single short word to a text long enough to wrap, and one with characters outside
        /// ASCII, so that measured widths and line counts vary.
        /// </summary>
        private static readonly string[] Words = ["Hi", "a few words here", "a much longer message that wraps over several lines of its box", "émoji 😀 and more"];
        private readonly UiScene ui;
        private readonly Random random;
        /// <summary>
        /// Numbers the objects in the order they are made. The twin counts the same way, so the
        /// name in a failure message points to the same object in both trees.
        /// </summary>
        private int made;

        public Tree(UiScene ui, int seed)
        {
            this.ui = ui;
            random = new Random(seed);
            for (var i = 0; i < 3; i++)
            {
                Grow(ui.Root, depth: 0);
            }
        }

        // Applies the step; returns the object to rebuild at once when the step asks for that instead of a canvas update.
        public ScreenObject? Apply(Step s)
        {
            // Hidden objects stay in the list so that a later step can show them again. The root
            // is left out because no step may move, hide or destroy it.
            var all = ui.Root.GetComponentsInChildren<RectTransform>(includeHidden: true).Select(r => r.Owner).Where(o => !o.IsDestroyed && o != ui.Root).ToList();
            // A removal can take a whole subtree and leave nothing to pick from. The step then
            // only grows a new subtree, and its own kind and Rebuild are ignored.
            if (all.Count == 0)
            {
                Grow(ui.Root, depth: 0);
                return null;
            }
            // Pick is below 1, so the index stays inside the list: 0.5 of 7 objects gives 3.
            var o = all[(int)(s.Pick * all.Count)];
            var v = (float)s.Value;
            // A kind whose guard finds no fitting component changes nothing, but the step is still
            // followed by a layout and a comparison.
            switch (s.Kind)
            {
                case Kind.Anchors:
                    // Bits 0 and 1 choose the lower anchor on X and Y, and bit 2 spreads the
                    // anchors. Flags 5 with v 0.6 gives lo (0.3, 0) and a maximum of (0.8, 0.85).
                    // The lower anchor is at most 0.5 and the spread one at least 2/3, so the two
                    // don't cross.
                    var lo = new Vector2(s.Flags % 2 * 0.5f * v, s.Flags / 2 % 2 * 0.5f * v);
                    o.Rect.AnchorMin = lo;
                    o.Rect.AnchorMax = s.Flags / 4 % 2 == 0 ? lo : new Vector2(1 - v / 3, 1 - v / 4);
                    break;
                case Kind.Pivot:
                    o.Rect.Pivot = new Vector2(v, 1 - v);
                    break;
                case Kind.Position:
                    o.Rect.AnchoredPosition = new Vector2(v * 40 - 20, s.Flags * 3);
                    break;
                case Kind.Size:
                    o.Rect.SizeDelta = new Vector2(20 + v * 200, 10 + s.Flags * 13);
                    break;
                case Kind.GroupPadding when o.GetComponent<LayoutGroup>() is { } g:
                    g.Padding = new Padding((int)(v * 20), s.Flags, s.Flags / 2, (int)(v * 9));
                    break;
                case Kind.GroupSpacing when o.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } g:
                    g.Spacing = v * 12;
                    break;
                case Kind.GroupSpacing when o.GetComponent<GridLayoutGroup>() is { } g:
                    g.Spacing = new Vector2(v * 10, s.Flags);
                    break;
                case Kind.GroupAlignment when o.GetComponent<LayoutGroup>() is { } g:
                    // Nine values, 0 to 8; Flags 9 to 15 wrap round to 0 to 6.
                    g.ChildAlignment = (TextAlign)(s.Flags % 9);
                    break;
                case Kind.GroupFlags when o.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } g:
                    // One bit for each setting: Flags 5 turns on control and expansion of the
                    // width and turns off both for the height.
                    g.ChildControlWidth = (s.Flags & 1) != 0;
                    g.ChildControlHeight = (s.Flags & 2) != 0;
                    g.ChildForceExpandWidth = (s.Flags & 4) != 0;
                    g.ChildForceExpandHeight = (s.Flags & 8) != 0;
                    break;
                case Kind.GroupFlags when o.GetComponent<GridLayoutGroup>() is { } g:
                    // Flags 13 gives a cell height of 72, constraint 1, a count of 2 and axis 1.
                    // The count runs from 1 to 4 and so can't be zero.
                    g.CellSize = new Vector2(30 + v * 60, 20 + s.Flags * 4);
                    g.Constraint = (GridConstraint)(s.Flags % 3);
                    g.ConstraintCount = 1 + s.Flags % 4;
                    g.StartAxis = (GridAxis)(s.Flags / 8);
                    break;
                case Kind.ElementSizes:
                    // Adds the element where it is missing, so this kind changes any object, and a
                    // later IgnoreLayout step has more objects to work on.
                    var e = o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>();
                    e.MinWidth = (s.Flags & 1) != 0 ? v * 50 : -1;
                    e.PreferredHeight = (s.Flags & 2) != 0 ? 10 + v * 80 : -1;
                    e.FlexibleWidth = (s.Flags & 4) != 0 ? 1 + v : -1;
                    e.MinHeight = (s.Flags & 8) != 0 ? v * 30 : -1;
                    break;
                case Kind.IgnoreLayout when o.GetComponent<LayoutElement>() is { } ignored:
                    ignored.IgnoreLayout = !ignored.IgnoreLayout;
                    break;
                case Kind.FitterModes when o.GetComponent<ContentSizeFitter>() is { } f:
                    // Reads Flags as two digits in base 3: 7 gives mode 1 across and mode 2 down.
                    // Flags 0 to 8 cover all nine pairs.
                    f.HorizontalFit = (FitMode)(s.Flags % 3);
                    f.VerticalFit = (FitMode)(s.Flags / 3 % 3);
                    break;
                case Kind.Ratio when o.GetComponent<RatioFitter>() is { } a:
                    // Mode 0 comes only from here, as Grow starts its modes at 1. The ratio begins
                    // at 0.25, which keeps it above zero.
                    a.Mode = (RatioFitMode)(s.Flags % 5);
                    a.Ratio = 0.25f + v * 3;
                    break;
                case Kind.TextContent when o.GetComponent<Text>() is { } t:
                    // Above 0.5 the new words go in front of the old text, so repeated steps make
                    // it longer.
                    t.Content = Words[s.Flags % Words.Length] + (s.Value > 0.5 ? " " + t.Content : "");
                    break;
                case Kind.FontSize when o.GetComponent<Text>() is { } t:
                    t.FontSize = 10 + s.Flags;
                    t.Wrap = s.Value > 0.3;
                    break;
                case Kind.Picture when o.GetComponent<Image>() is { } img:
                    // The byte array must match the picture, four bytes a pixel: Flags 3 makes it
                    // 4 by 2, which is 32 bytes. Even Flags take the sprite away.
                    img.Sprite = s.Flags % 2 == 0 ? null : Sprite.Whole(new Picture(1 + s.Flags, 2, new byte[(1 + s.Flags) * 2 * 4]));
                    img.PreserveAspect = s.Value > 0.5;
                    break;
                case Kind.Colour when o.GetComponent<Graphic>() is { } gr:
                    gr.Color = new Color(v, 1 - v, 0.5f, 1);
                    break;
                case Kind.ShowHide:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case Kind.Add when o.GetComponent<Text>() == null:
                    // Depth 3 makes Grow stop at a text, so this adds exactly one object. Text
                    // objects get no children, here as in Grow.
                    Grow(o, depth: 3);
                    break;
                case Kind.Remove when all.Count > 4:
                    // With Rebuild set, the object destroyed here is still the one returned, so
                    // the rebuild is also tried from an object that has just gone.
                    o.Destroy();
                    break;
                case Kind.Reorder when o.Parent is { } p:
                    o.SiblingIndex = (int)(s.Other * p.Children.Count);
                    break;
                case Kind.Reparent:
                    var to = all[(int)(s.Other * all.Count)];
                    // Moving an object into itself or its own subtree would close a loop of
                    // parents. The second half keeps fitters out of groups, for the reason given
                    // in Grow.
                    if (!IsWithin(to, o) && (to.GetComponent<LayoutGroup>() == null || !HasFitter(o)))
                    {
                        o.SetParent(to);
                    }
                    break;
                case Kind.Scroll when o.GetComponent<ScrollView>() is { } view:
                    view.NormalizedPosition = v;
                    break;
                case Kind.Screen:
                    // Widths of 300 to 900 and heights from 600 to about 1100. The picked object
                    // has no part in this, yet a rebuild of it alone must still bring the new
                    // screen size to the whole tree.
                    ui.Runtime.Screen = new ScreenInfo(300 + s.Flags * 40, 600 + (int)(v * 500), 1);
                    break;
            }
            return s.Rebuild ? o : null;
        }

        private static bool HasFitter(ScreenObject o) => o.GetComponent<RatioFitter>() != null || o.GetComponent<ContentSizeFitter>() != null;

        /// <summary>
        /// Walks up the parents until it meets the ancestor or runs out. An object counts as within
        /// itself, which also rules out making it its own parent.
        /// </summary>
        private static bool IsWithin(ScreenObject o, ScreenObject ancestor)
        {
            for (var p = o; p != null; p = p.Parent)
            {
                if (p == ancestor)
                {
                    return true;
                }
            }
            return false;
        }

        // Adds a random subtree under the parent: fixed, stretched or mixed rectangles, with groups, fitters, elements,
        // texts, pictures and scroll views, as the app's screens have them.
        private void Grow(ScreenObject parent, int depth)
        {
            var r = random;
            var o = parent.AddChild($"o{made++}");
            switch (r.Next(3))
            {
                case 0:
                    o.Rect.Place(r.Next(3) / 2f, r.Next(3) / 2f, 20 + r.Next(200), 10 + r.Next(120), r.Next(40), r.Next(40));
                    break;
                case 1:
                    o.Rect.Stretch(r.Next(20), r.Next(20), r.Next(20), r.Next(20));
                    break;
                default:
                    // The anchors span the parent across and meet at 0 down, so the X of
                    // SizeDelta, 0 to -29, is taken off the parent's width while Y is a height of
                    // 20 to 79.
                    o.Rect.AnchorMin = new Vector2(0, 0);
                    o.Rect.AnchorMax = new Vector2(1, 0);
                    o.Rect.Pivot = new Vector2(0.5f, 0);
                    o.Rect.SizeDelta = new Vector2(-r.Next(30), 20 + r.Next(60));
                    break;
            }
            if (r.Next(3) == 0)
            {
                o.AddComponent<Image>();
            }
            if (r.Next(6) == 0)
            {
                var e = o.AddComponent<LayoutElement>();
                e.MinHeight = r.Next(40);
                e.FlexibleWidth = r.Next(3) - 1;
            }
            // A fitter under a group fights the group for the size, and what wins depends on the passes before.
            var free = parent.GetComponent<LayoutGroup>() == null;
            // The draw is skipped when the parent has a group. That keeps the twins in step,
            // because their parents hold the same components.
            if (free && r.Next(8) == 0)
            {
                var a = o.AddComponent<RatioFitter>();
                a.Mode = (RatioFitMode)(1 + r.Next(4));
                a.Ratio = 0.5f + r.Next(4);
            }
            // Ends the recursion: at depth 3 an object becomes a text without children, and about
            // a quarter of the others do so earlier.
            if (depth >= 3 || r.Next(4) == 0)
            {
                var t = o.AddComponent<Text>();
                t.Content = Words[r.Next(Words.Length)];
                t.Wrap = r.Next(3) != 0;
                return;
            }
            // The object that gets the group and the children: o itself, or the content object
            // when o becomes a scroll view.
            var host = o;
            var kind = r.Next(5);
            if (r.Next(5) == 0)
            {
                var view = o.AddComponent<ScrollView>();
                view.Horizontal = r.Next(2) == 0;
                host = view.AddContent($"o{made++}");
                host.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
                // The content has a fitter that takes its height from what it holds, so the kind
                // is drawn again to make sure of a vertical or horizontal group.
                kind = r.Next(2);
            }
            else if (free && kind < 3 && o.GetComponent<RatioFitter>() == null && r.Next(4) == 0)
            {
                // Reached only with a group to measure (kinds 0 to 2) and without a RatioFitter,
                // which would set the size of the same object too.
                o.AddComponent<ContentSizeFitter>().VerticalFit = (FitMode)r.Next(3);
            }
            // Kind 4 matches no case: the children then keep their own rectangles, and fitters are
            // allowed on them.
            switch (kind)
            {
                case 0:
                    var v = host.AddComponent<VerticalLayoutGroup>();
                    v.Spacing = r.Next(8);
                    v.Padding = Padding.All(r.Next(10));
                    v.ChildControlWidth = r.Next(2) == 0;
                    v.ChildForceExpandWidth = r.Next(2) == 0;
                    break;
                case 1:
                    var h = host.AddComponent<HorizontalLayoutGroup>();
                    h.ChildAlignment = (TextAlign)r.Next(9);
                    h.ChildControlHeight = r.Next(2) == 0;
                    h.WrapBelowWidth = r.Next(2) == 0 ? 0 : 100 + r.Next(300);
                    break;
                case 2:
                    var g = host.AddComponent<GridLayoutGroup>();
                    g.CellSize = new Vector2(40 + r.Next(40), 30);
                    g.Constraint = (GridConstraint)r.Next(3);
                    g.FitsWidth = r.Next(2) == 0;
                    break;
                case 3:
                    var flow = host.AddComponent<Reflow>();
                    flow.DesignedWidth = 60 + r.Next(300);
                    flow.DesignedHeight = 60 + r.Next(300);
                    break;
            }
            // One to four children at the top and one to three below. Leaving out scroll contents,
            // a subtree has at most 1 + 4 + 12 + 36 = 53 objects.
            var n = 1 + r.Next(depth == 0 ? 4 : 3);
            for (var i = 0; i < n; i++)
            {
                Grow(host, depth + 1);
            }
        }
    }
}
