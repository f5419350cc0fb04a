using System;
using System.Text;

namespace Redline.Content.Tracks;

/// <summary>
/// The six-character name of a generated track: its generator version, theme and seed, with a check that catches
/// a mistyped character. Letters and digits of Crockford's base 32 (no I, L, O or U); typing is forgiving of case,
/// and O, I and L read as 0, 1 and 1.
/// </summary>
public readonly record struct TrackCode(int version, SceneryStyle theme, int seed)
{
    public const int length = 6;
    public const int seedBits = 21;
    /// <summary>Seeds run from 0 to this, inclusive.</summary>
    public const int maxSeed = (1 << seedBits) - 1;
    const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    const int bits = 30;
    const uint mask = (1u << bits) - 1;
    // An odd multiplier and its inverse modulo 2^30 spread neighbouring seeds over unlike codes.
    const uint spread = 0x2545F491u & mask;
    static readonly uint unspread = Inverse(spread);

    public static int themeCount => Enum.GetValues<SceneryStyle>().Length;

    public override string ToString()
    {
        if (version is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(version));
        if (seed is < 0 or > maxSeed) throw new ArgumentOutOfRangeException(nameof(seed));
        var body = ((uint)version << 24) | ((uint)theme << seedBits) | (uint)seed;
        var value = (body << 4) | Check(body);
        value = (value * spread) & mask;
        value ^= value >> 15;
        var text = new StringBuilder(length);
        for (var i = length - 1; i >= 0; i--) text.Append(alphabet[(int)((value >> (5 * i)) & 31)]);
        return text.ToString();
    }

    /// <summary>Reads a typed or pasted code; spaces and dashes around or between the characters are ignored.</summary>
    public static bool TryParse(string? text, out TrackCode code, out string why)
    {
        code = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "no code";
            return false;
        }
        uint value = 0;
        var count = 0;
        foreach (var raw in text)
        {
            if (raw is ' ' or '-' or '\t') continue;
            var c = char.ToUpperInvariant(raw) switch { 'O' => '0', 'I' or 'L' => '1', var other => other };
            var digit = alphabet.IndexOf(c);
            if (digit < 0 || c == 'U')
            {
                why = $"'{raw}' is not a letter or digit of a track code";
                return false;
            }
            if (++count > length) break;
            value = (value << 5) | (uint)digit;
        }
        if (count != length)
        {
            why = $"a track code has {length} letters and digits";
            return false;
        }
        value ^= value >> 15;
        value = (value * unspread) & mask;
        var body = value >> 4;
        var version = (int)(body >> 24);
        var theme = (int)((body >> seedBits) & 7);
        if ((value & 15) != Check(body) || version == 0 || theme >= themeCount)
        {
            why = "not a track code (a character may be mistyped)";
            return false;
        }
        if (version > TrackGenerator.version)
        {
            why = $"made by a newer game (track generator {version})";
            return false;
        }
        code = new TrackCode(version, (SceneryStyle)theme, (int)(body & maxSeed));
        why = "";
        return true;
    }

    static uint Check(uint body)
    {
        var h = body * 0x9E3779B1u;
        return (h >> 28) & 15;
    }

    static uint Inverse(uint a)
    {
        // Newton's iteration for the inverse of an odd number modulo a power of two.
        var x = a;
        for (var i = 0; i < 5; i++) x *= 2u - a * x;
        return x & mask;
    }
}
