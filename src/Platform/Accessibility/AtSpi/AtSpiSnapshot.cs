using System.Runtime.CompilerServices;
using Dating.Platform.Ui;

namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>
/// One taken accessibility tree with the object path of every node. A screen object keeps its path for as long as
/// it lives, so a client that holds a reference still finds the same control in later trees. Read on any thread.
/// </summary>
internal sealed class AtSpiSnapshot
{
    public const string Prefix = "/org/a11y/atspi/accessible/";
    public const string RootPath = Prefix + "root";
    public const string FramePath = Prefix + "frame";

    private readonly Dictionary<string, AccessibleNode> byPath = [];
    private readonly Dictionary<AccessibleNode, string> pathOf = [];

    private AtSpiSnapshot(AccessibleNode root, (int X, int Y) origin)
    {
        Root = root;
        Origin = origin;
    }

    /// <summary>The application node.</summary>
    public AccessibleNode Root { get; }

    /// <summary>Where the window's top-left corner lies on the screen.</summary>
    public (int X, int Y) Origin { get; }

    /// <summary>The node with the keyboard focus, or null.</summary>
    public AccessibleNode? Focused { get; private set; }

    /// <summary>Every node with its path.</summary>
    public IEnumerable<KeyValuePair<string, AccessibleNode>> Nodes => byPath;

    /// <summary>Gives each node of a taken tree its path; the ids live beside the screen objects.</summary>
    public static AtSpiSnapshot Of(AccessibleNode root, (int X, int Y) origin, Paths paths)
    {
        var s = new AtSpiSnapshot(root, origin);
        foreach (var n in root.Walk())
        {
            var path = n.Role == AccessibleRole.Application ? RootPath : n.Role == AccessibleRole.Frame && n.Target == null ? FramePath : paths.Of(n.Target!, n.Link);
            s.byPath[path] = n;
            s.pathOf[n] = path;
            if (n.Has(AccessibleStates.Focused))
            {
                s.Focused = n;
            }
        }
        return s;
    }

    /// <summary>The node at a path, or null when the path names nothing shown now.</summary>
    public AccessibleNode? Find(string path) => byPath.GetValueOrDefault(path);

    /// <summary>The path of a node of this tree.</summary>
    public string PathOf(AccessibleNode node) => pathOf[node];

    /// <summary>Ids for screen objects, handed out on the user-interface thread and kept until the object goes.</summary>
    internal sealed class Paths
    {
        private readonly ConditionalWeakTable<ScreenObject, string> ids = new();
        private int next;

        /// <summary>The object's path, or for one of the links of its text, the object's path with the link's index.</summary>
        public string Of(ScreenObject o, int link = -1)
        {
            var path = ids.GetValue(o, _ => Prefix + (++next).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return link < 0 ? path : path + "_" + link.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
