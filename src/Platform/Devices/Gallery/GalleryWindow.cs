using System.Numerics;
using Dating.Platform.Ui;

namespace Dating.Platform.Devices.Gallery;

/// <summary>
/// The in-app gallery: a window over everything else that shows the folders and pictures of a folder as tiles and
/// takes a typed path. A click on a folder opens it, Up (or Alt+Up) opens the folder above; a click on a thumbnail
/// picks it, unless its file cannot be read as a picture, which the window then says; Open picks the typed path when
/// a picture is there; Cancel or Escape picks nothing. Thumbnails are small, decoded off the user-interface thread
/// one at a time, and released when the folder changes or the window closes; a file that does not decode shows the
/// broken-picture mark, with a log line.
/// </summary>
public sealed partial class GalleryWindow : Component, IKeyHandler
{
    /// <summary>The longest side of a thumbnail, in pixels.</summary>
    public const int ThumbnailSide = 160;

    private readonly List<Picture> thumbnails = [];
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    private Action<string?>? done;
    private ScrollView scroll = null!;
    private Text where = null!;
    private Text empty = null!;
    private ScreenObject? content;
    private int listing;

    /// <summary>The folder shown.</summary>
    public string Folder { get; private set; } = "";

    /// <summary>The folders inside <see cref="Folder"/> shown as tiles before the pictures, in order.</summary>
    public IReadOnlyList<string> FolderPaths { get; private set; } = [];

    /// <summary>The folder tiles, paired with <see cref="FolderPaths"/> by position.</summary>
    public IReadOnlyList<Button> FolderTiles { get; private set; } = [];

    /// <summary>The button that opens the folder above the one shown; not interactable at the top.</summary>
    public Button UpButton { get; private set; } = null!;

    /// <summary>The paths shown as thumbnails, in order.</summary>
    public IReadOnlyList<string> Paths { get; private set; } = [];

    /// <summary>The thumbnail buttons, paired with <see cref="Paths"/> by position.</summary>
    public IReadOnlyList<Button> Thumbnails { get; private set; } = [];

    /// <summary>The thumbnails' pictures, paired with <see cref="Paths"/> by position (no sprite until decoded).</summary>
    public IReadOnlyList<Image> Pictures { get; private set; } = [];

    /// <summary>The file-name labels of the thumbnails, paired with <see cref="Paths"/> by position.</summary>
    public IReadOnlyList<Text> Names { get; private set; } = [];

    /// <summary>The typed-path input.</summary>
    public InputField PathField { get; private set; } = null!;

    /// <summary>The button that picks the typed path.</summary>
    public Button OpenButton { get; private set; } = null!;

    /// <summary>The button that closes the window without a pick.</summary>
    public Button CancelButton { get; private set; } = null!;

    /// <summary>The line that tells why a typed path was not taken.</summary>
    public Text Note { get; private set; } = null!;

    /// <summary>True once the window has given its answer.</summary>
    public bool IsClosed => done == null;

    /// <summary>The open gallery window of a runtime, or null.</summary>
    public static GalleryWindow? Find(Runtime runtime) => runtime.Scenes.FindComponent<GalleryWindow>();

