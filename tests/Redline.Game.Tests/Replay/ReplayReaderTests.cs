/*
 * Builds recording files byte by byte, without the game's own writer, and checks what ReplayReader
 * makes of them. Crafted.Body lays out the fields, Pack deflates them, and Wrap adds the header
 * and a matching checksum, so a spoiled field reaches the reader's own checks instead of failing
 * on the checksum. Make turns the name of a damage into a file, link, pipe or folder, and the
 * large theory pairs each name with a piece of the expected message. The remaining tests read
 * whole files, to show that the checks do not refuse good ones.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.IO.Compression;
using System.Text;
using Redline.Content;

namespace Redline.Game.Tests.Replay;

/// <summary>Damaged, crafted and hostile recording files: each is refused at once as damaged, with its reason.</summary>
public sealed class ReplayReaderTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("redline-reader-").FullName;
    /// <summary>
    /// Worked out once and shared by the tests, which only pass it to the reader.
    /// </summary>
    static readonly ReplayRules rules = ReplayContent.Rules();

    /// <summary>
    /// The recursive delete also removes the links and the pipe that Make may have left, without
    /// following a link to its target.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>A recording's fields as the file lays them out; each test row spoils one.</summary>
    sealed class Crafted
    {
        /// <summary>
        /// The defaults together describe a file that reads, so when a test changes one field, that
        /// field is the cause of the refusal.
        /// </summary>
        public string scene = "Env0", carName = "Pico";
        public int level, car, steps = 100;
        public byte stepFlags;
        public int[] upgrades = new int[6];
        public long date = 1767261600000;
        public float playerSeconds = 35f, split = 10f;
        public bool won = true;
        public int splitCount = 3;
        public int lapCount = 1;
        public float lap = 35f;
        public byte cupRound;
        public byte boolByte = 1;
        /// <summary>
        /// Puts a number of six bytes into the first step, and takes precedence over steer and
        /// throttle.
        /// </summary>
        public bool overlongNumber;
        /// <summary>
        /// Null writes no value for that axis. When either is set, only the first step carries it.
        /// </summary>
        public float? steer, throttle;
        /// <summary>Format 5 held no lap times.</summary>
        public bool withLaps = true;

        /// <summary>
        /// The order and width of these writes are the file format, so a change to the format has
        /// to be repeated here. Strings go out as a byte length followed by UTF-8.
        /// </summary>
        public byte[] Body()
        {
            var body = new MemoryStream();
            using var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true);
            w.Write(7);
            w.Write(scene);
            w.Write(level);
            w.Write((byte)RaceKind.Race);
            w.Write(car);
            w.Write(carName);
            // The count is a single byte, so 255 is the largest list a file can claim here.
            w.Write((byte)upgrades.Length);
            foreach (var u in upgrades) w.Write(u);
            w.Write(date);
            w.Write((byte)1);
            w.Write("Rossi");
            // Written as a raw byte because Write(bool) could produce only 0 or 1, and one row
            // needs a 7.
            w.Write(boolByte);
            w.Write(playerSeconds);
            w.Write(playerSeconds);
            w.Write(won);
            w.Write((byte)splitCount);
            for (var i = 0; i < splitCount; i++) w.Write(split);
            // Format 5 lacked both the lap times and the championship round, so they are left out
            // together.
            if (withLaps)
            {
                w.Write((byte)lapCount);
                for (var i = 0; i < lapCount; i++) w.Write(lap);
                w.Write(cupRound);
            }
            w.Write(0UL);
            // The count is honest even for 5,000,000 steps: that many bytes do follow, so the
            // refusal is about the claim and not about a short file.
            w.Write(steps);
            for (var i = 0; i < steps; i++)
            {
                if (overlongNumber && i == 0)
                {
                    // Flag 8 announces a steering value. The number after it has the continuation
                    // bit set in its first five bytes, while a 32-bit value needs at most five
                    // bytes of 7 bits.
                    w.Write((byte)8);
                    w.Write(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 });
                }
                else if (i == 0 && (steer ?? throttle) is not null)
                {
                    // Bit 8 says a steering value follows and bit 16 a throttle value, with
                    // steering first. With both set the flags are 24.
                    w.Write((byte)((steer is null ? 0 : 8) | (throttle is null ? 0 : 16)));
                    // Each changed axis: its float's bits less the last value's (0), zig-zag, 7 bits a byte.
                    foreach (var axis in new[] { steer, throttle })
                        if (axis is { } v)
                        {
                            var bits = BitConverter.SingleToInt32Bits(v);
                            // Zig-zag moves the sign to the lowest bit. For 1f the bits 0x3F800000
                            // become 0x7F000000; for -1f the bits 0xBF800000 become 0x80FFFFFF, as
                            // the right shift fills with ones and the XOR flips everything.
                            w.Write7BitEncodedInt((bits << 1) ^ (bits >> 31));
                        }
                }
                else w.Write(stepFlags);
            }
            w.Write(0);
            return body.ToArray();
        }
    }

    static byte[] Pack(byte[] body, ushort format = ReplayFile.version)
    {
        var packed = new MemoryStream();
        // The deflate stream has to be disposed before the bytes are taken, because it writes its
        // last block only then. Leaving the inner stream open keeps it usable afterwards.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(body);
        return Wrap(packed.ToArray(), format);
    }

    /// <summary>
    /// Takes bytes that are already packed, so callers can also wrap data that is no valid deflate
    /// stream. Length and checksum are computed from those same bytes and always agree with them.
    /// </summary>
    static byte[] Wrap(byte[] packed, ushort format = ReplayFile.version)
    {
        var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        // The u8 literal is written as four bare bytes. A string would get a length byte in front.
        w.Write("RLRP"u8);
        w.Write(format);
        w.Write(ReplayContent.DesignerDataHash());
        w.Write(packed.Length);
        w.Write(packed);
        w.Write(ReplayFile.Crc32(packed));
        return file.ToArray();
    }

    // A small body that inflates to 64 MB of zeros.
    static byte[] Bomb()
    {
        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 64; i++) deflate.Write(zeros);
        }
        // The header gives the true packed length, so the size shows only while inflating.
        return Wrap(packed.ToArray());
    }

    /// <summary>
    /// Cases that return early have put something other than a crafted recording at the path, or
    /// nothing at all. Those that break have changed one field and share the packing at the end.
    /// </summary>
    string Make(string damage)
    {
        var path = Path.Combine(folder, "race.rlreplay");
        var c = new Crafted();
        switch (damage)
        {
            case "fifo":
                // Waits for mkfifo to exit so that the pipe exists before the read. Opening a pipe
                // that has no writer blocks, so the reader has to recognise it beforehand or the
                // test would hang.
                using (var mkfifo = Process.Start("mkfifo", new[] { path })) mkfifo.WaitForExit();
                return path;
            case "link to /dev/zero":
                // This device never reaches an end, so a reader that simply read to the end would
                // not come back.
                File.CreateSymbolicLink(path, "/dev/zero");
                return path;
            case "folder":
                Directory.CreateDirectory(path);
                return path;
            case "missing":
                return path;
            case "link to itself":
                File.CreateSymbolicLink(path, path);
                return path;
            case "1 GB":
                // Sets the length without writing any content, which is enough for a refusal by
                // size.
                using (var big = File.Create(path)) big.SetLength(1L << 30);
                return path;
            case "inflation bomb":
                File.WriteAllBytes(path, Bomb());
                return path;
            case "not deflate data":
                // The first byte sets both block type bits, a type that deflate reserves, so
                // inflating fails at the start.
                File.WriteAllBytes(path, Wrap(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF }));
                return path;
            case "date long.MaxValue": c.date = long.MaxValue; break;
            case "scene unknown": c.scene = "Env9"; break;
            case "scene empty": c.scene = ""; break;
            case "scene ../../x": c.scene = "../../x"; break;
            case "scene MainMenu": c.scene = "MainMenu"; break;
            case "scene Replays": c.scene = ReplayListScene.name; break;
            // The name has the form of a track scene, but its track does not exist.
            case "scene of no track": c.scene = "Track-Nowhere-night"; break;
            case "5,000,000 steps": c.steps = 5_000_000; break;
            case "step flags of 255": c.stepFlags = 255; break;
            case "car 9999": c.car = 9999; break;
            case "car -1": c.car = -1; break;
            case "level 99": c.level = 99; break;
            case "upgrade 2^31-1": c.upgrades[0] = int.MaxValue; break;
            case "upgrade -5": c.upgrades[2] = -5; break;
            // The message counts upgrades from 1, so index 4 is reported as upgrade 5.
            case "upgrade past the garage's": c.upgrades[4] = 9; break;
            case "255 upgrades": c.upgrades = new int[255]; break;
            case "1 MB car name": c.carName = new string('x', 1 << 20); break;
            case "a car name on two lines": c.carName = "Pi\nco"; break;
            case "a car name with a terminal's escape": c.carName = "\u001b[2JPico"; break;
            case "a car name written right to left": c.carName = "\u202eociP"; break;
            case "won, NaN player time": c.playerSeconds = float.NaN; break;
            case "infinite player time": c.playerSeconds = float.PositiveInfinity; break;
            // Spoils the count and the values at once. The expected reason is the count, which
            // shows that it is checked before any split is read.
            case "255 infinite splits": c.splitCount = 255; c.split = float.PositiveInfinity; break;
            case "an infinite split": c.split = float.PositiveInfinity; break;
            case "255 laps": c.lapCount = 255; break;
            case "six laps": c.lapCount = 6; break;
            case "a lap of no time": c.lap = 0f; break;
            case "a NaN lap": c.lap = float.NaN; break;
            case "championship race 6": c.cupRound = 6; break;
            case "a yes/no byte of 7": c.boolByte = 7; break;
            case "steering NaN": c.steer = float.NaN; break;
            case "steering 1.5": c.steer = 1.5f; break;
            case "throttle -1e30": c.throttle = -1e30f; break;
            case "throttle infinite": c.throttle = float.PositiveInfinity; break;
            case "a six-byte number": c.overlongNumber = true; break;
            case "cut short":
                // Drops two bytes of the final four-byte number before packing, so the deflate
                // data and checksum are intact and only the fields run out.
                File.WriteAllBytes(path, Pack(c.Body()[..^2]));
                return path;
            // A mistyped name fails here instead of quietly testing an undamaged file.
            default: throw new ArgumentException(damage);
        }
        File.WriteAllBytes(path, Pack(c.Body()));
        return path;
    }

    [Theory]
    [InlineData("fifo", "a named pipe (FIFO), not a recording")]
    [InlineData("link to /dev/zero", "a character device, not a recording")]
    [InlineData("folder", "a folder, not a recording")]
    [InlineData("missing", "there is no such file")]
    [InlineData("link to itself", "a link that leads to no file")]
    [InlineData("1 GB", "larger than any recording")]
    [InlineData("inflation bomb", "inflates past")]
    [InlineData("not deflate data", "not packed data")]
    [InlineData("date long.MaxValue", "its date")]
    [InlineData("scene unknown", "names no race")]
    [InlineData("scene empty", "names no race")]
    [InlineData("scene ../../x", "names no race")]
    [InlineData("scene MainMenu", "names no race")]
    [InlineData("scene Replays", "names no race")]
    [InlineData("scene of no track", "names no race")]
    [InlineData("5,000,000 steps", "claims 5000000 entries")]
    [InlineData("step flags of 255", "bad step flags 255")]
    [InlineData("car 9999", "its car 9999 is out of range")]
    [InlineData("car -1", "its car -1 is out of range")]
    [InlineData("level 99", "its level 99 is out of range")]
    [InlineData("upgrade 2^31-1", "upgrade level 2147483647 is out of range")]
    [InlineData("upgrade -5", "upgrade level -5 is out of range")]
    [InlineData("upgrade past the garage's", "its upgrade 5 level 9 is out of range")]
    [InlineData("255 upgrades", "claims 255 entries")]
    [InlineData("1 MB car name", "a name is 1048576 bytes")]
    [InlineData("a car name on two lines", "a name holds the control character U+000A")]
    [InlineData("a car name with a terminal's escape", "a name holds the control character U+001B")]
    [InlineData("a car name written right to left", "a name holds the control character U+202E")]
    [InlineData("won, NaN player time", "a win without the player's time")]
    [InlineData("infinite player time", "the player's time")]
    [InlineData("255 infinite splits", "claims 255 entries")]
    [InlineData("an infinite split", "a split time")]
    [InlineData("255 laps", "claims 255 entries")]
    [InlineData("six laps", "claims 6 entries (at most 5)")]
    [InlineData("a lap of no time", "a lap time 0 is out of range")]
    [InlineData("a NaN lap", "a lap time NaN is out of range")]
    [InlineData("championship race 6", "its championship race 6 is out of range")]
    [InlineData("a yes/no byte of 7", "a yes/no value reads 7")]
    [InlineData("steering NaN", "its steering NaN at step 0 is out of range")]
    [InlineData("steering 1.5", "its steering 1.5 at step 0 is out of range")]
    [InlineData("throttle -1e30", "its throttle -1E+30 at step 0 is out of range")]
    [InlineData("throttle infinite", "its throttle Infinity at step 0 is out of range")]
    [InlineData("a six-byte number", "runs past five bytes")]
    [InlineData("cut short", "cut short")]
    public void HostileFile_IsRefusedAsDamaged_WithItsReason(string damage, string reason)
    {
        // Windows has neither mkfifo nor /dev/zero, so these two rows end there without checking
        // anything.
        if ((damage is "fifo" or "link to /dev/zero") && OperatingSystem.IsWindows()) return;
        var path = Make(damage);
        // Assert.Throws wants exactly this type, so an end-of-stream or decoding exception that
        // escaped the reader would fail the test.
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.ReadFile(path, rules));
        Assert.Equal(ReplayProblem.Damaged, e.problem);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void FullLockAndFullBrake_Read()
    {
        var path = Path.Combine(folder, "race.rlreplay");
        // Both ends of the range from -1 to 1 are allowed, where 1.5 is refused above.
        File.WriteAllBytes(path, Pack(new Crafted { steer = -1f, throttle = 1f }.Body()));
        var r = ReplayReader.ReadFile(path, rules);
        // Only step 0 wrote the axes, so finding them at step 99 also shows that the values carry
        // over unchanged steps.
        Assert.Equal((-1f, 1f), (r.steps[99].horizontal, r.steps[99].vertical));
    }

    [Theory]
    [InlineData("Env0")]
    [InlineData("TestTrack")]
    [InlineData("Track-Desert-reverse-night")]
    public void CraftedWhole_Reads(string scene)
    {
        var path = Path.Combine(folder, "race.rlreplay");
        File.WriteAllBytes(path, Pack(new Crafted { scene = scene }.Body()));
        var r = ReplayReader.ReadFile(path, rules);
        Assert.Equal((scene, "Pico", 100, 35f), (r.sceneName, r.carName, r.stepCount, r.playerSeconds));
    }

    [Fact]
    public void TheFormatBeforeLapTimes_Reads_WithNoLaps_AndOneAfterThisGamesIsRefused()
    {
        var path = Path.Combine(folder, "race.rlreplay");
        File.WriteAllBytes(path, Pack(new Crafted().Body()));
        Assert.Equal(new[] { 35f }, ReplayReader.ReadFile(path, rules).lapSeconds);
        // The body and the format number have to change together, since the reader tells from the
        // number whether lap fields follow.
        File.WriteAllBytes(path, Pack(new Crafted { withLaps = false }.Body(), format: 5));
        var old = ReplayReader.ReadFile(path, rules);
        Assert.Equal((100, 35f), (old.stepCount, old.playerSeconds));
        Assert.Empty(old.lapSeconds);
        // A newer format is reported as a problem of its own and not as damage, although the body
        // would read under the current number.
        File.WriteAllBytes(path, Pack(new Crafted().Body(), format: ReplayFile.version + 1));
        Assert.Equal(ReplayProblem.OtherFormat, Assert.Throws<ReplayFileException>(() => ReplayReader.ReadFile(path, rules)).problem);
    }
}
