/*
 * Finds which colliders overlap a trigger after a step and tells both sides whether that began,
 * goes on or ended. Each body gathers candidates from the tree with one box around all its shapes,
 * then confirms them with exact overlap tests; triggers riding on bodies are not in the tree and
 * are compared with each other directly. The confirmed pairs are set against those of the step
 * before to choose Enter, Stay or Exit, and the two sets then swap roles. It reads body poses, so
 * it must run after the world has stepped.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

public static partial class Physics
{
    private static void DispatchTriggers()
    {
        HashSet<(Collider, Collider)> now = _triggerScratch;
        now.Clear();
        foreach (Rigidbody rb in Bodies)
        {
            RigidBody? b = rb.body;
            if (b is null) continue;
            // One look-up around the whole body, then exact tests where boxes meet.
            bool any = false;
            JBoundingBox all = default;
            foreach (RigidBodyShape s in b.Shapes) Grow(ref all, s.WorldBoundingBox, ref any);
            foreach (Collider a in rb.offTreeTriggers)
                foreach (RigidBodyShape s in a.shapes) Grow(ref all, WorldBox(a, s), ref any);
            if (!any) continue;
            QueryHits.Clear();
            _world.DynamicTree.Query(QueryHits, all);
            foreach (IDynamicTreeProxy proxy in QueryHits)
            {
                // The body's own shapes lie inside its box too, so the query returns them and they
                // are skipped.
                if (proxy is not RigidBodyShape o || o.RigidBody == b) continue;
                Collider? other = OwnerOf(o);
                // Ordinary solids stop here; a solid with triggerNotices goes on, but only to the
                // riding triggers below.
                if (other is null || !(other.isTrigger || other.triggerNotices)) continue;
                JBoundingBox ob = o.WorldBoundingBox;
                if (other.isTrigger)
                {
                    // The body's solid shapes inside a trigger volume of the world.
                    foreach (RigidBodyShape s in b.Shapes)
                    {
                        Collider? a = OwnerOf(s);
                        if (a is null || a.isTrigger || JBoundingBox.Disjoint(s.WorldBoundingBox, ob)) continue;
                        var key = Key(a, other);
                        // The exact test costs most, so it comes last, and a pair already found
                        // through another shape skips it.
                        if (!now.Contains(key) && Overlaps(s, b, o)) now.Add(key);
                    }
                }
                // Trigger volumes riding on the body against anything in the world.
                foreach (Collider a in rb.offTreeTriggers)
                {
                    if (a == other) continue;
                    var key = Key(a, other);
                    if (now.Contains(key)) continue;
                    foreach (RigidBodyShape s in a.shapes)
                    {
                        if (JBoundingBox.Disjoint(WorldBox(a, s), ob)) continue;
                        if (Overlaps(s, b, o)) { now.Add(key); break; }
                    }
                }
            }
            foreach (Collider a in rb.offTreeTriggers)
            {
                foreach (RigidBodyShape s in a.shapes)
                {
                    JBoundingBox box = WorldBox(a, s);
                    // And against the riding triggers of other bodies.
                    foreach (Rigidbody other in Bodies)
                    {
                        if (other == rb || other.body is null || other.offTreeTriggers.Count == 0) continue;
                        foreach (Collider t in other.offTreeTriggers)
                        {
                            var key = Key(a, t);
                            if (now.Contains(key)) continue;
                            foreach (RigidBodyShape ts in t.shapes)
                            {
                                JBoundingBox tb = WorldBox(t, ts);
                                if (JBoundingBox.Disjoint(box, tb)) continue;
                                // The other body's pose is passed explicitly, since a riding shape
                                // is placed by the body it rides on.
                                if (Overlaps(s, b, ts, other.body)) { now.Add(key); break; }
                            }
                        }
                    }
                }
            }
        }

        foreach (var pair in now)
        {
            // A pair known from the step before stays; a new one enters.
            bool stay = _triggerPairs.Contains(pair);
            Notify(pair.Item1, pair.Item2, stay ? ContactNotice.Stay : ContactNotice.Enter);
        }
        foreach (var pair in _triggerPairs)
        {
            if (now.Contains(pair)) continue;
            // Once either side is destroyed, neither gets an Exit.
            if (pair.Item1.destroyed || pair.Item2.destroyed) continue;
            Notify(pair.Item1, pair.Item2, ContactNotice.Exit);
        }
        // The old set becomes the scratch set, cleared at the next dispatch, so no new set is
        // allocated per step.
        _triggerScratch = _triggerPairs;
        _triggerPairs = now;
    }

    /// <summary>
    /// The first box replaces the default one, which would otherwise stretch the result to the
    /// world origin: x ranges 10 to 12 and 11 to 15 give 10 to 15, not 0 to 15.
    /// </summary>
    private static void Grow(ref JBoundingBox all, in JBoundingBox box, ref bool any)
    {
        if (!any)
        {
            all = box;
            any = true;
            return;
        }
        all = new JBoundingBox(JVector.Min(all.Min, box.Min), JVector.Max(all.Max, box.Max));
    }

    /// <summary>
    /// Ordering by sequence gives one key whichever side is met first: sequences 7 and 3 become (3,
    /// 7) both ways, so two bodies finding the same pair add it once.
    /// </summary>
    private static (Collider, Collider) Key(Collider a, Collider b)
        => a.sequence < b.sequence ? (a, b) : (b, a);

    /// <summary>Exact overlap of shape <paramref name="a"/> placed on body <paramref name="ba"/> with shape <paramref name="b"/>.</summary>
    private static bool Overlaps(RigidBodyShape a, RigidBody ba, RigidBodyShape b, RigidBody? bb = null)
    {
        bb ??= b.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>Enter, stay or exit: to the behaviours of each side's object and its body's object.</summary>
    private static void Notify(Collider a, Collider b, ContactNotice kind)
    {
        Send(a, b, kind);
        // Behaviours run by the first Send may destroy either collider, so both are checked again
        // before the other side is told.
        if (!a.destroyed && !b.destroyed) Send(b, a, kind);
    }

    private static void Send(Collider self, Collider other, ContactNotice kind)
    {
        if (self.destroyed) return;
        GameObject go = self.gameObject;
        Deliver(go, other, kind);
        GameObject? bodyObject = self.boundBody?.gameObject;
        // A collider sitting on its body's own object is told once, not twice.
        if (bodyObject is not null && bodyObject != go) Deliver(bodyObject, other, kind);
    }

    /// <summary>
    /// The static lambda gets the collider and kind as arguments, so it captures nothing and
    /// allocates no closure per notice.
    /// </summary>
    private static void Deliver(GameObject go, Collider other, ContactNotice kind)
        => HandOut(go, other, kind, other, "trigger notice", TriggerMethod(kind), static (b, c, k) =>
        {
            switch (k)
            {
                case ContactNotice.Enter: b.OnTriggerEnter(c); break;
                case ContactNotice.Stay: b.OnTriggerStay(c); break;
                default: b.OnTriggerExit(c); break;
            }
        });
}
