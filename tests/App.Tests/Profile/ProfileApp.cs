using Dating.App;
using Dating.Platform;
using Dating.Platform.Devices.Gallery;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Dating.Tests.Fixtures;
using SkiaSharp;

namespace Dating.App.Tests.Profile;

/// <summary>
/// The app on a test host for the own-profile flows: a stub list server with one person of each sex, a Pictures
/// folder of real picture files, and the desktop gallery over a staged system chooser (or none: the in-app gallery).
/// </summary>
internal sealed class ProfileApp : IAsyncDisposable
{
    private ProfileApp(StubListServer server, AppRun app)
    {
        Server = server;
        App = app;
        Pictures = Path.Combine(app.Host.DataDirectory, "Pictures");
        Directory.CreateDirectory(Pictures);
        // The first avatar's path lives for the whole run of the app; each test is a run of its own.
        RegistrationForm.myFirstAvatarPath = "";
    }

    public StubListServer Server { get; }

    public AppRun App { get; }

    public TestHost Host => App.Host;

    public IPreferences Prefs => Host.Prefs;

    public UI_Manager Ui => App.Ui;

    public string Pictures { get; }

    public StagedChooser? Chooser { get; private set; }

    public UserProfile Profile => MySettings.Instance!.myProfile!;

    public static async Task<ProfileApp> StartAsync()
    {
        var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, StubListServer.List("female", "w1", "w2"));
        server.Answers["/people/male"] = (200, StubListServer.List("male", "m1", "m2"));
        return new ProfileApp(server, AppRun.Create());
    }

    /// <summary>Stores a registered profile with photo paths, as a finished registration and saves leave it.</summary>
    public ProfileApp Registered(Sex gender, params string[] photos)
    {
        App.Registered(gender);
        for (var i = 0; i < photos.Length; i++)
        {
            Prefs.SetString("UserImage" + i, photos[i]);
        }
        return this;
    }

    /// <summary>The gallery over a staged system chooser that answers each pick with the next outcome.</summary>
    public ProfileApp WithChooser(params ChooserOutcome[] outcomes)
    {
        Chooser = new StagedChooser("staged", outcomes);
        Host.Services.Register<IGalleryPicker>(new DesktopGalleryPicker(Host.Runtime, new GalleryPickerOptions { PicturesFolder = Pictures }, [Chooser]));
        return this;
    }

    /// <summary>The gallery with no system chooser: picks go through the in-app gallery window.</summary>
    public ProfileApp WithInAppGallery()
    {
        Host.Services.Register<IGalleryPicker>(new DesktopGalleryPicker(Host.Runtime, new GalleryPickerOptions { PicturesFolder = Pictures }, []));
        return this;
    }

    /// <summary>Starts the app and steps until both lists are in and the own fields are filled.</summary>
    public ProfileApp Launch()
    {
        App.Launch(Server.FemaleUrl, Server.MaleUrl).UntilListsExamined();
        Host.Step();
        return this;
    }

    /// <summary>Writes a PNG of the given size into the Pictures folder and returns its path.</summary>
    public string Photo(string name, int width = 64, int height = 48)
    {
        var path = Path.Combine(Pictures, name);
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor((byte)(name.Length * 40), 90, 160));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>The shown object with the name (both forms have objects of the same names), else the first one.</summary>
    public ScreenObject Find(string name) =>
        Host.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy) ?? App.Find(name);

    public T Find<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    public void Click(string name) => Host.Click(Find(name));

    public void Click(Component c) => Host.Click(c);

    public void Type(InputField field, string text) => Host.Type(field, text);

    /// <summary>Empties an input as a user would (select all, delete) and types the text.</summary>
    public void Retype(InputField field, string text)
    {
        Host.Click(field);
        Host.Press(Key.A, KeyModifiers.Control);
        Host.Press(Key.Backspace);
        Host.Type(field, text);
    }

    /// <summary>Opens the settings window through the viewer's menu.</summary>
    public void OpenSettings()
    {
        Click("MenuButton");
        Click("SettingsItem");
    }

    /// <summary>Steps until the staged chooser's answer has been handled.</summary>
    public void UntilPicked()
    {
        var picker = (DesktopGalleryPicker)Host.Services.Get<IGalleryPicker>();
        Host.RunUntil(() => !picker.IsPicking, "the gallery pick to end");
        Host.Step();
    }

    /// <summary>The stored photo keys UserImage0 to UserImage(n - 1); null where a key is missing.</summary>
    public string?[] StoredPhotos(int n = 4) =>
        [.. Enumerable.Range(0, n).Select(i => Prefs.HasKey("UserImage" + i) ? Prefs.GetString("UserImage" + i) : null)];

    /// <summary>The pictures the strip's tiles show, by the file each came from (the pixel colour tells them apart).</summary>
    public List<Picture> TilePictures => [.. Profile.userProfileItems.Select(t => t.image.Sprite!.Texture)];

    /// <summary>How many add-photo slots are shown.</summary>
    public int ShownSlots => Ui.myContentViewInfo.Children.Count(c => c.Name == "AddPhoto" && c.ActiveSelf);

    public IEnumerable<string> LogTexts => Host.Logged.Lines.Select(l => l.Text);

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Server.DisposeAsync();
    }
}
