/*
 * Checks EventList, which holds calls bound to a target component as well as plain listeners, and
 * runs them all on Invoke. The tests cover what must not stop a run (a missing list, a throwing
 * call, a destroyed target), removal of listeners, and passing a value. The last test checks that
 * copying a template redirects bound calls to the copied target. Counter records what reached it,
 * so most results are read from its fields.
 */
using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Engine.Tests;

public class EventListTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Counter : Behaviour
    {
        public int calls;
        public float last;
        public void Hit() => calls++;
        public void Set(float value) => last = value;
        /// <summary>
        /// The message is searched for in the log, so the text here and in the test must match.
        /// </summary>
        public void Fail() => throw new InvalidOperationException("no race manager");
    }

    sealed class Trigger : Behaviour
    {
        public EventList onFinish = new();
    }

    [Fact]
    public void Fire_EmptyOrAbsentList_DoesNothing()
    {
        new EventList().Invoke();
        EventList? absent = null;
        // Fire has to accept a null list, so callers can raise an event that was never assigned;
        // an instance method would throw here.
        absent.Fire();
        EventList<float>? absentValue = null;
        absentValue.Fire(1f);
    }

    [Fact]
    public void Invoke_OneFailingCall_IsLogged_AndTheOthersRun()
    {
        var go = new GameObject("hud");
        var counter = go.AddComponent<Counter>();
        var list = new EventList();
        var listenerRuns = 0;
        list.Add(counter, c => c.Hit());
        // Both faults sit before a working entry of the same kind, so a run that stopped at a
        // fault would leave the counts short.
        list.Add(counter, c => c.Fail());
        list.Add(counter, c => c.Hit());
        list.AddListener(() => throw new InvalidOperationException("listener fault"));
        list.AddListener(() => listenerRuns++);
        using var capture = Log.Capture(LogLevel.Error);

        list.Invoke();

        Assert.Equal(2, counter.calls);
        Assert.Equal(1, listenerRuns);
        // The log quotes the source text of the lambda, then the object and component names.
        // Renaming the lambda's parameter above breaks this check.
        Assert.True(capture.Contains("c => c.Fail() on hud (Counter) failed"));
        Assert.True(capture.Contains("no race manager"));
        Assert.True(capture.Contains("listener fault"));
    }

    [Fact]
    public void Invoke_SkipsADestroyedTarget()
    {
        var kept = new GameObject("kept").AddComponent<Counter>();
        var gone = new GameObject("gone").AddComponent<Counter>();
        var list = new EventList();
        list.Add(gone, c => c.Hit());
        list.Add(kept, c => c.Hit());
        EngineObject.Destroy(gone.gameObject);
        // A frame passes between Destroy and Invoke, so this covers a target that is already gone,
        // not one destroyed in the same frame.
        host.Step(0.02f);

        list.Invoke();

        // The C# object can still be read after its engine object is destroyed, which is how the
        // skipped call is proved.
        Assert.Equal(0, gone.calls);
        Assert.Equal(1, kept.calls);
    }

    [Fact]
    public void Listeners_AddedAndRemovedAtRunTime()
    {
        var list = new EventList();
        var journal = new List<string>();
        // The delegates are kept in variables because RemoveListener needs the one that was added;
        // a second lambda with the same body would not match.
        Action a = () => journal.Add("a");
        Action b = () => journal.Add("b");
        list.AddListener(a);
        list.AddListener(b);
        list.Invoke();
        list.RemoveListener(a);
        list.Invoke();
        list.RemoveAllListeners();
        list.Invoke();
        // The first run adds "a" and "b", the second only "b", the third nothing.
        Assert.Equal(new[] { "a", "b", "b" }, journal);
    }

    [Fact]
    public void ValueList_PassesTheValue_ToCallsAndListeners()
    {
        var counter = new GameObject("slider").AddComponent<Counter>();
        var list = new EventList<float>();
        var heard = 0f;
        // A bound call on a value list receives both its target and the value, while a listener
        // gets the value alone.
        list.Add(counter, (c, v) => c.Set(v));
        list.AddListener(v => heard = v);
        list.Invoke(0.75f);
        Assert.Equal(0.75f, counter.last);
        Assert.Equal(0.75f, heard);
    }

    [Fact]
    public void Instantiate_PointsTheCopiedListAtTheCopiedSibling()
    {
        var template = GameObject.CreateTemplate("finish");
        var trigger = template.AddComponent<Trigger>();
        // The target sits inside the template's own tree, so the copy has a counterpart that the
        // copied call must point to.
        var counter = new GameObject("board", template.transform).AddComponent<Counter>();
        trigger.onFinish.Add(counter, c => c.Hit());

        var copy = EngineObject.Instantiate(template);
        var copiedTrigger = copy.GetComponent<Trigger>()!;
        var copiedCounter = copy.transform.Find("board")!.GetComponent<Counter>()!;
        copiedTrigger.onFinish.Invoke();

        Assert.NotSame(trigger.onFinish, copiedTrigger.onFinish);
        Assert.Same(copiedCounter, copiedTrigger.onFinish.GetTarget(0));
        Assert.Equal(1, copiedCounter.calls);
        // A copied list that still held the old target would count here, on the template.
        Assert.Equal(0, counter.calls);
    }
}
