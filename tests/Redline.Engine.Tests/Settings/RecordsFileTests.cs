/*
 * Checks how RecordsFile keeps best times: Offer stores a time if it beats the known one, and a
 * later Open of the same path must read it back. The tests reopen the file to stand for a new
 * start of the game, and write broken content by hand to see what is dropped, moved aside and
 * logged. The constructor makes a fresh directory for each test and Dispose removes it, so file
 * counts in it are exact.
 */
using System;
using System.IO;
using System.Linq;
using Redline.Engine;
using Xunit;

namespace Redline.Engine.Tests.Settings;

public sealed class RecordsFileTests : IDisposable
{
    readonly string directory = Path.Combine(Path.GetTempPath(), "redline-records-" + Guid.NewGuid().ToString("N"));
    string file => Path.Combine(directory, "records.json");

    public RecordsFileTests() => Directory.CreateDirectory(directory);
    public void Dispose() => Directory.Delete(directory, true);

    [Fact]
    public void BestTime_IsKeptAcrossStarts_AndOnlyABetterTimeReplacesIt()
    {
        var first = RecordsFile.Open(file);
        Assert.False(first.TryGetBest("Env0", out _));
        Assert.True(first.Offer("Env0", 62.25f));
        Assert.True(first.Offer("Env3", 80f));

        // Opened anew, so the answers come from the disk. Against the stored 62.25, 70 is refused
        // and 59.5 accepted; Env3 must keep its 80 through that rewrite.
        var second = RecordsFile.Open(file);
        Assert.True(second.TryGetBest("Env0", out var best));
        Assert.Equal(62.25f, best, 3);
        Assert.False(second.Offer("Env0", 70f));
        Assert.True(second.Offer("Env0", 59.5f));

        var third = RecordsFile.Open(file);
        third.TryGetBest("Env0", out best);
        Assert.Equal(59.5f, best, 3);
        third.TryGetBest("Env3", out best);
        Assert.Equal(80f, best, 3);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"bestTimes\": 12}")]
    [InlineData("\xff\xfe garbage")]
    public void DamagedFile_ReadsAsEmpty_IsMovedAside_AndTheLogSaysSo(string content)
    {
        // Each char becomes one byte, so \xff\xfe reaches the disk as those two raw bytes, which
        // are not valid UTF-8. Writing the string as text would encode them into valid characters.
        File.WriteAllBytes(file, content.Select(c => (byte)c).ToArray());
        using var log = Log.Capture(LogLevel.Warning);
        var records = RecordsFile.Open(file);
        Assert.False(records.TryGetBest("Env0", out _));
        Assert.True(log.Contains("cannot be read"));
        Assert.False(File.Exists(file));
        // The original name is gone, so the one file left is the copy moved aside.
        Assert.Single(Directory.GetFiles(directory));
        // The next best is written to a fresh file.
        Assert.True(records.Offer("Env0", 50f));
        Assert.True(RecordsFile.Open(file).TryGetBest("Env0", out var best));
        Assert.Equal(50f, best, 3);
    }

    [Fact]
    public void BadEntry_IsDropped_TheOthersKept()
    {
        // Env1 is not a number and Env2 is negative, which gives the two "is dropped" warnings
        // below. The file as a whole is readable, so it stays in place.
        File.WriteAllText(file, "{\"bestTimes\": {\"Env0\": 61.5, \"Env1\": \"fast\", \"Env2\": -3}}");
        using var log = Log.Capture(LogLevel.Warning);
        var records = RecordsFile.Open(file);
        Assert.True(records.TryGetBest("Env0", out var best));
        Assert.Equal(61.5f, best, 3);
        Assert.False(records.TryGetBest("Env1", out _));
        Assert.False(records.TryGetBest("Env2", out _));
        Assert.True(File.Exists(file));
        Assert.Equal(2, log.lines.Count(l => l.Contains("is dropped")));
    }

    [Fact]
    public void InMemory_KeepsBestTimes_AndWritesNothing()
    {
        var records = RecordsFile.InMemory();
        Assert.Null(records.path);
        Assert.True(records.Offer("TestTrack", 40f));
        // Zero is lower than 40 and still refused: being lower is not enough to count as a better
        // time.
        Assert.False(records.Offer("TestTrack", 0f));
        Assert.Empty(Directory.GetFiles(directory));
    }
}
