/*
 * Checks two things: that copying a template yields an independent object tree whose references
 * and handlers point into the copy, and that scenes load, unload and keep objects as asked. The
 * nested components are the test material: Tile and Row hold the kinds of field a copy has to
 * remap, and Loader asks for scene changes from its Start. Each test builds its scene in a
 * callback, which runs before Awake is sent, then copies or steps and inspects the result. The
 * constructor gives each test an empty Recorder.Journal, which then grows through the whole test
 * unless it is cleared.
 */
using Dating.Platform.Testing;

namespace Dating.Platform.Tests.Core;

public sealed class SceneAndTemplateTests : IDisposable
{
    private readonly TestHost host = new();

    public SceneAndTemplateTests() => Recorder.Journal = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Its fields span the cases of a copy: references inside the copied tree (label, self), one
    /// outside it (outside), a list that can mix both, a handler, and an array of plain values. The
    /// remaining fields count or note calls.
    /// </summary>
    public sealed class Tile : Component
    {
        public ScreenObject? label;
        public Tile? self;
        public Recorder? outside;
        public Callback onClick = new();
        public List<ScreenObject> parts = [];
        public int[] numbers = [1, 2];
        public int clicks;
        public string? labelSeenInAwake;
        public int copiedCalls;

        public void Click() => clicks++;

        protected internal override void Awake() => labelSeenInAwake = label?.Name;

        protected internal override void OnCopied(Component original, CopyMap map) => copiedCalls++;
    }

    [Fact]
    public void A_template_copy_has_every_component_with_references_and_handlers_remapped_to_the_copy()
    {
        Tile template = null!;
        ScreenObject container = null!;
        Recorder outside = null!;
        host.LoadScene("main", s =>
        {
            outside = s.CreateRoot("outside").AddComponent<Recorder>();
            container = s.CreateRoot("container");
            var t = s.CreateRoot("tile");
            t.SetActive(false);
            var label = t.AddChild("label");
            label.AddComponent<Recorder>();
            template = t.AddComponent<Tile>();
            template.label = label;
            template.self = template;
            template.outside = outside;
            template.parts = [label, container];
            template.onClick.AddListener(template.Click);
        });
        // label is assigned after AddComponent, so finding its name here shows that Awake waited
        // for the load. It also shows that a hidden object is woken.
        Assert.Equal("label", template.labelSeenInAwake);

        var copy = ScreenObject.Copy(template.Owner, container);
        var tile = copy.GetComponent<Tile>()!;
        Assert.Same(container, copy.Parent);
        // The copy takes over the template's hidden state, so the caller has to show it.
        Assert.False(copy.ActiveSelf);
        var copiedLabel = Assert.Single(copy.Children);
        Assert.NotSame(template.label, copiedLabel);
        Assert.NotNull(copiedLabel.GetComponent<Recorder>());
        Assert.Same(copiedLabel, tile.label);
        Assert.Same(tile, tile.self);
        Assert.Same(outside, tile.outside);
        // Remapping goes item by item: label lies inside the template and becomes the copied
        // label, while container lies outside it and stays the same object.
        Assert.Equal([copiedLabel, container], tile.parts);
        Assert.NotSame(template.parts, tile.parts);
        Assert.NotSame(template.numbers, tile.numbers);
        Assert.Equal((1, "label"), (tile.copiedCalls, tile.labelSeenInAwake));
        Assert.Contains("label.Awake", Recorder.Journal);

        // The listener was bound to template.Click. After the copy it has to count on the tile,
        // giving 1 there and 0 on the template.
        tile.onClick.Invoke();
        Assert.Equal((1, 0), (tile.clicks, template.clicks));
        copy.SetActive(true);
        host.Step();
        // The template is never shown, so its own label cannot have started; this line can come
        // only from the copy.
        Assert.Contains("label.Start", Recorder.Journal);
    }

    /// <summary>
    /// Asks for its scene change in Start, so op stays null until the first frame. A negative
    /// unloadIndex asks for no unload; if both requests are made, op keeps the unload.
    /// </summary>
    public sealed class Loader : Component
    {
        public string sceneToLoad = "";
        public int unloadIndex = -1;
        public AsyncOperation? op;

        protected internal override void Start()
        {
            if (sceneToLoad != "")
            {
                op = Runtime.Scenes.LoadSceneAsync(sceneToLoad);
            }
            if (unloadIndex >= 0)
            {
                op = Runtime.Scenes.UnloadSceneAsync(unloadIndex);
            }
        }
    }

