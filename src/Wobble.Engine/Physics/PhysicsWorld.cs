using System.Numerics;
using System.Runtime.InteropServices;

namespace Wobble.Engine;

/// <summary>
/// The world's physics: moves bodies, pushes dynamic bodies out of solids, tracks contacts and
/// trigger overlaps, and reports them. Runs once per fixed step, after the components' FixedUpdate.
/// </summary>
/// <remarks>
/// One step: bodies take their pending moves and turns, and velocities take gravity, forces and
/// drag; every enabled collider's world shape is brought up to date (a static one only when it
/// or something above it changed); a sort-and-sweep along the most spread-out axis, started only
/// from colliders on bodies, finds nearby pairs (dynamic bodies' boxes stretched over this step's
/// travel);
/// solid contacts push overlapping dynamic bodies out and limit their velocity so they close a
/// gap but never pass into a solid (with friction); then bodies move by their velocity, trigger
/// overlaps are tested where everything ended up, and the step's reports go out. Because contacts
/// act on velocity before anything moves, a body at rest on a surface does not move at all.
///
/// Report order within a step: by pair, the pair of the earlier-created collider first, then by
/// the other collider's creation order. Within a pair an end (collision exit, trigger exit) comes
/// before a begin or continue, so a collider turned trigger reports its collision exit before
/// the trigger enter. Each report goes to the earlier-created collider's side first; on one
/// side, to the components of the collider's node in order, then to those of its body's node.
/// A report is dropped if either collider was disabled or destroyed by an earlier report's
/// handler; a collider that is disabled or destroyed ends its contacts without reports.
/// </remarks>
public sealed class PhysicsWorld : IFixedStepSystem
{
    // Room for a course's colliders from the start; past it, the working arrays grow when a
    // collider joins (a course loading), never in the step or the ray cast that first needs them.
    private const int InitialColliders = 256;

    private static readonly Comparison<PhysicsEvent> EventOrder = CompareEvents;
    private static readonly Comparison<Candidate> SweepOrder = CompareSweep;

    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = new(InitialColliders);
    private readonly List<Candidate> _candidates = new(64);
    private readonly Dictionary<long, Pair> _pairs = new(64);
    private readonly List<long> _ended = new(16);
    private readonly List<PhysicsEvent> _events = new(64);
    private Collider[] _sorted = new Collider[InitialColliders];
    private float[] _keys = new float[InitialColliders];
    private int _sortedCount;
    private bool _membershipChanged = true;
    private int _axis = -1;
    private int _stamp;
    private float _maxExtent;

    // Static colliders as of the last full preparation: their centres' sums and largest box, and
    // the change counts that say whether any of them may have moved since.
    private readonly List<Collider> _moving = new(InitialColliders);
    private Vector3 _staticSum;
    private Vector3 _staticSumSq;
    private Vector3 _staticExtent;
    private bool _staticValid;
    private int _seenBodyVersion = -1;
    private int _seenStaticChanges = -1;
    private int _bodyVersion;
    private int _registrations;
    private World? _world;

    // The ray-cast index: static colliders by the low end of their shape along one axis, rebuilt
    // only when one of them moved, changed, came or went; colliders on bodies are kept aside.
    private Collider[] _query = new Collider[InitialColliders];
    private float[] _queryKeys = new float[InitialColliders];
    private int _queryCount;
    private int _queryAxis;
    private float _queryExtent;
    private int _queryStaticChanges = -1;
    private int _queryBodies = -1;
    private readonly List<Collider> _queryMoving = new(InitialColliders);
    private bool _queryMembershipChanged = true;
    private bool _queryStale;

    /// <summary>Acceleration of dynamic bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solid shapes closer than this count as touching, so a resting contact does not flicker.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Friction coefficient of every solid contact: resting bodies do not slide on gentle slopes.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Enabled colliders on active nodes.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Ongoing solid contacts and trigger overlaps.</summary>
    public int PairCount => _pairs.Count;

