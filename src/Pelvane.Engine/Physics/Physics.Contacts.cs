using System.Numerics;
using Jitter2.Dynamics;

namespace Pelvane.Engine;

public static partial class Physics
{
    private static void OnBeginCollide(Arbiter arbiter)
    {
        // Touching surfaces use the average of their two frictions.
        ref ContactData data = ref arbiter.Handle.Data;
        data.Friction = 0.5f * (arbiter.Body1.Friction + arbiter.Body2.Friction);
        ContactEvents.Add((arbiter.Body1, arbiter.Body2, true));
    }

    private static void OnEndCollide(Arbiter arbiter) => ContactEvents.Add((arbiter.Body1, arbiter.Body2, false));

    private static Collider? ColliderOf(RigidBody b)
    {
        switch (b.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody rb:
                if (rb.solidCollider is null || rb.solidCollider.destroyed || rb.solidCollider.isTrigger)
                    rb.solidCollider = rb.GetComponentsInChildren<Collider>().FirstOrDefault(c => !c.isTrigger);
                return rb.solidCollider;
            default:
                return null;
        }
    }

    private const NoticeMethod AnyCollisionMethod = NoticeMethod.CollisionEnter | NoticeMethod.CollisionStay | NoticeMethod.CollisionExit;

    /// <summary>True if a behaviour on the object (or the body's object) handles collision notices.</summary>
    private static bool ListensForCollisions(Collider c) => AnyHandles(c.boundBody?.gameObject ?? c.gameObject, AnyCollisionMethod);

    private static void DispatchContacts()
    {
        // The physics world raises these in the order it met the pairs, which follows hash values that change from
        // one process to the next; in body order, the notices (and what game code does on them) repeat.
        SortByBodies(ContactEvents);
        foreach (var (b1, b2, began) in ContactEvents)
        {
            var key = b1.RigidBodyId < b2.RigidBodyId ? (b1, b2) : (b2, b1);
            if (began)
            {
                if (!ContactPairs.Add(key)) continue;
                SendCollision(b1, b2, ContactNotice.Enter);
            }
            else if (ContactPairs.Remove(key))
            {
                SendCollision(b1, b2, ContactNotice.Exit);
            }
        }
        ContactEvents.Clear();
        foreach (var (b1, b2) in ContactPairs) SendCollision(b1, b2, ContactNotice.Stay);
    }

    /// <summary>Stable sort by the pair's body ids: one pair's begin and end keep the order they came in.</summary>
    private static void SortByBodies(List<(RigidBody, RigidBody, bool began)> events)
    {
        for (int i = 1; i < events.Count; i++)
        {
            var item = events[i];
            (ulong lo, ulong hi) key = PairIds(item.Item1, item.Item2);
            int j = i - 1;
            while (j >= 0 && PairIds(events[j].Item1, events[j].Item2).CompareTo(key) > 0)
            {
                events[j + 1] = events[j];
                j--;
            }
            events[j + 1] = item;
        }
    }

    private static (ulong lo, ulong hi) PairIds(RigidBody a, RigidBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private static void SendCollision(RigidBody b1, RigidBody b2, ContactNotice kind)
    {
        Collider? c1 = ColliderOf(b1), c2 = ColliderOf(b2);
        if (c1 is null || c2 is null || c1.destroyed || c2.destroyed) return;
        Vector3 rel = (b1.Velocity - b2.Velocity).N();
        if (ListensForCollisions(c1)) DeliverCollision(c1, new Collision(c2, rel), kind);
        if (ListensForCollisions(c2)) DeliverCollision(c2, new Collision(c1, -rel), kind);
    }

    private static void DeliverCollision(Collider self, Collision info, ContactNotice kind)
        => HandOut(self.boundBody?.gameObject ?? self.gameObject, info, kind, null, "collision notice", CollisionMethod(kind), static (b, c, k) =>
        {
            switch (k)
            {
                case ContactNotice.Enter: b.OnCollisionEnter(c); break;
                case ContactNotice.Stay: b.OnCollisionStay(c); break;
                default: b.OnCollisionExit(c); break;
            }
        });
}
