using Tmds.DBus.Protocol;

namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>One event for the accessibility bus: which object, what happened, and its details.</summary>
internal sealed record AtSpiSignal(string Path, string Interface, string Member, string Detail, int Detail1, int Detail2, VariantValue Data)
{
    public const string ObjectEvents = "org.a11y.atspi.Event.Object";
    public const string WindowEvents = "org.a11y.atspi.Event.Window";
    public const string FocusEvents = "org.a11y.atspi.Event.Focus";

    /// <summary>The signal as a message of the connection.</summary>
    public MessageBuffer Write(DBusConnection c)
    {
        var w = c.GetMessageWriter();
        w.WriteSignalHeader(null, Path, Interface, Member, "siiva{sv}");
        w.WriteString(Detail);
        w.WriteInt32(Detail1);
        w.WriteInt32(Detail2);
        w.WriteVariant(Data);
        w.WriteDictionaryEnd(w.WriteDictionaryStart());
        return w.CreateMessage();
    }
}
