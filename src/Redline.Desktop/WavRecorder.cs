/*
 * Converts float samples to 16-bit and appends them to a WAV file. The constructor creates the
 * file with a header for zero data, Write adds samples, and WriteHeader goes back to bring the
 * sizes up to date, during recording and on Dispose. The size fields come from dataBytes, which
 * must grow with each block written. There is no locking, so calls must not overlap.
 */
using System;
using System.Buffers.Binary;
using System.IO;

namespace Redline.Desktop;

/// <summary>Writes stereo float frames to a 16-bit PCM WAV file as they are played.</summary>
public sealed class WavRecorder : IDisposable
{
    const int headerBytes = 44;
    readonly FileStream stream;
    readonly byte[] scratch = new byte[8192 * 4];
    readonly int sampleRate;
    long dataBytes;
    /// <summary>
    /// Reset at each refresh; at 48000 frames per second one is due after 192000 bytes.
    /// </summary>
    long bytesSinceHeader;

    public WavRecorder(string path, int sampleRate)
    {
        this.sampleRate = sampleRate;
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        // Replaces an existing file, and lets other programs read it while recording goes on.
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    /// <summary>
    /// A frame is two samples of two bytes each.
    /// </summary>
    public long framesWritten => dataBytes / 4;

    public void Write(ReadOnlySpan<float> stereo)
    {
        while (!stereo.IsEmpty)
        {
            // The buffer holds 16384 samples; longer input goes out in several blocks.
            var count = Math.Min(stereo.Length, scratch.Length / 2);
            for (var i = 0; i < count; i++)
            {
                var s = Math.Clamp(stereo[i], -1f, 1f);
                // Scaling by 32767 keeps both ends in range: 1 gives 32767 and -1 gives -32767.
                BinaryPrimitives.WriteInt16LittleEndian(scratch.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
            }
            stream.Write(scratch, 0, count * 2);
            dataBytes += count * 2;
            bytesSinceHeader += count * 2;
            stereo = stereo[count..];
        }
        // Keep the header current about once a second so a killed run still leaves a playable file.
        if (bytesSinceHeader >= sampleRate * 4L)
        {
            WriteHeader();
            bytesSinceHeader = 0;
        }
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[headerBytes];
        "RIFF"u8.CopyTo(h);
        // This size leaves out the first 8 bytes of the file, so it is the other 36 header bytes
        // plus the data, capped so that it cannot wrap round.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(sampleRate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue - 36, dataBytes));
        var end = stream.Position;
        stream.Position = 0;
        stream.Write(h);
        // Returns to the end so the next samples are appended; on the first call the end is 0, so
        // it moves past the header instead.
        stream.Position = Math.Max(end, headerBytes);
        stream.Flush();
    }

    public void Dispose()
    {
        WriteHeader();
        stream.Dispose();
    }
}
