using System;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>
/// Compares the pose logs of two runs of one race (<c>--pose-log FILE</c>, e.g. one per build or machine) and
/// names the physics step, the stage of the step and the body where they first differ, with the fields and
/// how far apart they are.
/// </summary>
public sealed class PoseCompareBench : IBenchmark
{
    public string Name => "posecompare";
    public string Description => "posecompare A.log B.log: the first physics step, stage and body where two runs' pose logs differ";

    public void Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Redline.Bench posecompare A.log B.log (logs written with --pose-log FILE)");
            Environment.ExitCode = 2;
            return;
        }
        var result = PoseLogComparison.Compare(args[0], args[1]);
        Console.WriteLine(result.report);
        if (!result.same) Environment.ExitCode = 1;
    }
}
