using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// Reads recording files, which players pass to one another, so every byte is outside input: only a regular
/// file is opened (a pipe would wait for a writer, a device never ends), nothing larger than any real
/// recording is read, the body may not inflate past a bound, and every count and header value is checked
/// before it sizes an array, names a scene or becomes a date. Whatever is wrong, the only error is a
/// <see cref="ReplayFileException"/> with the reason.
/// </summary>
public static class ReplayReader
{
    /// <summary>Real recordings are 8–14 KB; a twenty-minute race stays far below this.</summary>
    public const long maxFileBytes = 4L << 20;
    /// <summary>The inflated body of the longest race a recorder holds is under 2 MB.</summary>
    public const int maxBodyBytes = 16 << 20;
    /// <summary>Names (scene, car, drivers) in bytes of UTF-8.</summary>
    public const int maxNameBytes = 256;
    public const int maxStandings = 64;
    public const int maxSplits = 64;
    /// <summary>Laps a race has at most.</summary>
    public const int maxLaps = RaceSetup.maxLaps;
    /// <summary>Race time the recorder holds, with a second to spare.</summary>
    public const float maxRaceSeconds = RaceRecorder.maxSteps * 0.02f + 1f;
    /// <summary>Upgrade levels a recording may name before the game's own tables narrow them.</summary>
    public const int maxUpgradeLevel = 255;
    /// <summary>The last moment a date can show (the end of year 9999).</summary>
    public const long maxUnixMs = 253402300799999L;

    /// <summary>Reads and checks the recording at <paramref name="path"/>; <paramref name="rules"/> adds the game's own scenes, cars and levels.</summary>
    public static RaceRecording ReadFile(string path, ReplayRules? rules = null)
    {
        var recording = ReplayFile.Read(ReadBytes(path));
        rules?.Check(recording);
        return recording;
    }

