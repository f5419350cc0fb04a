using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Reflection;
using Redline.Engine;

namespace Redline.Engine.Tests.Profile;

/// <summary>The profile survives the game being killed in the middle of a save (a crash, a power cut, kill -9).</summary>
public sealed class ProfileCrashTests : IDisposable
{
    const int rounds = 30;
    const int carKeys = 40;

    readonly string directory = Directory.CreateTempSubdirectory("redline-crash-").FullName;

    string ProfilePath => Path.Combine(directory, "profile.json");

    public void Dispose() => Directory.Delete(directory, true);

    static string WriterDll()
    {
        var path = typeof(ProfileCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "ProfileWriterDll").Value!;
        path = Path.GetFullPath(path);
        if (!File.Exists(path)) throw new FileNotFoundException("the profile writer was not built", path);
        return path;
    }

    /// <summary>The number of a complete "N saved" or "N start" line; null for anything else (a line cut off by the kill).</summary>
    static int? Number(string? line, string word)
    {
        if (line is null || !line.EndsWith(" " + word, StringComparison.Ordinal)) return null;
        return int.Parse(line.AsSpan(0, line.Length - word.Length - 1), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void KilledWhileSaving_TheProfileHoldsTheLastCompletedWriteOrTheOneBefore()
    {
        var random = new System.Random(20240501);
        var dll = WriterDll();
        var expectedStart = 0;
        for (var round = 0; round < rounds; round++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(ProfilePath);
            using var child = Process.Start(info)!;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();

            var start = Number(child.StandardOutput.ReadLine(), "start");
            Assert.True(start is not null, $"round {round}: the writer did not start");
            // Each round goes on from what the last kill left, so a lost write shows as a step back.
            Assert.Equal(expectedStart, start!.Value);

            // Let it complete a seeded number of writes, then kill it wherever it is in the next one.
            var writes = random.Next(1, 40);
            var lastSaved = start.Value;
            for (var seen = 0; seen < writes; seen++)
                lastSaved = Number(child.StandardOutput.ReadLine(), "saved") ?? throw new InvalidOperationException($"round {round}: the writer stopped");
            child.Kill();
            child.WaitForExit();
            // Lines already printed before the kill landed.
            for (string? line; (line = child.StandardOutput.ReadLine()) is not null;)
                lastSaved = Number(line, "saved") ?? lastSaved;

            using var capture = Log.Capture();
            var store = new JsonFilePreferenceStore(ProfilePath);
            var cash = store.GetInt("storedPrice");
            // lastSaved was written completely; the write after it may have completed too, unprinted.
            Assert.True(cash >= lastSaved - 1 && cash <= lastSaved + 1,
                $"round {round}: the profile holds {cash} after the write of {lastSaved} had completed");
            Assert.Equal(carKeys, Enumerable.Range(0, carKeys).Count(car => store.GetInt($"carUnlocked{car}") == 1));
            Assert.Equal("Car 7", store.GetString("Car 7"));
            Assert.Empty(capture.Lines(LogLevel.Error));
            Assert.Empty(Directory.GetFiles(directory, "*.corrupt-*"));
            expectedStart = cash;
        }
    }
}
