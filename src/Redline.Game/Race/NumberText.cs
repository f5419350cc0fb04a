using System.Globalization;

namespace Redline.Game.Race;

/// <summary>Decimal texts of the small whole numbers the HUD shows every step, made once each.</summary>
internal static class NumberText
{
    const int lowest = -999;
    const int highest = 1999;
    static readonly string?[] texts = new string?[highest - lowest + 1];

    public static string Of(int value)
    {
        if (value < lowest || value > highest) return value.ToString(CultureInfo.InvariantCulture);
        return texts[value - lowest] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
