using System.Collections;

namespace Wobble.Engine;

/// <summary>
/// Behaviour attached to a node. Override only the hooks you need: the world calls a hook only on
/// component types that override it. Order of calls for one component: Awake (when its node is
/// first active), OnEnable, Start (next frame, before Update), then every frame FixedUpdate /
/// Update / LateUpdate, and OnDisable and OnDestroy at the end.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Reflected.Members)]
public abstract partial class Component
{
    private Node? _node;
    private bool _enabled = true;

    /// <summary>The node the component is on.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public World World => Node.World;

    public string Name => Node.Name;

    public string Tag => Node.Tag;

    /// <summary>False once the component or its node has been removed at the end of a frame.</summary>
    public bool IsAlive => !Removed && _node is { IsAlive: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            var was = IsActiveAndEnabled;
            _enabled = value;
            NoteUiChange();
            World.OnEnabledChanged(this, was);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && Awoken && Node.ActiveInHierarchy;

    // Lifecycle bookkeeping, owned by the world.
    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool DestroyQueued { get; set; }

    internal bool Removed { get; set; }

    internal HookMask Hooks { get; private set; }

    /// <summary>Place in the scene's list of drawables, or -1 when not in it.</summary>
    internal int DrawableSlot { get; set; } = -1;

    /// <summary>Tells the UI something it lays out or draws may have changed.</summary>
    internal void NoteUiChange()
    {
        if (_node is { } node)
        {
            node.World.UiChanges++;
        }
    }

    /// <summary>Whether <see cref="Update"/> and <see cref="LateUpdate"/> still run while the world is paused.</summary>
    protected internal virtual bool UpdateWhilePaused => false;

    internal void Attach(Node node)
    {
        if (_node is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_node.Name}'.");
        }

        _node = node;
        Hooks = HookTable.For(GetType());
    }

    /// <summary>Called once, when the component's node is active for the first time.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once, at the start of the first frame in which the component is enabled.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>Called every fixed step (0.02 s), before the physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    // ---- conveniences ----

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Node.GetComponentInParent<T>();

    /// <summary>Removes this component (not its node) at the end of the frame.</summary>
    public void Destroy() => World.QueueDestroy(this);

    // ---- delayed calls and routines ----

    /// <summary>Calls this component's own parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Invoker.Schedule(this, methodName, delay, -1f);

    /// <summary>
    /// Calls <paramref name="call"/>, a method of this component, after <paramref name="delay"/>
    /// seconds: the typed form of a delayed call, dropped with the component and cancelled by the
    /// method's name like one made by name.
    /// </summary>
    public void Invoke(Action call, float delay) => World.Invoker.Schedule(this, call, call.Method.Name, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Invoker.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels pending calls of one method, or of all methods when none is named.</summary>
    public void CancelInvoke(string? methodName = null) => World.Invoker.Cancel(this, methodName);

    public bool IsInvoking(string? methodName = null) => World.Invoker.IsPending(this, methodName);

    /// <summary>Starts a routine; it runs to its first yield at once, then resumes every frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            World.Coroutines.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {_node?.Name ?? "(none)"}";
}
