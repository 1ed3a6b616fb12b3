using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// A scene node: name, tag, layer, active flag, ordered children, a transform and components.
/// The engine is left-handed like the game's courses: x right, y up, z forward.
/// </summary>
public sealed class Node
{
    public const string Untagged = "Untagged";

    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World placement and activity, cached: reads far outnumber changes, and a read would
    // otherwise walk the whole parent chain. A dirty node's descendants are all dirty too.
    private bool _activeInHierarchy = true;
    private bool _worldDirty = true;
    private Matrix4x4 _worldMatrix;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    private Vector3 _worldPosition;

    /// <summary>Creates a root node in the current world.</summary>
    public Node(string name = "Node")
        : this(World.Current, name)
    {
    }

    public Node(World world, string name = "Node")
    {
        World = world;
        Name = name;
        world.AddRoot(this);
    }

    /// <summary>Creates a node under <paramref name="parent"/> keeping local placement at the origin.</summary>
    public Node(string name, Node parent)
        : this(parent.World, name)
    {
        SetParent(parent, worldPositionStays: false);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer number 0..31, used by ray-cast masks and cameras.</summary>
    public int Layer { get; set; }

    /// <summary>False once the node has been removed at the end of a frame.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from <see cref="Destroy"/> until the end-of-frame removal.</summary>
    public bool IsDestroying { get; private set; }

    /// <summary>Kept alive when the world unloads its scene content.</summary>
    public bool DontDestroyOnLoad { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public Node? Parent => _parent is { IsAlive: true } p ? p : null;

    // The parent the node hangs under, alive or not, as the hierarchy's own bookkeeping sees it.
    internal Node? ParentNode => _parent;

    public Node Root => _parent?.Root ?? this;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public Node GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? World.RootIndexOf(this);
        set
        {
            World.UiChanges++;
            if (_parent is null)
            {
                World.MoveRoot(this, value);
                return;
            }

            var siblings = _parent._children;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    // ---- hierarchy ----

    /// <summary>Moves the node under <paramref name="parent"/> (none: a root), as its last child.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Node '{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        var wasActive = ActiveInHierarchy;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (_parent is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = parent;
        if (parent is null)
        {
            World.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }

        MarkWorldDirty();
        RefreshActive();
        World.UiChanges++;

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        World.OnActiveChanged(this, wasActive);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActive();
        World.UiChanges++;
        World.OnActiveChanged(this, wasActive);
    }

    /// <summary>Finds a node by a path of direct child names separated by '/'.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>Copies this node with its subtree and components under <paramref name="parent"/>.</summary>
    public Node Clone(Node? parent = null) => NodeCloner.Clone(this, parent);

    /// <summary>Marks the node, its subtree and components for removal at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsAlive || IsDestroying)
        {
            return;
        }

        IsDestroying = true;
        World.QueueDestroy(this);
    }

    // ---- components ----

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Reflected.Members)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        World.UiChanges++;
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>The first component of type T on this node or a descendant, depth-first, this node first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All components of type T on this node and its descendants, depth-first, this node first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type T on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            if (n.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        World.UiChanges++;
    }

    internal void DetachForRemoval()
    {
        World.UiChanges++;
        if (_parent is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }

        MarkDead();
    }

    private void MarkDead()
    {
        IsAlive = false;
        foreach (var child in _children)
        {
            child.MarkDead();
        }
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
            NoteUiMove();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkWorldDirty();
            NoteUiMove();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
            NoteUiMove();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set
        {
            _localRotation = MathUtil.FromEulerDegrees(value);
            MarkWorldDirty();
            NoteUiMove();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }

        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(_parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }

        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _worldScale;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _worldMatrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns the node so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = MathUtil.LookRotation(target - Position, Vector3.UnitY);

    public override string ToString() => Name;

    /// <summary>Goes up each time the world placement goes stale after having been computed.</summary>
    internal int WorldVersion { get; private set; }

    /// <summary>Set while physics keeps a static collider's shape built from this node's placement.</summary>
    internal bool PosedStatic { get; set; }

    /// <summary>Computes the world placement now, so the next change on or above the node moves <see cref="WorldVersion"/>.</summary>
    internal void SettleWorld() => UpdateWorld();

    /// <summary>Set once a UI rectangle lays this node out: its moves then count as UI changes.</summary>
    internal bool LaidOutByUi { get; set; }

    private void NoteUiMove()
    {
        if (LaidOutByUi)
        {
            World.UiChanges++;
        }
    }

    private void MarkWorldDirty()
    {
        // Already dirty means the whole subtree is: nothing below can be clean under a dirty node.
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        WorldVersion++;
        if (PosedStatic)
        {
            World.StaticPoseChanges++;
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkWorldDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        if (_parent is null)
        {
            _worldMatrix = LocalMatrix;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
            _worldPosition = _localPosition;
        }
        else
        {
            // The same products as composing up the chain on every read, so the figures match exactly.
            _parent.UpdateWorld();
            _worldMatrix = LocalMatrix * _parent._worldMatrix;
            _worldRotation = _parent._worldRotation * _localRotation;
            _worldScale = _parent._worldScale * _localScale;
            _worldPosition = Vector3.Transform(_localPosition, _parent._worldMatrix);
        }

        _worldDirty = false;
    }

    private void RefreshActive()
    {
        var now = _activeSelf && (_parent?._activeInHierarchy ?? true);
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActive();
        }
    }

    private static float SafeDivide(float a, float b) => b == 0 ? a : a / b;
}
