using System.Numerics;
using Engine.Logging;
using Engine.Scenes;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The trigger volumes of a <see cref="PhysicsWorld"/>. Once per physics step it finds the colliders inside each
/// trigger (a query of the simulation's tree with the trigger's box, then an exact overlap test), compares them with
/// the previous step's and reports the contacts that began or ended to the behaviours of both objects. A trigger is
/// looked at again only when it or a collider in its box moved since the last pass, or a collider left the world;
/// the colliders inside are sorted only when they changed.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld physics, DynamicTree tree)
{
    /// <summary>Up to this many moved colliders are compared with each trigger's box directly; more, and each trigger queries the tree.</summary>
    private const int DirectMovedLimit = 32;

    private readonly List<Collider> triggers = [];
    private readonly List<Collider> moved = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private List<Collider> current = [];
    private readonly List<TriggerEvent> events = [];
    private readonly List<TriggerEvent> retiredExits = [];
    // colliders moved since the last pass carry this pass's number
    private long pass = 1;
    private long insideMark;
    private bool everything;
    private bool inPass;

    public int Count => triggers.Count;

    public List<Collider> Triggers => triggers;

    /// <summary>The collider was placed anew (moved, resized, attached): the triggers around it look again.</summary>
    public void MarkMoved(Collider c)
    {
        if (c.movedInPass == pass) return;
        c.movedInPass = pass;
        moved.Add(c);
    }

    /// <summary>Something the passes cannot see by moves changed (a collider left, layers changed): every trigger looks again.</summary>
    public void MarkAllChanged() => everything = true;

    public void Add(Collider trigger)
    {
        trigger.registeredAsTrigger = true;
        trigger.inside ??= [];
        if (!triggers.Contains(trigger)) triggers.Add(trigger);
        MarkMoved(trigger);
    }

    /// <summary>The trigger stops: the colliders inside it are reported as leaving in the next pass.</summary>
    public void Retire(Collider trigger)
    {
        trigger.registeredAsTrigger = false;
        triggers.Remove(trigger);
        var inside = trigger.inside;
        if (inside is null) return;
        for (var i = 0; i < inside.Count; i++)
        {
            var other = inside[i];
            retiredExits.Add(new TriggerEvent(trigger, other, false, trigger.attachedRigidbody, other.attachedRigidbody));
        }
        inside.Clear();
    }

    public void Run()
    {
        if (inPass)
        {
            Log.Error("Trigger contacts cannot be computed from inside a trigger callback.");
            return;
        }
        inPass = true;
        try
        {
            events.Clear();
            for (var i = 0; i < retiredExits.Count; i++) events.Add(retiredExits[i]);
            retiredExits.Clear();
            for (var i = 0; i < triggers.Count; i++)
            {
                var trigger = triggers[i];
                if (trigger.host is null) continue;
                try
                {
                    if (everything || MayHaveChanged(trigger)) Evaluate(trigger);
                }
                catch (Exception e) { Log.Exception(e, $"Trigger contacts of {trigger} failed", trigger); }
            }
            // moves made by the callbacks below belong to the next pass
            everything = false;
            moved.Clear();
            pass++;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Notify(e.Trigger, e.TriggerBody, e.Other, e.Enter);
                Notify(e.Other, e.OtherBody, e.Trigger, e.Enter);
            }
            events.Clear();
        }
        finally
        {
            inPass = false;
        }
    }

    /// <summary>Whether the trigger, a collider inside it or a collider now in its box moved since the last pass.</summary>
    private bool MayHaveChanged(Collider trigger)
    {
        if (moved.Count == 0) return false;
        if (trigger.movedInPass == pass) return true;
        var inside = trigger.inside!;
        for (var i = 0; i < inside.Count; i++)
            if (inside[i].movedInPass == pass) return true;
        var box = trigger.shape!.WorldBoundingBox;
        if (moved.Count <= DirectMovedLimit)
        {
            for (var i = 0; i < moved.Count; i++)
            {
                var shape = moved[i].shape;
                if (shape is null || moved[i].host is null) continue;
                var otherBox = shape.WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in box, in otherBox)) return true;
            }
            return false;
        }
        candidates.Clear();
        tree.Query(candidates, in box);
        var any = false;
        for (var i = 0; i < candidates.Count && !any; i++)
            any = candidates[i] is ColliderShape other && other.Collider.movedInPass == pass;
        candidates.Clear();
        return any;
    }

    private void Evaluate(Collider trigger)
    {
        var shape = trigger.shape!;
        var box = shape.WorldBoundingBox;
        candidates.Clear();
        tree.Query(candidates, in box);
        var found = current;
        found.Clear();
        var layer = trigger.SceneObject.Layer;
        var triggerObject = trigger.SceneObject;
        var triggerBody = trigger.attachedRigidbody;
        var hostA = shape.RigidBody;
        var orientationA = hostA.Orientation;
        var positionA = hostA.Position;
        var sphere = trigger as SphereCollider;
        var sphereCenter = sphere?.WorldCenter ?? default;
        var sphereRadius = sphere?.WorldRadius ?? 0f;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape other) continue;
            var o = other.Collider;
            if (ReferenceEquals(o, trigger) || other.IsTrigger || o.host is null) continue;
            var otherObject = o.SceneObject;
            if (ReferenceEquals(otherObject, triggerObject)) continue;
            if (triggerBody != null && ReferenceEquals(o.attachedRigidbody, triggerBody)) continue;
            if (!physics.LayersCollide(layer, otherObject.Layer)) continue;
            var otherBox = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in otherBox)) continue;
            if (sphere != null)
            {
                // a ball overlaps a shape when the shape's point nearest to its centre lies within the radius
                if (Vector3.DistanceSquared(o.ClosestPoint(sphereCenter), sphereCenter) > sphereRadius * sphereRadius) continue;
            }
            else
            {
                var hostB = other.RigidBody;
                var orientationB = hostB.Orientation;
                var positionB = hostB.Position;
                if (!NarrowPhase.Overlap(in shape, in other, in orientationA, in orientationB, in positionA, in positionB)) continue;
            }
            found.Add(o);
        }
        candidates.Clear();

        var previous = trigger.inside!;
        if (SameColliders(previous, found))
        {
            found.Clear();
            return;
        }
        if (found.Count > 1) found.Sort(Collider.ById);

        // both lists are ordered by instance id: walk them together
        int p = 0, f = 0;
        while (p < previous.Count || f < found.Count)
        {
            var cmp = p == previous.Count ? 1 : f == found.Count ? -1 : previous[p].InstanceId.CompareTo(found[f].InstanceId);
            if (cmp == 0) { p++; f++; continue; }
            if (cmp < 0)
            {
                var left = previous[p++];
                events.Add(new TriggerEvent(trigger, left, false, triggerBody, left.attachedRigidbody));
            }
            else
            {
                var entered = found[f++];
                events.Add(new TriggerEvent(trigger, entered, true, triggerBody, entered.attachedRigidbody));
            }
        }
        trigger.inside = found;
        previous.Clear();
        current = previous;
    }

    /// <summary>Whether the colliders found (in any order, each once) are those inside before.</summary>
    private bool SameColliders(List<Collider> previous, List<Collider> found)
    {
        if (previous.Count != found.Count) return false;
        var mark = ++insideMark;
        for (var i = 0; i < previous.Count; i++) previous[i].insideMark = mark;
        for (var i = 0; i < found.Count; i++)
            if (found[i].insideMark != mark) return false;
        return true;
    }

    /// <summary>Reports a contact to every enabled behaviour of the collider's object (and of its rigid body's object).</summary>
    private static void Notify(Collider self, Rigidbody? body, Collider other, bool enter)
    {
        var obj = self.SceneObjectOrNull;
        if (obj is null) return;
        NotifyObject(obj, other, enter);
        var bodyObject = body?.SceneObjectOrNull;
        if (bodyObject != null && !ReferenceEquals(bodyObject, obj)) NotifyObject(bodyObject, other, enter);
    }

    private static void NotifyObject(SceneObject obj, Collider other, bool enter)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour) continue;
            if (enter) behaviour.InvokeTriggerEnter(other);
            else behaviour.InvokeTriggerExit(other);
        }
    }
}
