using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Dating.Platform;

/// <summary>
/// Maps the objects and components of an item template to those of its copy, so that references inside the
/// copied subtree point at the copy.
/// </summary>
public sealed class CopyMap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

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
        var list = d.GetInvocationList();
        if (list.Length > 1)
        {
            return Delegate.Combine(list.Select(RemapDelegate).ToArray())!;
        }
        if (d.Target != null && map.TryGetValue(d.Target, out var newTarget))
        {
            return Delegate.CreateDelegate(d.GetType(), newTarget, d.Method);
        }
        return d;
    }

    /// <summary>Copies a template subtree under a parent (null: a root of the template's scene).</summary>
    internal static ScreenObject CopyTree(ScreenObject template, ScreenObject? parent)
    {
        var cm = new CopyMap();
        var clones = new List<(Component Original, Component Copy)>();
        var root = CloneStructure(template, cm, clones);
        foreach (var (original, copy) in clones)
        {
            cm.RemapFields(copy);
        }
        foreach (var (original, copy) in clones)
        {
            copy.OnCopied(original, cm);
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
            foreach (var (_, copy) in clones)
            {
                rt.RegisterNew(copy);
            }
            rt.MarkChanged();
        }
        return root;
    }

    private static ScreenObject CloneStructure(ScreenObject source, CopyMap cm, List<(Component, Component)> clones)
    {
        var copy = new ScreenObject(source.Name);
        copy.SetActive(source.ActiveSelf);
        cm.Add(source, copy);
        copy.Rect.CopyFrom(source.Rect);
        cm.Add(source.Rect, copy.Rect);
        foreach (var c in source.Components)
        {
            if (c == source.Rect)
            {
                continue;
            }
            var clone = c.CloneBare();
            copy.Attach(clone);
            cm.Add(c, clone);
            clones.Add((c, clone));
        }
        foreach (var child in source.Children)
        {
            var childCopy = CloneStructure(child, cm, clones);
            childCopy.SetParent(copy);
        }
        return copy;
    }

    private void RemapFields(Component copy)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null)
            {
                continue;
            }
            var remapped = RemapValue(value);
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
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Callback<>))
                {
                    var method = type.GetMethod(nameof(Callback.CopyWith), BindingFlags.Instance | BindingFlags.NonPublic)!;
                    return method.Invoke(value, [this])!;
                }
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (MayRemap(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    });

    // A field of a value type, a string or a sealed class that is none of the kinds remapped or copied above keeps its
    // value in the copy: it need not be read at all.
    private static bool MayRemap(Type t) =>
        !(t.IsValueType || t == typeof(string)
            || (t.IsSealed && !t.IsArray && !t.IsGenericType && !typeof(Delegate).IsAssignableFrom(t) && !typeof(Callback).IsAssignableFrom(t)
                && !typeof(ScreenObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t)));
}
