using System;
using System.Numerics;

namespace Redline.Content.Tracks;

/// <summary>
/// A track raced the other way round or at another hour. The career levels race their tracks as they are: these
/// apply only when a race asks for them.
/// </summary>
public static class TrackVariant
{
    public static TrackData Apply(TrackData data, RaceDirection direction, TimeOfDay time)
    {
        var reverse = direction == RaceDirection.reverse;
        if (!reverse && time == TimeOfDay.day) return data;
        var varied = data.Copy();
        if (reverse) Reverse(varied);
        if (time != TimeOfDay.day) TimeOfDayLook.Apply(varied, time);
        return varied;
    }

    /// <summary>
    /// The same centre line driven the other way (a Catmull-Rom curve through the points in reverse order is the same
    /// curve), with the finish moved to the start of a straight, so the grid lies on a straight just past the line.
    /// </summary>
    public static void Reverse(TrackData data)
    {
        var n = data.points.Length;
        var reversed = new Vector3[n];
        for (var i = 0; i < n; i++) reversed[i] = data.points[(n - i) % n];
        data.points = reversed;
        var line = new TrackLine(reversed);
        data.startOffset = GridPlace(line, data.width);
    }

    /// <summary>
    /// Where the finish goes on a loop: the place with the straightest road from a short run-up before it to the back
    /// of the grid after it; of equally straight places the first.
    /// </summary>
    public static float GridPlace(TrackLine line, float width)
    {
        const float before = 20f;
        var after = TrackBuilder.gridStart + TrackBuilder.gridSlots * TrackBuilder.gridRowSpacing * 0.5f + 10f;
        var best = float.PositiveInfinity;
        var at = 0f;
        for (var d = 0f; d < line.length; d += 5f)
        {
            var heading = line.DirectionAt(d);
            var worst = 1f;
            for (var s = -before; s <= after; s += 5f) worst = MathF.Min(worst, Vector3.Dot(heading, line.DirectionAt(d + s)));
            var bend = 1f - worst;
            if (bend < best - 1e-5f)
            {
                best = bend;
                at = d;
            }
        }
        return at;
    }
}

/// <summary>
/// The light of dusk and night over a track's own day look: the sky, the sun (low and orange, then a pale moon), the
/// ambient light and the fog; at night lamps along the road. Beside the tracks' day light in data/tracks.json.
/// </summary>
public static class TimeOfDayLook
{
    public sealed class Hour
    {
        public Vector4 sky, horizon, sun;
        /// <summary>How much of the track's own sky, fog and sun colour stays (0 to 1).</summary>
        public float keepSky, keepSun;
        public float ambientScale;
        /// <summary>Height of the light's direction: −1 straight down, near 0 at the horizon.</summary>
        public float sunHeight;
        public float fogScale;
        public bool lamps;
        /// <summary>Car headlights lit.</summary>
        public bool headlights;
    }

    public static readonly Hour dusk = new()
    {
        sky = new Vector4(0.42f, 0.36f, 0.55f, 1f),
        horizon = new Vector4(0.98f, 0.56f, 0.32f, 1f),
        sun = new Vector4(1f, 0.55f, 0.28f, 1f),
        keepSky = 0.3f, keepSun = 0.2f,
        ambientScale = 0.7f,
        sunHeight = -0.18f,
        fogScale = 0.85f,
        headlights = true,
    };

    public static readonly Hour night = new()
    {
        sky = new Vector4(0.025f, 0.035f, 0.075f, 1f),
        horizon = new Vector4(0.07f, 0.085f, 0.14f, 1f),
        sun = new Vector4(0.22f, 0.27f, 0.4f, 1f),
        keepSky = 0.06f, keepSun = 0f,
        ambientScale = 0.32f,
        sunHeight = -0.7f,
        fogScale = 0.6f,
        lamps = true,
        headlights = true,
    };

    public static Hour? Of(TimeOfDay time) => time switch
    {
        TimeOfDay.dusk => dusk,
        TimeOfDay.night => night,
        _ => null,
    };

    public static void Apply(TrackData data, TimeOfDay time)
    {
        if (Of(time) is not { } hour) return;
        data.sky = Vector4.Lerp(hour.sky, data.sky, hour.keepSky);
        data.fog = Vector4.Lerp(hour.horizon, data.fog, hour.keepSky);
        data.sun = Vector4.Lerp(hour.sun, data.sun, hour.keepSun);
        var ambient = Vector4.Lerp(hour.horizon * 0.5f + hour.sky * 0.5f, data.ambient, 0.5f) * hour.ambientScale;
        ambient.W = 1f;
        data.ambient = ambient;
        var level = new Vector2(data.sunDirection.X, data.sunDirection.Z);
        if (level.LengthSquared() < 1e-6f) level = new Vector2(0.6f, 0.3f);
        level = Vector2.Normalize(level) * MathF.Sqrt(1f - hour.sunHeight * hour.sunHeight);
        data.sunDirection = Vector3.Normalize(new Vector3(level.X, hour.sunHeight, level.Y));
        data.fogStart *= hour.fogScale;
        data.fogEnd *= hour.fogScale;
        data.streetLamps = hour.lamps;
    }
}
