/*
 * Paints a level's track in perspective on the CPU, with flat shapes on a Raster and no depth
 * buffer. DrawTrackView sets up a View behind the start, fills sky and ground row by row and lets
 * FarShapes paint the horizon. Road pieces and the props from Scenery are then collected as pairs
 * of depth and closure, sorted far to near and run in that order, so near shapes cover far ones.
 * The View's reach scales camera distance, scattering and haze together. One seeded random
 * generator goes through FarShapes and then Scenery, so the order of those calls shapes the
 * picture.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Content.Tracks;
using Redline.Engine;

namespace Redline.Content.Scenes;

public static partial class MenuPictures
{
    /// <summary>
    /// A level's card: its own track seen from the air behind the start, as a painter would do it: the sky and its
    /// haze, the ground fading into it, the road with its kerbs and run-off in the level's colours, the start line,
    /// and the theme's scenery (trees, cacti, pines, blocks, palms) with its far shapes on the horizon. Null when the
    /// level or its track is unknown.
    /// </summary>
    static Texture? DrawTrackView(int index)
    {
        var levels = ContentData.Levels;
        // A track with fewer than three points also gives null, since it encloses no loop; Level
        // then falls back to DrawLevel.
        if (index < 0 || index >= levels.Length || !ContentData.Tracks.TryGetValue(levels[index].track, out var data) || data.points.Length < 3) return null;
        const int w = 480, h = 300;
        var line = new TrackLine(data.points, start: data.startOffset);
        var view = View.Behind(line);
        var canvas = new Raster(w, h);
        var sky = C(data.sky);
        var haze = C(data.fog);
        var ground = C(data.ground);
        // The fixed seed repeats the same picture for the same data, and adding the index gives
        // two levels on one track different scatter. An extra draw in FarShapes shifts the scenery
        // that follows.
        var rng = new System.Random(data.seed * 31 + index);

        // Sky and ground: the ground's colour thins into the haze toward the horizon.
        var horizon = view.HorizonRow(h);
        // One full-width rectangle per row is enough, because colour depends only on the row. The
        // power 1.6 holds the sky colour for longer: halfway to the horizon the haze share is
        // about 0.33, not 0.5.
        for (var y = 0; y < h; y++)
        {
            Color c;
            if (y < horizon) c = Color.Lerp(sky, haze, MathF.Pow(Math.Clamp(y / MathF.Max(horizon, 1f), 0f, 1f), 1.6f));
            else
            {
                var distance = view.GroundDistanceAt(y, h);
                // Same ramp as in Fogged, so bare ground and the things standing on it fade alike
                // at equal depth. Change both together.
                c = Color.Lerp(ground, haze, Math.Clamp((distance - view.reach * 2.1f) / (view.reach * 5f), 0f, 0.7f));
            }
            c.a = 1f;
            canvas.Rect(0, y, w, 1, c);
        }
        FarShapes(canvas, data, horizon, w, rng, haze);

        // Everything on the ground, far first: road pieces and scenery.
        var items = new List<(float depth, Action draw)>();
        // Pieces are short, so a single depth and a single fog value, both taken at the midpoint,
        // serve for a whole piece.
        const float step = 4f;
        var half = data.width * 0.5f;
        var verge = Color.Lerp(ground, C(data.road), 0.25f);
        verge.a = 1f;
        for (var s = 0f; s < line.length; s += step)
        {
            // The closure runs after the loop has ended, and a for variable is shared by all
            // passes, so each piece needs its own copy of s.
            var along = s;
            var mid = line.PointAt(along + step * 0.5f);
            items.Add((view.Depth(mid), () =>
            {
                // The colour is picked from the piece's start in 6 m bands: starts 0 and 4 fall in
                // band 0, 8 in band 1, 12 and 16 in band 2. With 4 m pieces kerbA therefore gets
                // two in a row and kerbB one.
                var kerb = (int)(along / 6f) % 2 == 0 ? C(data.kerbA) : C(data.kerbB);
                // Wide strips go first and narrower ones over them: verge, the 0.6 m barriers
                // outside it, kerb, then road, which leaves 1.2 m of kerb showing on each side.
                Strip(canvas, view, line, along, step, -half - data.runoff, half + data.runoff, Fogged(verge, view, mid, haze), w, h);
                Strip(canvas, view, line, along, step, -half - data.runoff - 0.6f, -half - data.runoff, Fogged(C(data.barrier), view, mid, haze), w, h);
                Strip(canvas, view, line, along, step, half + data.runoff, half + data.runoff + 0.6f, Fogged(C(data.barrier), view, mid, haze), w, h);
                Strip(canvas, view, line, along, step, -half - 1.2f, half + 1.2f, Fogged(kerb, view, mid, haze), w, h);
                Strip(canvas, view, line, along, step, -half, half, Fogged(C(data.road), view, mid, haze), w, h);
                // Only the piece at 0 carries the start line: six bands across the road,
                // alternately white and dark. It is drawn after that piece's road strip so that it
                // lies on top; a 12 m road gives 2 m bands.
                if (along < step)
                    for (var k = 0; k < 6; k++)
                        Strip(canvas, view, line, along, 1.5f, -half + k * data.width / 6f, -half + (k + 1) * data.width / 6f, k % 2 == 0 ? Color.white : new Color(0.1f, 0.1f, 0.1f, 1f), w, h);
            }));
        }
        Scenery(items, canvas, view, line, data, rng, haze, w, h);
        // Greatest depth first. The sort has to come after both road and scenery are in the list,
        // since they share one order.
        items.Sort((a, b) => b.depth.CompareTo(a.depth));
        foreach (var item in items) item.draw();

        // A soft darkening toward the corners, as the level cards' frames have.
        for (var y = 0; y < h; y += 2)
        for (var x = 0; x < w; x += 2)
        {
            // Both offsets run from -1 to 1 about the middle. Darkening starts where the squared
            // sum passes 0.55: the middle of the left edge gets 0.45 * 0.35 = 0.16, while a corner
            // (sum 2) would get 0.51 and is capped at 0.3.
            var dx = (x - w * 0.5f) / (w * 0.5f);
            var dy = (y - h * 0.5f) / (h * 0.5f);
            var v = Math.Clamp((dx * dx + dy * dy - 0.55f) * 0.35f, 0f, 0.3f);
            if (v > 0f) canvas.Rect(x, y, 2, 2, new Color(0f, 0f, 0f, v));
        }
        return canvas.ToTexture();
    }

    /// <summary>
    /// Haze begins at a depth of 2.1 reach, close to the loop's centre at about 2.07, and stops at
    /// a 0.7 share from 5.6 reach on, so distant things keep some of their own colour. Alpha is
    /// forced to 1 whatever the input had, so tinted colours stay opaque.
    /// </summary>
    static Color Fogged(Color c, View view, Vector3 at, Color haze)
    {
        var f = Math.Clamp((view.Depth(at) - view.reach * 2.1f) / (view.reach * 5f), 0f, 0.7f);
        var result = Color.Lerp(c, haze, f);
        result.a = 1f;
        return result;
    }

    /// <summary>A piece of road-wide ground from <paramref name="along"/> for <paramref name="length"/> metres, between two offsets from the centre.</summary>
    static void Strip(Raster canvas, View view, TrackLine line, float along, float length, float from, float to, Color c, int w, int h)
    {
        // A little past both ends, so the pieces overlap and no seam shows between them.
        var a = line.PointAt(along - 0.4f);
        // The right vector is taken separately at each end, so pieces follow a bend. The corners
        // go round the quad without crossing, as Polygon needs to fill it whole. If one corner
        // can't be projected, the whole strip is dropped.
        var b = line.PointAt(along + length + 0.4f);
        var ra = line.RightAt(along - 0.4f);
        var rb = line.RightAt(along + length + 0.4f);
        var corners = new[] { a + ra * from, a + ra * to, b + rb * to, b + rb * from };
        var screen = new Vector2[4];
        for (var i = 0; i < 4; i++)
            if (!view.Project(corners[i], w, h, out screen[i])) return;
        canvas.Polygon(screen, c);
    }

    /// <summary>The theme's props, scattered off the road, each a few strokes at its distance.</summary>
    static void Scenery(List<(float depth, Action draw)> items, Raster canvas, View view, TrackLine line, TrackData data, System.Random rng, Color haze, int w, int h)
    {
        // Props keep 5 m beyond the run-off, measured from the centre line; city blocks are wider
        // and get 4 m more in the test below.
        var clear = data.width * 0.5f + data.runoff + 5f;
        var wanted = data.scenery == SceneryStyle.city ? 200 : 380;
        var placed = 0;
        // Spots too near the road are rejected, so up to four tries per wanted prop are allowed
        // (1520 for 380). The cap ends the loop when free ground is scarce, and fewer props may
        // then be placed.
        for (var n = 0; n < wanted * 4 && placed < wanted; n++)
        {
            // Round the track and on past it toward the horizon, where the picture shows the most ground.
            var across = (float)(rng.NextDouble() * 2 - 1) * view.reach * 1.8f;
            // Runs from -1.2 to 2.4 reach along the view, so twice as far beyond the centre as in
            // front of it.
            var ahead = ((float)rng.NextDouble() * 3.6f - 1.2f) * view.reach;
            var p = view.centre + view.flatRight * across + view.flatForward * ahead;
            var (_, offset) = line.Locate(p);
            if (MathF.Abs(offset) < clear + (data.scenery == SceneryStyle.city ? 4f : 0f)) continue;
            placed++;
            // Size (0.7 to 1.3) and tint (0.85 to 1.15) are drawn here and not in the closure, so
            // the random sequence follows placement and not the later depth sort.
            var size = 0.7f + (float)rng.NextDouble() * 0.6f;
            var tint = 0.85f + (float)rng.NextDouble() * 0.3f;
            var at = p;
            items.Add((view.Depth(at), () =>
            {
                // The prop's scale is the pixel height of an upright 18 m line at its spot. The
                // shapes below are shares of it, which gives them perspective for free. Rows grow
                // downward, so the foot has the larger Y.
                if (!view.Project(at, w, h, out var foot) || !view.Project(at + Vector3.UnitY * 18f, w, h, out var top)) return;
                var tall = foot.Y - top.Y;
                if (tall < 0.5f) return;
                var foliage = Fogged(C(data.foliage) * tint, view, at, haze);
                var trunk = Fogged(C(data.trunk), view, at, haze);
                switch (data.scenery)
                {
                    case SceneryStyle.forest:
                        // The trunk ends at 0.45 of the scaled height and the crown begins at
                        // 0.41, so they overlap without a gap.
                        canvas.Rect(foot.X - tall * 0.05f, foot.Y - tall * 0.45f * size, tall * 0.1f, tall * 0.45f * size, trunk);
                        canvas.Ellipse(foot.X, foot.Y - tall * 0.75f * size, tall * 0.38f * size, tall * 0.34f * size, foliage);
                        break;
                    case SceneryStyle.desert:
                        // Sizes above 1.05, about four in ten, become low mounds in darkened
                        // ground colour; the rest are a stem with one bent arm on the left.
                        if (size > 1.05f)
                            canvas.Ellipse(foot.X, foot.Y - tall * 0.08f, tall * 0.3f * size, tall * 0.14f * size, Fogged(C(data.ground) * 0.7f, view, at, haze));
                        else
                        {
                            canvas.Rect(foot.X - tall * 0.04f, foot.Y - tall * 0.6f * size, tall * 0.08f, tall * 0.6f * size, foliage);
                            canvas.Rect(foot.X - tall * 0.16f, foot.Y - tall * 0.42f * size, tall * 0.12f, tall * 0.05f, foliage);
                            canvas.Rect(foot.X - tall * 0.16f, foot.Y - tall * 0.55f * size, tall * 0.05f, tall * 0.15f, foliage);
                        }
                        break;
                    case SceneryStyle.snow:
                        canvas.Polygon(new[] { new Vector2(foot.X, foot.Y - tall * 1.1f * size), new Vector2(foot.X + tall * 0.28f * size, foot.Y - tall * 0.1f), new Vector2(foot.X - tall * 0.28f * size, foot.Y - tall * 0.1f) }, foliage);
                        // The white tip is slightly wider than the tree at its lower edge (0.1
                        // against 0.084 at size 1), so no foliage shows beside it.
                        canvas.Polygon(new[] { new Vector2(foot.X, foot.Y - tall * 1.1f * size), new Vector2(foot.X + tall * 0.1f * size, foot.Y - tall * 0.8f * size), new Vector2(foot.X - tall * 0.1f * size, foot.Y - tall * 0.8f * size) }, Fogged(new Color(0.95f, 0.96f, 0.98f, 1f), view, at, haze));
                        break;
                    case SceneryStyle.city:
                    {
                        // Gives 4 to 7 storeys: size 0.7 makes 2 + 2, size 1.29 makes 2 + 5. At
                        // 0.45 of 18 m, each storey stands for about 8 m.
                        var storeys = 2 + (int)(size * 4f);
                        var bw = tall * 0.9f * size;
                        var bh = tall * 0.45f * storeys;
                        canvas.Rect(foot.X - bw * 0.5f, foot.Y - bh, bw, bh, Fogged(new Color(0.13f, 0.14f, 0.19f, 1f) * tint, view, at, haze));
                        var lit = Fogged(new Color(1f, 0.85f, 0.5f, 1f), view, at, haze);
                        // Four window columns to a block, but never cells under 1.5 pixels, which
                        // keeps the loops short for distant blocks.
                        var cell = MathF.Max(bw / 4f, 1.5f);
                        // Windows are lit by a pattern of their pixel position, roughly three in
                        // four, so drawing takes nothing from the random generator.
                        for (var wy = foot.Y - bh + cell * 0.5f; wy < foot.Y - cell; wy += cell)
                        for (var wx = foot.X - bw * 0.5f + cell * 0.3f; wx < foot.X + bw * 0.5f - cell * 0.5f; wx += cell)
                            if (((int)(wx * 7 + wy * 13) & 3) != 0) canvas.Rect(wx, wy, cell * 0.45f, cell * 0.4f, lit);
                        break;
                    }
                    default:
                        canvas.Segment(foot, new Vector2(foot.X + tall * 0.12f, foot.Y - tall * 0.8f * size), MathF.Max(tall * 0.03f, 0.5f), trunk);
                        var crown = new Vector2(foot.X + tall * 0.12f, foot.Y - tall * 0.8f * size);
                        for (var leaf = 0; leaf < 5; leaf++)
                        {
                            // Five fronds at 18, 54, 90, 126 and 162 degrees. The added 0.08 pulls
                            // them down: the outer ones end below the crown and the middle one
                            // above it.
                            var angle = MathF.PI * (0.1f + leaf * 0.2f);
                            canvas.Segment(crown, crown + new Vector2(MathF.Cos(angle) * tall * 0.3f, -MathF.Sin(angle) * tall * 0.12f + tall * 0.08f), MathF.Max(tall * 0.035f, 0.5f), foliage);
                        }
                        break;
                }
            }));
        }
    }

    /// <summary>The theme's far land on the horizon: hills, mesas, peaks, a skyline or the sea.</summary>
    static void FarShapes(Raster canvas, TrackData data, float horizon, int w, System.Random rng, Color haze)
    {
        // Used by the default hills only; the other themes mix their own colours with the haze.
        var far = Color.Lerp(C(data.ground) * 0.8f, haze, 0.55f);
        far.a = 1f;
        switch (data.scenery)
        {
            case SceneryStyle.coast:
                canvas.Rect(0, horizon - 2f, w, 7f, Color.Lerp(new Color(0.12f, 0.45f, 0.7f, 1f), haze, 0.35f));
                break;
            case SceneryStyle.city:
                // The step is drawn anew after each block, from 8 to 22 pixels against widths of
                // 10 to 22, so most blocks touch or overlap. The extra pixel of height closes the
                // gap to the ground.
                for (var x = 0f; x < w; x += 8f + (float)rng.NextDouble() * 14f)
                {
                    var tall = 8f + (float)rng.NextDouble() * 30f;
                    canvas.Rect(x, horizon - tall, 10f + (float)rng.NextDouble() * 12f, tall + 1f, Color.Lerp(new Color(0.1f, 0.11f, 0.16f, 1f), haze, 0.3f));
                }
                break;
            case SceneryStyle.snow:
                // Starts and ends outside the picture, so slopes also enter from the sides; Raster
                // clips the rest.
                for (var x = -40f; x < w + 40f; x += 50f + (float)rng.NextDouble() * 50f)
                {
                    var tall = 25f + (float)rng.NextDouble() * 35f;
                    var half = tall * (1.1f + (float)rng.NextDouble() * 0.5f);
                    canvas.Polygon(new[] { new Vector2(x, horizon - tall), new Vector2(x + half, horizon + 1f), new Vector2(x - half, horizon + 1f) }, Color.Lerp(new Color(0.55f, 0.6f, 0.68f, 1f), haze, 0.45f));
                    canvas.Polygon(new[] { new Vector2(x, horizon - tall), new Vector2(x + half * 0.3f, horizon - tall * 0.7f), new Vector2(x - half * 0.3f, horizon - tall * 0.7f) }, Color.Lerp(Color.white, haze, 0.2f));
                }
                break;
            case SceneryStyle.desert:
                for (var x = 0f; x < w; x += 70f + (float)rng.NextDouble() * 90f)
                {
                    var tall = 10f + (float)rng.NextDouble() * 14f;
                    var top = 20f + (float)rng.NextDouble() * 40f;
                    // A flat top with sides spreading by 0.8 of the height, the foot set one pixel
                    // below the horizon.
                    canvas.Polygon(new[] { new Vector2(x, horizon - tall), new Vector2(x + top, horizon - tall), new Vector2(x + top + tall * 0.8f, horizon + 1f), new Vector2(x - tall * 0.8f, horizon + 1f) },
                        Color.Lerp(new Color(0.62f, 0.36f, 0.2f, 1f), haze, 0.45f));
                }
                break;
            default:
                // The centres lie 2 pixels below the horizon, so overlapping ellipses show as low
                // hills, their lower parts laid over the ground.
                for (var x = -60f; x < w + 60f; x += 60f + (float)rng.NextDouble() * 60f)
                    canvas.Ellipse(x, horizon + 2f, 60f + (float)rng.NextDouble() * 40f, 8f + (float)rng.NextDouble() * 10f, far);
                break;
        }
    }

    /// <summary>A camera in the air behind the start, looking over the track toward its far side.</summary>
    readonly struct View
    {
        public readonly Vector3 eye, forward, right, up, centre, flatForward, flatRight;
        /// <summary>The track's radius about its centre, metres.</summary>
        public readonly float reach;
        /// <summary>
        /// Tangents of half the view angles: the picture's half width and half height at depth 1.
        /// </summary>
        readonly float tanX, tanY;

        View(Vector3 eye, Vector3 target, Vector3 centre, float reach, float fieldOfView, float aspect)
        {
            this.eye = eye;
            this.centre = centre;
            this.reach = reach;
            forward = Vector3.Normalize(target - eye);
            // This order of cross products gives right = +X and up = +Y for a forward of +Z.
            // Forward must not be vertical, or the product is zero and can't be normalised.
            right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            up = Vector3.Cross(forward, right);
            flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            flatRight = Vector3.Normalize(new Vector3(right.X, 0f, right.Z));
            tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
            tanX = tanY * aspect;
        }

        public static View Behind(TrackLine line)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            // The centre is the middle of the bounding box, set to ground level, and reach is the
            // farthest sample from it seen from above, so the camera adapts to any track size.
            foreach (var p in line.samples) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            var centre = (min + max) * 0.5f;
            centre.Y = 0f;
            var reach = 0f;
            foreach (var p in line.samples) reach = MathF.Max(reach, new Vector2(p.X - centre.X, p.Z - centre.Z).Length());
            var ahead = line.DirectionAt(0f);
            ahead = Vector3.Normalize(new Vector3(ahead.X, 0f, ahead.Z));
            // Back from the start along its straight, so the grid is in the front and the loop opens out ahead.
            var start = line.PointAt(0f);
            // Mixes outward from the centre with against the driving direction, the latter
            // weighted 1.2. When the two are at right angles, the camera stands about 50 degrees
            // round from the outward line.
            var back = Vector3.Normalize(Vector3.Normalize(new Vector3(start.X - centre.X, 0f, start.Z - centre.Z)) + -ahead * 1.2f);
            // High and far enough for most of the loop, looking down 23° so a strip of sky stays at the top.
            var eye = centre + back * reach * 1.8f + Vector3.UnitY * reach * 1.05f;
            var lookAhead = reach * 1.05f / MathF.Tan(23f * MathF.PI / 180f);
            // 50 is the vertical view angle in degrees. The aspect must match the width and height
            // in DrawTrackView, or the picture is stretched.
            return new View(eye, new Vector3(eye.X, 0f, eye.Z) - back * lookAhead, centre, reach, 50f, 480f / 300f);
        }

        /// <summary>
        /// Distance along the view axis, not straight-line distance; negative behind the eye.
        /// </summary>
        public float Depth(Vector3 p) => Vector3.Dot(p - eye, forward);

        /// <summary>
        /// Gives pixels with row 0 at the top; a point on the view axis lands in the middle. Points
        /// less than 1 m ahead are refused, as the division by z would blow up or mirror them. A
        /// true result may still lie outside the picture.
        /// </summary>
        public bool Project(Vector3 p, int w, int h, out Vector2 screen)
        {
            var d = p - eye;
            var z = Vector3.Dot(d, forward);
            screen = default;
            if (z < 1f) return false;
            screen = new Vector2(w * 0.5f * (1f + Vector3.Dot(d, right) / (z * tanX)), h * 0.5f * (1f - Vector3.Dot(d, up) / (z * tanY)));
            return true;
        }

        /// <summary>The picture row of the horizon (the eye's level far away).</summary>
        public float HorizonRow(int h)
        {
            // Projects a level direction instead of a point, so the eye's position drops out. With
            // the 23 degree tilt and 25 degree half angle this is about row 13 of 300.
            var level = new Vector3(forward.X, 0f, forward.Z);
            var far = Vector3.Normalize(level);
            var z = Vector3.Dot(far, forward);
            return h * 0.5f * (1f - Vector3.Dot(far, up) / (z * tanY));
        }

        /// <summary>How far along the ground (from the eye) the ray through a picture row meets it.</summary>
        public float GroundDistanceAt(float row, int h)
        {
            var ny = 1f - 2f * row / h;
            var ray = forward + up * (ny * tanY);
            // Rows at or above the horizon never meet the ground; the huge value simply ends up at
            // the haze cap.
            if (ray.Y >= -1e-4f) return float.MaxValue;
            var t = -eye.Y / ray.Y;
            // Measured along the view axis like Depth, so it can be compared with the thresholds
            // in Fogged.
            return Vector3.Dot(ray * t, forward);
        }
    }
}
