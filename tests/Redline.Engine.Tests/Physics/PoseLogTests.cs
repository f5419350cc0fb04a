/*
 * Checks that PoseLogComparison finds the first place where two physics logs part. Run simulates
 * one small scene for 40 steps and returns its log as text; the tests compare two plain runs, a
 * plain run with a pushed one, and a whole log with a shortened one. The plain comparison also
 * needs the simulation to repeat itself exactly.
 */
using System.IO;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Physics;

public class PoseLogTests
{
    // Two boxes dropped on the ground; the second run nudges one box's velocity by one float step at step
    // pushAt, in the game's code before the physics step (where a platform's maths would part two runs).
    static string Run(int pushAt)
    {
        using var host = new EngineHost();
        var text = new StringWriter();
        host.poseLog = new PoseLog(text);
        PhysicsFixtures.CreateGround();
        Rigidbody? second = null;
        for (var i = 0; i < 2; i++)
        {
            var box = new GameObject("Box " + i);
            box.transform.position = new Vector3(i * 3f, 2f, 0f);
            box.AddComponent<BoxCollider>().size = Vector3.One;
            // After the loop this holds the last body made, so the push goes to Box 1 and Box 0
            // stays the same in both runs.
            second = box.AddComponent<Rigidbody>();
        }
        host.Steps(40, i =>
        {
            if (i == pushAt) second!.AddForce(new Vector3(1e-3f, 0f, 0f));
        });
        return text.ToString();
    }

    [Fact]
    public void Comparison_NamesTheStepStageBodyAndFieldWhereTwoRunsPart()
    {
        var plain = Run(pushAt: -1);
        Assert.True(PoseLogComparison.Compare(new StringReader(plain), new StringReader(Run(pushAt: -1))).same);

        var parted = PoseLogComparison.Compare(new StringReader(plain), new StringReader(Run(pushAt: 25)));
        Assert.False(parted.same);
        Assert.Equal(25, parted.step);
        // The push shows as a force in the same step, before the velocity or position it leads to
        // can differ.
        Assert.Equal("forces", parted.stage);
        Assert.Equal("Box 1", parted.body);
        Assert.Contains(parted.differences, d => d.StartsWith("force.x: 0 against 0.001", System.StringComparison.Ordinal));
        Assert.Contains("physics step 25, stage forces, body 1 (Box 1)", parted.report);
    }

    [Fact]
    public void Comparison_SaysWhichRunEndsFirst()
    {
        var whole = Run(pushAt: -1);
        // Cuts just before the first line that starts with "30 " and puts back the line end. If no
        // such line existed, IndexOf would give -1 and the slice would throw.
        var cut = whole[..whole.IndexOf("\n30 ", System.StringComparison.Ordinal)] + "\n";
        var result = PoseLogComparison.Compare(new StringReader(cut), new StringReader(whole));
        Assert.False(result.same);
        Assert.Equal(30, result.step);
        Assert.StartsWith("the first run ends", result.report);
    }
}
