using System;
using System.Globalization;

namespace Redline.Game.Race;

/// <summary>
/// Race times as the HUD and the standings show them, to the tenth: "1:02.3" for a time, "+4.5 s" for a gap.
/// Each text is made once and kept (<see cref="Prepare"/> makes a race's worth up front), so a clock that runs
/// every frame allocates nothing.
/// </summary>
public static class RaceClock
{
    // Tenths of a second up to an hour.
    const int tenthsKept = 36000;
    static readonly string?[] times = new string?[tenthsKept];
    static readonly string?[] gaps = new string?[tenthsKept];

    public const string noTime = "-:--.-";

    static int Tenths(float seconds) => (int)MathF.Floor(seconds * 10f + 1e-3f);

    /// <summary>
    /// Makes the texts of every tenth up to <paramref name="seconds"/> now, so a race clock that reaches a new
    /// tenth every few frames finds its text ready.
    /// </summary>
    public static void Prepare(float seconds)
    {
        var last = Math.Min(Tenths(seconds), tenthsKept - 1);
        for (var tenths = 0; tenths <= last; tenths++) times[tenths] ??= Format(tenths);
    }

    /// <summary>Minutes, seconds and tenths: "0:07.5", "1:02.3".</summary>
    public static string Text(float seconds)
    {
        if (!(seconds >= 0f)) return noTime;
        var tenths = Tenths(seconds);
        if (tenths >= tenthsKept) return Format(tenths);
        return times[tenths] ??= Format(tenths);
    }

    /// <summary>A gap behind the winner: "+4.5 s".</summary>
    public static string Gap(float seconds)
    {
        if (!(seconds >= 0f)) return "";
        var tenths = Tenths(seconds);
        if (tenths >= tenthsKept) return "+" + Format(tenths);
        return gaps[tenths] ??= tenths >= 600
            ? "+" + Format(tenths)
            : string.Create(CultureInfo.InvariantCulture, $"+{tenths / 10}.{tenths % 10} s");
    }

    static string Format(int tenths)
        => string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
}
