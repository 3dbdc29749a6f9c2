/*
 * Moves bodies, pushes them out of solid shapes and turns overlaps into trigger events. Step is
 * the path through it all: Integrate moves bodies, ResolveSolids corrects them, collider bounds
 * are refreshed, and FindTriggers works from those bounds, so the order matters. Bodies and
 * colliders enter through Register and leave through Unregister; a Slot of -1 means not
 * registered. Trigger contacts are kept as keys built from two collider slots, and comparing this
 * step's set with the last one yields the enter and exit calls. All state is static and shared by
 * every method here.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>
/// The fixed-step physics: integrates dynamic bodies, rests them on solid colliders and the water,
/// and reports trigger contacts. Trigger pairs come from a sort-and-sweep on x over every enabled
/// collider, so a step costs about O(n) for coherent scenes; nothing is allocated per step.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Dense list: a body's Slot is its index here, and Unregister moves the last body into the
    /// gap.
    /// </summary>
    static readonly List<Rigidbody> Bodies = new();
    static readonly List<ShapeCollider> Colliders = new();
    static readonly List<ShapeCollider> Solids = new();
    /// <summary>
    /// Colliders by Slot, null where a slot is free. Slots stay put while a collider is registered,
    /// because the sweep order and the pair keys refer to them.
    /// </summary>
    static ShapeCollider?[] _bySlot = new ShapeCollider?[256];
    static readonly Stack<int> FreeSlots = new();
    static int _nextSlot;
    /// <summary>
    /// Slots in the min-x order of the last step, with newcomers appended until the next sort. Each
    /// of the first _sweepCount entries must name an occupied slot, since FindTriggers reads them
    /// without a null check.
    /// </summary>
    static int[] _sweep = new int[256];
    static int _sweepCount;
    static HashSet<long> _pairs = new(512), _pairsPrev = new(512);
    static readonly List<long> Exits = new(64);
    static readonly List<long> Dropped = new(16);

    /// <summary>
    /// Bit b of entry a is set when layers a and b touch. The table is kept symmetric, so a lookup
    /// needs only one row.
    /// </summary>
    static readonly uint[] LayerMask = NewLayerMask();

    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>The sea: bodies below its surface slow down and sink, and far enough down are switched off.</summary>
    public static WaterSettings Water { get; set; } = WaterSettings.None;

    public static int BodyCount => Bodies.Count;
    public static int ColliderCount => Colliders.Count;
    /// <summary>Trigger contacts overlapping after the last step.</summary>
    public static int ContactCount => _pairs.Count;

    static Physics()
    {
        Engine.Resetting += Reset;
    }

    static uint[] NewLayerMask() { var m = new uint[32]; Array.Fill(m, uint.MaxValue); return m; }

    /// <summary>
    /// Whether objects on two layers (<see cref="SceneObject.Layer"/>, 0–31) touch at all: trigger
    /// contacts and chunks resting on solids. Every pair touches until told otherwise.
    /// </summary>
    public static void SetLayerCollision(int a, int b, bool collide)
    {
        // The cast turns negative layers into huge numbers, so one comparison rejects both ends of
        // the range.
        if ((uint)a > 31 || (uint)b > 31) { Log.Error($"Physics: layer out of range ({a}, {b}); layers are 0-31."); return; }
        // Both rows are written to keep the table symmetric: turning off (2, 5) clears bit 5 of
        // row 2 and bit 2 of row 5.
        if (collide) { LayerMask[a] |= 1u << b; LayerMask[b] |= 1u << a; }
        else { LayerMask[a] &= ~(1u << b); LayerMask[b] &= ~(1u << a); }
    }

    /// <summary>
    /// Layers outside 0-31 have no row and count as touching everything.
    /// </summary>
    public static bool LayersCollide(int a, int b) => (uint)a > 31 || (uint)b > 31 || (LayerMask[a] & (1u << b)) != 0;

    internal static void Reset()
    {
        Array.Fill(LayerMask, uint.MaxValue);
        Bodies.Clear(); Colliders.Clear(); Solids.Clear();
        Array.Clear(_bySlot); FreeSlots.Clear(); _nextSlot = 0;
        _sweepCount = 0; _pairs.Clear(); _pairsPrev.Clear();
        Gravity = new Vector3(0, -9.81f, 0);
        Water = WaterSettings.None;
    }

    /// <summary>
    /// Adds the body and links the colliders now on its scene object to it, which later lets a body
    /// ignore its own shapes. A second call while registered does no linking.
    /// </summary>
    internal static void Register(Rigidbody b)
    {
        World.EnsureHooks();
        if (b.Slot >= 0) return;
        b.Slot = Bodies.Count;
        Bodies.Add(b);
        var comps = b.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ShapeCollider c) c.Body = b;
    }

    internal static void Unregister(Rigidbody b)
    {
        if (b.Slot < 0) return;
        int last = Bodies.Count - 1;
        // Swap-remove avoids shifting the list but changes body order. If b is itself the last
        // body it is swapped with itself, so its Slot must be set to -1 only afterwards.
        var moved = Bodies[last];
        Bodies[b.Slot] = moved; moved.Slot = b.Slot;
        Bodies.RemoveAt(last);
        b.Slot = -1;
    }

    internal static void Register(ShapeCollider c)
    {
        World.EnsureHooks();
        if (c.Slot >= 0) return;
        // Freed slots are reused before new ones are made. A new slot is at most one past the end
        // of the table, so a single doubling is enough.
        c.Slot = FreeSlots.Count > 0 ? FreeSlots.Pop() : _nextSlot++;
        if (c.Slot >= _bySlot.Length) Array.Resize(ref _bySlot, _bySlot.Length * 2);
        _bySlot[c.Slot] = c;
        Colliders.Add(c);
        // Gives the collider valid bounds at once, so GroundHeightAt can use it before the next
        // step.
        c.UpdateBounds();
        if (_sweepCount >= _sweep.Length) Array.Resize(ref _sweep, _sweep.Length * 2);
        _sweep[_sweepCount++] = c.Slot;
    }

    internal static void Unregister(ShapeCollider c)
    {
        if (c.Slot < 0) return;
        Colliders.Remove(c);
        // Closes the gap by shifting instead of swapping, which keeps the sweep nearly sorted for
        // the next insertion sort.
        for (int i = 0; i < _sweepCount; i++)
            if (_sweep[i] == c.Slot) { Array.Copy(_sweep, i + 1, _sweep, i, _sweepCount - i - 1); _sweepCount--; break; }
        _bySlot[c.Slot] = null;
        // A switched-off collider leaves its contacts silently; switched on again it enters anew.
        DropPairsOf(c.Slot, _pairs);
        // The slot is released only after its pairs are dropped; otherwise the next collider to
        // take it would inherit contacts it never made.
        FreeSlots.Push(c.Slot);
        c.Slot = -1;
    }

    static void DropPairsOf(int slot, HashSet<long> set)
    {
        Dropped.Clear();
        // A slot can sit in either half of a key, so both are compared. Matches are collected
        // first to leave the set unchanged while it is enumerated.
        foreach (var key in set) if ((int)(key >> 32) == slot || (int)(key & 0xFFFFFFFF) == slot) Dropped.Add(key);
        for (int i = 0; i < Dropped.Count; i++) set.Remove(Dropped[i]);
        Dropped.Clear();
    }

    /// <summary>One fixed step (the engine calls it; tests and tools may call it directly).</summary>
    public static void Step(float dt)
    {
        // A zero or negative step changes nothing: contacts and Grounded flags stay as they were.
        if (dt <= 0f) return;
        Integrate(dt);
        ResolveSolids();
        // Bodies have moved since the solids' bounds were taken, and the sweep would otherwise
        // compare old positions.
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].UpdateBounds();
        FindTriggers();
    }

    /// <summary>
    /// Updates velocity first and then moves by the new velocity. Kinematic and inactive bodies are
    /// left alone.
    /// </summary>
    static void Integrate(float dt)
    {
        var sea = Water;
        bool water = sea.HasWater;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            var t = b.Transform;
            var p = t.Position;
            var v = b.Velocity;
            // Decided from the position before this step's move.
            b.InWater = water && p.Y < sea.Level;
            var g = b.UseGravity ? Gravity : Vector3.Zero;
            if (b.InWater)
            {
                v += g * (sea.SinkingGravity * dt);
                // This form of damping shrinks the speed without reversing it, however large a
                // positive drag is: drag 3 with dt 0.02 gives 1 / 1.06, about 0.943.
                float k = 1f / (1f + sea.Drag * dt);
                v *= k;
                b.AngularVelocity *= k;
            }
            else v += g * dt;
            // The body's own drag applies in water too, on top of the water's.
            if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
            p += v * dt;
            b.Velocity = v;
            t.Position = p;
            var w = b.AngularVelocity;
            if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
            b.AngularVelocity = w;
            float speed = w.Length();
            // Below this speed the axis w / speed would be ill-defined or a division by zero, so
            // the rotation is left as it is.
            if (speed > 1e-5f)
            {
                var dq = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
                // The step rotation goes on the left because angular velocity is about world axes.
                // Normalizing keeps rounding errors from building up over many steps.
                t.Rotation = Quaternion.Normalize(dq * t.Rotation);
            }
            // Uses the new height but the old InWater flag, so a body that plunges through the
            // surface in one step is switched off in a later step at the earliest.
            if (b.InWater && p.Y < sea.Level - sea.SwitchOffDepth) b.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Treats each dynamic body as one sphere around its transform position and pushes it out of
    /// the solids one after another.
    /// </summary>
    static void ResolveSolids()
    {
        Solids.Clear();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            // Integrate may have moved solids that belong to bodies, so their bounds are refreshed
            // before the quick rejection below relies on them.
            if (c.IsSolid && c.IsActiveAndEnabled) { c.UpdateBounds(); Solids.Add(c); }
        }
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            b.Grounded = false;
            if (b.IsKinematic || !b.IsActiveAndEnabled || Solids.Count == 0) continue;
            float r = b.ContactRadius > 0f ? b.ContactRadius : BodyRadius(b);
            var p = b.Transform.Position;
            for (int s = 0; s < Solids.Count; s++)
            {
                var solid = Solids[s];
                // A body must not be pushed out of its own collider.
                if (solid.Body == b || !LayersCollide(solid.SceneObject.Layer, b.SceneObject.Layer)) continue;
                if (p.X + r < solid.BoundsMin.X || p.X - r > solid.BoundsMax.X || p.Y + r < solid.BoundsMin.Y || p.Y - r > solid.BoundsMax.Y
                    || p.Z + r < solid.BoundsMin.Z || p.Z - r > solid.BoundsMax.Z) continue;
                if (!PushOut(solid, p, r, out var normal, out float depth)) continue;
                // The corrected position is carried on to the next solid, so the order of the
                // solids can affect the result.
                p += normal * depth;
                var v = b.Velocity;
                float vn = Vector3.Dot(v, normal);
                // Only motion into the surface is changed; a body already leaving keeps its
                // velocity.
                if (vn < 0f)
                {
                    var vt = v - normal * vn;
                    // The tangential part is cut by half the friction and the normal part is
                    // reflected. With friction 0.6, bounciness 0.25 and an upward normal, (2, -4,
                    // 0) becomes (1.4, 1, 0).
                    v = vt * MathF.Max(0f, 1f - b.Friction * 0.5f) - normal * (vn * b.Bounciness);
                    if (MathF.Abs(vn) < 0.6f) v -= normal * Vector3.Dot(v, normal); // settle instead of jittering
                    b.Velocity = v;
                    b.AngularVelocity *= 0.8f;
                }
                // Set by a push in any direction, walls included, and also marks that p must be
                // written back.
                b.Grounded = true;
            }
            if (b.Grounded) b.Transform.Position = p;
        }
    }

    /// <summary>
    /// Takes the largest radius among the enabled colliders, or 0.1 if there is none. A box with
    /// half sizes 1, 0.2 and 0.6 counts as 0.6, where its corner sphere would be about 1.18.
    /// </summary>
    static float BodyRadius(Rigidbody b)
    {
        float r = 0f;
        var comps = b.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ShapeCollider c && c.Enabled)
            {
                // Boxes rest on roughly their mean half size, not on their corner sphere.
                float cr = c is BoxCollider box ? (box.WorldHalf.X + box.WorldHalf.Y + box.WorldHalf.Z) / 3f : c.BoundingRadius;
                if (cr > r) r = cr;
            }
        return r > 0f ? r : 0.1f;
    }

    /// <summary>Normal and depth that push a sphere out of a solid shape.</summary>
    static bool PushOut(ShapeCollider solid, Vector3 p, float r, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY; depth = 0f;
        Vector3 closest;
        switch (solid)
        {
            case SphereCollider s:
                closest = s.WorldCenter;
                return SpherePush(p, r, closest, s.WorldRadius, out normal, out depth);
            case CapsuleCollider cap:
                cap.Segment(out var a, out var bb);
                // The nearest point on the capsule's axis reduces the test to sphere against
                // sphere.
                closest = ClosestOnSegment(a, bb, p);
                return SpherePush(p, r, closest, cap.WorldRadius, out normal, out depth);
            case BoxCollider box:
            {
                var q = box.Transform.Rotation; var inv = Quaternion.Conjugate(q);
                // Works in the box's own axes, where the nearest point is a plain clamp; the
                // conjugate undoes the rotation. Normals are rotated back to world space before
                // returning.
                var local = Vector3.Transform(p - box.WorldCenter, inv);
                var h = box.WorldHalf;
                var cl = Vector3.Clamp(local, -h, h);
                var d = local - cl;
                float dist = d.Length();
                // A zero offset means the centre is inside the box or on its surface, where it
                // gives no direction to push along.
                if (dist > 1e-6f)
                {
                    if (dist >= r) return false;
                    normal = Vector3.Transform(d / dist, q);
                    depth = r - dist;
                    return true;
                }
                // Centre inside the box: leave through the nearest face.
                float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y), dz = h.Z - MathF.Abs(local.Z);
                Vector3 n;
                // Ties go to the vertical axis, and a coordinate of zero counts as positive. With
                // half sizes 1, local (0.2, 0.7, 0) and r 0.5, dy is the smallest at 0.3, so the
                // push is 0.8 along the box's +Y.
                if (dy <= dx && dy <= dz) { n = new Vector3(0, MathF.Sign(local.Y == 0 ? 1 : local.Y), 0); depth = dy + r; }
                else if (dx <= dz) { n = new Vector3(MathF.Sign(local.X == 0 ? 1 : local.X), 0, 0); depth = dx + r; }
                else { n = new Vector3(0, 0, MathF.Sign(local.Z == 0 ? 1 : local.Z)); depth = dz + r; }
                normal = Vector3.Transform(n, q);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Radii 0.5 and 1 at distance 1.2 give a depth of 0.3. Coinciding centres are pushed straight
    /// up, and spheres that only touch return false.
    /// </summary>
    static bool SpherePush(Vector3 p, float r, Vector3 c, float rc, out Vector3 normal, out float depth)
    {
        var d = p - c; float dist = d.Length();
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        depth = r + rc - dist;
        return depth > 0f;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a; float l2 = ab.LengthSquared();
        // A segment with almost no length is treated as a point, which avoids dividing by zero.
        if (l2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    // ---- triggers ----

    static void FindTriggers()
    {
        // Insertion sort by min x: nearly sorted from the last step, so close to linear.
        for (int i = 1; i < _sweepCount; i++)
        {
            int key = _sweep[i];
            float kx = _bySlot[key]!.BoundsMin.X;
            int j = i - 1;
            // The strict comparison leaves equal keys in place, so an already sorted list costs
            // one test per entry.
            while (j >= 0 && _bySlot[_sweep[j]]!.BoundsMin.X > kx) { _sweep[j + 1] = _sweep[j]; j--; }
            _sweep[j + 1] = key;
        }
        (_pairsPrev, _pairs) = (_pairs, _pairsPrev);
        // The sets have just been swapped, so this empties the older one for reuse while the last
        // step's contacts stay in _pairsPrev.
        _pairs.Clear();
        for (int i = 0; i < _sweepCount; i++)
        {
            var a = _bySlot[_sweep[i]]!;
            if (!a.IsActiveAndEnabled) continue;
            float maxX = a.BoundsMax.X;
            for (int j = i + 1; j < _sweepCount; j++)
            {
                var b = _bySlot[_sweep[j]]!;
                // The list is sorted by min x, so everything further on also starts beyond a's
                // right edge.
                if (b.BoundsMin.X > maxX) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!b.IsActiveAndEnabled) continue;
                if (a.BoundsMax.Y < b.BoundsMin.Y || a.BoundsMin.Y > b.BoundsMax.Y || a.BoundsMax.Z < b.BoundsMin.Z || a.BoundsMin.Z > b.BoundsMax.Z) continue;
                if (a.SceneObject == b.SceneObject) continue;
                if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
                if (a.Body != null && a.Body == b.Body) continue;
                // The exact shape test comes last because it costs more than the checks above it.
                if (!Overlap(a, b)) continue;
                _pairs.Add(Key(a.Slot, b.Slot));
            }
        }
        // Enter for new pairs, exit for pairs gone (both computed before any callback runs).
        Exits.Clear();
        foreach (var key in _pairsPrev) if (!_pairs.Contains(key)) Exits.Add(key);
        for (int i = 0; i < Exits.Count; i++) Notify(Exits[i], enter: false);
        // The same list is reused for new pairs, so every exit is delivered before the first
        // enter.
        Exits.Clear();
        foreach (var key in _pairs) if (!_pairsPrev.Contains(key)) Exits.Add(key);
        for (int i = 0; i < Exits.Count; i++) Notify(Exits[i], enter: true);
        Exits.Clear();
    }

    /// <summary>
    /// The smaller slot goes in the high half, so both argument orders give one key: (5, 2) and (2,
    /// 5) both become 2 &lt;&lt; 32 | 5.
    /// </summary>
    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static void Notify(long key, bool enter)
    {
        var a = _bySlot[(int)(key >> 32)];
        var b = _bySlot[(int)(key & 0xFFFFFFFF)];
        // An earlier callback may have unregistered one of the two, which leaves its slot empty.
        if (a == null || b == null) return;
        Send(a, b, enter);
        // The first callback may have destroyed either collider, so both are checked before the
        // other side is told.
        if (a.IsAlive && b.IsAlive) Send(b, a, enter);
    }

    /// <summary>
    /// Calls every active component on self's scene object, not just the collider. Count is read
    /// again on each pass because a callback may change the list.
    /// </summary>
    static void Send(ShapeCollider self, ShapeCollider other, bool enter)
    {
        var comps = self.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            var probe = Lifecycle.AllocationProbe;
            // Allocation is measured only while a probe is set; the difference after the call is
            // what the callback allocated on this thread.
            long before = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            // An exception is logged and the remaining components still get their call.
            try { if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other); }
            catch (Exception ex) { Log.Exception($"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} threw: ", ex, c); }
            probe?.Invoke(c, 4, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    // ---- narrow phase ----

    internal static bool Overlap(ShapeCollider a, ShapeCollider b)
    {
        switch (a)
        {
            case SphereCollider sa when b is SphereCollider sb:
                return SphereSphere(sa.WorldCenter, sa.WorldRadius, sb.WorldCenter, sb.WorldRadius);
            case SphereCollider sa when b is CapsuleCollider cb:
                return SphereCapsule(sa, cb);
            case CapsuleCollider ca when b is SphereCollider sb:
                return SphereCapsule(sb, ca);
            case CapsuleCollider ca when b is CapsuleCollider cb:
            {
                ca.Segment(out var a0, out var a1); cb.Segment(out var b0, out var b1);
                SegmentSegment(a0, a1, b0, b1, out var p, out var q);
                float r = ca.WorldRadius + cb.WorldRadius;
                // Two capsules overlap when their axes come within the sum of the radii; squared
                // lengths avoid a square root.
                return (p - q).LengthSquared() <= r * r;
            }
            case BoxCollider ba when b is BoxCollider bb:
                return BoxBox(ba, bb);
            case BoxCollider ba:
                return BoxOther(ba, b);
            default:
                return b is BoxCollider bx && BoxOther(bx, a);
        }
    }

    static bool SphereSphere(Vector3 a, float ra, Vector3 b, float rb) => (a - b).LengthSquared() <= (ra + rb) * (ra + rb);

    static bool SphereCapsule(SphereCollider s, CapsuleCollider c)
    {
        c.Segment(out var a, out var b);
        var p = s.WorldCenter;
        return SphereSphere(p, s.WorldRadius, ClosestOnSegment(a, b, p), c.WorldRadius);
    }

    static float BoxDistanceSq(BoxCollider box, Vector3 p)
    {
        var local = Vector3.Transform(p - box.WorldCenter, Quaternion.Conjugate(box.Transform.Rotation));
        var h = box.WorldHalf;
        // Zero when the point is inside the box, because the clamp then returns the point itself.
        return (local - Vector3.Clamp(local, -h, h)).LengthSquared();
    }

    static bool BoxOther(BoxCollider box, ShapeCollider other)
    {
        if (other is SphereCollider s) { float r = s.WorldRadius; return BoxDistanceSq(box, s.WorldCenter) <= r * r; }
        if (other is CapsuleCollider c)
        {
            // Walk the segment; a capsule is never long next to the boxes this game uses.
            c.Segment(out var a, out var b);
            float r = c.WorldRadius, r2 = r * r;
            var centre = box.WorldCenter;
            // The axis point nearest the box centre is tried first as a likely hit; the nine
            // evenly spaced points, both ends included, follow only if it misses.
            var best = ClosestOnSegment(a, b, centre);
            if (BoxDistanceSq(box, best) <= r2) return true;
            for (int i = 0; i <= 8; i++) if (BoxDistanceSq(box, Vector3.Lerp(a, b, i / 8f)) <= r2) return true;
            return false;
        }
        return false;
    }

    static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        // Separating axes: 3 + 3 face normals and 9 edge crosses.
        var qa = a.Transform.Rotation; var qb = b.Transform.Rotation;
        // The axes live on the stack, so the test allocates nothing on the heap.
        Span<Vector3> A = stackalloc Vector3[3]; Span<Vector3> B = stackalloc Vector3[3];
        A[0] = Vector3.Transform(Vector3.UnitX, qa); A[1] = Vector3.Transform(Vector3.UnitY, qa); A[2] = Vector3.Transform(Vector3.UnitZ, qa);
        B[0] = Vector3.Transform(Vector3.UnitX, qb); B[1] = Vector3.Transform(Vector3.UnitY, qb); B[2] = Vector3.Transform(Vector3.UnitZ, qb);
        var ha = a.WorldHalf; var hb = b.WorldHalf;
        var d = b.WorldCenter - a.WorldCenter;
        for (int i = 0; i < 3; i++) if (Separated(A[i], d, A, ha, B, hb)) return false;
        for (int i = 0; i < 3; i++) if (Separated(B[i], d, A, ha, B, hb)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(A[i], B[j]);
                // Nearly parallel edges give a cross product too short to serve as a direction;
                // the face normals cover that case.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, d, A, ha, B, hb)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the reach of both boxes. The axis need not
    /// be unit length, since both sides scale with it. Half sizes 0.5 with centres 1.2 apart along
    /// a shared X axis give 1.2 &gt; 1, so they are separated.
    /// </summary>
    static bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> A, Vector3 ha, ReadOnlySpan<Vector3> B, Vector3 hb)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(A[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(A[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(A[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(B[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(B[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(B[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    /// <summary>
    /// Finds the closest points of two segments, with s and t as the fractions along each. Either
    /// segment may shrink to a point, and those cases are split off first because a or e would be a
    /// zero divisor.
    /// </summary>
    static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-9f && e <= 1e-9f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-9f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-9f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments have a zero denominator; any start will do, so s begins at 0
                // and t is derived from it.
                s = denom != 0 ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // When t runs off an end it is pinned there and s is solved again for that end.
                // For (0,0,0)-(2,0,0) and (3,1,0)-(3,3,0), t comes out as -0.5, becomes 0, and s
                // clamps to 1.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
    }

    /// <summary>The highest solid top under (x, z) below <paramref name="fromY"/>; else the water; else 0.</summary>
    public static float GroundHeightAt(float x, float z, float fromY)
    {
        // NaN marks that no solid has been found, since any real height, 0 included, could be a
        // valid answer.
        float best = float.NaN;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.IsSolid || !c.IsActiveAndEnabled) continue;
            if (x < c.BoundsMin.X || x > c.BoundsMax.X || z < c.BoundsMin.Z || z > c.BoundsMax.Z) continue;
            // The top of the bounds, not of the shape: a sphere or a tilted box reports its
            // highest point across its whole footprint.
            float top = c.BoundsMax.Y;
            // The small margin lets a point resting slightly inside a surface still find it: from
            // height 2, a top at 2.03 counts and one at 2.1 does not.
            if (top <= fromY + 0.05f && (float.IsNaN(best) || top > best)) best = top;
        }
        if (!float.IsNaN(best)) return best;
        return Water.HasWater ? Water.Level : 0f;
    }
}