    void IFixedStepSystem.FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds and delivers its reports.</summary>
    public void Step(float dt)
    {
        // A world with no physics in it (every world has this system) steps for free.
        if (dt <= 0f || (_bodies.Count == 0 && _colliders.Count == 0 && _pairs.Count == 0))
        {
            return;
        }

        _stamp++;
        Integrate(dt);
        Prepare(dt);
        FindCandidates();
        Collide(dt);
        Advance(dt);
        Overlap();
        CollectEnds();

        // The step's own work, apart from the handlers the reports call.
        _world?.Split?.Mark(this);
        Dispatch();
    }

    // ---- queries ----

    /// <summary>
    /// Casts a ray against the colliders whose node layer is in <paramref name="layerMask"/>;
    /// true with the nearest hit within <paramref name="maxDistance"/>. Triggers are skipped unless
    /// <paramref name="hitTriggers"/>; a collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        var lengthSq = direction.LengthSquared();
        if (lengthSq < 1e-12f || !(maxDistance >= 0f))
        {
            return false;
        }

        var dir = direction / MathF.Sqrt(lengthSq);
        var best = maxDistance;
        var found = false;
        var bestOrder = int.MaxValue;
        UpdateQueryIndex();

        // Only colliders whose span along the index axis meets the ray's can be hit.
        var axis = _queryAxis;
        var far = new Vector3(Reach(origin.X, dir.X, maxDistance), Reach(origin.Y, dir.Y, maxDistance), Reach(origin.Z, dir.Z, maxDistance));
        var rayMin = Vector3.Min(origin, far);
        var rayMax = Vector3.Max(origin, far);
        var low = Narrowphase.Get(rayMin, axis);
        var high = Narrowphase.Get(rayMax, axis);
        var ray = new Ray(origin, dir, rayMin, rayMax, layerMask, hitTriggers);
        for (var i = FirstAtOrAbove(_queryKeys, _queryCount, low - _queryExtent); i < _queryCount && _queryKeys[i] <= high; i++)
        {
            Try(_query[i], ray, ref best, ref bestOrder, ref found, ref hit);
        }

        // Colliders on bodies move all the time: posed as they are now, each tested.
        for (var i = 0; i < _queryMoving.Count; i++)
        {
            var c = _queryMoving[i];
            if (c.Registered)
            {
                Pose(c);
                Try(c, ray, ref best, ref bestOrder, ref found, ref hit);
            }
        }

