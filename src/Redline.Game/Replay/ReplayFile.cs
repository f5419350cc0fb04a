using System;
using System.IO;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Redline.Game.Replay;

/// <summary>Why a recording cannot be played.</summary>
public enum ReplayProblem
{
    /// <summary>The file is cut short, altered or not a recording at all.</summary>
    Damaged,
    /// <summary>The file was written in a format this game does not read.</summary>
    OtherFormat,
    /// <summary>The race ran on other car, track or level data; replaying it here would drive a different race.</summary>
    OtherData,
}

/// <summary>A recording that cannot be played; the message says why in words for the player.</summary>
public sealed class ReplayFileException : Exception
{
    public readonly ReplayProblem problem;

    public ReplayFileException(ReplayProblem problem, string message, Exception? inner = null) : base(message, inner)
        => this.problem = problem;
}

/// <summary>
/// The recording file, ".rlreplay": "RLRP", the format version (2 bytes), the designer-data hash (8 bytes), then
/// a deflated body and a CRC-32 of the body. The body holds the header (seed, scene, level, kind, car, upgrades,
/// time), the result (standings with finish times, the player's time, splits and lap times, the championship race
/// it was, the pose hash) and two
/// streams: the player's commands per physics step from the count-down on (a flags byte with the handbrake,
/// boost and recover buttons and a pause before the step, then only the axes that changed) and the ghost poses (position in millimetres,
/// each from the one before; rotation as four 16-bit fractions). A changed axis is the difference of its
/// float's bits from the one before, zig-zag and 7 bits a byte, so it reads back bit for bit. No frame lengths:
/// the race depends only on the physics steps, so a race driven at 144 frames a second replays at 60. All
/// numbers are little-endian.
/// </summary>
public static class ReplayFile
{
    public const string extension = ".rlreplay";
    static readonly byte[] magic = "RLRP"u8.ToArray();
    /// <summary>Bumped whenever the layout changes or the simulation drives a recorded race differently.</summary>
    public const ushort version = 6;
    /// <summary>
    /// The oldest format still read: 5 is 6 without the player's lap times and the championship race, so its
    /// races play and list with no laps, as races outside a cup.
    /// </summary>
    public const ushort oldestVersion = 5;
    /// <summary>
    /// Bumped whenever the car physics or the race rules drive the same commands differently (it goes into the
    /// designer-data hash): older recordings are then refused instead of replayed into another race.
    /// 2: continuous collision only where needed and tyre forces applied once per car.
    /// 3: no contact test or sweep of a car against a track triangle it stands clear of and closes on slowly.
    /// 4: springs carry the car from the middle of their travel; a brake held at speed bites at once.
    /// 5: sines, cosines, arc tangents and powers are the game's own, the same bits on every system.
    /// 6: the car's control (drive, brakes, grip, down-force, nitro, the turning radius), the count-down and the
    /// recover button work per physics step, and a race's physics starts with its count-down.
    /// 7: a point is brought into a car's frame through the game's own matrix inverse, the same on x64 and ARM.
    /// 8: the garage's engine, handling, wheel and nitro levels drive the player's car.
    /// 9: the track's road, kerbs and barriers are solid in faces that run along straights and gentle bends (up to
    /// 24 m) instead of one every 2 m.
    /// 10: computer cars outside the career race on the player's car's tyres and nitro, and drive by difficulty anew.
    /// </summary>
    public const ushort simulation = 10;

    // Step flags.
    const byte handbrakeBit = 1, boostBit = 2, recoverBit = 4, steerChanged = 8, throttleChanged = 16, pausedBit = 32;

