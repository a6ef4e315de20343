/*
 * Turns what touches after a physics step into enter, stay and exit events. CollectContacts raises
 * the stamp and passes touching pairs to Touching, first from the library's list, then from the
 * probes. DispatchContacts has to run after it, because a pair whose stamp is behind counts as
 * parted. A pair sits in both pairs (lookup by key) and activePairs (walking) until its exit, then
 * goes to sparePairs for reuse.
 */
using System.Numerics;
using Kaivos.Engine.Scene;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kaivos.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum ContactEvent
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly Dictionary<long, ContactPair> pairs = [];
    private readonly List<ContactPair> activePairs = [];
    private readonly Stack<ContactPair> sparePairs = new();
    /// <summary>
    /// Raised before each collection, so the first one is 1 and a new ContactPair, with Stamp 0,
    /// does not look already seen.
    /// </summary>
    private int stamp;

    /// <summary>Pairs touching after the last step (enter and stay), for diagnostics and tests.</summary>
    public int ContactPairCount => activePairs.Count;

    // PERF: walks the library's contact list once per step; pairs are pooled.
    private void CollectContacts()
    {
        stamp++;
        var head = world.ContactList;
        // The list is a ring: the walk starts after the head and ends on reaching it again.
        for (var contact = head.Next; contact is not null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b)
            {
                continue;
            }
            Touching(a, b, contact);
        }
        CollectProbeContacts();
    }

    // Notes a pair found touching in this step: a new pair enters, a known one stays.
    private void Touching(Collider2D a, Collider2D b, Contact? contact)
    {
        // The smaller id goes in the high half, so both orders give one key: ids 7 and 3, or 3 and
        // 7, make (3 << 32) | 7 = 12884901895.
        var swap = a.contactId > b.contactId;
        var key = swap
            ? ((long)b.contactId << 32) | (uint)a.contactId
            : ((long)a.contactId << 32) | (uint)b.contactId;
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = sparePairs.Count > 0 ? sparePairs.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = swap ? b : a;
            pair.B = swap ? a : b;
            // Settled on entry, so stay and exit go to the same kind of method as the enter did.
            pair.IsTrigger = a.IsTrigger || b.IsTrigger;
            pair.Fresh = true;
            pairs.Add(key, pair);
            activePairs.Add(pair);
        }
        // A pair reported twice in one step keeps its first reading.
        if (pair.Stamp == stamp)
        {
            return;
        }
        pair.Stamp = stamp;
        // Probe finds come without a contact, and trigger events carry no normal or point.
        if (!pair.IsTrigger && contact is not null)
        {
            ReadManifold(contact, swap, pair);
        }
    }

    private static void ReadManifold(Contact contact, bool swap, ContactPair pair)
    {
        var count = contact.Manifold.PointCount;
        // Without points there is nothing to average; the last normal and point stay.
        if (count <= 0)
        {
            return;
        }
        contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
        var n = normal.ToNumerics();
        // The library's normal runs from its fixture A to B; flipped when the ids swapped the two,
        // it still runs from pair.A to pair.B.
        pair.Normal = swap ? -n : n;
        var sum = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            sum += points[i].ToNumerics();
        }
        pair.Point = sum / count;
    }

    private void DispatchContacts()
    {
        var i = 0;
        while (i < activePairs.Count)
        {
            var pair = activePairs[i];
            ContactEvent kind;
            if (pair.Stamp != stamp)
            {
                kind = ContactEvent.Exit;
                pairs.Remove(pair.Key);
                var last = activePairs.Count - 1;
                // The last pair fills the gap and i stays put, so it is looked at next: with [P,
                // Q, R] and P parted, R moves to slot 0.
                activePairs[i] = activePairs[last];
                activePairs.RemoveAt(last);
            }
            else
            {
                kind = pair.Fresh ? ContactEvent.Enter : ContactEvent.Stay;
                pair.Fresh = false;
                i++;
            }
            // Each side gets the normal pointing at itself: with floor A and miner B, Normal (0,
            // 1) reaches the miner as is and the floor as (0, -1).
            Send(kind, pair, pair.A, pair.B, -pair.Normal);
            Send(kind, pair, pair.B, pair.A, pair.Normal);
            if (kind == ContactEvent.Exit)
            {
                // Only after both sends, which still read the pair's colliders and point; clearing
                // keeps the pool from holding on to colliders.
                pair.Clear();
                sparePairs.Push(pair);
            }
        }
    }

    /// <summary>Tells the listeners of <paramref name="self"/> (and of its rigidbody's object) about <paramref name="other"/>.</summary>
    private void Send(ContactEvent kind, ContactPair pair, Collider2D self, Collider2D other, Vector2 normalTowardsSelf)
    {
        var collision = new Collision2D(other, self, normalTowardsSelf, pair.Point);
        var own = self.SceneObject;
        Notify(own, own.ContactListeners, kind, pair.IsTrigger, other, collision);
        var bodyObject = self.attached?.SceneObject;
        // A collider on the rigidbody's own object would otherwise be told twice.
        if (bodyObject is not null && bodyObject != own)
        {
            Notify(bodyObject, bodyObject.ContactListeners, kind, pair.IsTrigger, other, collision);
        }
    }

    private void Notify(SceneObject o, IContactListener[] listeners, ContactEvent kind, bool trigger, Collider2D other, in Collision2D collision)
    {
        // A deactivated or destroyed object hears nothing, not even its exit, while the partner's
        // side is still told.
        if (listeners.Length == 0 || !o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }
        for (var i = 0; i < listeners.Length; i++)
        {
            var listener = listeners[i];
            // Caught per listener, so one that throws is logged and the rest still get the event.
            try
            {
                switch (kind)
                {
                    // The trigger cases must stay first: the plain ones below then see solid pairs
                    // only, and default is the solid exit.
                    case ContactEvent.Enter when trigger:
                        listener.OnTriggerEnter2D(other);
                        break;
                    case ContactEvent.Stay when trigger:
                        listener.OnTriggerStay2D(other);
                        break;
                    case ContactEvent.Exit when trigger:
                        listener.OnTriggerExit2D(other);
                        break;
                    case ContactEvent.Enter:
                        listener.OnCollisionEnter2D(collision);
                        break;
                    case ContactEvent.Stay:
                        listener.OnCollisionStay2D(collision);
                        break;
                    default:
                        listener.OnCollisionExit2D(collision);
                        break;
                }
            }
            catch (Exception e)
            {
                scene.Log.Error($"{listener.GetType().Name} on '{o.Name}' failed in a contact event ({kind}): {e}");
            }
        }
    }
}
