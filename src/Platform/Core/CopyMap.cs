using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Dating.Platform;

/// <summary>
/// Maps the objects and components of an item template to those of its copy, so that references inside the
/// copied subtree point at the copy. A map is handed to components while their copy is made and is valid only then.
/// </summary>
public sealed class CopyMap
{
    // Maps larger than this are not kept for the next copy: clearing them would cost more than they save.
    private const int KeptCapacity = 1024;

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> PlansByType = new();
    private static readonly ConcurrentDictionary<Type, Func<object, CopyMap, object>> CallbackCopiers = new();

    // One map is reused from copy to copy on a thread (a copy made while another is being made gets its own).
    [ThreadStatic]
    private static CopyMap? spare;

    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> clones = [];

    private CopyMap()
    {
    }

    /// <summary>How the copy treats the value of one field, decided once per component type from the field's type.</summary>
    private enum FieldKind
    {
        /// <summary>A screen object or component: the copy's counterpart when it lies inside the template.</summary>
        Reference,

        /// <summary>A handler: rebound to the copy's component when its target lies inside the template.</summary>
        Handler,

        /// <summary>A handler list: copied, each handler rebound.</summary>
        Handlers,

        /// <summary>A handler list taking an argument: copied, each handler rebound.</summary>
        TypedHandlers,

        /// <summary>A field whose declared type allows several of the kinds above (arrays, lists, objects): looked at per value.</summary>
        Any,
    }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of an object or component of the template, or the value itself when it lies outside.</summary>
    public T Remap<T>(T value) where T : class
    {
        if (value is Delegate d)
        {
            return (T)(object)RemapDelegate(d);
        }
        return map.TryGetValue(value, out var copy) ? (T)copy : value;
    }

    private Delegate RemapDelegate(Delegate d)
    {
        if (d.HasSingleTarget)
        {
            return d.Target != null && map.TryGetValue(d.Target, out var newTarget)
                ? Delegate.CreateDelegate(d.GetType(), newTarget, d.Method)
                : d;
        }
        return Delegate.Combine(d.GetInvocationList().Select(RemapDelegate).ToArray())!;
    }

    /// <summary>Copies a template subtree under a parent (null: a root of the template's scene).</summary>
    internal static ScreenObject CopyTree(ScreenObject template, ScreenObject? parent)
    {
        var cm = spare ?? new CopyMap();
        spare = null;
        try
        {
            return cm.Copy(template, parent);
        }
        finally
        {
            if (cm.map.Count <= KeptCapacity)
            {
                cm.map.Clear();
                cm.clones.Clear();
                spare = cm;
            }
        }
    }

    private ScreenObject Copy(ScreenObject template, ScreenObject? parent)
    {
        var root = CloneStructure(template);
        for (var i = 0; i < clones.Count; i++)
        {
            RemapFields(clones[i].Copy);
        }
        for (var i = 0; i < clones.Count; i++)
        {
            var (original, copy) = clones[i];
            copy.OnCopied(original, this);
        }
        if (parent != null)
        {
            root.SetParent(parent);
        }
        else
        {
            template.Scene?.AddRoot(root);
        }
        // A copy made while its scene is being built wakes with the rest of the scene.
        var rt = root.Scene is { Building: false } scene ? scene.Runtime : null;
        if (rt != null)
        {
            for (var i = 0; i < clones.Count; i++)
            {
                rt.RegisterNew(clones[i].Copy);
            }
            rt.MarkChanged(root);
        }
        return root;
    }

    private ScreenObject CloneStructure(ScreenObject source)
    {
        var components = source.Components;
        var children = source.Children;
        var copy = new ScreenObject(source.Name, components.Count, children.Count);
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        copy.Rect.CopyFrom(source.Rect);
        map[source.Rect] = copy.Rect;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c == source.Rect)
            {
                continue;
            }
            var clone = c.CloneBare();
            copy.Attach(clone);
            map[c] = clone;
            clones.Add((c, clone));
        }
        for (var i = 0; i < children.Count; i++)
        {
            CloneStructure(children[i]).SetParent(copy);
        }
        return copy;
    }

    private void RemapFields(Component copy)
    {
        foreach (var (f, kind) in PlanOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null)
            {
                continue;
            }
            var remapped = kind switch
            {
                FieldKind.Reference => map.TryGetValue(value, out var c) ? c : value,
                FieldKind.Handler => RemapDelegate((Delegate)value),
                FieldKind.Handlers => ((Callback)value).CopyWith(this),
                FieldKind.TypedHandlers => CopyTypedCallback(value),
                _ => RemapValue(value),
            };
            if (!ReferenceEquals(remapped, value))
            {
                f.SetValue(copy, remapped);
            }
        }
    }

    private object RemapValue(object value)
    {
        switch (value)
        {
            case ScreenObject or Component or Delegate:
                return Remap(value);
            case Callback cb:
                return cb.CopyWith(this);
            case Array { Length: 0 }:
                // Nothing can be stored in an empty array: the copy may share it.
                return value;
            case Array array when !array.GetType().GetElementType()!.IsValueType:
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    if (arrayCopy.GetValue(i) is { } element)
                    {
                        arrayCopy.SetValue(RemapValue(element), i);
                    }
                }
                return arrayCopy;
            case Array valueArray:
                return valueArray.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var element in list)
                {
                    listCopy.Add(element == null ? null : RemapValue(element));
                }
                return listCopy;
            default:
                var type = value.GetType();
                return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Callback<>) ? CopyTypedCallback(value) : value;
        }
    }

    private object CopyTypedCallback(object callback) => CallbackCopiers.GetOrAdd(callback.GetType(), static t =>
        typeof(CopyMap).GetMethod(nameof(CopyCallback), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(t.GetGenericArguments()[0])
            .CreateDelegate<Func<object, CopyMap, object>>())(callback, this);

    private static object CopyCallback<T>(object callback, CopyMap map) => ((Callback<T>)callback).CopyWith(map);

    private static FieldPlan[] PlanOf(Type type) => PlansByType.GetOrAdd(type, static t =>
    {
        var plan = new List<FieldPlan>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (KindOf(f.FieldType) is { } kind)
                {
                    plan.Add(new FieldPlan(f, kind));
                }
            }
        }
        return [.. plan];
    });

    // A field of a value type, a string or a sealed class that is none of the kinds remapped or copied keeps its value
    // in the copy: it is not read at all.
    private static FieldKind? KindOf(Type t)
    {
        if (typeof(ScreenObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
        {
            return FieldKind.Reference;
        }
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
        {
            return FieldKind.Handler;
        }
        if (t == typeof(Callback))
        {
            return FieldKind.Handlers;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Callback<>))
        {
            return FieldKind.TypedHandlers;
        }
        if (t.IsValueType || t == typeof(string) || (t.IsSealed && !t.IsArray && !t.IsGenericType))
        {
            return null;
        }
        return FieldKind.Any;
    }
}
