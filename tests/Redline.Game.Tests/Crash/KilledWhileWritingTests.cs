using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Reflection;
using Redline.Engine;

namespace Redline.Game.Tests.Crash;

/// <summary>
/// kill -9 in the middle of the settings' saves and of a new best time and best run being written: after each
/// kill every file is whole, the old version or the new one, and nothing is moved aside as damaged.
/// </summary>
public sealed class KilledWhileWritingTests : IDisposable
{
    const int rounds = 30;
    // The writer's own figures (tests/Redline.ProfileWriter).
    const float firstBestSeconds = 100f;
    const ulong bestDataHash = 7;

    readonly string directory = Directory.CreateTempSubdirectory("redline-kill-").FullName;

    public void Dispose() => Directory.Delete(directory, true);

    static string WriterDll()
    {
        var path = typeof(KilledWhileWritingTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "ProfileWriterDll").Value!;
        path = Path.GetFullPath(path);
        if (!File.Exists(path)) throw new FileNotFoundException("the writer was not built", path);
        return path;
    }

    static int? Number(string? line, string word)
    {
        if (line is null || !line.EndsWith(" " + word, StringComparison.Ordinal)) return null;
        return int.Parse(line.AsSpan(0, line.Length - word.Length - 1), CultureInfo.InvariantCulture);
    }

    /// <summary>Starts the writer, lets it finish a seeded number of writes (none at all, some rounds), kills it; the last write known whole.</summary>
    static (int start, int lastSaved) RunAndKill(string mode, string path, System.Random random, int mostWrites)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(WriterDll());
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(path);
        using var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var start = Number(child.StandardOutput.ReadLine(), "start") ?? throw new InvalidOperationException("the writer did not start");
        var lastSaved = start;
        var writes = random.Next(0, mostWrites + 1);
        for (var seen = 0; seen < writes; seen++)
            lastSaved = Number(child.StandardOutput.ReadLine(), "saved") ?? throw new InvalidOperationException("the writer stopped");
        child.Kill();
        child.WaitForExit();
        for (string? line; (line = child.StandardOutput.ReadLine()) is not null;)
            lastSaved = Number(line, "saved") ?? lastSaved;
        return (start, lastSaved);
    }

    [Fact]
    public void KilledWhileTheSettingsChange_TheFileIsTheLastWholeVersionOrTheNext()
    {
        var random = new System.Random(20261230);
        var path = Path.Combine(directory, "settings.json");
        // The writer's n-th settings have a window of 1000 + n pixels square; the defaults read as version 280.
        var expectedStart = new GameSettings().windowWidth - 1000;
        for (var round = 0; round < rounds; round++)
        {
            var (start, lastSaved) = RunAndKill("settings", path, random, 30);
            // Each round goes on from what the last kill left, so a lost write shows as a step back.
            Assert.Equal(expectedStart, start);
            using var capture = Log.Capture(LogLevel.Warning);
            var s = SettingsFile.Open(path).settings;
            var n = s.windowWidth - 1000;
            Assert.True(n == lastSaved || n == lastSaved + 1, $"round {round}: the settings are version {n} after {lastSaved} was saved");
            if (File.Exists(path))
            {
                // One version whole: its fields agree with each other.
                Assert.Equal(s.windowWidth, s.windowHeight);
                Assert.Equal(n % 2 == 0 ? KeyCode.I : KeyCode.K, s.keyBindings[InputActions.accelerate][1]);
            }
            Assert.Empty(capture.lines);
            Assert.Empty(Directory.GetFiles(directory, "*.corrupt-*"));
            expectedStart = n;
        }
    }

    [Fact]
    public void KilledWhileANewBestIsWritten_RecordsAndBestRunAreEachNoneOrAWholeVersion()
    {
        var random = new System.Random(20261231);
        var replays = Path.Combine(directory, "replays");
        var recordsPath = Path.Combine(directory, "records.json");
        var bestPath = Path.Combine(replays, "best-Env0.rlreplay");
        Directory.CreateDirectory(replays);
        int Version(float seconds) => (int)MathF.Round((firstBestSeconds - seconds) / 0.01f);
        for (var round = 0; round < rounds; round++)
        {
            // Gone before each round, so each round writes both files anew.
            File.Delete(recordsPath);
            File.Delete(bestPath);
            var (_, lastSaved) = RunAndKill("best", directory, random, 4);

            using var capture = Log.Capture(LogLevel.Warning);
            var records = RecordsFile.Open(recordsPath);
            var recordsVersion = records.TryGetBest("Env0", out var best) ? Version(best) : 0;
            // The records are written first: they may be one finish ahead of the best run.
            Assert.True(recordsVersion == lastSaved || recordsVersion == lastSaved + 1, $"round {round}: records.json holds finish {recordsVersion} after {lastSaved}");
            var runVersion = 0;
            if (File.Exists(bestPath))
            {
                var run = ReplayReader.ReadFile(bestPath);
                Assert.Equal(bestDataHash, run.dataHash);
                runVersion = Version(run.playerSeconds);
            }
            Assert.True(runVersion == lastSaved || runVersion == lastSaved + 1, $"round {round}: the best run is finish {runVersion} after {lastSaved}");
            Assert.InRange(recordsVersion - runVersion, 0, 1);
            // Every kept race reads whole too.
            foreach (var race in Directory.GetFiles(replays, "race-*.rlreplay")) ReplayReader.ReadFile(race);
            Assert.Empty(capture.lines);
            Assert.Empty(Directory.GetFiles(directory, "*.corrupt-*", SearchOption.AllDirectories));
        }
    }
}