    [Fact]
    public void Scenes_load_additively_by_name_unload_by_build_index_and_kept_objects_stay()
    {
        var scenes = host.Runtime.Scenes;
        ScreenObject kept = null!;
        // Added first, which gives this scene build index 0, the number passed to UnloadSceneAsync
        // below.
        scenes.AddToBuild("start", s =>
        {
            s.CreateRoot("splash").AddComponent<Recorder>();
            s.CreateRoot("loader").AddComponent<Loader>().sceneToLoad = "MainScene";
            kept = s.CreateRoot("kept");
            kept.AddChild("keptChild").AddComponent<Recorder>();
        });
        scenes.AddToBuild("MainScene", s =>
        {
            var hidden = s.CreateRoot("hidden");
            hidden.SetActive(false);
            hidden.AddComponent<Tile>();
            s.CreateRoot("main").AddComponent<Recorder>();
        });
        var start = host.Load("start");
        // Moves the object out of "start" into a loaded scene named "kept". This has to come
        // before the unload, which destroys what is left in "start".
        scenes.KeepAcrossScenes(kept);
        var loader = scenes.FindComponent<Loader>()!;

        // This frame runs Loader.Start, which makes the request; the load itself is finished by
        // the following frame.
        host.Step();
        Assert.False(loader.op!.IsDone);
        Assert.Single(scenes.Loaded, s => s.Name != "kept");
        host.Step();
        Assert.True(loader.op.IsDone);
        Assert.Equal("MainScene", loader.op.Scene!.Name);
        Assert.Contains("main.Awake", Recorder.Journal);
        // The tile sits on a hidden root, so the search covers hidden objects too.
        Assert.NotNull(scenes.FindComponent<Tile>());

        var unloadOp = scenes.UnloadSceneAsync(0);
        host.Step();
        Assert.True(unloadOp.IsDone);
        Assert.False(start.IsLoaded);
        Assert.Contains("splash.OnDestroy", Recorder.Journal);
        Assert.DoesNotContain("keptChild.OnDestroy", Recorder.Journal);
        Assert.Equal(["MainScene", "kept"], scenes.Loaded.Select(s => s.Name).Order(StringComparer.Ordinal));
        Assert.Null(scenes.FindComponent<Loader>());
        Recorder.Journal.Clear();
        host.Step();
        // Sorted, so the check does not depend on which scene is updated first. No Start lines
        // appear because both recorders started in earlier frames.
        Assert.Equal(["keptChild.LateUpdate", "keptChild.Update", "main.LateUpdate", "main.Update"], Recorder.Journal.Order());
    }

    [Fact]
    public void Loading_a_scene_that_is_not_in_the_build_is_logged_and_ends()
    {
        // The operation still ends, with a null Scene, so a task waiting on it is not left
        // hanging.
        var op = host.Runtime.Scenes.LoadSceneAsync("Nowhere");
        host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Contains(host.Logged.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Nowhere"));
    }

    /// <summary>
    /// Adds the field kinds Tile lacks: a handler with an argument, a bare delegate, a component
    /// behind an object field and an array typed by the base class.
    /// </summary>
    public sealed class Row : Component
    {
        public Callback<int> onValue = new();
        public Action? onTap;
        public object? anything;
        public Component[] parts = [];
        public ScreenObject? inner;
        public int seen;
        public int taps;

        // A template copied while another copy is being made (each copy of a row makes one of its inner template).
        public static ScreenObject? InnerTemplate { get; set; }

        public void See(int v) => seen = v;

        public void Tap() => taps++;

        /// <summary>
        /// Hangs the nested copy under this row's own Owner, which lets the test tell whose copy it
        /// is. The template itself is never copied into, so its inner stays null.
        /// </summary>
        protected internal override void OnCopied(Component original, CopyMap map)
        {
            if (InnerTemplate != null)
            {
                inner = ScreenObject.Copy(InnerTemplate, Owner);
            }
        }
    }

    [Fact]
    public void Typed_handlers_bare_handlers_untyped_fields_and_a_copy_made_during_a_copy_point_at_their_own_copy()
    {
        Row template = null!;
        ScreenObject container = null!;
        host.LoadScene("main", s =>
        {
            container = s.CreateRoot("container");
            var t = s.CreateRoot("row");
            var label = t.AddChild("label").AddComponent<Recorder>();
            template = t.AddComponent<Row>();
            template.onValue.AddListener(template.See);
            template.onTap = template.Tap;
            template.anything = label;
            template.parts = [label, template];
            var inner = s.CreateRoot("inner");
            inner.AddComponent<Tile>().self = null;
            Row.InnerTemplate = inner;
        });
        try
        {
            // Both copies are made before either is checked, so a handler wired to the sibling row
            // shows up as a wrong count.
            var copies = Enumerable.Range(0, 2).Select(_ => ScreenObject.Copy(template.Owner, container).GetComponent<Row>()!).ToList();
            foreach (var row in copies)
            {
                var label = row.Owner.FindDescendant("label")!.GetComponent<Recorder>()!;
                row.onValue.Invoke(5);
                row.onTap!();
                // Invoke(5) and one tap give seen 5 and taps 1 on the row, and leave both at 0 on
                // the template.
                Assert.Equal((5, 1, 0, 0), (row.seen, row.taps, template.seen, template.taps));
                Assert.Same(label, row.anything);
                Assert.Equal<Component>([label, row], row.parts);
                Assert.Same(row.Owner, row.inner!.Parent);
            }
            Assert.NotSame(copies[0].inner, copies[1].inner);
            Assert.Null(template.inner);
        }
        finally
        {
            // The static outlives the test. Left set, it would make a later copy of a Row pull in
            // an object from a host already disposed.
            Row.InnerTemplate = null;
        }
    }
}
