/*
 * Checks that a pose source changes where an object is drawn without moving the object itself.
 * PrepareDraw on the host's render state asks the registered source for poses, and DrawnMatrix
 * then gives the resulting placement for a root, its children or an unrelated object. The test
 * compares those matrices with the transforms, then draws again with a source that submits
 * nothing.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Rendering;

public class DrawnPosesTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Source : IDrawnPoseSource
    {
        public Transform? root;
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;

        public void PrepareDraw(RenderState render)
        {
            // With no root the source submits nothing, which is how the test ends the override
            // while staying registered.
            if (root is not null) render.SetDrawnPose(root, position, rotation);
        }
    }

    /// <summary>
    /// The tolerance absorbs rounding, as a quarter turn built from MathF.PI does not give exact
    /// zeros and ones.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void DrawnPose_MovesTheRootAndItsChildrenInThePicture_AndLeavesTheObjectsAndOthersWhereTheyStand()
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(10f, 0f, 0f);
        var wheel = new GameObject("wheel", car.transform);
        wheel.transform.localPosition = new Vector3(1f, 0f, 2f);
        var tree = new GameObject("tree");
        tree.transform.position = new Vector3(0f, 0f, 5f);
        var source = new Source { root = car.transform, position = new Vector3(20f, 0f, 0f), rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) };
        host.render.AddPoseSource(source);

        host.render.PrepareDraw();

        Near(new Vector3(20f, 0f, 0f), host.render.DrawnMatrix(car.transform).Translation);
        // A quarter turn about y takes the wheel's (1, 0, 2) to (2, 0, -1) around the drawn root.
        Near(new Vector3(22f, 0f, -1f), host.render.DrawnMatrix(wheel.transform).Translation);
        Near(new Vector3(0f, 0f, 5f), host.render.DrawnMatrix(tree.transform).Translation);
        Near(new Vector3(10f, 0f, 0f), car.transform.position);
        Near(new Vector3(11f, 0f, 2f), wheel.transform.position);

        // A source that asks nothing for the next picture leaves it where the objects stand.
        source.root = null;
        host.render.PrepareDraw();
        // Poses last for one PrepareDraw only; a leftover from the previous call would keep the
        // wheel drawn at (22, 0, -1).
        Assert.Equal(0, host.render.drawnPoseCount);
        Near(new Vector3(11f, 0f, 2f), host.render.DrawnMatrix(wheel.transform).Translation);
    }
}