    /// <summary>The bytes of a recording file, refused by its kind or its size before any is read.</summary>
    public static byte[] ReadBytes(string path)
    {
        if (path.Length == 0 || path.Contains('\0')) throw Damaged("it names no file");
        var kind = FileKinds.Of(path, followLinks: true);
        switch (kind)
        {
            case FileKind.Regular: break;
            case FileKind.Absent when FileKinds.Of(path) == FileKind.SymbolicLink: throw Damaged("it is a link that leads to no file");
            case FileKind.Absent: throw Damaged("there is no such file");
            case FileKind.Directory: throw Damaged("it is a folder, not a recording");
            default: throw Damaged($"it is {FileKinds.Describe(kind)}, not a recording");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (stream.Length > maxFileBytes) throw TooLarge(stream.Length);
            // Read at most one byte past the cap, whatever the length said: the file may grow while it is read.
            var buffer = new byte[(int)Math.Min(stream.Length, maxFileBytes) + 1];
            var filled = 0;
            int n;
            while (filled < buffer.Length && (n = stream.Read(buffer, filled, buffer.Length - filled)) > 0) filled += n;
            if (filled > maxFileBytes) throw TooLarge(filled);
            return buffer.AsSpan(0, filled).ToArray();
        }
        catch (IOException e)
        {
            throw new ReplayFileException(ReplayProblem.Damaged, "it cannot be read: " + e.Message, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ReplayFileException(ReplayProblem.Damaged, "it cannot be read: " + e.Message, e);
        }
    }

    static ReplayFileException TooLarge(long bytes)
        => Damaged($"it is {bytes:N0} bytes, larger than any recording ({maxFileBytes:N0} bytes at most)");

    internal static ReplayFileException Damaged(string reason) => new(ReplayProblem.Damaged, reason);

    /// <summary>Inflates a body, refusing one that grows past <see cref="maxBodyBytes"/> or is not deflate data.</summary>
    internal static byte[] Inflate(byte[] packed)
    {
        try
        {
            using var deflate = new System.IO.Compression.DeflateStream(new MemoryStream(packed), System.IO.Compression.CompressionMode.Decompress);
            var body = new MemoryStream();
            var chunk = new byte[16 << 10];
            int n;
            while ((n = deflate.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (body.Length + n > maxBodyBytes) throw Damaged($"its body inflates past {maxBodyBytes:N0} bytes");
                body.Write(chunk, 0, n);
            }
            return body.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException(ReplayProblem.Damaged, "its body is not packed data: " + e.Message, e);
        }
    }

    /// <summary>The header and result values every recording must hold, whatever game reads it; the field is named.</summary>
    internal static void CheckValues(RaceRecording r)
    {
        if (r.sceneName.Length == 0) throw Damaged("the recording names no race (its scene is empty)");
        if (r.level < 0) throw Damaged($"its level {r.level} is out of range");
        if (r.carNumber < 0) throw Damaged($"its car {r.carNumber} is out of range");
        if (r.upgrades.Length != RaceRecording.upgradeCount) throw Damaged($"it holds {r.upgrades.Length} upgrades, not {RaceRecording.upgradeCount}");
        foreach (var u in r.upgrades)
            if (u < 0 || u > maxUpgradeLevel) throw Damaged($"an upgrade level {u} is out of range");
        if (r.recordedAtUnixMs < 0 || r.recordedAtUnixMs > maxUnixMs) throw Damaged($"its date {r.recordedAtUnixMs} is out of range");
        if (!IsTime(r.playerSeconds)) throw Damaged($"the player's time {r.playerSeconds} is out of range");
        if (r.won && float.IsNaN(r.playerSeconds)) throw Damaged("it is a win without the player's time");
        foreach (var s in r.splitSeconds)
            if (!IsTime(s)) throw Damaged($"a split time {s} is out of range");
        if (r.cupRound < 0 || r.cupRound > Championship.rounds) throw Damaged($"its championship race {r.cupRound} is out of range");
        foreach (var s in r.lapSeconds)
            if (!(s > 0f && s <= maxRaceSeconds)) throw Damaged($"a lap time {s} is out of range");
        foreach (var s in r.standings)
            if (!IsTime(s.finishSeconds) || s.finished == float.IsNaN(s.finishSeconds)) throw Damaged($"the finish time {s.finishSeconds} of a car is out of range");
        var raced = r.seconds;
        if (raced > maxRaceSeconds) throw Damaged($"its race lasts {raced:0} s, longer than any race can ({maxRaceSeconds:0} s)");
    }

    // A time is NaN (not reached) or finite seconds within a race.
    static bool IsTime(float seconds) => float.IsNaN(seconds) || (seconds >= 0f && seconds <= maxRaceSeconds);
}

/// <summary>What the game itself holds that a recording must fit: its race scenes, its cars, its levels and each upgrade's levels.</summary>
public sealed class ReplayRules
{
    readonly Func<string, bool> isRaceScene;
    readonly int cars, levels;
    readonly int[] upgradeLevels;

    /// <param name="isRaceScene">Whether a scene name is a race this game builds (its levels' and the races named after a track).</param>
    /// <param name="upgradeLevels">How many levels each upgrade has, in a recording's order: engine, colour, handling, nitro, spoiler, wheels.</param>
    public ReplayRules(Func<string, bool> isRaceScene, int cars, int levels, int[] upgradeLevels)
    {
        this.isRaceScene = isRaceScene;
        this.cars = cars;
        this.levels = levels;
        this.upgradeLevels = upgradeLevels;
    }

    /// <summary>Throws a <see cref="ReplayFileException"/> naming the field that does not fit this game.</summary>
    public void Check(RaceRecording r)
    {
        if (!isRaceScene(r.sceneName)) throw ReplayReader.Damaged($"the recording names no race ('{Shown(r.sceneName)}' is not a race of this game)");
        if (r.carNumber >= cars) throw ReplayReader.Damaged($"its car {r.carNumber} is out of range (this game has {cars})");
        if (r.level >= levels) throw ReplayReader.Damaged($"its level {r.level} is out of range (this game has {levels})");
        for (var i = 0; i < r.upgrades.Length && i < upgradeLevels.Length; i++)
            if (r.upgrades[i] >= upgradeLevels[i]) throw ReplayReader.Damaged($"its upgrade {i + 1} level {r.upgrades[i]} is out of range (this game has {upgradeLevels[i]})");
    }

    static string Shown(string name) => name.Length <= 40 ? name : name[..40] + "…";
}

/// <summary>Reads a recording's inflated body; running past its end, an overlong number or name is a damaged recording.</summary>
internal sealed class BodyReader
{
    readonly byte[] bytes;
    int at;

    public BodyReader(byte[] bytes) => this.bytes = bytes;

    public int left => bytes.Length - at;
    public bool atEnd => at == bytes.Length;

    ReadOnlySpan<byte> Take(int n)
    {
        if (n > left) throw ReplayReader.Damaged("it is cut short inside its body");
        var span = bytes.AsSpan(at, n);
        at += n;
        return span;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBoolean() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw ReplayReader.Damaged($"a yes/no value reads {b}"),
    };

    public short ReadInt16() => BitConverter.ToInt16(Take(2));
    public int ReadInt32() => BitConverter.ToInt32(Take(4));
    public long ReadInt64() => BitConverter.ToInt64(Take(8));
    public ulong ReadUInt64() => BitConverter.ToUInt64(Take(8));
    public float ReadSingle() => BitConverter.ToSingle(Take(4));

    /// <summary>7 bits a byte, low first, at most five bytes: the layout of BinaryWriter.Write7BitEncodedInt.</summary>
    public int Read7BitEncodedInt()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return (int)value;
        }
        throw ReplayReader.Damaged("a number runs past five bytes");
    }

    /// <summary>A name as BinaryWriter writes a string: its UTF-8 length, then the bytes.</summary>
    public string ReadString()
    {
        var n = Read7BitEncodedInt();
        if (n < 0 || n > ReplayReader.maxNameBytes) throw ReplayReader.Damaged($"a name is {n} bytes long (at most {ReplayReader.maxNameBytes})");
        var name = Encoding.UTF8.GetString(Take(n));
        // The game's names are plain words: a line break, a terminal's escape or a right-to-left override in one
        // would reach the screen or the console.
        foreach (var c in name)
            if (char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format)
                throw ReplayReader.Damaged($"a name holds the control character U+{(int)c:X4}");
        return name;
    }
}
