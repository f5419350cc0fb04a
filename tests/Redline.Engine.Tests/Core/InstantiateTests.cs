/*
 * Checks that instantiating a template makes an independent, live copy of an object tree.
 * References to objects inside the template must point to their counterparts in the copy,
 * references to outside objects stay as they are, and arrays, lists and plain data objects are
 * duplicated. The Wiring behaviour holds one field for each of these cases and counts its Awake
 * calls, which shows that templates stay dormant while copies wake.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A plain data object and not an engine object, so the copy needs its own instance, with the
    /// reference inside it remapped as well.
    /// </summary>
    [Serializable]
    public sealed class Row
    {
        public string label = "";
        public Transform? point;
    }

    /// <summary>
    /// The public fields are carried over to a copy. The private one is not, so a copy keeps the 7
    /// set by its initializer.
    /// </summary>
    sealed class Wiring : Behaviour
    {
        public Transform? ownChild;
        public Wiring? sibling;
        public GameObject? outside;
        public int[] gears = Array.Empty<int>();
        public List<float> speeds = new();
        public Transform[] nodes = Array.Empty<Transform>();
        public Row[] rows = Array.Empty<Row>();
        public int awakeCalls;
        int hidden = 7;

        public int Hidden => hidden;
        public void SetHidden(int value) => hidden = value;
        public override void Awake() => awakeCalls++;
    }

    [Fact]
    public void Copy_RemapsInsideReferences_KeepsOutsideOnes_AndCopiesArrays()
    {
        var sceneObject = new GameObject("start point");
        var template = GameObject.CreateTemplate("car");
        template.tag = "Player";
        var wheels = new GameObject("wheelColliders", template.transform);
        var wheel = new GameObject("0", wheels.transform);
        wheel.transform.localPosition = new Vector3(-0.75f, 0, 1.2f);
        var hiddenPart = new GameObject("spoiler", template.transform);
        hiddenPart.SetActive(false);
        var wiring = template.AddComponent<Wiring>();
        var other = wheels.AddComponent<Wiring>();
        wiring.ownChild = wheel.transform;
        wiring.sibling = other;
        wiring.outside = sceneObject;
        wiring.gears = new[] { 1, 2, 3 };
        wiring.speeds = new List<float> { 40f, 80f };
        // Mixes an inside and an outside reference in one array, so remapping has to be decided
        // for each element.
        wiring.nodes = new[] { wheel.transform, sceneObject.transform };
        wiring.rows = new[] { new Row { label = "a", point = wheel.transform } };
        wiring.SetHidden(99);

        // The component sits on a template, so adding it has not run Awake. The count is checked
        // again after the copy, to show that copying wakes only the new object.
        Assert.Equal(0, wiring.awakeCalls);

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 5), Quat.Euler(0, 90, 0));
        var copied = copy.GetComponent<Wiring>()!;

        Assert.Equal("car", copy.name);
        Assert.Equal("Player", copy.tag);
        Assert.Equal(new Vector3(10, 0, 5), copy.transform.position);
        var copiedWheel = copy.transform.Find("wheelColliders")!.Find("0")!;
        Assert.Same(copiedWheel, copied.ownChild);
        Assert.Same(copy.transform.Find("wheelColliders")!.GetComponent<Wiring>(), copied.sibling);
        Assert.Same(sceneObject, copied.outside);
        Assert.Equal(new[] { 1, 2, 3 }, copied.gears);
        Assert.NotSame(wiring.gears, copied.gears);
        Assert.NotSame(wiring.speeds, copied.speeds);
        Assert.Equal(new[] { copiedWheel, sceneObject.transform }, copied.nodes);
        Assert.NotSame(wiring.rows[0], copied.rows[0]);
        Assert.Same(copiedWheel, copied.rows[0].point);
        // The template's value was set to 99; 7 shows that the private field was not copied.
        Assert.Equal(7, copied.Hidden);
        Assert.False(copy.transform.Find("spoiler")!.gameObject.activeSelf);
        Assert.Equal(1, copied.awakeCalls);
        Assert.Equal(0, wiring.awakeCalls);

        // The wheel sits at its local offset, turned with the car.
        var world = copiedWheel.position;
        // A yaw of 90 degrees turns the local offset (-0.75, 0, 1.2) into (1.2, 0, 0.75), which is
        // added to the car's position (10, 0, 5).
        Assert.Equal(10 + 1.2f, world.X, 4);
        Assert.Equal(5 + 0.75f, world.Z, 4);

        // Writing through the copy proves that the two arrays share no storage.
        copied.gears[0] = 9;
        Assert.Equal(1, wiring.gears[0]);
    }

    [Fact]
    public void Template_RunsNoCallbacks_AndIsNotFound()
    {
        var template = GameObject.CreateTemplate("ghost");
        template.tag = "AI";
        var w = template.AddComponent<Wiring>();
        host.StepFrames(3);
        Assert.Equal(0, w.awakeCalls);
        Assert.Null(GameObject.FindWithTag("AI"));
        Assert.Null(EngineObject.FindFirstObjectByType<Wiring>());

        // The copy takes over the tag, so the same searches that found nothing now find it, and
        // Single shows that the template is still left out.
        EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(GameObject.FindWithTag("AI"));
        Assert.Single(EngineObject.FindObjectsByType<Wiring>());
    }
}
