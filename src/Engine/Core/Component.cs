namespace GameEngine;

/// <summary>
/// Behaviour attached to a <see cref="GameEngine.GameObject"/>. The runtime calls the hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the object is first active in the hierarchy. When a scene (or a template
/// copy) is built, every component of it is created before any of them is enabled or started.</item>
/// <item><see cref="OnEnabled"/>: right after creation, and each time the component becomes active and enabled again.</item>
/// <item><see cref="OnStart"/>: once, before the component's first frame or physics step.</item>
/// <item><see cref="OnPhysicsStep"/> every fixed step (0.02 s of game time) and <see cref="OnFrame"/> every frame, while
/// active and enabled; <see cref="OnTriggerEntered"/>/<see cref="OnTriggerLeft"/> after the physics world step.</item>
/// <item><see cref="OnDisabled"/>: when the object goes inactive, the component is disabled, or before destruction.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame in which <see cref="Runtime.Destroy(GameObject)"/> was called.</item>
/// </list>
/// An exception from any hook is logged with the object and component names; the loop goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;

    /// <summary>Disabled components get no frame, step or trigger hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Runtime.OnComponentEnabledChanged(this);
        }
    }

    public string Name => GameObject.Name;

    /// <summary>True once destruction has taken effect (end of frame); such a component counts as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal int Order;

    /// <summary>Active in the hierarchy and enabled: the state in which hooks run.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerEntered(Collider other) { }
    protected virtual void OnTriggerLeft(Collider other) { }
    /// <summary>Debug shapes, drawn only while the debug overlay is on.</summary>
    protected virtual void OnDebugDraw(IDebugDraw draw) { }


    // The runtime calls the hooks through these, so the hooks themselves stay protected.
    internal void InvokeCreated() => OnCreated();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeStart() => OnStart();
    internal void InvokeFrame() => OnFrame();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeDestroyed() => OnDestroyed();
    internal void InvokeTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void InvokeTriggerLeft(Collider other) => OnTriggerLeft(other);
    internal void InvokeDebugDraw(IDebugDraw draw) => OnDebugDraw(draw);
    internal void InvokeCopyFrom(Component source, TemplateCopy copy) => CopyFrom(source, copy);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; its first part runs at once, inside this call.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(RoutineHandle? handle) { if (handle is not null) Runtime.Routines.Stop(handle); }

    /// <summary>Copies authored state from a template's component; engine components with private state override it.</summary>
    protected virtual void CopyFrom(Component source, TemplateCopy copy) => copy.CopyPublicFields(source, this);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

public static class ComponentExtensions
{
    /// <summary>True for a live component or object: not null and not destroyed.</summary>
    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed;
    public static bool Exists(this GameObject? o) => o is not null && !o.IsDestroyed;
}
