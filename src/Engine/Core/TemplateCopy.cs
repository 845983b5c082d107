/*
 * Copying runs in two passes, so that references between parts of the template work in whatever
 * order the parts are made. Copy first has CopyObject build the whole hierarchy, recording each
 * source object and component with its counterpart in _map, then calls InvokeCopyFrom on each pair
 * to bring the values over. CopyPublicFields and Remap look references up in _map, so their
 * results are complete only once the first pass has ended.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace GameEngine;

/// <summary>Marks a non-public field as authored: a template copy carries its value over like a public field's.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>
/// Copies a template hierarchy. Components are made fresh (their constructors run) and then receive the
/// template's authored values: public fields and [Authored] fields of plain types, assets (shared), and references
/// to objects and components (pointed into the copy when they are inside the template), including lists and arrays of those.
/// </summary>
public sealed class TemplateCopy
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Runtime _runtime;
    /// <summary>
    /// Keyed by identity, so a type that overrides Equals cannot make two distinct components share
    /// an entry.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal TemplateCopy(Runtime runtime) { _runtime = runtime; }

    internal GameObject Copy(GameObject template, Transform? parent)
    {
        var pairs = new List<(Component From, Component To)>();
        var root = CopyObject(template, parent, pairs);
        // A root component may refer to a child made after it, so no values are copied until the
        // whole tree is mapped.
        foreach (var (from, to) in pairs) to.InvokeCopyFrom(from, this);
        foreach (var (_, to) in pairs) if (to is not Transform) _runtime.OnComponentAdded(to);
        return root;
    }

    private GameObject CopyObject(GameObject src, Transform? parent, List<(Component, Component)> pairs)
    {
        var dst = _runtime.CreateObject(src.Name, parent, src.Transform is RectTransform);
        dst.Tag = src.Tag;
        if (!src.ActiveSelf) dst.SetActive(false);
        _map[src] = dst;
        _map[src.Transform] = dst.Transform;
        pairs.Add((src.Transform, dst.Transform));
        foreach (var c in src.Components)
        {
            // CreateObject has already supplied the transform, which is paired above. A destroyed
            // component gets no map entry, so a reference to it is carried over unchanged.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.GameObject = dst;
            copy.Enabled = c.Enabled;
            dst.AddComponentSilently(copy);
            _map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children) CopyObject(child.GameObject, dst.Transform, pairs);
        return dst;
    }

    /// <summary>The copy of an object or component inside the template, or the reference itself when it lies outside.</summary>
    public T Remap<T>(T value) where T : class => value is not null && _map.TryGetValue(value, out var m) ? (T)m : value!;

    /// <summary>
    /// Both arguments must be of the same type, as the fields are looked up on the source's type
    /// and set on the target.
    /// </summary>
    public void CopyPublicFields(Component from, Component to)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var v = f.GetValue(from);
            // When conversion fails, the field keeps what the constructor gave it.
            if (TryConvert(v, f.FieldType, out var converted)) f.SetValue(to, converted);
        }
    }

    private bool TryConvert(object? v, Type type, out object? result)
    {
        result = null;
        // A null in the template counts as a value and overwrites what the constructor assigned.
        if (v is null) return IsCopyable(type);
        switch (v)
        {
            case GameObject or Component: result = _map.TryGetValue(v, out var m) ? m : v; return true;
            case IAsset or string: result = v; return true;
        }
        var t = v.GetType();
        // Structs are copied whole; references inside them are not remapped.
        if (t.IsValueType) { result = v; return true; }
        if (t.IsArray && IsCopyable(t.GetElementType()!))
        {
            var src = (Array)v;
            var arr = Array.CreateInstance(t.GetElementType()!, src.Length);
            // With the template's root as source, { root, null, outsider } becomes a new array {
            // copied root, null, outsider }.
            for (int i = 0; i < src.Length; i++) { TryConvert(src.GetValue(i), t.GetElementType()!, out var e); arr.SetValue(e, i); }
            result = arr; return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsCopyable(t.GetGenericArguments()[0]))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var e in (IList)v) { TryConvert(e, t.GetGenericArguments()[0], out var c); list.Add(c); }
            result = list; return true;
        }
        return false;
    }

    /// <summary>
    /// Recursive, so List&lt;GameObject[]&gt; passes through list, array and element, while a
    /// Dictionary does not.
    /// </summary>
    private static bool IsCopyable(Type t) =>
        t.IsValueType || t == typeof(string) || typeof(IAsset).IsAssignableFrom(t) ||
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) ||
        (t.IsArray && IsCopyable(t.GetElementType()!)) ||
        (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsCopyable(t.GetGenericArguments()[0]));

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection omits a base class's private fields, so each level is read separately. The
        // walk stops before Component, whose Enabled and GameObject are set in CopyObject.
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))) && IsCopyable(f.FieldType)) list.Add(f);
        return list.ToArray();
    });
}
