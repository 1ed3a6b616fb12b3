using Wobble.Engine.UI;

namespace Wobble.Engine;

/// <summary>
/// A subsystem of the world (physics, UI events, tweens, cameras). The world makes the engine's
/// systems when it is made, in the one order stated in <see cref="World"/>. A system takes part in
/// a phase of the frame by implementing that phase's interface below; systems of one phase run in
/// that order.
/// </summary>
public interface IWorldSystem;

/// <summary>After the components' fixed updates of one step: the physics step and its reports.</summary>
public interface IFixedStepSystem : IWorldSystem
{
    void FixedStep(float fixedDeltaTime);
}

/// <summary>After the fixed steps: pointer events reach the UI.</summary>
public interface IPointerEventsSystem : IWorldSystem
{
    void PointerEvents();
}

/// <summary>After updates, delayed calls and routines.</summary>
public interface IAfterUpdateSystem : IWorldSystem
{
    void AfterUpdate(float deltaTime);
}

/// <summary>After late updates: the active virtual camera places the render camera.</summary>
public interface ICamerasSystem : IWorldSystem
{
    void Cameras(float deltaTime);
}

/// <summary>After end-of-frame removal.</summary>
public interface IEndOfFrameSystem : IWorldSystem
{
    void EndOfFrame();
}

/// <summary>At the start of the first frame in which the world's pause began or ended.</summary>
public interface IPauseChangedSystem : IWorldSystem
{
    void PauseChanged(bool paused);
}

/// <summary>
/// The scene: root nodes, every component's lifecycle, the frame loop and the world's services.
/// Hosts call <see cref="Step"/> once per frame; tests call it with exact frame times.
/// </summary>
public sealed class World
{
    // The current world is per thread, so tests on other threads each drive their own game. While
    // one thread alone makes and steps worlds (the game), reads take a plain static, as the
    // facades read it every frame and a thread-static read costs several times as much; other
    // threads (a reply task, a signal handler) then see that thread's world, as before.
    [ThreadStatic]
    private static World? _threadCurrent;
    private static World? _sharedCurrent;
    private static int _sharedThread;
    private static volatile bool _manyThreads;

    private static int _slotCount;

    private readonly List<Node> _roots = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Node> _destroyNodes = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<IWorldSystem> _systems = [];

    // Each phase walks only the systems that take part in it, so an idle phase costs nothing.
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<IPointerEventsSystem> _pointerSystems = [];
    private readonly List<IAfterUpdateSystem> _afterUpdateSystems = [];
    private readonly List<ICamerasSystem> _cameraSystems = [];
    private readonly List<IEndOfFrameSystem> _endOfFrameSystems = [];
    private readonly List<IPauseChangedSystem> _pauseSystems = [];
    private readonly List<Node> _removalWalk = [];
    private object?[] _slots = new object?[Math.Max(16, Volatile.Read(ref _slotCount))];
    private int _constructionDepth;
    private bool _hookListsDirty;
    private bool _pausedThisFrame;

    /// <summary>Counts moves of nodes that carry static colliders, so physics re-poses them only then.</summary>
    internal int StaticPoseChanges;

    /// <summary>Counts changes that may move or redraw UI (hierarchy, activity, UI placement and settings), so an unchanged UI skips its layout pass.</summary>
    internal int UiChanges;

    /// <summary>A fresh game: the engine's systems in their fixed order, and no state from any other world.</summary>
    public World()
    {
        Invoker = new Invoker(this);
        Coroutines = new CoroutineRunner(this);

        // The one order of the systems, written once. Within a fixed step: the components' fixed
        // updates move bodies, then physics steps and reports its contacts, then path followers
        // advance. Followers last, so a contact that stops a run (a trap sets the follower's speed
        // to 0) takes effect in the step that reported it, and the next step's fixed updates all
        // read the point this step ended on. After the updates: tweens move things, then particles
        // and sounds follow what moved. Cameras place the render camera after everything moved;
        // the UI layout runs before pointer events and again at the end of the frame. The scene's
        // list of drawables takes no phase; it only keeps cameras, lights, meshes and labels.
        AddSystem(new SceneDrawables());
        AddSystem(new PhysicsWorld());
        AddSystem(new PathFollowerSystem());
        AddSystem(new UiSystem());
        AddSystem(new EventSystem());
        AddSystem(new TweenRunner());
        AddSystem(new ParticleSimulator());
        AddSystem(new AudioSystem());
        AddSystem(new CameraBrain());
        SetCurrent(this);
    }

