using System.Text.Json;
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.Desktop;

/// <summary>
/// Beside each screenshot, a JSON list of what is shown on it: every shown object with a text, an input field, a
/// button or a toggle, with its rectangle in window pixels and its state. The end-to-end tests find controls by
/// their text or name in it instead of by fixed coordinates.
/// </summary>
public static class ScreenDescription
{
    /// <summary>The description's file for a screenshot: the same name with ".json".</summary>
    public static string PathFor(string screenshot) => Path.ChangeExtension(screenshot, ".json");

    /// <summary>Writes the description of the loaded scenes for a screenshot just written (atomically).</summary>
    public static void Write(Runtime runtime, string screenshot)
    {
        try
        {
            AtomicFile.Write(PathFor(screenshot), stream =>
            {
                using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                json.WriteStartArray();
                foreach (var scene in runtime.Scenes.Loaded)
                {
                    foreach (var root in scene.Roots)
                    {
                        Describe(json, root, root.Name, EventSystem.For(runtime).FocusedControl);
                    }
                }
                json.WriteEndArray();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"The screen description for {LogText.Path(screenshot)} could not be written: {LogText.Message(e)}");
        }
    }

    private static void Describe(Utf8JsonWriter json, ScreenObject o, string path, Selectable? focused)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }
        var text = o.GetComponent<Text>();
        var field = o.GetComponent<InputField>();
        var button = o.GetComponent<Button>();
        var toggle = o.GetComponent<Toggle>();
        var canvas = o.GetComponentInParent<Canvas>();
        if ((text != null || field != null || button != null || toggle != null) && canvas != null)
        {
            var r = canvas.ToScreen(o.Rect.ComputedRect);
            json.WriteStartObject();
            json.WriteString("path", path);
            json.WriteString("name", o.Name);
            json.WriteString("kind", field != null ? "InputField" : button != null ? "Button" : toggle != null ? "Toggle" : "Text");
            json.WriteNumber("x", Round(r.X));
            json.WriteNumber("y", Round(r.Y));
            json.WriteNumber("width", Round(r.Width));
            json.WriteNumber("height", Round(r.Height));
            if (text != null)
            {
                json.WriteString("text", text.PlainText);
                json.WriteBoolean("whole", text.ShownWhole);
            }
            if (field != null)
            {
                json.WriteString("text", field.Text);
                json.WriteString("placeholder", field.Placeholder);
            }
            // A text whose links are stops is focused while one of its links is.
            Selectable? selectable = (Selectable?)button ?? (Selectable?)toggle ?? (Selectable?)field ?? o.GetComponent<TextLinks>();
            if (selectable is { } s)
            {
                json.WriteBoolean("interactable", s.Interactable);
                json.WriteBoolean("focused", s == focused);
            }
            if (toggle != null)
            {
                json.WriteBoolean("on", toggle.IsOn);
            }
            json.WriteEndObject();
        }
        foreach (var child in o.Children)
        {
            Describe(json, child, path + "/" + child.Name, focused);
        }
    }

    private static float Round(float v) => MathF.Round(v, 1);
}