    /// <summary>Opens the window over the folder's pictures; the callback gets the chosen path, or null on cancel.</summary>
    public static GalleryWindow Open(Runtime runtime, ChooserRequest request, string folder, Action<string?> done)
    {
        var root = new ScreenObject("GalleryWindow");
        // Kept across scenes and drawn above every scene canvas, like a system dialog.
        runtime.Scenes.KeepAcrossScenes(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var window = root.AddComponent<GalleryWindow>();
        window.done = done;
        window.Build(request.Title);
        window.ShowFolder(folder);
        return window;
    }

    private void Build(string title)
    {
        var shade = Owner.AddChild("Shade");
        shade.Rect.Stretch();
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);

        var panel = Owner.AddChild("Panel");
        panel.Rect.Stretch(14, 40, 14, 40);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Color.White;
        panelImage.CornerRadius = 18;
        // A window of its own: Tab stays in it and nothing behind it takes the focus.
        Accessibility.Accessible.Window(panel, title);

        var heading = Label(panel, "Title", title, 22, bold: true);
        heading.Rect.AnchorMin = new Vector2(0, 0);
        heading.Rect.AnchorMax = new Vector2(1, 0);
        heading.Rect.Pivot = new Vector2(0.5f, 0);
        heading.Rect.SizeDelta = new Vector2(-32, 34);
        heading.Rect.AnchoredPosition = new Vector2(0, 16);

        var up = panel.AddChild("UpButton");
        up.Rect.AnchorMin = up.Rect.AnchorMax = up.Rect.Pivot = new Vector2(0, 0);
        up.Rect.SizeDelta = new Vector2(64, 26);
        up.Rect.AnchoredPosition = new Vector2(16, 50);
        var upFace = up.AddComponent<Image>();
        upFace.Color = new Color(0.93f, 0.93f, 0.95f);
        upFace.CornerRadius = 13;
        UpButton = up.AddComponent<Button>();
        UpButton.TargetGraphic = upFace;
        UpButton.OnClick.AddListener(GoUp);
        var upLabel = Label(up, "Label", "↑ Up", 13, bold: true);
        upLabel.RaycastTarget = false;
        upLabel.Rect.Stretch();

        where = Label(panel, "Folder", "", 13, bold: false);
        where.Color = new Color(0.45f, 0.45f, 0.5f);
        where.Alignment = TextAlign.Left;
        OneLine(where);
        where.Rect.AnchorMin = new Vector2(0, 0);
        where.Rect.AnchorMax = new Vector2(1, 0);
        where.Rect.Pivot = new Vector2(0, 0);
        where.Rect.SizeDelta = new Vector2(-104, 20);
        where.Rect.AnchoredPosition = new Vector2(88, 53);

        var viewport = panel.AddChild("Thumbnails");
        viewport.Rect.Stretch(12, 84, 12, 170);
        scroll = viewport.AddComponent<ScrollView>();
        empty = Label(viewport, "Empty", "No folders or PNG or JPEG pictures here.", 15, bold: false);
        empty.Color = new Color(0.45f, 0.45f, 0.5f);
        empty.Rect.Stretch();

        var field = panel.AddChild("PathField");
        field.Rect.AnchorMin = new Vector2(0, 1);
        field.Rect.AnchorMax = new Vector2(1, 1);
        field.Rect.Pivot = new Vector2(0.5f, 1);
        field.Rect.SizeDelta = new Vector2(-32, 44);
        field.Rect.AnchoredPosition = new Vector2(0, -120);
        var fieldImage = field.AddComponent<Image>();
        fieldImage.Color = new Color(0.95f, 0.95f, 0.97f);
        fieldImage.CornerRadius = 10;
        PathField = field.AddComponent<InputField>();
        PathField.Placeholder = "Or type the path of a PNG or JPEG file";
        PathField.FontSize = 15;
        PathField.OnSubmit.AddListener(_ => OpenTyped());

        Note = Label(panel, "Note", "", 13, bold: false);
        Note.Color = new Color(0.75f, 0.2f, 0.2f);
        Note.Rect.AnchorMin = new Vector2(0, 1);
        Note.Rect.AnchorMax = new Vector2(1, 1);
        Note.Rect.Pivot = new Vector2(0.5f, 1);
        Note.Rect.SizeDelta = new Vector2(-32, 20);
        Note.Rect.AnchoredPosition = new Vector2(0, -96);

        CancelButton = MakeButton(panel, "CancelButton", "Cancel", 0, new Color(0.9f, 0.9f, 0.92f), new Color(0.2f, 0.2f, 0.25f));
        CancelButton.OnClick.AddListener(() => Finish(null));
        OpenButton = MakeButton(panel, "OpenButton", "Open", 1, new Color(0.93f, 0.3f, 0.45f), Color.White);
        OpenButton.OnClick.AddListener(OpenTyped);
    }

    private static Text Label(ScreenObject parent, string name, string content, float size, bool bold)
    {
        var o = parent.AddChild(name);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = new Color(0.12f, 0.12f, 0.15f);
        t.Alignment = TextAlign.Center;
        return t;
    }

    private static Button MakeButton(ScreenObject parent, string name, string caption, int column, Color fill, Color ink)
    {
        var o = parent.AddChild(name);
        o.Rect.AnchorMin = o.Rect.AnchorMax = o.Rect.Pivot = new Vector2(column == 0 ? 0 : 1, 1);
        o.Rect.SizeDelta = new Vector2(190, 48);
        o.Rect.AnchoredPosition = new Vector2(column == 0 ? 16 : -16, -24);
        var image = o.AddComponent<Image>();
        image.Color = fill;
        image.CornerRadius = 24;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(o, "Label", caption, 17, bold: true);
        label.Color = ink;
        label.RaycastTarget = false;
        label.Rect.Stretch();
        return button;
    }

    private void OpenTyped()
    {
        var path = ExpandHome(PathField.Text.Trim());
        if (path.Length == 0)
        {
            Note.Content = "Type the path of a picture file.";
            return;
        }
        if (Path.IsPathRooted(path) && Directory.Exists(path))
        {
            ShowFolder(Path.GetFullPath(path));
            return;
        }
        if (!Path.IsPathRooted(path) || !File.Exists(path))
        {
            Note.Content = "There is no file at that path.";
            return;
        }
        var check = GalleryImages.Load(path, ThumbnailSide, out var error);
        if (check == null)
        {
            Runtime.Log.Info($"The typed file {LogText.Outside(Path.GetFileName(path))} is not taken: {error}.");
            Note.Content = $"{Path.GetFileName(path)} cannot be read as a picture.";
            return;
        }
        check.Release();
        Finish(Path.GetFullPath(path));
    }

    /// <summary>Expands a leading "~" to the home folder.</summary>
    public static string ExpandHome(string path)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            return path;
        }
        if (path == "~")
        {
            return home;
        }
        return path.StartsWith("~/", StringComparison.Ordinal) ? Path.Combine(home, path[2..]) : path;
    }

    private void Finish(string? path)
    {
        var answer = done;
        if (answer == null)
        {
            return;
        }
        done = null;
        Interlocked.Increment(ref listing);
        ReleaseThumbnails();
        Owner.Destroy();
        answer(path);
    }

    /// <inheritdoc />
    public bool OnKey(KeyPressed e)
    {
        if (IsClosed)
        {
            return false;
        }
        if (e.Key == Key.Escape)
        {
            Finish(null);
        }
        else if (e.Key == Key.Up && e.Modifiers.HasFlag(KeyModifiers.Alt))
        {
            GoUp();
        }
        // The window is modal: no key reaches the screens under it while it is open.
        return true;
    }
}
