/*
 * Once per step this tests the registered triggers against other colliders and tells the
 * behaviours on both sides when an overlap begins or ends. StepTriggers works in two phases:
 * FindOverlaps queues events for the triggers, then Dispatch hands each to Call, which runs the
 * callbacks. What a trigger touched last step is kept on its collider in triggerInside, and
 * comparing that with this step's list yields the events.
 */
using System.Collections.Generic;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Redline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly struct TriggerEvent
    {
        public readonly Collider trigger;
        public readonly Collider other;
        public readonly bool enter;

        public TriggerEvent(Collider trigger, Collider other, bool enter)
        {
            this.trigger = trigger;
            this.other = other;
            this.enter = enter;
        }
    }

    readonly List<IDynamicTreeProxy> triggerSink;
    readonly List<TriggerEvent> triggerEvents = new(32);

    /// <summary>
    /// With both lists empty, the next test reports whatever still overlaps as a new enter, and no
    /// exit is raised for what was inside.
    /// </summary>
    void ForgetTrigger(Collider c)
    {
        c.triggerInside?.Clear();
        c.triggerNow?.Clear();
    }

    /// <summary>Finds which colliders began or ceased to overlap each trigger, then calls the behaviours.</summary>
    void StepTriggers()
    {
        if (triggers.Count == 0) return;
        triggerEvents.Clear();
        foreach (var c in triggers) FindOverlaps(c);
        // Callbacks run only after the loop over triggers has ended, so one that adds or removes
        // colliders cannot disturb that enumeration.
        for (var i = 0; i < triggerEvents.Count; i++) Dispatch(triggerEvents[i]);
        triggerEvents.Clear();
    }

    void FindOverlaps(Collider c)
    {
        var shape = c.triggerShape!;
        var inside = c.triggerInside ??= new List<Collider>(4);
        var now = c.triggerNow ??= new List<Collider>(4);
        now.Clear();

        var t = c.transform;
        JVector position = t.position;
        JQuaternion orientation = t.rotation;
        shape.CalculateBoundingBox(orientation, position, out var box);
        if (c.owner is null)
        {
            // Something must move: a trigger that stands still only meets the shapes of bodies, and the
            // bodies are few where the track's triangles are many.
            foreach (var rb in bodies)
            {
                var shapes = rb.body?.Shapes;
                if (shapes is null) continue;
                for (var i = 0; i < shapes.Value.Count; i++) TryOverlap(c, shape, orientation, position, box, shapes.Value[i], now);
            }
        }
        else
        {
            // A trigger carried by a body can also meet static shapes, so it asks the whole tree
            // for what touches its box.
            triggerSink.Clear();
            world.DynamicTree.Query(triggerSink, box);
            foreach (var proxy in triggerSink)
                if (proxy is RigidBodyShape s) TryOverlap(c, shape, orientation, position, box, s, now);
        }

        // If A and B were inside and B and C are now, C gets an enter, A an exit and B nothing. A
        // collider no longer registered drops out without an exit.
        foreach (var other in now)
            if (!inside.Contains(other)) triggerEvents.Add(new TriggerEvent(c, other, true));
        foreach (var other in inside)
            if (!now.Contains(other) && other.registered) triggerEvents.Add(new TriggerEvent(c, other, false));
        // The lists swap roles: this step's result is the next baseline, and the old one is
        // cleared and refilled.
        c.triggerInside = now;
        c.triggerNow = inside;
    }

    void TryOverlap(Collider c, RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JBoundingBox box, RigidBodyShape s, List<Collider> now)
    {
        if (!shapeOwners.TryGetValue(s, out var other)) return;
        // A collider of several shapes counts once, at its first overlapping shape.
        if (other == c || now.Contains(other)) return;
        if (other.owner is null && c.owner is null) return;
        // Colliders of the same body do not trigger each other.
        if (other.owner is not null && other.owner == c.owner) return;
        var body = s.RigidBody;
        if (body is null) return;
        var otherOrientation = body.Orientation;
        var otherPosition = body.Position;
        s.CalculateBoundingBox(otherOrientation, otherPosition, out var otherBox);
        if (JBoundingBox.Disjoint(box, otherBox)) return;
        if (NarrowPhase.Overlap(shape, s, orientation, otherOrientation, position, otherPosition)) now.Add(other);
    }

    static void Dispatch(in TriggerEvent e)
    {
        var trigger = e.trigger;
        var other = e.other;
        // An earlier event's callback may have destroyed either collider since this one was
        // queued.
        if (trigger.isDestroyed || other.isDestroyed) return;
        var triggerObject = trigger.gameObject;
        var otherObject = other.gameObject;
        Call(triggerObject, other, e.enter);
        var triggerBodyObject = trigger.owner?.gameObject;
        if (triggerBodyObject is not null && triggerBodyObject != triggerObject) Call(triggerBodyObject, other, e.enter);
        Call(otherObject, trigger, e.enter);
        var otherBodyObject = other.owner?.gameObject;
        // A body's object is skipped if already told: a car whose collider sits on a child object
        // gets two calls, child then car, but one if they are the same object.
        if (otherBodyObject is not null && otherBodyObject != otherObject && otherBodyObject != triggerObject) Call(otherBodyObject, trigger, e.enter);
    }

    static void Call(GameObject target, Collider argument, bool enter)
    {
        var components = target.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.live || b.isDestroyed) continue;
            if (enter ? !b.callbacks.triggerEnter : !b.callbacks.triggerExit) continue;
            try
            {
                if (enter) b.OnTriggerEnter(argument);
                else b.OnTriggerExit(argument);
            }
            catch (System.Exception ex)
            {
                // A throwing behaviour is reported and the loop goes on, so the remaining
                // components still get their call.
                Lifecycle.ReportFault(b, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }
}