    /// <summary>
    /// The world that game code addresses through the static facades (Time, Input, new Node, the
    /// game's singletons and tables): the last one made or stepped on this thread.
    /// </summary>
    public static World Current
    {
        get => (_manyThreads ? _threadCurrent : _sharedCurrent) ?? NoWorld();
        set => SetCurrent(value);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static World NoWorld() => throw new InvalidOperationException("No world has been created.");

    private static void SetCurrent(World? world)
    {
        // Always kept per thread, so each thread's is right when a second thread turns up.
        _threadCurrent = world;
        if (_manyThreads)
        {
            return;
        }

        var thread = Environment.CurrentManagedThreadId;
        if (_sharedThread == 0)
        {
            _sharedThread = thread;
        }

        if (_sharedThread == thread)
        {
            _sharedCurrent = world;
        }
        else
        {
            _manyThreads = true;
        }
    }

    /// <summary>The current world, or none before the first one is made on this thread.</summary>
    public static World? CurrentOrNull => _manyThreads ? _threadCurrent : _sharedCurrent;

    /// <summary>The systems in their fixed order.</summary>
    public IReadOnlyList<IWorldSystem> Systems => _systems;

    public FrameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>This frame's game controller, read from <see cref="HostSeam.Gamepad"/> as the frame begins.</summary>
    public PadState Pad { get; } = new();

    /// <summary>What the host plugs in: the sound device, the font rasteriser and the game controller.</summary>
    public HostSeam Host { get; } = new();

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

    /// <summary>When set, each frame's logic time is split by phase, system and component type into it (a bench diagnostic).</summary>
    public FrameSplit? Split { get; set; }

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
        var previous = CurrentOrNull;
        SetCurrent(this);
        try
        {
            StepFrame(frameSeconds);
        }
        finally
        {
            SetCurrent(previous ?? this);
        }
    }

    // Systems are walked by index: one added during a phase joins the loop instead of breaking it.
    private void StepFrame(float frameSeconds)
    {
        // 1. Input: the host's raw pointer and key state becomes this frame's state. A pause asked
        // for during a frame begins with the next one, so no frame runs half paused.
        var split = Split;
        split?.Begin();
        if (Paused != _pausedThisFrame)
        {
            _pausedThisFrame = Paused;
            for (var i = 0; i < _pauseSystems.Count; i++)
            {
                _pauseSystems[i].PauseChanged(_pausedThisFrame);
                split?.Mark(_pauseSystems[i]);
            }
        }

        Clock.BeginFrame(frameSeconds, _pausedThisFrame);
        Input.Latch();
        Pad.Latch(Host.Gamepad);
        split?.Mark("input");

        // 2. First-frame calls of everything enabled since the last frame, in creation order.
        RunStarts();
        split?.Mark("starts");

        // 3. Fixed steps: as many as the accumulated time allows, capped.
        var steps = 0;
        var step = Clock.FixedDeltaTime;
        while (Clock.FixedAccumulator + 1e-6 >= step && steps < MaxFixedStepsPerFrame)
        {
            Clock.FixedAccumulator -= step;
            Clock.InFixedStep = true;
            CallEach(_fixedUpdaters, HookMask.FixedUpdate);
            for (var i = 0; i < _fixedSystems.Count; i++)
            {
                _fixedSystems[i].FixedStep(step);
                split?.Mark(_fixedSystems[i]);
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
        for (var i = 0; i < _pointerSystems.Count; i++)
        {
            _pointerSystems[i].PointerEvents();
            split?.Mark(_pointerSystems[i]);
        }

        // 5. Updates, in creation order.
        CallEach(_updaters, HookMask.Update);

        // 6. Delayed calls, routines, then tweens, so a tween started this frame moves this frame.
        if (!_pausedThisFrame)
        {
            Invoker.RunDue();
            split?.Mark("delayed calls");
            Coroutines.ResumeAll();
            split?.Mark("routines");
        }

        var dt = Clock.DeltaTime;
        for (var i = 0; i < _afterUpdateSystems.Count; i++)
        {
            _afterUpdateSystems[i].AfterUpdate(dt);
            split?.Mark(_afterUpdateSystems[i]);
        }

        // 7. Late updates (the view manager re-orders its layers here).
        CallEach(_lateUpdaters, HookMask.LateUpdate);

        // 8. Cameras follow what everything else has moved.
        for (var i = 0; i < _cameraSystems.Count; i++)
        {
            _cameraSystems[i].Cameras(dt);
            split?.Mark(_cameraSystems[i]);
        }

        // 9. Removal last in the step, because anything run before may expect the object to still
        // exist this frame. 10. Rendering is the host's, after this method returns: nothing removed is drawn.
        FlushDestroyed();
        split?.Mark("removal");
        for (var i = 0; i < _endOfFrameSystems.Count; i++)
        {
            _endOfFrameSystems[i].EndOfFrame();
            split?.Mark(_endOfFrameSystems[i]);
        }

        Clock.EndFrame();
        split?.Mark("clock");
    }

    /// <summary>The first enabled camera in scene order, or none.</summary>
    public Camera? FindMainCamera() => FindSystem<SceneDrawables>()?.MainCamera;

    // ---- systems ----

    /// <summary>The world's system of type <typeparamref name="T"/>; every world has the engine's.</summary>
    public T GetSystem<T>()
        where T : class, IWorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"This world has no {typeof(T).Name}: add it with AddSystem when the world is made.");
    }

