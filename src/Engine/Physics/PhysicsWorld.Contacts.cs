using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NVec = System.Numerics.Vector2;

namespace JointBrawl.Engine;

/// <summary>The contact side of the physics phase: the contact filter, the book of touching pairs, and the contact and trigger calls made after each step.</summary>
public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- contacts

    private enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    private struct ContactEvent
    {
        public EventKind Kind;
        public Collider2D A, B;
        /// <summary>From A towards B.</summary>
        public NVec Normal;
        public NVec P0, P1;
        public int Count;
        /// <summary>Velocity of B relative to A at the first point.</summary>
        public NVec RelativeVelocity;
    }

    private struct PairState
    {
        public Collider2D A, B;
        /// <summary>Touching contacts between the two (a collider of several parts can touch more than once).</summary>
        public int Count;
        public bool Trigger;
        public int EnterStep;
        /// <summary>One touching contact of the pair, read for the points of its stay calls.</summary>
        public Contact? Touch;
        /// <summary>Place in <see cref="stayPairs"/>, or -1 when nobody listens for the pair's stays.</summary>
        public int StayIndex;
    }

    /// <summary>
    /// The touching pairs with a stay listener on either side. Stays are worked out for these only:
    /// walking the world's whole contact list after every step cost 4 ms of a 60 ms frame with 50
    /// fighters, though only attack areas listen for stays.
    /// </summary>
    private readonly List<long> stayPairs = new(PairCapacity);
    /// <summary>The component version <see cref="stayPairs"/> was sorted out at (components decide who listens).</summary>
    private int stayListenersVersion = -1;

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.id, y = b.id;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private static bool IsTrigger(Fixture f) => f.Tag is Collider2D c && c.builtAsTrigger;

    /// <summary>Trigger contacts are worked out like any other and then kept out of the solver.</summary>
    private static void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    private bool ShouldCollide(Fixture fa, Fixture fb)
    {
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        if (!Physics2D.LayersCollide(run.Physics.layerMasks, a.layer, b.layer)) return false;
        if (a.ignored is not null && b.ignored is not null && Physics2D.GetIgnoreCollision(a, b)) return false;
        return true;
    }

    private bool BeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, PairKey(a, b), out bool exists);
        if (!exists)
        {
            st.A = a;
            st.B = b;
            st.Count = 0;
            st.Trigger = a.builtAsTrigger || b.builtAsTrigger;
            st.Touch = null;
            st.StayIndex = -1;
        }
        st.Count++;
        st.Touch ??= contact;
        if (st.Count == 1)
        {
            st.EnterStep = stepIndex;
            if (stayListenersVersion == run.ComponentVersion && WantsStays(in st)) AddStay(ref st, PairKey(a, b));
            int want = st.Trigger ? ContactListeners.TriggerEnter : ContactListeners.CollisionEnter;
            if (((ContactListeners.Of(a) | ContactListeners.Of(b)) & want) != 0)
            {
                var e = new ContactEvent { Kind = st.Trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, A = a, B = b };
                if (!st.Trigger) FillPoints(contact, ref e);
                pending.Add(e);
            }
        }
        return true;
    }

    private void EndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        long key = PairKey(a, b);
        ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        if (Unsafe.IsNullRef(ref st)) return;
        st.Count--;
        if (ReferenceEquals(st.Touch, contact)) st.Touch = st.Count > 0 ? FindTouching(a, b, contact) : null;
        if (st.Count > 0) return;
        if (st.StayIndex >= 0) RemoveStay(st.StayIndex);
        int want = st.Trigger ? ContactListeners.TriggerExit : ContactListeners.CollisionExit;
        if (((ContactListeners.Of(st.A) | ContactListeners.Of(st.B)) & want) != 0)
            pending.Add(new ContactEvent { Kind = st.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, A = st.A, B = st.B });
        pairs.Remove(key);
    }

    private static void FillPoints(Contact contact, ref ContactEvent e)
    {
        contact.GetWorldManifold(out var n, out var pts);
        int count = Math.Min(contact.Manifold.PointCount, 2);
        e.Normal = ToNumerics(n);
        e.Count = count;
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        AVec p;
        if (count > 0)
        {
            p = pts[0];
            e.P0 = ToNumerics(p);
            e.P1 = count > 1 ? ToNumerics(pts[1]) : e.P0;
        }
        else
        {
            var ca = bodyA.WorldCenter;
            var cbw = bodyB.WorldCenter;
            p = new AVec((ca.X + cbw.X) * 0.5f, (ca.Y + cbw.Y) * 0.5f);
        }
        var va = bodyA.GetLinearVelocityFromWorldPoint(ref p);
        var vb = bodyB.GetLinearVelocityFromWorldPoint(ref p);
        e.RelativeVelocity = new NVec(vb.X - va.X, vb.Y - va.Y);
    }

    private static bool WantsStays(in PairState st)
    {
        int want = st.Trigger ? ContactListeners.TriggerStay : ContactListeners.CollisionStay;
        return ((ContactListeners.Of(st.A) | ContactListeners.Of(st.B)) & want) != 0;
    }

    private void AddStay(ref PairState st, long key)
    {
        st.StayIndex = stayPairs.Count;
        stayPairs.Add(key);
    }

    /// <summary>Takes a pair out of the stay list; the last pair fills its place.</summary>
    private void RemoveStay(int index)
    {
        int last = stayPairs.Count - 1;
        if (index != last)
        {
            long moved = stayPairs[last];
            stayPairs[index] = moved;
            ref var m = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, moved);
            if (!Unsafe.IsNullRef(ref m)) m.StayIndex = index;
        }
        stayPairs.RemoveAt(last);
    }

    /// <summary>Who listens changes only when components come or go: then the stay list is sorted out again from the touching pairs.</summary>
    private void RebuildStayList()
    {
        stayListenersVersion = run.ComponentVersion;
        stayPairs.Clear();
        foreach (var key in pairs.Keys)
        {
            ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
            st.StayIndex = -1;
            if (WantsStays(in st)) AddStay(ref st, key);
        }
    }

    /// <summary>A touching contact between the two colliders other than <paramref name="except"/>, or none.</summary>
    private static Contact? FindTouching(Collider2D a, Collider2D b, Contact? except)
    {
        var list = a.fixtures;
        for (int i = 0; i < list.Count; i++)
        {
            var body = list[i].Body;
            if (body is null) continue;
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (c is null || ReferenceEquals(c, except) || !c.IsTouching) continue;
                if ((ReferenceEquals(c.FixtureA, list[i]) && ReferenceEquals(c.FixtureB.Tag, b))
                    || (ReferenceEquals(c.FixtureB, list[i]) && ReferenceEquals(c.FixtureA.Tag, b)))
                    return c;
            }
        }
        return null;
    }

    private void CollectStays()
    {
        if (stayListenersVersion != run.ComponentVersion) RebuildStayList();
        for (int i = 0; i < stayPairs.Count; i++)
        {
            ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, stayPairs[i]);
            if (Unsafe.IsNullRef(ref st) || st.EnterStep == stepIndex) continue;
            var c = st.Touch;
            if (c is null || !c.IsTouching || !IsBetween(c, st.A, st.B))
            {
                c = st.Touch = FindTouching(st.A, st.B, null);
                if (c is null) continue;
            }
            if (!c.Enabled && !st.Trigger) continue;
            var e = new ContactEvent { Kind = st.Trigger ? EventKind.TriggerStay : EventKind.CollisionStay, A = st.A, B = st.B };
            if (!st.Trigger) FillPoints(c, ref e);
            pending.Add(e);
        }
    }

    private static bool IsBetween(Contact c, Collider2D a, Collider2D b)
    {
        object? x = c.FixtureA?.Tag, y = c.FixtureB?.Tag;
        return (ReferenceEquals(x, a) && ReferenceEquals(y, b)) || (ReferenceEquals(x, b) && ReferenceEquals(y, a));
    }

    /// <summary>After <see cref="StepBare"/>: the touching pairs are read again from the world (no calls for them).</summary>
    private void RebuildPairs()
    {
        pairsStale = false;
        pairs.Clear();
        pending.Clear();
        stayPairs.Clear();
        stayListenersVersion = -1;
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, PairKey(a, b), out bool exists);
            if (!exists)
            {
                st.A = a;
                st.B = b;
                st.Trigger = a.builtAsTrigger || b.builtAsTrigger;
                st.EnterStep = stepIndex;
                st.Touch = c;
                st.StayIndex = -1;
            }
            st.Count++;
        }
    }

    private void Deliver()
    {
        if (pending.Count == 0) return;
        (pending, delivering) = (delivering, pending);
        // Calls may change the world; anything that produces goes to the next step's list.
        for (int i = 0; i < delivering.Count; i++)
        {
            var e = delivering[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    TriggerSide(e.A, e.B, e.Kind);
                    TriggerSide(e.B, e.A, e.Kind);
                    break;
                default:
                    CollisionSide(e.A, e.B, in e, false);
                    CollisionSide(e.B, e.A, in e, true);
                    break;
            }
        }
        delivering.Clear();
    }

    private void CollisionSide(Collider2D self, Collider2D other, in ContactEvent e, bool sideB)
    {
        var go = self.gameObject;
        if (go is null || go.destroyed) return;
        if (e.Kind != EventKind.CollisionExit && self.destroyed) return;
        // A pair is reported when either side listens; the side that does not is passed over.
        if ((ContactListeners.Of(self) & ListenerBit(e.Kind)) == 0) return;
        var n = sideB ? e.Normal : -e.Normal;
        var c = collision;
        c.Collider = other;
        c.OtherCollider = self;
        c.RelativeVelocity = sideB ? -e.RelativeVelocity : e.RelativeVelocity;
        c.ContactCount = e.Count;
        c.points[0] = new ContactPoint2D { Point = e.P0, Normal = n, Collider = other, OtherCollider = self };
        c.points[1] = new ContactPoint2D { Point = e.P1, Normal = n, Collider = other, OtherCollider = self };
        CallCollision(go, e.Kind);
        var owner = self.owner;
        var bodyGo = owner?.gameObject;
        if (bodyGo is not null && !ReferenceEquals(bodyGo, go) && !bodyGo.destroyed) CallCollision(bodyGo, e.Kind);
    }

    // Only behaviours whose type overrides the call are called: most components of a body part
    // (its drawing, its collider, behaviours that never listen) would only make an empty call.
    private static int ListenerBit(EventKind kind) => kind switch
    {
        EventKind.CollisionEnter => ContactListeners.CollisionEnter,
        EventKind.CollisionStay => ContactListeners.CollisionStay,
        EventKind.CollisionExit => ContactListeners.CollisionExit,
        EventKind.TriggerEnter => ContactListeners.TriggerEnter,
        EventKind.TriggerStay => ContactListeners.TriggerStay,
        _ => ContactListeners.TriggerExit,
    };

    private void CallCollision(GameObject go, EventKind kind)
    {
        var comps = go.components;
        int want = ListenerBit(kind);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.flags.Contacts & want) == 0 || c.destroyed || !c.enabledCalled) continue;
            var b = (Behaviour)c;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: b.OnCollisionEnter2D(collision); break;
                    case EventKind.CollisionStay: b.OnCollisionStay2D(collision); break;
                    default: b.OnCollisionExit2D(collision); break;
                }
            }
            catch (Exception ex) { Report(b, kind, ex); }
        }
    }

    private void TriggerSide(Collider2D self, Collider2D other, EventKind kind)
    {
        var go = self.gameObject;
        if (go is null || go.destroyed) return;
        if (kind != EventKind.TriggerExit && self.destroyed) return;
        if ((ContactListeners.Of(self) & ListenerBit(kind)) == 0) return;
        CallTrigger(go, other, kind);
        var bodyGo = self.owner?.gameObject;
        if (bodyGo is not null && !ReferenceEquals(bodyGo, go) && !bodyGo.destroyed) CallTrigger(bodyGo, other, kind);
    }

    private static void CallTrigger(GameObject go, Collider2D other, EventKind kind)
    {
        var comps = go.components;
        int want = ListenerBit(kind);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.flags.Contacts & want) == 0 || c.destroyed || !c.enabledCalled) continue;
            var b = (Behaviour)c;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: b.OnTriggerEnter2D(other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay2D(other); break;
                    default: b.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex) { Report(b, kind, ex); }
        }
    }

    private static void Report(Behaviour b, EventKind kind, Exception e)
    {
        string who = b.gameObject is null ? b.GetType().Name : $"{b.GetType().Name} on '{b.gameObject.Name}'";
        string call = kind switch
        {
            EventKind.CollisionEnter => "OnCollisionEnter2D",
            EventKind.CollisionStay => "OnCollisionStay2D",
            EventKind.CollisionExit => "OnCollisionExit2D",
            EventKind.TriggerEnter => "OnTriggerEnter2D",
            EventKind.TriggerStay => "OnTriggerStay2D",
            _ => "OnTriggerExit2D",
        };
        Log.Error($"{who} failed in {call}: {e}");
    }

    // ---------------------------------------------------------------- filtering

    /// <summary>Makes the world check this collider's contacts against the filter again (layers, pair ignores).</summary>
    internal static void Refilter(Collider2D c)
    {
        var list = c.fixtures;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.Body is null || f.Body.World is null) continue;
            // Changing the group flags the fixture's contacts for filtering and touches its proxies
            // so that pairs filtered out before are looked at again.
            f.CollisionGroup = 1;
            f.CollisionGroup = 0;
        }
    }

    internal void RefilterAll()
    {
        for (int i = 0; i < colliders.Count; i++) Refilter(colliders[i]);
    }
}
