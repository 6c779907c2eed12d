using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// The world's physics: every live collider, the casts and overlap tests against them,
/// collisions switched off between pairs of colliders, rigid bodies and trigger volumes.
/// Reach it through <c>world.Physics</c>.
/// <para>
/// Casts report only surfaces they enter from outside: a ray or a sphere that starts
/// inside (or, for a sphere, overlapping) a collider does not hit that collider, so a sight
/// ray from inside a character's own capsule sees past it. Triggers are skipped unless a
/// query asks for them. A query given a <c>caster</c> skips that collider and every
/// collider whose collisions with it are switched off.
/// </para>
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    // A collider that moves in this many different frames is no longer treated as level geometry.
    private const int MovesBeforeMoving = 3;

    private readonly World world;
    private readonly List<Collider> statics = new();
    // Moving colliders live in the column grid; this only counts them.
    private int dynamicCount;
    private readonly List<Collider> syncQueue = new();
    private readonly ColliderTree tree = new();
    private readonly DynamicGrid moving = new();
    // The moving colliders one query takes from the columns it looks at.
    private readonly List<Collider> met = new();
    private readonly HashSet<long> ignored = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<CharacterController> controllers = new();
    private readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private readonly List<long> staleKeys = new();
    private readonly List<TriggerEvent> events = new();
    private readonly List<Collider> candidates = new();
    private readonly List<Collider> moverColliders = new();
    private readonly List<Component> deliverScratch = new();
    private int nextId = 1;
    private int staticCount;
    private bool treeDirty;
    private bool refitDirty;
    private int stamp;

    internal PhysicsSystem(World world) => this.world = world;

    /// <summary>Acceleration of every rigid body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Live colliders, triggers included.</summary>
    public int ColliderCount => staticCount + dynamicCount;

    /// <summary>Live colliders kept in the level index (the ones that do not move).</summary>
    public int StaticColliderCount => staticCount;

    // ---- Queries ----

    /// <summary>The nearest hit of a ray within <paramref name="maxDistance"/>; false when it meets nothing.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, bool includeTriggers = false, Collider? caster = null)
    {
        hit = default;
        if (!Normalize(ref direction, maxDistance)) return false;
        return CastCore(origin, direction, maxDistance, 0f, layerMask, includeTriggers, caster, null, false, out hit);
    }

    /// <summary>True when a ray within <paramref name="maxDistance"/> meets anything.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, bool includeTriggers = false, Collider? caster = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers, caster);

    /// <summary>
    /// Every collider a ray meets within <paramref name="maxDistance"/>, nearest first, into
    /// <paramref name="hits"/> (cleared first; reuse the list to stay allocation-free).
    /// Returns the number of hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> hits,
        int layerMask = Layers.All, bool includeTriggers = false, Collider? caster = null)
    {
        hits.Clear();
        if (!Normalize(ref direction, maxDistance)) return 0;
        CastCore(origin, direction, maxDistance, 0f, layerMask, includeTriggers, caster, hits, false, out _);
        SortByDistance(hits);
        return hits.Count;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/>; the first collider it touches within <paramref name="maxDistance"/>.
    /// The hit's distance is how far the centre travelled; its point is where the sphere touched.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, bool includeTriggers = false, Collider? caster = null)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius < 0f || !Normalize(ref direction, maxDistance)) return false;
        return CastCore(origin, direction, maxDistance, radius, layerMask, includeTriggers, caster, null, false, out hit);
    }

    /// <summary>The first collider between two points; false when the segment is clear.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.All, bool includeTriggers = false, Collider? caster = null)
    {
        var d = to - from;
        var len = d.Length();
        hit = default;
        if (!(len > 0f)) return false;
        return Raycast(from, d / len, out hit, len, layerMask, includeTriggers, caster);
    }

    /// <summary>True when anything lies between two points.</summary>
    public bool Linecast(Vector3 from, Vector3 to, int layerMask = Layers.All, bool includeTriggers = false, Collider? caster = null) =>
        Linecast(from, to, out _, layerMask, includeTriggers, caster);

    /// <summary>Every collider that touches a sphere, into <paramref name="into"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> into, int layerMask = Layers.All, bool includeTriggers = false)
    {
        into.Clear();
        if (!float.IsFinite(radius) || radius < 0f || !IsFinite(center)) return 0;
        var sphere = ShapeData.Round(center, center, radius);
        Sync();
        candidates.Clear();
        Gather(sphere.Bounds, candidates, false);
        foreach (var c in candidates)
        {
            if (!Accept(c, layerMask, includeTriggers, null)) continue;
            if (Geometry.Contact(sphere, c.shape, 0f, out _, out var depth) && depth >= 0f) into.Add(c);
        }
        return into.Count;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.All, bool includeTriggers = false)
    {
        if (!float.IsFinite(radius) || radius < 0f || !IsFinite(center)) return false;
        var sphere = ShapeData.Round(center, center, radius);
        return AnyOverlap(sphere, layerMask, includeTriggers, false);
    }

    /// <summary>Switches collisions between two colliders off (or back on): the controller passes through, and casts with either as caster skip the other.</summary>
    public void IgnoreCollision(Collider? a, Collider? b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        EnsureId(a);
        EnsureId(b);
        if (ignore) ignored.Add(PairKey(a, b));
        else ignored.Remove(PairKey(a, b));
    }

    /// <summary>Whether collisions between the two colliders are switched off.</summary>
    public bool IsCollisionIgnored(Collider? a, Collider? b) =>
        a != null && b != null && ignored.Count > 0 && a.physicsId != 0 && b.physicsId != 0 && ignored.Contains(PairKey(a, b));

    /// <summary>Reads the placements of moved colliders now; queries do this themselves, so callers rarely need it.</summary>
    public void Sync()
    {
        if (syncQueue.Count > 0)
        {
            for (var i = 0; i < syncQueue.Count; i++)
            {
                var c = syncQueue[i];
                c.queuedForSync = false;
                if (!c.registered) continue;
                c.shape = c.ComputeShape();
                if (c.isStatic) refitDirty = true;
                else moving.Place(c);
            }
            syncQueue.Clear();
        }
        if (treeDirty) Rebuild();
        else if (refitDirty) tree.Refit();
        treeDirty = false;
        refitDirty = false;
    }

    void IEngineSystem.PhysicsStep(float step)
    {
        Sync();
        for (var i = 0; i < bodies.Count; i++) bodies[i].Integrate(this, step);
        Sync();
        UpdateTriggers();
    }

    // ---- Registration ----

    internal void Register(Collider c)
    {
        if (c.registered) return;
        EnsureId(c);
        c.registered = true;
        var obj = c.Object;
        obj.colliderCount++;
        c.shape = c.ComputeShape();
        c.onBody = obj.Get<RigidBody>() != null;
        var moving = c is CharacterController || obj.GetInParents<RigidBody>() != null ||
                     obj.GetInParents<CharacterController>() != null || obj.GetInParents<NavAgent>() != null;
        c.moveCount = 0;
        c.lastMoveFrame = -1;
        if (moving) AddDynamic(c);
        else AddStatic(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        if (c.OwnerOrNull != null) c.OwnerOrNull.colliderCount--;
        if (c.isStatic) RemoveStatic(c);
        else RemoveDynamic(c);
    }

    internal void NoteMoved(SceneObject obj)
    {
        var frame = world.Time.FrameCount;
        var list = obj.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider { registered: true } c) continue;
            if (c.isStatic && c.lastMoveFrame != frame)
            {
                c.lastMoveFrame = frame;
                if (++c.moveCount >= MovesBeforeMoving)
                {
                    RemoveStatic(c);
                    AddDynamic(c);
                }
            }
            Enqueue(c);
        }
    }

    internal void NoteShapeChanged(Collider c) => Enqueue(c);

    // A rigid body joined an object: its colliders (and its children's) move from now on.
    internal void AddBody(RigidBody body)
    {
        bodies.Add(body);
        MarkMoving(body.Object);
    }

    internal void RemoveBody(RigidBody body)
    {
        bodies.Remove(body);
        foreach (var c in body.Object.components)
            if (c is Collider col) col.onBody = false;
    }

    internal void AddController(CharacterController controller) => controllers.Add(controller);

    internal void RemoveController(CharacterController controller) => controllers.Remove(controller);

    private void MarkMoving(SceneObject obj)
    {
        foreach (var comp in obj.components)
        {
            if (comp is not Collider { registered: true } c) continue;
            c.onBody = obj.Get<RigidBody>() != null;
            if (c.isStatic)
            {
                RemoveStatic(c);
                AddDynamic(c);
            }
        }
        foreach (var child in obj.children) MarkMoving(child);
    }

    private void AddStatic(Collider c)
    {
        c.isStatic = true;
        c.slot = statics.Count;
        statics.Add(c);
        staticCount++;
        treeDirty = true;
    }

    private void RemoveStatic(Collider c)
    {
        if (c.slot >= 0 && c.slot < statics.Count && statics[c.slot] == c) statics[c.slot] = null!;
        c.slot = -1;
        c.isStatic = false;
        staticCount--;
        treeDirty = true;
    }

    private void AddDynamic(Collider c)
    {
        c.isStatic = false;
        // A moving collider's slot only says it is counted.
        c.slot = 0;
        dynamicCount++;
        moving.Place(c);
    }

    private void RemoveDynamic(Collider c)
    {
        if (c.slot >= 0) dynamicCount--;
        c.slot = -1;
        moving.Remove(c);
    }

    private void Enqueue(Collider c)
    {
        if (c.queuedForSync) return;
        c.queuedForSync = true;
        syncQueue.Add(c);
    }

    private void Rebuild()
    {
        var w = 0;
        for (var r = 0; r < statics.Count; r++)
        {
            var c = statics[r];
            if (c == null || !c.registered || !c.isStatic) continue;
            c.slot = w;
            statics[w++] = c;
        }
        statics.RemoveRange(w, statics.Count - w);
        staticCount = w;
        tree.Build(statics);
    }

    private void EnsureId(Collider c)
    {
        if (c.physicsId == 0) c.physicsId = nextId++;
    }

    private static long PairKey(Collider a, Collider b)
    {
        var lo = Math.Min(a.physicsId, b.physicsId);
        var hi = Math.Max(a.physicsId, b.physicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- Query core ----

    private bool Accept(Collider c, int mask, bool triggers, Collider? caster)
    {
        if (!c.registered) return false;
        if (c.IsTrigger && !triggers) return false;
        if ((mask & (1 << c.OwnerOrNull!.Layer)) == 0) return false;
        if (caster != null && (c == caster || IsCollisionIgnored(c, caster))) return false;
        return true;
    }

    private bool CastCore(Vector3 origin, Vector3 dir, float maxT, float grow, int mask, bool triggers, Collider? caster,
        List<RaycastHit>? all, bool staticOnly, out RaycastHit first)
    {
        first = default;
        if (!IsFinite(origin)) return false;
        Sync();
        var best = maxT;
        var found = false;
        var inv = new Vector3(Inverse(dir.X), Inverse(dir.Y), Inverse(dir.Z));
        var g = new Vector3(grow);
        var nodes = tree.Nodes;
        if (nodes.Length > 0)
        {
            var items = tree.Items;
            Span<int> stack = stackalloc int[64];
            var sp = 0;
            stack[sp++] = 0;
            while (sp > 0)
            {
                var index = stack[--sp];
                ref readonly var n = ref nodes[index];
                if (!Geometry.RayAabb(origin, inv, n.Min - g, n.Max + g, best)) continue;
                if (n.Count == 0)
                {
                    stack[sp++] = n.Start;
                    stack[sp++] = index + 1;
                    continue;
                }
                for (var i = n.Start; i < n.Start + n.Count; i++)
                    TestOne(items[i], origin, dir, inv, grow, mask, triggers, caster, all, ref best, ref found, ref first);
            }
        }
        if (!staticOnly) CastMoving(origin, dir, inv, grow, mask, triggers, caster, all, ref best, ref found, ref first);
        return all != null ? all.Count > 0 : found;
    }

    // The moving colliders along a cast: the columns the ray crosses, widened by the sphere's
    // radius, walked in order until the nearest hit so far lies behind.
    private void CastMoving(Vector3 origin, Vector3 dir, Vector3 inv, float grow, int mask, bool triggers, Collider? caster,
        List<RaycastHit>? all, ref float best, ref bool found, ref RaycastHit first)
    {
        for (var i = 0; i < moving.Wide.Count; i++)
            TestOne(moving.Wide[i], origin, dir, inv, grow, mask, triggers, caster, all, ref best, ref found, ref first);
        if (!moving.HasCells) return;
        const float size = DynamicGrid.CellSize;
        var mark = moving.NextStamp();
        var ring = grow > 0f ? (int)MathF.Ceiling(grow / size) : 0;
        // Only the stretch of the ray over the columns in use is walked.
        var t0 = 0f;
        var t1 = best;
        var flatX = MathF.Abs(dir.X) < 1e-9f;
        var flatZ = MathF.Abs(dir.Z) < 1e-9f;
        if (!Clip(origin.X, inv.X, flatX, (moving.MinX - ring) * size, (moving.MaxX + 1 + ring) * size, ref t0, ref t1) ||
            !Clip(origin.Z, inv.Z, flatZ, (moving.MinZ - ring) * size, (moving.MaxZ + 1 + ring) * size, ref t0, ref t1))
            return;
        var start = origin + dir * t0;
        var cx = Math.Clamp(DynamicGrid.Column(start.X), moving.MinX - ring, moving.MaxX + ring);
        var cz = Math.Clamp(DynamicGrid.Column(start.Z), moving.MinZ - ring, moving.MaxZ + ring);
        var sx = flatX ? 0 : dir.X > 0f ? 1 : -1;
        var sz = flatZ ? 0 : dir.Z > 0f ? 1 : -1;
        var nextX = flatX ? float.PositiveInfinity : ((cx + (sx > 0 ? 1 : 0)) * size - origin.X) * inv.X;
        var nextZ = flatZ ? float.PositiveInfinity : ((cz + (sz > 0 ? 1 : 0)) * size - origin.Z) * inv.Z;
        var stepX = flatX ? float.PositiveInfinity : size * MathF.Abs(inv.X);
        var stepZ = flatZ ? float.PositiveInfinity : size * MathF.Abs(inv.Z);
        var guard = (moving.MaxX - moving.MinX) + (moving.MaxZ - moving.MinZ) + 4 * ring + 4;
        while (guard-- > 0)
        {
            met.Clear();
            for (var z = cz - ring; z <= cz + ring; z++)
                for (var x = cx - ring; x <= cx + ring; x++)
                    moving.TakeUnmet(x, z, mark, met);
            for (var i = 0; i < met.Count; i++)
                TestOne(met[i], origin, dir, inv, grow, mask, triggers, caster, all, ref best, ref found, ref first);
            var leave = MathF.Min(nextX, nextZ);
            if (leave > MathF.Min(t1, best)) return;
            if (nextX < nextZ)
            {
                cx += sx;
                nextX += stepX;
            }
            else
            {
                cz += sz;
                nextZ += stepZ;
            }
        }
    }

    // Narrows [t0, t1] to where the ray's coordinate lies within [lo, hi]; false when it never does.
    private static bool Clip(float from, float inverse, bool flat, float lo, float hi, ref float t0, ref float t1)
    {
        if (flat) return from >= lo && from <= hi;
        var a = (lo - from) * inverse;
        var b = (hi - from) * inverse;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private void TestOne(Collider c, Vector3 origin, Vector3 dir, Vector3 inv, float grow, int mask, bool triggers, Collider? caster,
        List<RaycastHit>? all, ref float best, ref bool found, ref RaycastHit first)
    {
        if (!Accept(c, mask, triggers, caster)) return;
        var b = c.shape.Bounds;
        var g = new Vector3(grow);
        if (!Geometry.RayAabb(origin, inv, b.Min - g, b.Max + g, best)) return;
        if (!Geometry.Cast(c.shape, origin, dir, best, grow, out var t, out var normal)) return;
        var hit = new RaycastHit(origin + dir * t - normal * grow, normal, t, c);
        if (all != null)
        {
            all.Add(hit);
            return;
        }
        best = t;
        found = true;
        first = hit;
    }

    private void Gather(in Bounds box, List<Collider> into, bool staticOnly)
    {
        var nodes = tree.Nodes;
        if (nodes.Length > 0)
        {
            var items = tree.Items;
            Span<int> stack = stackalloc int[64];
            var sp = 0;
            stack[sp++] = 0;
            while (sp > 0)
            {
                var index = stack[--sp];
                ref readonly var n = ref nodes[index];
                if (!box.Intersects(new Bounds(n.Min, n.Max))) continue;
                if (n.Count == 0)
                {
                    stack[sp++] = n.Start;
                    stack[sp++] = index + 1;
                    continue;
                }
                for (var i = n.Start; i < n.Start + n.Count; i++)
                    if (items[i].registered && box.Intersects(items[i].shape.Bounds)) into.Add(items[i]);
            }
        }
        if (staticOnly) return;
        for (var i = 0; i < moving.Wide.Count; i++)
            if (box.Intersects(moving.Wide[i].shape.Bounds)) into.Add(moving.Wide[i]);
        if (!moving.HasCells) return;
        var x0 = Math.Max(moving.MinX, DynamicGrid.Column(MathF.Max(box.Min.X, -1e6f)));
        var z0 = Math.Max(moving.MinZ, DynamicGrid.Column(MathF.Max(box.Min.Z, -1e6f)));
        var x1 = Math.Min(moving.MaxX, DynamicGrid.Column(MathF.Min(box.Max.X, 1e6f)));
        var z1 = Math.Min(moving.MaxZ, DynamicGrid.Column(MathF.Min(box.Max.Z, 1e6f)));
        var mark = moving.NextStamp();
        met.Clear();
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                moving.TakeUnmet(x, z, mark, met);
        for (var i = 0; i < met.Count; i++)
            if (box.Intersects(met[i].shape.Bounds)) into.Add(met[i]);
    }

    private bool AnyOverlap(in ShapeData shape, int mask, bool triggers, bool staticOnly)
    {
        Sync();
        candidates.Clear();
        Gather(shape.Bounds, candidates, staticOnly);
        foreach (var c in candidates)
            if (Accept(c, mask, triggers, null) && Geometry.Contact(shape, c.shape, 0f, out _, out var depth) && depth >= 0f)
                return true;
        return false;
    }

    // Level geometry only, for baking the walkable grid.
    internal bool RaycastStatic(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        hit = default;
        if (!Normalize(ref direction, maxDistance)) return false;
        return CastCore(origin, direction, maxDistance, 0f, mask, false, null, null, true, out hit);
    }

    internal bool OverlapCapsuleStatic(Vector3 a, Vector3 b, float radius, int mask) =>
        AnyOverlap(ShapeData.Round(a, b, radius), mask, false, true);

    // For bakes that cast many short rays in one small place: the fixed solids (no triggers) on
    // `mask` that touch `box`, gathered once, so each ray is tested against those few alone.
    internal void SolidsNear(in Bounds box, int mask, List<Collider> into)
    {
        into.Clear();
        Sync();
        candidates.Clear();
        Gather(box, candidates, true);
        foreach (var c in candidates)
            if (Accept(c, mask, false, null)) into.Add(c);
    }

    // Whether a ray within `length` meets any of `solids` (from SolidsNear).
    internal static bool RayMeetsAny(List<Collider> solids, Vector3 origin, Vector3 dir, float length)
    {
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        for (var i = 0; i < solids.Count; i++)
        {
            var c = solids[i];
            var b = c.shape.Bounds;
            if (Geometry.RayAabb(origin, inv, b.Min, b.Max, length) && Geometry.Cast(c.shape, origin, dir, length, 0f, out _, out _)) return true;
        }
        return false;
    }

    // Solid colliders touching `shape` (within `margin`), except those of `self`'s hierarchy
    // and those switched off against `caster`. Used by the controller and rigid bodies.
    internal void GatherContacts(in ShapeData shape, SceneObject self, Collider? caster, float margin, bool skipBodies, List<Contact> into)
    {
        into.Clear();
        candidates.Clear();
        Gather(shape.Bounds.Expanded(margin), candidates, false);
        foreach (var c in candidates)
        {
            if (!c.registered || c.IsTrigger || self.Contains(c.Object)) continue;
            if (skipBodies && c.onBody) continue;
            if (caster != null && IsCollisionIgnored(c, caster)) continue;
            if (Geometry.Contact(shape, c.shape, margin, out var normal, out var depth, out var rounded)) into.Add(new Contact(c, normal, depth, rounded));
        }
    }

    // ---- Triggers ----

    private void UpdateTriggers()
    {
        stamp++;
        for (var i = 0; i < controllers.Count; i++) FindTriggers(controllers[i]);
        for (var i = 0; i < bodies.Count; i++)
        {
            moverColliders.Clear();
            foreach (var comp in bodies[i].Object.components)
                if (comp is Collider { registered: true } c && c is not CharacterController) moverColliders.Add(c);
            foreach (var c in moverColliders) FindTriggers(c);
        }
        staleKeys.Clear();
        foreach (var pair in triggerPairs)
            if (pair.Value.Stamp != stamp) staleKeys.Add(pair.Key);
        foreach (var key in staleKeys)
        {
            var pair = triggerPairs[key];
            triggerPairs.Remove(key);
            events.Add(new TriggerEvent(pair.Trigger, pair.Mover, false));
        }
        if (events.Count == 0) return;
        // Hooks may switch objects and colliders; deliver only after the walk is done.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(e.Trigger.OwnerOrNull, e.Mover, e.Entered);
            Deliver(e.Mover.OwnerOrNull, e.Trigger, e.Entered);
        }
        events.Clear();
    }

    private void FindTriggers(Collider mover)
    {
        if (!mover.registered) return;
        var shape = mover.shape;
        candidates.Clear();
        Gather(shape.Bounds, candidates, false);
        for (var i = 0; i < candidates.Count; i++)
        {
            var t = candidates[i];
            if (!t.registered || !t.IsTrigger || t == mover || t.OwnerOrNull == mover.OwnerOrNull) continue;
            if (IsCollisionIgnored(t, mover)) continue;
            if (!Geometry.Contact(shape, t.shape, 0f, out _, out var depth) || depth <= 0f) continue;
            var key = ((long)mover.physicsId << 32) | (uint)t.physicsId;
            if (triggerPairs.TryGetValue(key, out var pair))
            {
                triggerPairs[key] = pair with { Stamp = stamp };
                continue;
            }
            triggerPairs[key] = new TriggerPair(mover, t, stamp);
            events.Add(new TriggerEvent(t, mover, true));
        }
    }

    private void Deliver(SceneObject? target, Collider other, bool entered)
    {
        if (target == null || !target.Active) return;
        deliverScratch.Clear();
        deliverScratch.AddRange(target.components);
        for (var i = 0; i < deliverScratch.Count; i++) world.DeliverTrigger(deliverScratch[i], other, entered);
        deliverScratch.Clear();
    }

    // ---- Helpers ----

    private static bool Normalize(ref Vector3 direction, float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float Inverse(float d) => MathF.Abs(d) < 1e-12f ? (d < 0f ? -1e30f : 1e30f) : 1f / d;

    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    internal readonly record struct Contact(Collider Collider, Vector3 Normal, float Depth, bool Rounded);

    private readonly record struct TriggerPair(Collider Mover, Collider Trigger, int Stamp);

    private readonly record struct TriggerEvent(Collider Trigger, Collider Mover, bool Entered);
}
