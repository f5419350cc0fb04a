using System;
using Redline.Content;
using Redline.Engine;

namespace Redline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var frames = 60;
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n)) frames = n;
        using var host = new EngineHost(GameContent.CreateCatalog());
        host.StepFrames(frames);
        Console.WriteLine($"Ran {frames} frames headless.");
        return 0;
    }
}
