/*
 * Guards the layering between the boat simulation and the user interface by reflection. Uses lists
 * the types that a class names in its fields, properties and method signatures, Unfold opens up
 * arrays and generics, and the test fails with the name of each member that mentions a widget.
 */
using System.Reflection;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Tests.Boat;

public sealed class BoatLayerTests
{
    private static readonly Type[] Widgets =
        [typeof(Canvas), typeof(CanvasGroup), typeof(Graphic), typeof(Selectable), typeof(RectTransform), typeof(PointerEventData), typeof(UISystem)];

    /// <summary>Every type a member of <paramref name="t"/> names: fields, properties, parameters and results, with their type arguments.</summary>
    private static IEnumerable<(string Member, Type Type)> Uses(Type t)
    {
        // DeclaredOnly leaves inherited members to the type that declares them.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var f in t.GetFields(all)) yield return (f.Name, f.FieldType);
        foreach (var p in t.GetProperties(all)) yield return (p.Name, p.PropertyType);
        foreach (var m in t.GetMethods(all))
        {
            yield return (m.Name, m.ReturnType);
            foreach (var a in m.GetParameters()) yield return ($"{m.Name}({a.Name})", a.ParameterType);
        }
    }

    /// <summary>
    /// Yields the type and whatever it is made of: List&lt;Text[]&gt; gives List&lt;Text[]&gt;,
    /// Text[] and Text.
    /// </summary>
    private static IEnumerable<Type> Unfold(Type t)
    {
        yield return t;
        if (t.HasElementType) foreach (var e in Unfold(t.GetElementType()!)) yield return e;
        foreach (var g in t.IsGenericType ? t.GetGenericArguments() : []) foreach (var e in Unfold(g)) yield return e;
    }

    [Fact]
    public void TheBoatSimulation_NamesNoUiWidget()
    {
        var boatTypes = typeof(player).Assembly.GetTypes().Where(t => t.Namespace == typeof(player).Namespace).ToList();
        // Proves the namespace filter found the boat types; an empty list would pass the check
        // below.
        Assert.Contains(typeof(Swimer), boatTypes);
        // IsAssignableFrom also catches types derived from a listed widget.
        var offending = boatTypes
            .SelectMany(t => Uses(t).Where(u => Unfold(u.Type).Any(x => Widgets.Any(w => w.IsAssignableFrom(x)))).Select(u => $"{t.Name}.{u.Member}"))
            .ToList();
        Assert.Empty(offending);
    }
}
