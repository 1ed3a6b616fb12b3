namespace Wobble.Engine;

/// <summary>
/// A subsystem stepped by the world at fixed points of the frame (physics, UI events, tweens,
/// cameras). Systems of one phase run in the order they were added.
/// </summary>
public interface IWorldSystem
{
    /// <summary>After the components' fixed updates of one step: the physics step and its reports.</summary>
    void FixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>After the fixed steps: pointer events reach the UI.</summary>
    void PointerEvents()
    {
    }

    /// <summary>After updates, delayed calls and routines: tween steps.</summary>
    void AfterUpdate(float deltaTime)
    {
    }

    /// <summary>After late updates: the active virtual camera places the render camera.</summary>
    void Cameras(float deltaTime)
    {
    }

    /// <summary>After end-of-frame removal.</summary>
    void EndOfFrame()
    {
    }

    /// <summary>At the start of the first frame in which the world's pause began or ended.</summary>
    void PauseChanged(bool paused)
    {
    }
}

/// <summary>
/// The scene: root nodes, every component's lifecycle, the frame loop and the world's services.
/// Hosts call <see cref="Step"/> once per frame; tests call it with exact frame times.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<Node> _roots = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Node> _destroyNodes = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<IWorldSystem> _systems = [];
    private readonly List<Node> _removalWalk = [];
    private int _constructionDepth;
    private bool _hookListsDirty;
    private bool _pausedThisFrame;

    public World()
    {
        Invoker = new Invoker(this);
        Coroutines = new CoroutineRunner(this);
        _current = this;
    }

    /// <summary>The world that game code addresses through the static facades (Time, Input, new Node).</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("No world has been created.");
        set => _current = value;
    }

    public FrameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>Size of the drawing area in pixels; the host keeps it current.</summary>
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>
    /// Stops the game's clock from the next frame on: no fixed steps (physics, path followers), no
    /// delayed calls or routines, tweens and particles standing still (their frame time is 0),
    /// sounds held where they are, and updates only for components that run while paused (the UI
    /// that offers to resume). Real time goes on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Whether the window has the input focus and is not minimised; the host keeps it current.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The number of fixed steps the last frame ran.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>The most fixed steps one frame may run, so a slow machine does not fall further behind.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    internal Invoker Invoker { get; }

    internal CoroutineRunner Coroutines { get; }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/>.</summary>
    public void Step(float frameSeconds)
    {
        var previous = _current;
        _current = this;
        try
        {
            StepFrame(frameSeconds);
        }
        finally
        {
            _current = previous ?? this;
        }
    }

    // Systems are walked by index: one created during a phase (the first follower of a level
    // loaded from a click) joins the loop instead of breaking it.
    private void StepFrame(float frameSeconds)
    {
        // 1. Input: the host's raw pointer and key state becomes this frame's state. A pause asked
        // for during a frame begins with the next one, so no frame runs half paused.
        if (Paused != _pausedThisFrame)
        {
            _pausedThisFrame = Paused;
            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i].PauseChanged(_pausedThisFrame);
            }
        }

        Clock.BeginFrame(frameSeconds, _pausedThisFrame);
        Input.Latch();

        // 2. First-frame calls of everything enabled since the last frame, in creation order.
        RunStarts();

        // 3. Fixed steps: as many as the accumulated time allows, capped.
        var steps = 0;
        var step = Clock.FixedDeltaTime;
        while (Clock.FixedAccumulator + 1e-6 >= step && steps < MaxFixedStepsPerFrame)
        {
            Clock.FixedAccumulator -= step;
            Clock.InFixedStep = true;
            CallEach(_fixedUpdaters, HookMask.FixedUpdate);
            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i].FixedStep(step);
            }

            Clock.InFixedStep = false;
            Clock.AdvanceFixed();
            steps++;
        }

        if (steps == MaxFixedStepsPerFrame && Clock.FixedAccumulator >= step)
        {
            // Drop the debt we could not pay, or the next frames would only catch up.
            Clock.FixedAccumulator %= step;
        }

        LastFixedSteps = steps;

        // 4. Pointer events reach the UI before the frame's updates read any state they change.
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].PointerEvents();
        }

        // 5. Updates, in creation order.
        CallEach(_updaters, HookMask.Update);

        // 6. Delayed calls, routines, then tweens, so a tween started this frame moves this frame.
        if (!_pausedThisFrame)
        {
            Invoker.RunDue();
            Coroutines.ResumeAll();
        }

        var dt = Clock.DeltaTime;
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].AfterUpdate(dt);
        }

        // 7. Late updates (the view manager re-orders its layers here).
        CallEach(_lateUpdaters, HookMask.LateUpdate);

        // 8. Cameras follow what everything else has moved.
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Cameras(dt);
        }

        // 9. Rendering is the host's, after this method returns.
        // 10. Removal last, because anything run before may expect the object to still exist this frame.
        FlushDestroyed();
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].EndOfFrame();
        }

        Clock.EndFrame();
    }

    /// <summary>The first enabled camera in scene order, or none.</summary>
    public Camera? FindMainCamera()
    {
        foreach (var root in _roots)
        {
            if (root.GetComponentInChildren<Camera>() is { Enabled: true } camera)
            {
                return camera;
            }
        }

        return null;
    }

    // ---- systems ----

    public T GetSystem<T>()
        where T : class, IWorldSystem, new()
    {
        foreach (var s in _systems)
        {
            if (s is T found)
            {
                return found;
            }
        }

        var system = new T();
        _systems.Add(system);
        if (system is IWorldAware aware)
        {
            aware.Attach(this);
        }

        return system;
    }

    public T? FindSystem<T>()
        where T : class, IWorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T found)
            {
                return found;
            }
        }

        return null;
    }

    // ---- construction of whole subtrees ----

    /// <summary>
    /// Builds a subtree (a template copy) with creation calls held back, then runs them for the
    /// whole subtree at once, parents before children, before returning its root.
    /// </summary>
    public Node Construct(Func<Node> build)
    {
        Node root;
        _constructionDepth++;
        try
        {
            root = build();
        }
        finally
        {
            _constructionDepth--;
        }

        if (_constructionDepth == 0)
        {
            Activate(root);
        }

        return root;
    }

    // ---- lifecycle, called by nodes and components ----

    internal void AddRoot(Node node) => _roots.Add(node);

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal int RootIndexOf(Node node) => _roots.IndexOf(node);

    internal void MoveRoot(Node node, int index)
    {
        _roots.Remove(node);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), node);
    }

    internal void OnComponentAdded(Component c)
    {
        if ((c.Hooks & HookMask.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((c.Hooks & HookMask.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }

        if ((c.Hooks & HookMask.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }

        if (_constructionDepth == 0 && c.Node.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    internal void OnActiveChanged(Node node, bool wasActive)
    {
        var now = node.ActiveInHierarchy;
        if (now == wasActive || _constructionDepth > 0)
        {
            return;
        }

        if (now)
        {
            Activate(node);
        }
        else
        {
            Deactivate(node);
        }
    }

    internal void OnEnabledChanged(Component c, bool wasActiveAndEnabled)
    {
        if (!c.Awoken || !c.Node.ActiveInHierarchy || !c.IsAlive)
        {
            return;
        }

        if (c.Enabled && !wasActiveAndEnabled)
        {
            Enable(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, HookMask.OnDisable);
        }
    }

    internal void QueueDestroy(Node node) => _destroyNodes.Add(node);

    internal void QueueDestroy(Component c)
    {
        if (c.DestroyQueued || !c.IsAlive)
        {
            return;
        }

        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Runs a callback, logging instead of throwing, so one faulty component cannot stop the frame.</summary>
    internal static void Guard(Action action, object owner, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{ex.GetType().Name} in {owner}.{what}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    private void Activate(Node root)
    {
        // Parents before children, each node's components in order; a node made inactive by an
        // earlier creation call is skipped with its subtree.
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < root.Components.Count; i++)
        {
            var c = root.Components[i];
            if (c.IsAlive && !c.DestroyQueued)
            {
                Wake(c);
            }

            if (!root.ActiveInHierarchy)
            {
                return;
            }
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            Activate(root.GetChild(i));
        }
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, HookMask.Awake);
        }

        if (c.Enabled && !c.EnabledCalled && c.IsAlive && c.Node.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        Call(c, HookMask.OnEnable);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(Node node)
    {
        // Recursive and by index: an OnDisable may deactivate or destroy other nodes meanwhile.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Coroutines.StopAll(c);
                Call(c, HookMask.OnDisable);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Deactivate(node.GetChild(i));
        }
    }

    private void RunStarts()
    {
        // Components enabled by a Start call join this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Started || !c.IsAlive)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                // Disabled again before its first frame: it starts when next enabled.
                c.StartQueued = false;
                continue;
            }

            c.Started = true;
            c.StartQueued = false;
            Call(c, HookMask.Start);
        }

        _startQueue.Clear();
    }

    private void CallEach(List<Component> list, HookMask hook)
    {
        // Index up to the count at the start: components added during the pass wait for the next frame.
        var count = list.Count;
        var paused = _pausedThisFrame;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled && (!paused || c.UpdateWhilePaused))
            {
                Call(c, hook);
            }
        }
    }

    private void FlushDestroyed()
    {
        // OnDestroy may destroy more; keep going until nothing is queued.
        while (_destroyNodes.Count > 0 || _destroyComponents.Count > 0)
        {
            for (var i = 0; i < _destroyComponents.Count; i++)
            {
                RemoveComponent(_destroyComponents[i]);
            }

            _destroyComponents.Clear();

            for (var i = 0; i < _destroyNodes.Count; i++)
            {
                var node = _destroyNodes[i];
                if (!node.IsAlive)
                {
                    continue;
                }

                _removalWalk.Clear();
                CollectPostOrder(node, _removalWalk);

                // Children first, as they entered last.
                for (var j = 0; j < _removalWalk.Count; j++)
                {
                    var n = _removalWalk[j];
                    for (var k = n.Components.Count - 1; k >= 0; k--)
                    {
                        RemoveComponent(n.Components[k], detach: false);
                    }
                }

                _removalWalk.Clear();
                node.DetachForRemoval();
            }

            _destroyNodes.Clear();
        }

        if (_hookListsDirty)
        {
            _hookListsDirty = false;
            _updaters.RemoveAll(static c => c.Removed);
            _fixedUpdaters.RemoveAll(static c => c.Removed);
            _lateUpdaters.RemoveAll(static c => c.Removed);
        }
    }

    private void RemoveComponent(Component c, bool detach = true)
    {
        if (c.Removed)
        {
            return;
        }

        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, HookMask.OnDisable);
        }

        if (c.Awoken)
        {
            Call(c, HookMask.OnDestroy);
        }

        c.Removed = true;
        Invoker.Cancel(c, null);
        Coroutines.StopAll(c);
        _hookListsDirty = true;
        if (detach)
        {
            c.Node.RemoveComponent(c);
        }
    }

    private static void CollectPostOrder(Node node, List<Node> into)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectPostOrder(node.GetChild(i), into);
        }

        into.Add(node);
    }

    private static void Call(Component c, HookMask hook)
    {
        if ((c.Hooks & hook) == 0)
        {
            return;
        }

        try
        {
            switch (hook)
            {
                case HookMask.Awake: c.Awake(); break;
                case HookMask.OnEnable: c.OnEnable(); break;
                case HookMask.OnDisable: c.OnDisable(); break;
                case HookMask.Start: c.Start(); break;
                case HookMask.Update: c.Update(); break;
                case HookMask.FixedUpdate: c.FixedUpdate(); break;
                case HookMask.LateUpdate: c.LateUpdate(); break;
                case HookMask.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{ex.GetType().Name} in {c}.{hook}: {ex.Message}\n{ex.StackTrace}");
        }
    }
}

/// <summary>A world system that wants to know its world when it is added.</summary>
public interface IWorldAware
{
    void Attach(World world);
}
