/*
 * Runs the benchmarks named on the command line. Main finds the concrete IBenchmark types of this
 * assembly by reflection, so a new one needs no registration, only a public parameterless
 * constructor. Benchmarks run one after another in ordinal name order, and an exception from one
 * ends the run.
 */
using System;
using System.Linq;

namespace Redline.Bench;

/// <summary>A benchmark the runner finds by its name.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToArray();
        // Help that was asked for exits with 0; a missing name prints the same text but exits with
        // 2.
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Redline.Bench NAME [options]   (NAME 'all' runs every benchmark)");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-10} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        // Names match exactly, case included.
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToArray();
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine($"No benchmark named '{args[0]}'. Try --help.");
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(args.Skip(1).ToArray());
        }
        return 0;
    }
}
