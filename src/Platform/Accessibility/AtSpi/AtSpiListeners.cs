using System.Text;

namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>
/// The events assistive technology listens for, as the registry tells them ("object:state-changed:focused",
/// "object:", "focus:", ...), so that only those are sent. Filled from the bus's thread, read on the user-interface
/// thread.
/// </summary>
internal sealed class AtSpiListeners
{
    private readonly Lock gate = new();
    private readonly List<(string Bus, string[] Event)> listening = [];

    /// <summary>True while anyone listens for any event.</summary>
    public bool Any
    {
        get
        {
            lock (gate)
            {
                return listening.Count > 0;
            }
        }
    }

    /// <summary>A client started listening for an event (a prefix of category, name and detail).</summary>
    public void Add(string bus, string eventName)
    {
        lock (gate)
        {
            listening.Add((bus, Parts(eventName)));
        }
    }

    /// <summary>A client stopped listening for an event it had asked for.</summary>
    public void Remove(string bus, string eventName)
    {
        var parts = Parts(eventName);
        lock (gate)
        {
            var at = listening.FindIndex(l => l.Bus == bus && l.Event.SequenceEqual(parts));
            if (at >= 0)
            {
                listening.RemoveAt(at);
            }
        }
    }

    /// <summary>True when someone listens for the signal's event or for a kind of event it belongs to.</summary>
    public bool Wants(AtSpiSignal signal)
    {
        var parts = Parts(EventName(signal));
        lock (gate)
        {
            return listening.Exists(l => Covers(l.Event, parts));
        }
    }

    /// <summary>The signal's event as listeners name it: "object:state-changed:focused", "window:create:", "focus:focus:".</summary>
    public static string EventName(AtSpiSignal signal)
    {
        var category = signal.Interface[(signal.Interface.LastIndexOf('.') + 1)..];
        return $"{category.ToLowerInvariant()}:{Dashed(signal.Member)}:{signal.Detail}";
    }

    // A listener's event covers ours when each part it gives is ours; a part left out or empty takes any.
    private static bool Covers(string[] listener, string[] ours)
    {
        for (var i = 0; i < listener.Length; i++)
        {
            if (listener[i].Length > 0 && (i >= ours.Length || listener[i] != ours[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static string[] Parts(string eventName) => eventName.ToLowerInvariant().Replace("-", "", StringComparison.Ordinal).Split(':');

    // StateChanged -> state-changed, as the bus's event names spell members.
    private static string Dashed(string member)
    {
        var b = new StringBuilder(member.Length + 4);
        foreach (var ch in member)
        {
            if (char.IsUpper(ch) && b.Length > 0)
            {
                b.Append('-');
            }
            b.Append(char.ToLowerInvariant(ch));
        }
        return b.ToString();
    }
}
