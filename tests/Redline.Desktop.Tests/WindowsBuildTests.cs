using System;
using System.Diagnostics;
using System.IO;

namespace Redline.Desktop.Tests;

/// <summary>The kind of program each system's build is (the Windows one cannot be run here).</summary>
public class WindowsBuildTests
{
    // A double-clicked Windows game opens no console; elsewhere the program stays a console program.
    [Theory]
    [InlineData("win-x64", "WinExe")]
    [InlineData("linux-x64", "Exe")]
    [InlineData("osx-arm64", "Exe")]
    public void PublishedProgram_IsWindowedOnWindowsOnly(string rid, string outputType)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "msbuild", Path.Combine(RepositoryRoot(), "src", "Redline.Desktop", "Redline.Desktop.csproj"), "-getProperty:OutputType", "-p:RuntimeIdentifier=" + rid })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Only the one line comes back, so reading the two streams one after the other cannot stall.
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, errors);
        Assert.Equal(outputType, output.Trim());
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Redline.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Redline.slnx above the test assembly");
    }
}
