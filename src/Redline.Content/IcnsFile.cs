using System;
using System.Collections.Generic;
using System.IO;

namespace Redline.Content;

/// <summary>
/// An Apple icon file (.icns), the icon of the macOS app bundle: the magic "icns" and the whole length, then one
/// entry per size, each a four-letter type, its length with the eight-byte header, and a PNG picture. Every
/// length is big-endian.
/// </summary>
public static class IcnsFile
{
    /// <summary>The sizes the bundle carries, with their entry types: 128, 256 and 512 pixels a side.</summary>
    public static readonly (string type, int pixels)[] sizes = { ("ic07", 128), ("ic08", 256), ("ic09", 512) };

    public static byte[] Build(IReadOnlyList<(string type, byte[] png)> entries)
    {
        var length = 8;
        foreach (var (_, png) in entries) length += 8 + png.Length;
        var file = new byte[length];
        Put(file, 0, "icns", length);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4) throw new ArgumentException($"an icon entry's type has four letters, not '{type}'");
            Put(file, at, type, 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    /// <summary>The entries of an .icns file; throws <see cref="InvalidDataException"/> when it is not a whole one.</summary>
    public static List<(string type, byte[] data)> Read(byte[] file)
    {
        if (file.Length < 8 || Type(file, 0) != "icns" || Length(file, 0) != file.Length)
            throw new InvalidDataException("not an icns file, or not a whole one");
        var entries = new List<(string, byte[])>();
        for (var at = 8; at < file.Length;)
        {
            var length = at + 8 <= file.Length ? Length(file, at) : 0;
            if (length < 8 || at + length > file.Length) throw new InvalidDataException($"the entry at byte {at} runs past the end");
            entries.Add((Type(file, at), file.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        return entries;
    }

    static void Put(byte[] file, int at, string type, int length)
    {
        for (var i = 0; i < 4; i++) file[at + i] = (byte)type[i];
        file[at + 4] = (byte)(length >> 24);
        file[at + 5] = (byte)(length >> 16);
        file[at + 6] = (byte)(length >> 8);
        file[at + 7] = (byte)length;
    }

    static string Type(byte[] file, int at) => string.Create(4, (file, at), static (span, s) => { for (var i = 0; i < 4; i++) span[i] = (char)s.file[s.at + i]; });

    static int Length(byte[] file, int at) => (file[at + 4] << 24) | (file[at + 5] << 16) | (file[at + 6] << 8) | file[at + 7];
}