    public static byte[] Write(RaceRecording r)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.seed);
            w.Write(r.sceneName);
            w.Write(r.level);
            w.Write((byte)r.kind);
            w.Write(r.carNumber);
            w.Write(r.carName);
            w.Write((byte)r.upgrades.Length);
            foreach (var u in r.upgrades) w.Write(u);
            w.Write(r.recordedAtUnixMs);

            w.Write((byte)r.standings.Count);
            foreach (var s in r.standings)
            {
                w.Write(s.name);
                w.Write(s.finished);
                w.Write(s.finishSeconds);
            }
            w.Write(r.playerSeconds);
            w.Write(r.won);
            w.Write((byte)r.splitSeconds.Length);
            foreach (var s in r.splitSeconds) w.Write(s);
            w.Write((byte)r.lapSeconds.Length);
            foreach (var s in r.lapSeconds) w.Write(s);
            w.Write((byte)r.cupRound);
            w.Write(r.poseHash);

            w.Write(r.stepCount);
            var last = new PlayerCommands();
            for (var i = 0; i < r.stepCount; i++)
            {
                var c = r.steps[i];
                var steer = BitConverter.SingleToUInt32Bits(c.horizontal) != BitConverter.SingleToUInt32Bits(last.horizontal);
                var throttle = BitConverter.SingleToUInt32Bits(c.vertical) != BitConverter.SingleToUInt32Bits(last.vertical);
                var flags = (byte)((c.handbrake ? handbrakeBit : 0) | (c.boosting ? boostBit : 0) | (c.recover ? recoverBit : 0) | (c.paused ? pausedBit : 0)
                                   | (steer ? steerChanged : 0) | (throttle ? throttleChanged : 0));
                w.Write(flags);
                if (steer) WriteDelta(w, BitConverter.SingleToUInt32Bits(last.horizontal), BitConverter.SingleToUInt32Bits(c.horizontal));
                if (throttle) WriteDelta(w, BitConverter.SingleToUInt32Bits(last.vertical), BitConverter.SingleToUInt32Bits(c.vertical));
                last = c;
            }

            w.Write(r.ghostCount);
            var (mx, my, mz) = (0, 0, 0);
            for (var i = 0; i < r.ghostCount; i++)
            {
                var g = r.ghost[i];
                var (x, y, z) = (Millimetres(g.position.X), Millimetres(g.position.Y), Millimetres(g.position.Z));
                w.Write7BitEncodedInt(ZigZag(x - mx));
                w.Write7BitEncodedInt(ZigZag(y - my));
                w.Write7BitEncodedInt(ZigZag(z - mz));
                (mx, my, mz) = (x, y, z);
                var q = Quaternion.Normalize(g.rotation);
                w.Write(Fraction(q.X));
                w.Write(Fraction(q.Y));
                w.Write(Fraction(q.Z));
                w.Write(Fraction(q.W));
            }
        }

        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body.GetBuffer(), 0, (int)body.Length);

        var file = new MemoryStream();
        using (var w = new BinaryWriter(file))
        {
            w.Write(magic);
            w.Write(version);
            w.Write(r.dataHash);
            w.Write((int)packed.Length);
            w.Write(packed.GetBuffer(), 0, (int)packed.Length);
            w.Write(Crc32(packed.GetBuffer().AsSpan(0, (int)packed.Length)));
        }
        return file.ToArray();
    }

    // Each changed axis is written as the difference of its float's bits from the one before (zig-zag, 7 bits a
    // byte): exact, and small for nearby values.

    static int ZigZag(int v) => (v << 1) ^ (v >> 31);
    static int UnZigZag(int v) => (int)((uint)v >> 1) ^ -(v & 1);

    static void WriteDelta(BinaryWriter w, uint previous, uint bits) => w.Write7BitEncodedInt(ZigZag((int)(bits - previous)));

    static uint ReadDelta(BodyReader r, uint previous) => previous + (uint)UnZigZag(r.Read7BitEncodedInt());

    static int Millimetres(float metres) => (int)MathF.Round(Math.Clamp(metres, -2e6f, 2e6f) * 1000f);

    static short Fraction(float v) => (short)Math.Clamp(MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue);

    /// <summary>Reads a recording; a file that is not one, or not one this game reads, throws <see cref="ReplayFileException"/>.</summary>
    public static RaceRecording Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 22 || !bytes[..4].SequenceEqual(magic))
            throw new ReplayFileException(ReplayProblem.Damaged, "not a Redline race recording");
        var fileVersion = BitConverter.ToUInt16(bytes[4..6]);
        if (fileVersion < oldestVersion || fileVersion > version)
            throw new ReplayFileException(ReplayProblem.OtherFormat, $"the recording is in format {fileVersion}; this game plays formats {oldestVersion} to {version}");
        var dataHash = BitConverter.ToUInt64(bytes[6..14]);
        var packedLength = BitConverter.ToInt32(bytes[14..18]);
        if (packedLength < 0 || 18L + packedLength + 4 != bytes.Length)
            throw new ReplayFileException(ReplayProblem.Damaged, "the recording is cut short or has bytes added");
        var packed = bytes.Slice(18, packedLength);
        if (Crc32(packed) != BitConverter.ToUInt32(bytes[(18 + packedLength)..]))
            throw new ReplayFileException(ReplayProblem.Damaged, "the recording is damaged (its checksum does not match)");
        var recording = ReadBody(ReplayReader.Inflate(packed.ToArray()), dataHash, fileVersion);
        ReplayReader.CheckValues(recording);
        return recording;
    }

    /// <summary>Refuses a recording made on other designer data than <paramref name="dataHash"/>.</summary>
    public static void CheckData(RaceRecording r, ulong dataHash)
    {
        if (r.dataHash != dataHash)
            throw new ReplayFileException(ReplayProblem.OtherData,
                $"the recording was made with other car, track or level data or an older version of the driving ({r.dataHash:x16}, this game has {dataHash:x16}); it would not replay the same race");
    }

    static RaceRecording ReadBody(byte[] body, ulong dataHash, ushort fileVersion)
    {
        var r = new BodyReader(body);

        var seed = r.ReadInt32();
        var sceneName = r.ReadString();
        var level = r.ReadInt32();
        var kind = (RaceKind)r.ReadByte();
        if (kind is not (RaceKind.Race or RaceKind.TimeTrial)) throw ReplayReader.Damaged($"unknown run kind {(byte)kind}");
        var carNumber = r.ReadInt32();
        var carName = r.ReadString();
        var upgrades = new int[Count(r, r.ReadByte(), RaceRecording.upgradeCount)];
        for (var i = 0; i < upgrades.Length; i++) upgrades[i] = r.ReadInt32();
        var recordedAt = r.ReadInt64();

        var standings = new RaceStanding[Count(r, r.ReadByte(), ReplayReader.maxStandings)];
        for (var i = 0; i < standings.Length; i++)
            standings[i] = new RaceStanding { name = r.ReadString(), finished = r.ReadBoolean(), finishSeconds = r.ReadSingle() };
        var playerSeconds = r.ReadSingle();
        var won = r.ReadBoolean();
        var splits = new float[Count(r, r.ReadByte(), ReplayReader.maxSplits)];
        for (var i = 0; i < splits.Length; i++) splits[i] = r.ReadSingle();
        var laps = fileVersion >= 6 ? new float[Count(r, r.ReadByte(), ReplayReader.maxLaps)] : Array.Empty<float>();
        for (var i = 0; i < laps.Length; i++) laps[i] = r.ReadSingle();
        var cupRound = fileVersion >= 6 ? r.ReadByte() : 0;
        var poseHash = r.ReadUInt64();

        var recording = new RaceRecording(0)
        {
            dataHash = dataHash, seed = seed, sceneName = sceneName, level = level, kind = kind,
            carNumber = carNumber, carName = carName, upgrades = upgrades, recordedAtUnixMs = recordedAt,
            playerSeconds = playerSeconds, won = won, splitSeconds = splits, lapSeconds = laps, cupRound = cupRound, poseHash = poseHash,
        };
        recording.standings.AddRange(standings);
        var stepCount = Count(r, r.ReadInt32(), RaceRecorder.maxSteps);
        var steps = new PlayerCommands[stepCount];
        var last = new PlayerCommands();
        for (var i = 0; i < stepCount; i++)
        {
            var flags = r.ReadByte();
            if ((flags & ~(handbrakeBit | boostBit | recoverBit | steerChanged | throttleChanged | pausedBit)) != 0) throw ReplayReader.Damaged($"bad step flags {flags}");
            var c = new PlayerCommands
            {
                handbrake = (flags & handbrakeBit) != 0,
                boosting = (flags & boostBit) != 0,
                recover = (flags & recoverBit) != 0,
                paused = (flags & pausedBit) != 0,
                horizontal = (flags & steerChanged) != 0 ? BitConverter.UInt32BitsToSingle(ReadDelta(r, BitConverter.SingleToUInt32Bits(last.horizontal))) : last.horizontal,
                vertical = (flags & throttleChanged) != 0 ? BitConverter.UInt32BitsToSingle(ReadDelta(r, BitConverter.SingleToUInt32Bits(last.vertical))) : last.vertical,
            };
            // The game only ever records axes from -1 to 1 (keys, pads and touch are clamped there); anything else
            // would reach the car's forces as an infinity or a NaN.
            if (!IsAxis(c.horizontal)) throw ReplayReader.Damaged($"its steering {Shown(c.horizontal)} at step {i} is out of range (-1 to 1)");
            if (!IsAxis(c.vertical)) throw ReplayReader.Damaged($"its throttle {Shown(c.vertical)} at step {i} is out of range (-1 to 1)");
            steps[i] = c;
            last = c;
        }
        recording.steps = steps;
        recording.stepCount = stepCount;

        var ghostCount = Count(r, r.ReadInt32(), RaceRecorder.maxSteps / RaceRecording.ghostEverySteps + 1);
        var ghost = new GhostPose[ghostCount];
        var (mx, my, mz) = (0, 0, 0);
        for (var i = 0; i < ghostCount; i++)
        {
            mx += UnZigZag(r.Read7BitEncodedInt());
            my += UnZigZag(r.Read7BitEncodedInt());
            mz += UnZigZag(r.Read7BitEncodedInt());
            var position = new Vector3(mx / 1000f, my / 1000f, mz / 1000f);
            var q = new Quaternion(r.ReadInt16() / (float)short.MaxValue, r.ReadInt16() / (float)short.MaxValue, r.ReadInt16() / (float)short.MaxValue, r.ReadInt16() / (float)short.MaxValue);
            ghost[i] = new GhostPose { position = position, rotation = q.LengthSquared() > 0f ? Quaternion.Normalize(q) : Quaternion.Identity };
        }
        recording.ghost = ghost;
        recording.ghostCount = ghostCount;
        if (!r.atEnd) throw ReplayReader.Damaged("bytes are left after the last stream");
        return recording;
    }

    static bool IsAxis(float value) => value >= -1f && value <= 1f;
    static string Shown(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A count can never exceed the bytes left nor what the game ever writes: a damaged count must not ask for gigabytes.
    static int Count(BodyReader r, int n, int most)
    {
        if (n < 0 || n > most || n > r.left) throw ReplayReader.Damaged($"a stream claims {n} entries (at most {most})");
        return n;
    }

    static readonly uint[] crcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 of zip and PNG.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