        return found;
    }

    private static void Try(Collider c, in Ray ray, ref float best, ref int bestOrder, ref bool found, ref RaycastHit hit)
    {
        // The box first: it is on the collider, the layer is one step away on its node.
        ref readonly var shape = ref c.Shape;
        if (!(shape.Max.X >= ray.Min.X && shape.Min.X <= ray.Max.X && shape.Max.Y >= ray.Min.Y && shape.Min.Y <= ray.Max.Y
            && shape.Max.Z >= ray.Min.Z && shape.Min.Z <= ray.Max.Z))
        {
            return;
        }

        if ((ray.LayerMask & (1 << c.Node.Layer)) == 0 || (c.IsTrigger && !ray.HitTriggers))
        {
            return;
        }

        // Nearest wins; at equal distances the earlier-registered collider, as a plain scan would.
        if (RayTests.Cast(shape, ray.Origin, ray.Direction, best, out var t, out var point, out var normal)
            && (!found || t < best || (t == best && c.Order < bestOrder)))
        {
            found = true;
            best = t;
            bestOrder = c.Order;
            hit = new RaycastHit { Point = point, Normal = normal, Distance = t, Collider = c };
        }
    }

    private readonly record struct Ray(Vector3 Origin, Vector3 Direction, Vector3 Min, Vector3 Max, int LayerMask, bool HitTriggers);

    // An endless ray reaches infinity only along the axes it moves on.
    private static float Reach(float from, float direction, float distance) => direction == 0f ? from : from + (direction * distance);

    private static int FirstAtOrAbove(float[] keys, int count, float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid] < value)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>
    /// Brings the ray-cast index of static colliders up to date when one of them moved, changed,
    /// came or went, or the bodies changed; colliders on bodies are kept aside and posed per cast.
    /// </summary>
    private void UpdateQueryIndex()
    {
        if (!_queryMembershipChanged && !_queryStale && _bodyVersion == _queryBodies
            && (_world?.StaticPoseChanges ?? 0) == _queryStaticChanges)
        {
            return;
        }

        // The same static colliders as last time: re-key them in the order they had.
        var sameSet = !_queryMembershipChanged && _bodyVersion == _queryBodies;
        for (var i = 0; sameSet && i < _queryCount; i++)
        {
            Pose(_query[i]);
            sameSet = _query[i].Body is null;
        }

        var count = _queryCount;
        if (!sameSet)
        {
            if (_query.Length < _colliders.Count)
            {
                var size = Math.Max(_colliders.Count, _query.Length * 2);
                _query = new Collider[size];
                _queryKeys = new float[size];
            }

            count = 0;
            _queryMoving.Clear();
            var sum = Vector3.Zero;
            var sumSq = Vector3.Zero;
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                Pose(c);
                if (c.Body is not null)
                {
                    _queryMoving.Add(c);
                    continue;
                }

                _query[count++] = c;
                var centre = c.Shape.Center;
                sum += centre;
                sumSq += centre * centre;
            }

            Array.Clear(_query, count, _query.Length - count);
            _queryCount = count;
            if (count > 0)
            {
                var mean = sum / count;
                var variance = (sumSq / count) - (mean * mean);
                _queryAxis = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
            }
        }

        var extent = 0f;
        for (var i = 0; i < count; i++)
        {
            ref readonly var shape = ref _query[i].Shape;
            _queryKeys[i] = Narrowphase.Get(shape.Min, _queryAxis);
            extent = MathF.Max(extent, Narrowphase.Get(shape.Max, _queryAxis) - _queryKeys[i]);
        }

        _queryExtent = extent;
        SortByKey(_queryKeys, _query, count, full: !sameSet);
        _queryMembershipChanged = false;
        _queryStale = false;
        _queryBodies = _bodyVersion;
        _queryStaticChanges = _world?.StaticPoseChanges ?? 0;
    }

    /// <summary>Rebuilds a collider's body and world shape when its node, its settings or the bodies changed.</summary>
    private void Pose(Collider c)
    {
        var node = c.Node;
        if (c.PosedVersion == node.WorldVersion && c.PosedBodies == _bodyVersion)
        {
            return;
        }

        var body = NodePose.BodyOf(node);
        c.Body = body is { Registered: true } ? body : null;
        c.BuildShape(NodePose.Of(node), out c.Shape);
        node.SettleWorld();
        node.PosedStatic = c.Body is null;
        c.PosedVersion = node.WorldVersion;
        c.PosedBodies = _bodyVersion;
    }

    private static void SortByKey(float[] keys, Collider[] items, int count, bool full)
    {
        if (full)
        {
            Array.Sort(keys, items, 0, count);
            return;
        }

        // Things move little between steps: insertion sort is about linear on nearly sorted keys.
        for (var i = 1; i < count; i++)
        {
            var key = keys[i];
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }

            keys[j + 1] = key;
            items[j + 1] = item;
        }
    }

    // ---- membership, called by components ----

    /// <summary>A collider's shape settings changed: its shape and the indexes are rebuilt before next use.</summary>
    internal void OnShapeChanged()
    {
        _queryStale = true;
        _staticValid = false;
    }

    internal void Add(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        c.Generation++;
        c.Order = _registrations++;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        if (_query.Length < _colliders.Capacity)
        {
            var size = _colliders.Capacity;
            _query = new Collider[size];
            _queryKeys = new float[size];
            _sorted = new Collider[size];
            _keys = new float[size];
            _moving.Capacity = Math.Max(_moving.Capacity, size);
            _queryMoving.Capacity = Math.Max(_queryMoving.Capacity, size);
        }

        _membershipChanged = true;
        _queryMembershipChanged = true;
        _world ??= c.World;
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        // A new generation: its pairs are dropped without reports.
        c.Registered = false;
        c.Generation++;
        var last = _colliders[^1];
        _colliders[c.Slot] = last;
        last.Slot = c.Slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        _membershipChanged = true;
        _queryMembershipChanged = true;
    }

    internal void Add(Rigidbody body)
    {
        if (!body.Registered)
        {
            body.Registered = true;
            body.Slot = _bodies.Count;
            _bodies.Add(body);
            _bodyVersion++;
        }
    }

    internal void Remove(Rigidbody body)
    {
        if (body.Registered)
        {
            body.Registered = false;
            var last = _bodies[^1];
            _bodies[body.Slot] = last;
            last.Slot = body.Slot;
            _bodies.RemoveAt(_bodies.Count - 1);
            _bodyVersion++;
        }
    }

    // ---- the step ----

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var node = body.Node;
            if (body.IsKinematic)
            {
                body.StepVelocity = Vector3.Zero;
                if (body.HasMoveTarget)
                {
                    body.StepVelocity = (body.MoveTarget - node.Position) / dt;
                    node.Position = body.MoveTarget;
                }

                if (body.HasRotationTarget)
                {
                    node.Rotation = body.RotationTarget;
                }
            }
            else
            {
                IntegrateDynamic(body, node, gravity, dt);
            }

            body.HasMoveTarget = false;
            body.HasRotationTarget = false;
            body.Acceleration = Vector3.Zero;
            body.VelocityChange = Vector3.Zero;
        }
    }

    private static void IntegrateDynamic(Rigidbody body, Node node, Vector3 gravity, float dt)
    {
        var constraints = body.Constraints;
        var v = body.Velocity + body.VelocityChange + ((body.Acceleration + (body.UseGravity ? gravity : Vector3.Zero)) * dt);
        v *= MathF.Max(0f, 1f - (body.Drag * dt));
        v = FreezePosition(constraints, v);
        body.Velocity = v;
        if (body.HasMoveTarget)
        {
            node.Position = body.MoveTarget;
        }

        var w = body.AngularVelocity;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            w.X = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            w.Y = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            w.Z = 0f;
        }

        w *= MathF.Max(0f, 1f - (body.AngularDrag * dt));
        body.AngularVelocity = w;
        var speed = w.Length();
        if (speed > 1e-9f || body.HasRotationTarget)
        {
            var rotation = body.HasRotationTarget ? body.RotationTarget : node.Rotation;
            if (speed > 1e-9f)
            {
                rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * rotation);
            }

            node.Rotation = rotation;
        }
    }

    private void Prepare(float dt)
    {
        if (!PrepareMoving(dt))
        {
            PrepareAll(dt);
        }
    }

    /// <summary>
    /// The usual step on a course: no static collider moved, changed or came or went, so only the
    /// colliders on bodies are posed and put back in order. False when the whole set must be redone.
    /// </summary>
    private bool PrepareMoving(float dt)
    {
        if (_membershipChanged || !_staticValid || _bodyVersion != _seenBodyVersion
            || (_world?.StaticPoseChanges ?? 0) != _seenStaticChanges)
        {
            return false;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Colliders.Clear();
        }

        var sum = _staticSum;
        var sumSq = _staticSumSq;
        for (var i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            Pose(c);
            if (c.Body is null)
            {
                // Left its body (moved out from under it): it is static now.
                return false;
            }

            Broaden(c, dt);
            var centre = c.Shape.Center;
            sum += centre;
            sumSq += centre * centre;
        }

        var axis = ChooseAxis(sum, sumSq);
        if (axis != _axis)
        {
            return false;
        }

        var n = _sortedCount;
        var extent = Narrowphase.Get(_staticExtent, axis);
        for (var k = 0; k < _moving.Count; k++)
        {
            var c = _moving[k];
            var key = Narrowphase.Get(c.BroadMin, axis);
            extent = MathF.Max(extent, Narrowphase.Get(c.BroadMax, axis) - key);

            // Slide it to its new place; what it passes moves over by one.
            var i = c.SortedIndex;
            while (i > 0 && _keys[i - 1] > key)
            {
                Shift(i - 1, i);
                i--;
            }

            while (i < n - 1 && _keys[i + 1] < key)
            {
                Shift(i + 1, i);
                i++;
            }

            _sorted[i] = c;
            _keys[i] = key;
            c.SortedIndex = i;
        }

        _maxExtent = extent;
        return true;
    }

    private void Shift(int from, int to)
    {
        _sorted[to] = _sorted[from];
        _keys[to] = _keys[from];
        _sorted[to].SortedIndex = to;
    }

    private void PrepareAll(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Colliders.Clear();
        }

        _moving.Clear();
        var staticSum = Vector3.Zero;
        var staticSumSq = Vector3.Zero;
        var staticExtent = Vector3.Zero;
        var movingSum = Vector3.Zero;
        var movingSumSq = Vector3.Zero;
        var count = _colliders.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _colliders[i];
            Pose(c);
            Broaden(c, dt);
            var centre = c.Shape.Center;
            if (c.Body is null)
            {
                staticSum += centre;
                staticSumSq += centre * centre;
                staticExtent = Vector3.Max(staticExtent, c.BroadMax - c.BroadMin);
            }
            else
            {
                _moving.Add(c);
                movingSum += centre;
                movingSumSq += centre * centre;
            }
        }

        _staticSum = staticSum;
        _staticSumSq = staticSumSq;
        _staticExtent = staticExtent;
        _staticValid = true;
        _seenBodyVersion = _bodyVersion;
        _seenStaticChanges = _world?.StaticPoseChanges ?? 0;

        var fullSort = false;
        if (_membershipChanged)
        {
            if (_sorted.Length < count)
            {
                var size = Math.Max(count, _sorted.Length * 2);
                _sorted = new Collider[size];
                _keys = new float[size];
            }

            Array.Clear(_sorted);
            _colliders.CopyTo(_sorted);
            _sortedCount = count;
            _membershipChanged = false;
            fullSort = true;
        }

        var axis = ChooseAxis(staticSum + movingSum, staticSumSq + movingSumSq);
        if (axis != _axis)
        {
            _axis = axis;
            fullSort = true;
        }

        var extent = 0f;
        for (var i = 0; i < count; i++)
        {
            var c = _sorted[i];
            _keys[i] = Narrowphase.Get(c.BroadMin, axis);
            extent = MathF.Max(extent, Narrowphase.Get(c.BroadMax, axis) - _keys[i]);
        }

        _maxExtent = extent;
        SortByKey(_keys, _sorted, count, fullSort);
        for (var i = 0; i < count; i++)
        {
            _sorted[i].SortedIndex = i;
        }
    }

    /// <summary>The collider's box for the sweep: its shape's, stretched over a dynamic body's travel this step.</summary>
    private static void Broaden(Collider c, float dt)
    {
        c.BroadMin = c.Shape.Min;
        c.BroadMax = c.Shape.Max;
        c.Body?.Colliders.Add(c);
        if (c.Body is { IsKinematic: false } moving)
        {
            var travel = moving.Velocity * dt;
            c.BroadMin += Vector3.Min(travel, Vector3.Zero);
            c.BroadMax += Vector3.Max(travel, Vector3.Zero);
        }
    }

    /// <summary>The axis along which the colliders' centres spread most, with some stickiness.</summary>
    private int ChooseAxis(Vector3 sum, Vector3 sumSq)
    {
        var n = _sortedCount;
        if (n < 2)
        {
            return _axis < 0 ? 0 : _axis;
        }

        var mean = sum / n;
        var variance = (sumSq / n) - (mean * mean);
        var best = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
        if (_axis >= 0 && Narrowphase.Get(variance, best) < Narrowphase.Get(variance, _axis) * 1.25f)
        {
            return _axis;
        }

        return best;
    }

    private void FindCandidates()
    {
        // Two static colliders never interact, so the sweep starts only from colliders on a body:
        // forward over what starts before it ends, back over static ones that reach it. The pairs
        // are then put in the order a sweep over every collider would find them.
        _candidates.Clear();
        var n = _sortedCount;
        var axis = _axis;
        var m = ContactOffset;
        for (var b = 0; b < _bodies.Count; b++)
        {
            var colliders = _bodies[b].Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                var a = colliders[k];
                var i = a.SortedIndex;
                var end = Narrowphase.Get(a.BroadMax, axis) + m;
                for (var j = i + 1; j < n && _keys[j] <= end; j++)
                {
                    AddCandidate(i, j, m);
                }

                var start = _keys[i];
                var reach = start - _maxExtent - m;
                for (var j = i - 1; j >= 0 && _keys[j] >= reach; j--)
                {
                    var other = _sorted[j];
                    if (other.Body is null && start <= Narrowphase.Get(other.BroadMax, axis) + m)
                    {
                        AddCandidate(j, i, m);
                    }
                }
            }
        }

        if (_candidates.Count > 1)
        {
            CollectionsMarshal.AsSpan(_candidates).Sort(SweepOrder);
        }
    }

    private void AddCandidate(int i, int j, float m)
    {
        var a = _sorted[i];
        var b = _sorted[j];
        if (MayInteract(a, b) && BoundsOverlap(a, b, m))
        {
            _candidates.Add(a.Id < b.Id ? new Candidate(a, b, i, j) : new Candidate(b, a, i, j));
        }
    }

    private static bool MayInteract(Collider a, Collider b)
    {
        var ba = a.Body;
        var bb = b.Body;
        if (ba == bb)
        {
            // Both static, or parts of one body.
            return false;
        }

        if (a.IsTrigger || b.IsTrigger)
        {
            return true;
        }

        return ba is { IsKinematic: false } || bb is { IsKinematic: false };
    }

    private static bool BoundsOverlap(Collider a, Collider b, float m) =>
        a.BroadMin.X <= b.BroadMax.X + m && b.BroadMin.X <= a.BroadMax.X + m
        && a.BroadMin.Y <= b.BroadMax.Y + m && b.BroadMin.Y <= a.BroadMax.Y + m
        && a.BroadMin.Z <= b.BroadMax.Z + m && b.BroadMin.Z <= a.BroadMax.Z + m;

    /// <summary>Solid contacts, before anything moves by its velocity.</summary>
    private void Collide(float dt)
    {
        for (var i = 0; i < _candidates.Count; i++)
        {
            var (a, b, _, _) = _candidates[i];
            if (a.IsTrigger || b.IsTrigger)
            {
                continue;
            }

            var relative = VelocityOf(b.Body) - VelocityOf(a.Body);

            // Look as far ahead as the two close in on each other this step.
            var reach = ContactOffset + (relative.Length() * dt);
            if (!Narrowphase.Test(a.Shape, b.Shape, reach, out var contact))
            {
                continue;
            }

            var gap = Resolve(a, b, contact, dt);
            if (gap <= ContactOffset)
            {
                Touch(a, b, trigger: false, contact, relative);
            }
        }
    }

    /// <summary>
    /// Pushes overlapping dynamic sides apart and limits their approach to the gap between them.
    /// Returns the gap that remains after this step's travel.
    /// </summary>
    private float Resolve(Collider a, Collider b, in ContactInfo contact, float dt)
    {
        var ba = a.Body;
        var bb = b.Body;
        var wa = ba is { IsKinematic: false } ? ba.InverseMass : 0f;
        var wb = bb is { IsKinematic: false } ? bb.InverseMass : 0f;
        var sum = wa + wb;
        var n = contact.Normal;
        var gap = -contact.Depth;
        if (sum <= 0f)
        {
            return gap + (Vector3.Dot(VelocityOf(ba) - VelocityOf(bb), n) * dt);
        }

        var fa = wa / sum;
        var fb = wb / sum;
        if (gap < 0f)
        {
            if (fa > 0f)
            {
                Displace(ba!, n * (-gap * fa));
            }

            if (fb > 0f)
            {
                Displace(bb!, n * (gap * fb));
            }

            gap = 0f;
        }

        var rel = VelocityOf(ba) - VelocityOf(bb);
        var vn = Vector3.Dot(rel, n);
        var allowed = -gap / dt;
        if (vn >= allowed)
        {
            return gap + (vn * dt);
        }

        // No bounce; friction takes off tangential speed up to its share of the normal change.
        var push = allowed - vn;
        var tangent = rel - (n * vn);
        var tangentSpeed = tangent.Length();
        var maxFriction = Friction * push;
        var friction = tangentSpeed <= maxFriction ? -tangent : tangent * (-maxFriction / tangentSpeed);
        var change = (n * push) + friction;
        if (fa > 0f)
        {
            ba!.Velocity = FreezePosition(ba.Constraints, ba.Velocity + (change * fa));
        }

        if (fb > 0f)
        {
            bb!.Velocity = FreezePosition(bb.Constraints, bb.Velocity - (change * fb));
        }

        return 0f;
    }

    /// <summary>Dynamic bodies move by their (contact-limited) velocity.</summary>
    private void Advance(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsKinematic && body.Velocity != Vector3.Zero)
            {
                Displace(body, body.Velocity * dt);
            }
        }
    }

    /// <summary>Trigger overlaps, where everything ended up this step.</summary>
    private void Overlap()
    {
        for (var i = 0; i < _candidates.Count; i++)
        {
            var (a, b, _, _) = _candidates[i];
            if ((a.IsTrigger || b.IsTrigger)
                && Narrowphase.Test(a.Shape, b.Shape, 0f, out var overlap) && overlap.Depth >= 0f)
            {
                Touch(a, b, trigger: true, overlap, VelocityOf(b.Body) - VelocityOf(a.Body));
            }
        }
    }

    private static void Displace(Rigidbody body, Vector3 delta)
    {
        delta = FreezePosition(body.Constraints, delta);
        if (delta == Vector3.Zero)
        {
            return;
        }

        body.Node.Position += delta;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].Shape.Translate(delta);
        }
    }

    private static Vector3 VelocityOf(Rigidbody? body) =>
        body is null ? Vector3.Zero : body.IsKinematic ? body.StepVelocity : body.Velocity;

    private static Vector3 FreezePosition(RigidbodyConstraints constraints, Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePosition) == 0)
        {
            return v;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            v.Z = 0f;
        }

        return v;
    }

    // ---- contact bookkeeping ----

    private void Touch(Collider a, Collider b, bool trigger, in ContactInfo contact, Vector3 relative)
    {
        var key = ((long)a.Id << 32) | (uint)b.Id;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var exists);
        var fresh = !exists || pair.GenA != a.Generation || pair.GenB != b.Generation;
        if (!fresh && pair.Trigger != trigger)
        {
            // Solid turned trigger or back: the old kind of contact ends first.
            Emit(key, pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair);
            fresh = true;
        }

        pair.A = a;
        pair.B = b;
        pair.GenA = a.Generation;
        pair.GenB = b.Generation;
        pair.Trigger = trigger;
        pair.Stamp = _stamp;
        pair.Point = contact.Point;
        pair.Normal = contact.Normal;
        pair.Separation = -contact.Depth;
        pair.Relative = relative;
        if (fresh)
        {
            Emit(key, trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, pair);
        }
        else if (!trigger)
        {
            Emit(key, EventKind.CollisionStay, pair);
        }
    }

    private void CollectEnds()
    {
        _ended.Clear();
        foreach (var entry in _pairs)
        {
            var pair = entry.Value;
            if (pair.Stamp == _stamp)
            {
                continue;
            }

            _ended.Add(entry.Key);
            if (IsCurrent(pair.A, pair.GenA) && IsCurrent(pair.B, pair.GenB))
            {
                Emit(entry.Key, pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair);
            }
        }

        for (var i = 0; i < _ended.Count; i++)
        {
            _pairs.Remove(_ended[i]);
        }
    }

    private static bool IsCurrent(Collider c, int generation) => c.Registered && c.Generation == generation;

    private void Emit(long key, EventKind kind, in Pair pair) =>
        _events.Add(new PhysicsEvent
        {
            Key = key,
            Kind = kind,
            A = pair.A,
            B = pair.B,
            GenA = pair.GenA,
            GenB = pair.GenB,
            Point = pair.Point,
            Normal = pair.Normal,
            Separation = pair.Separation,
            Relative = pair.Relative,
        });

    private static int CompareEvents(PhysicsEvent x, PhysicsEvent y)
    {
        var byPair = x.Key.CompareTo(y.Key);
        return byPair != 0 ? byPair : IsEnd(x.Kind).CompareTo(IsEnd(y.Kind)) * -1;
    }

    private static string ContactHookName(EventKind kind) => kind switch
    {
        EventKind.CollisionEnter => "OnCollisionEnter",
        EventKind.CollisionStay => "OnCollisionStay",
        EventKind.CollisionExit => "OnCollisionExit",
        EventKind.TriggerEnter => "OnTriggerEnter",
        _ => "OnTriggerExit",
    };

    private static bool IsEnd(EventKind kind) => kind is EventKind.CollisionExit or EventKind.TriggerExit;

    // ---- reports ----

    private void Dispatch()
    {
        if (_events.Count == 0)
        {
            return;
        }

        CollectionsMarshal.AsSpan(_events).Sort(EventOrder);
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!IsCurrent(e.A, e.GenA) || !IsCurrent(e.B, e.GenB))
            {
                continue;
            }

            Deliver(e.A, e.B, e, e.Normal, -e.Relative);
            Deliver(e.B, e.A, e, -e.Normal, e.Relative);
        }

        _events.Clear();
    }

    private void Deliver(Collider self, Collider other, in PhysicsEvent e, Vector3 normal, Vector3 relative)
    {
        var collision = new Collision(other, other.Body, e.Point, normal, e.Separation, relative);
        var node = self.Node;
        DeliverTo(node, e.Kind, collision, other);
        var bodyNode = self.Body?.Node;
        if (bodyNode is not null && bodyNode != node)
        {
            DeliverTo(bodyNode, e.Kind, collision, other);
        }
    }

    private void DeliverTo(Node node, EventKind kind, in Collision collision, Collider other)
    {
        var mask = kind switch
        {
            EventKind.CollisionEnter => HookMask.OnCollisionEnter,
            EventKind.CollisionStay => HookMask.OnCollisionStay,
            EventKind.CollisionExit => HookMask.OnCollisionExit,
            EventKind.TriggerEnter => HookMask.OnTriggerEnter,
            _ => HookMask.OnTriggerExit,
        };
        var components = node.Components;

        // Up to the count at the start: components added by a handler wait for the next report.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & mask) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: c.OnCollisionEnter(collision); break;
                    case EventKind.CollisionStay: c.OnCollisionStay(collision); break;
                    case EventKind.CollisionExit: c.OnCollisionExit(collision); break;
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Callbacks.Report(ex, c, mask);
            }

            _world?.Split?.Mark(c.GetType(), ContactHookName(kind));
        }
    }

    private enum EventKind : byte
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>A pair that may touch, with the two places in the sweep order that found it.</summary>
    private readonly record struct Candidate(Collider A, Collider B, int I, int J);

    private static int CompareSweep(Candidate x, Candidate y) => x.I != y.I ? x.I.CompareTo(y.I) : x.J.CompareTo(y.J);

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public int GenA;
        public int GenB;
        public bool Trigger;
        public int Stamp;
        public Vector3 Point;
        public Vector3 Normal;
        public float Separation;
        public Vector3 Relative;
    }

    private struct PhysicsEvent
    {
        public long Key;
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public int GenA;
        public int GenB;
        public Vector3 Point;
        public Vector3 Normal;
        public float Separation;
        public Vector3 Relative;
    }
}
