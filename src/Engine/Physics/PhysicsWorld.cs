namespace Twinblade.Engine;

/// <summary>
/// The live colliders of a world, their trigger contacts and ray casts.
/// Once per frame (physics stage) every trigger is tested against every other collider; each pair
/// (trigger, other) that overlaps now but did not at the last step is an "enter" contact, delivered to
/// the <see cref="ITriggerContactHandler"/> components on the trigger's object. Two triggers that meet
/// give one contact to each side. Colliders on the same object never contact each other.
/// </summary>
/// <remarks>
/// Overlap is tested on the real shapes (oriented boxes, spheres, capsules), after a sweep over the
/// world boxes sorted along x. The sort is an insertion sort, nearly free from frame to frame since
/// things move little. Nothing here allocates once the lists and pair sets have grown to their size.
/// </remarks>
public sealed class PhysicsWorld : WorldSystem
{
    private readonly List<Collider> colliders = new();
    private WorldShape[] shapes = new WorldShape[64];
    private Bounds[] bounds = new Bounds[64];
    private int[] order = new int[64];
    private bool orderDirty;
    private int nextId;

    // Directed pairs (trigger id, other id) that overlapped at the last step and at this one.
    private HashSet<long> previousPairs = new();
    private HashSet<long> currentPairs = new();
    private readonly List<Contact> contacts = new();

    private readonly struct Contact
    {
        public readonly Collider Trigger, Other;
        public Contact(Collider trigger, Collider other) { Trigger = trigger; Other = other; }
    }

    internal PhysicsWorld(World world) : base(world) { }

    /// <summary>The colliders taking part now (active, enabled, not destroyed).</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Register(Collider c)
    {
        if (c.PhysicsIndex >= 0) return;
        c.PhysicsIndex = colliders.Count;
        c.Id = ++nextId;
        colliders.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Collider c)
    {
        int i = c.PhysicsIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        int last = colliders.Count - 1;
        if (i != last)
        {
            colliders[i] = colliders[last];
            colliders[i].PhysicsIndex = i;
        }
        colliders.RemoveAt(last);
        c.PhysicsIndex = -1;
        orderDirty = true;
    }

    public override void Step()
    {
        FindContacts();
        DeliverContacts();
    }

    private void FindContacts()
    {
        int n = colliders.Count;
        if (shapes.Length < n)
        {
            int size = Math.Max(n, shapes.Length * 2);
            Array.Resize(ref shapes, size);
            Array.Resize(ref bounds, size);
            Array.Resize(ref order, size);
            orderDirty = true;
        }
        for (int i = 0; i < n; i++)
        {
            shapes[i] = colliders[i].GetWorldShape();
            bounds[i] = shapes[i].Bounds;
        }
        if (orderDirty)
        {
            for (int i = 0; i < n; i++) order[i] = i;
            orderDirty = false;
        }
        SortByMinX(n);

        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        contacts.Clear();
        for (int oi = 0; oi < n; oi++)
        {
            int i = order[oi];
            float maxX = bounds[i].Max.X;
            for (int oj = oi + 1; oj < n; oj++)
            {
                int j = order[oj];
                if (bounds[j].Min.X > maxX) break;
                var a = colliders[i];
                var b = colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.SceneObject == b.SceneObject) continue;
                if (!bounds[i].Intersects(bounds[j])) continue;
                if (!WorldShape.Overlaps(shapes[i], shapes[j])) continue;
                if (a.IsTrigger) AddPair(a, b);
                if (b.IsTrigger) AddPair(b, a);
            }
        }
    }

    private void SortByMinX(int n)
    {
        for (int i = 1; i < n; i++)
        {
            int item = order[i];
            float key = bounds[item].Min.X;
            int j = i - 1;
            while (j >= 0 && bounds[order[j]].Min.X > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
    }

    private static long Key(Collider trigger, Collider other) => ((long)trigger.Id << 32) | (uint)other.Id;

    private void AddPair(Collider trigger, Collider other)
    {
        long key = Key(trigger, other);
        currentPairs.Add(key);
        if (!previousPairs.Contains(key)) contacts.Add(new Contact(trigger, other));
    }

    // One contact at a time, each handled to its end before the next. A handler may destroy objects or
    // switch them off: a contact whose trigger or other collider has dropped out by its turn is skipped
    // and forgotten, so that it counts as new if the two still overlap when they are back.
    private void DeliverContacts()
    {
        int count = contacts.Count;
        for (int k = 0; k < count && k < contacts.Count; k++)
        {
            var c = contacts[k];
            var components = c.Trigger.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (!Takes(c)) { currentPairs.Remove(Key(c.Trigger, c.Other)); break; }
                if (components[i] is ITriggerContactHandler handler && components[i].IsActiveAndEnabled)
                    handler.OnTriggerContact(c.Other);
            }
        }
        contacts.Clear();
    }

    private static bool Takes(in Contact c) =>
        c.Trigger.PhysicsIndex >= 0 && c.Other.PhysicsIndex >= 0 && c.Trigger.IsActiveAndEnabled && c.Other.IsActiveAndEnabled;

    /// <summary>The closest non-trigger collider along the ray, without distance limit; colliders around the origin are not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit)
    {
        hit = default;
        var dir = ray.Direction;
        float len = dir.Length();
        if (len < 1e-12f) return false;
        if (MathF.Abs(len - 1f) > 1e-5f) ray = new Ray(ray.Origin, dir / len);
        float best = float.PositiveInfinity;
        Collider? bestCollider = null;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger) continue;
            if (c.GetWorldShape().Raycast(ray, out float t) && t < best)
            {
                best = t;
                bestCollider = c;
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit(bestCollider, bestCollider.SceneObject, ray.GetPoint(best), best);
        return true;
    }
}
