/*
 * Fills the gallery window with one folder at a time: a three-column grid of subfolder tiles
 * followed by picture tiles. ShowFolder builds the grid, then LoadThumbnails decodes the pictures
 * on a worker, which posts each result back so that ShowThumbnail changes the tiles on the
 * user-interface thread. A click on a folder tile runs ShowFolder again, and a click on a picture
 * ends in Finish unless its decoding has failed. The counter listing tells a worker that its
 * folder has been replaced, while thumbnails holds the decoded pictures to release.
 */
using System.Numerics;
using Dating.Platform.Ui;

namespace Dating.Platform.Devices.Gallery;

/// <summary>The folder the gallery shows: its folder and picture tiles, and the thumbnails' decoding.</summary>
public sealed partial class GalleryWindow
{
    /// <summary>Shows a folder's subfolders and pictures in place of what was shown.</summary>
    public void ShowFolder(string folder)
    {
        ReleaseThumbnails();
        content?.Destroy();
        Folder = folder;
        where.Content = folder;
        // The ending separator is trimmed first, because the parent of "/home/" would come out as
        // "/home", the same folder. For "/" the parent is null, so the button is off.
        UpButton.Interactable = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder)) != null;
        Note.Content = "";

        content = scroll.Owner.AddChild("Content");
        content.Rect.AnchorMin = new Vector2(0, 0);
        content.Rect.AnchorMax = new Vector2(1, 0);
        content.Rect.Pivot = new Vector2(0.5f, 0);
        content.Rect.SizeDelta = new Vector2(0, 0);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(124, 124);
        grid.Spacing = new Vector2(8, 8);
        grid.Padding = Padding.All(4);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // The height follows the rows: five tiles make two rows, 2 × 124 + 8 spacing + 8 padding =
        // 264.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;

        var folders = GalleryImages.FoldersIn(folder);
        var folderTiles = new List<Button>();
        foreach (var sub in folders)
        {
            var (button, image, _) = Tile(content, "FolderTile", sub);
            image.Sprite = FolderPicture.Mark;
            image.Color = Color.White;
            var chosen = sub;
            button.OnClick.AddListener(() => ShowFolder(chosen));
            folderTiles.Add(button);
        }
        var paths = GalleryImages.InFolder(folder);
        var buttons = new List<Button>();
        var pictures = new List<Image>();
        var names = new List<Text>();
        foreach (var path in paths)
        {
            var (button, image, name) = Tile(content, "Thumbnail", path);
            var chosen = path;
            button.OnClick.AddListener(() => PickThumbnail(chosen));
            buttons.Add(button);
            pictures.Add(image);
            names.Add(name);
        }
        // Paths, Thumbnails, Pictures and Names run in parallel: one index means the same file in
        // each. New lists are made per folder, so a worker still running keeps its own.
        FolderPaths = folders;
        FolderTiles = folderTiles;
        Paths = paths;
        Thumbnails = buttons;
        Pictures = pictures;
        Names = names;
        // A folder that cannot be read also gives two empty lists, so it shows the same label as
        // an empty one.
        empty.Owner.SetActive(folders.Count == 0 && paths.Count == 0);
        LoadThumbnails(paths, pictures);
    }

    // One tile of the grid: a face to click, a picture and the entry's name, cut to the tile's width.
    private static (Button Button, Image Picture, Text Name) Tile(ScreenObject content, string kind, string path)
    {
        var cell = content.AddChild(kind);
        var face = cell.AddComponent<Image>();
        face.Color = new Color(0.95f, 0.93f, 0.95f);
        face.CornerRadius = 10;
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = face;
        var pictureObject = cell.AddChild("Picture");
        pictureObject.Rect.Stretch(6, 6, 6, 24);
        var image = pictureObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Clear until ShowThumbnail sets a sprite and turns it white; until then the tile shows
        // its face and name.
        image.Color = Color.Clear;
        var name = Label(cell, "Name", Path.GetFileName(path), 11, bold: false);
        name.RaycastTarget = false;
        OneLine(name);
        name.Rect.AnchorMin = new Vector2(0, 1);
        name.Rect.AnchorMax = new Vector2(1, 1);
        name.Rect.Pivot = new Vector2(0.5f, 1);
        // The width is the tile's less 8, so 116. The height of 18 plus the offset of 3 fits in
        // the 24 kept free beside the picture.
        name.Rect.SizeDelta = new Vector2(-8, 18);
        name.Rect.AnchoredPosition = new Vector2(0, -3);
        return (button, image, name);
    }

    // A label that keeps to one line of its rectangle and ends in an ellipsis when its text is longer.
    private static void OneLine(Text label)
    {
        label.Wrap = true;
        label.Overflow = TextOverflow.Ellipsis;
    }

    private void GoUp()
    {
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Folder));
        if (parent != null)
        {
            ShowFolder(parent);
        }
    }

    /// <summary>
    /// A picture still waiting for its decoding is not in unreadable yet, so it can be picked at
    /// once.
    /// </summary>
    private void PickThumbnail(string path)
    {
        if (unreadable.Contains(path))
        {
            Note.Content = $"{Path.GetFileName(path)} cannot be read as a picture.";
            return;
        }
        Finish(path);
    }

    // One worker decodes a folder's thumbnails one after the other, in order: a folder of large photos never has
    // more than one of them in memory at once. It stops as soon as another folder is shown or the window closes.
    private void LoadThumbnails(IReadOnlyList<string> paths, IReadOnlyList<Image> images)
    {
        var runtime = Runtime;
        // Raising the counter ends the previous worker's loop at its next check, even when the new
        // folder has no pictures.
        var generation = Interlocked.Increment(ref listing);
        var work = runtime.Services.Background.Begin();
        _ = Task.Run(() =>
        {
            using (work)
            {
                for (var i = 0; i < paths.Count && Volatile.Read(ref listing) == generation; i++)
                {
                    var (path, image) = (paths[i], images[i]);
                    var picture = GalleryImages.Load(path, ThumbnailSide, out var error);
                    runtime.Post(() => ShowThumbnail(path, image, picture, error));
                }
            }
        });
    }

    private void ShowThumbnail(string path, Image image, Picture? picture, string error)
    {
        // A decode under way when the folder changed still posts its result; with no tile left to
        // show it, the picture is released here.
        if (IsClosed || image.IsDestroyed)
        {
            picture?.Release();
            return;
        }
        if (picture == null)
        {
            unreadable.Add(path);
            Runtime.Log.Info($"The gallery shows {LogText.Outside(Path.GetFileName(path))} as broken: {error}.");
            image.Sprite = BrokenPicture.Mark;
        }
        else
        {
            // Only decoded pictures are listed for release; the shared broken mark stays out, as
            // other tiles use it.
            thumbnails.Add(picture);
            image.Sprite = Sprite.Whole(picture);
        }
        image.Color = Color.White;
    }

    private void ReleaseThumbnails()
    {
        foreach (var p in thumbnails)
        {
            p.Release();
        }
        // Emptied so that the next call does not release the same pictures twice.
        thumbnails.Clear();
    }
}