    /// <summary>Adds a system after the engine's (a game's or a test's own); it joins every phase from the next one.</summary>
    public T AddSystem<T>(T system)
        where T : class, IWorldSystem
    {
        _systems.Add(system);

        // Each phase's interface, its own list: a system of several phases is in each of them once.
        if (system is IFixedStepSystem fixedStep)
        {
            _fixedSystems.Add(fixedStep);
        }

        if (system is IPointerEventsSystem pointer)
        {
            _pointerSystems.Add(pointer);
        }

        if (system is IAfterUpdateSystem afterUpdate)
        {
            _afterUpdateSystems.Add(afterUpdate);
        }

        if (system is ICamerasSystem cameras)
        {
            _cameraSystems.Add(cameras);
        }

        if (system is IEndOfFrameSystem endOfFrame)
        {
            _endOfFrameSystems.Add(endOfFrame);
        }

        if (system is IPauseChangedSystem pause)
        {
            _pauseSystems.Add(pause);
        }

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

    // ---- what one game owns ----

    /// <summary>
    /// This world's one <typeparamref name="T"/>, made the first time it is asked for: a game-wide
    /// table or service that lives exactly as long as this game. Static facades read it through
    /// <c>World.Current.Slot&lt;T&gt;()</c>, so a new world starts with a fresh one.
    /// </summary>
    public T Slot<T>()
        where T : class, new()
    {
        var i = SlotIndex<T>.Value;
        if (i >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        }

        return (T)(_slots[i] ??= new T());
    }

    /// <summary>This world's live singleton of type <typeparamref name="T"/>, or none.</summary>
    public T? Singleton<T>()
        where T : Component
    {
        var i = SlotIndex<Single<T>>.Value;
        return i < _slots.Length && _slots[i] is T { IsAlive: true } found ? found : null;
    }

    /// <summary>Makes <paramref name="component"/> this world's singleton of its type (a scene singleton calls it in Awake).</summary>
    public void SetSingleton<T>(T component)
        where T : Component
    {
        var i = SlotIndex<Single<T>>.Value;
        if (i >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        }

        _slots[i] = component;
    }

    /// <summary>The current world's live singleton of type <typeparamref name="T"/>; none without a world.</summary>
    public static T? FindSingleton<T>()
        where T : Component => CurrentOrNull?.Singleton<T>();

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
        var split = Split;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled && (!paused || c.UpdateWhilePaused))
            {
                Call(c, hook);
                split?.Mark(c.GetType(), HookName(hook));
            }
        }

        // What is left: the walk itself and the components it passed over.
        split?.Mark(HookName(hook));
    }

    private static string HookName(HookMask hook) => hook switch
    {
        HookMask.FixedUpdate => "FixedUpdate",
        HookMask.LateUpdate => "LateUpdate",
        _ => "Update",
    };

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
            Callbacks.Report(ex, c, hook);
        }
    }

    // One index per type across all worlds; each world keeps its own value at that index.
    private static class SlotIndex<T>
    {
        public static readonly int Value = Interlocked.Increment(ref _slotCount) - 1;
    }

    // A singleton's key, apart from any Slot<T> of the same type.
    private sealed class Single<T>;
}

/// <summary>A world system that wants to know its world when it is added.</summary>
public interface IWorldAware
{
    void Attach(World world);
}
