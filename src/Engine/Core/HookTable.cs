using System.Collections.Concurrent;
using System.Reflection;

namespace GameEngine;

/// <summary>Which components override the per-frame and per-step hooks, so the loop skips the rest cheaply.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Step)> Cache = new();

    public static bool HasFrame(Component c) => Get(c.GetType()).Frame;
    public static bool HasPhysicsStep(Component c) => Get(c.GetType()).Step;

    private static (bool Frame, bool Step) Get(Type t) => Cache.GetOrAdd(t, static t => (Overrides(t, "OnFrame"), Overrides(t, "OnPhysicsStep")));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Shared services by type (a device's services, settings, ...), registered by hosts and games and looked up by game code.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();
    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
