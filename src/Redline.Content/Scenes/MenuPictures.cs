/*
 * Draws menu pictures in code and keeps them as sprites, one per key. The public methods pass a
 * key and a drawing function to Cached, which runs the function only on the first request and then
 * returns the same sprite. The functions lay shapes on a Raster, back to front because later
 * shapes cover earlier ones, and turn it into a Texture at the end. Raster sends its shapes
 * through one routine, Cover, which does clipping, edge smoothing and blending. Coordinates are
 * pixels with Y growing downward.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// Pictures the menus draw without a renderer: a side view of each car in its paint, a track map per level,
/// the backdrop and the sound icons. Drawn once per run and shared.
/// </summary>
public static partial class MenuPictures
{
    /// <summary>
    /// Doubles as the lock object for Cached. Keys carry a prefix such as "car " or "level " so
    /// that the kinds don't collide.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The key alone decides what is returned: whatever else the drawing depends on counts only at
    /// the first call, so it must be part of the key if it can vary. The lock is held while
    /// drawing, so two threads can't draw the same picture twice, but others wait. If draw throws,
    /// nothing is stored and the next call tries again.
    /// </summary>
    static Sprite Cached(string key, Func<Texture> draw)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var sprite))
            {
                var texture = draw();
                texture.name = key;
                texture.wrapMode = TextureWrapMode.Clamp;
                // Comes after the pixels and the wrap mode are set, and before the texture is
                // handed to the sprite.
                texture.Apply();
                sprite = new Sprite(texture, key);
                cache[key] = sprite;
            }
            return sprite;
        }
    }

    static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>The car's side view, facing right, on a transparent ground with a soft shadow.</summary>
    public static Sprite Car(CarData car) => Cached("car " + car.carName, () => DrawCar(car));

    /// <summary>
    /// The sprite is stored under carName, so two cars need different names to get pictures of
    /// their own.
    /// </summary>
    static Texture DrawCar(CarData car)
    {
        const int w = 640, h = 280;
        var canvas = new Raster(w, h);
        var paint = C(car.colour);
        var dark = paint * 0.55f;
        dark.a = 1f;
        // Cabin shape as shares of the length (rear foot, rear top, front top, front foot) and roof height.
        var (rf, rt, ft, ff, roof, nose) = car.body switch
        {
            CarBodyStyle.hatchback => (0.04f, 0.22f, 0.52f, 0.74f, 0.88f, 0.42f),
            CarBodyStyle.saloon => (0.14f, 0.26f, 0.58f, 0.72f, 0.86f, 0.38f),
            CarBodyStyle.muscle => (0.20f, 0.34f, 0.56f, 0.68f, 0.80f, 0.46f),
            CarBodyStyle.sports => (0.16f, 0.32f, 0.54f, 0.70f, 0.74f, 0.32f),
            CarBodyStyle.rally => (0.12f, 0.20f, 0.58f, 0.70f, 0.90f, 0.42f),
            _ => (0.22f, 0.36f, 0.52f, 0.70f, 0.66f, 0.26f),
        };
        var hatch = car.body == CarBodyStyle.hatchback;
        // The hatchback is drawn shorter than the others: it is the small car of the range.
        var margin = hatch ? 75f : 40f;
        float x0 = margin, x1 = w - margin, len = x1 - x0;
        float ground = h - 40;
        var wheelR = 42f;
        var axle = ground - wheelR;
        var belt = axle - 40f;
        // The roof share scales the cabin height: 0.88 puts the roof 78 pixels above the belt, at
        // row 80, and 0.66 puts it 58 above, at row 100.
        var top = belt - (belt - 40f) * roof * 0.75f;
        // The shadow goes first so that body and wheels cover its upper part.
        canvas.Ellipse(w * 0.5f, ground + 4, len * 0.52f, 14f, new Color(0f, 0f, 0f, 0.35f));
        // Body: tail, deck, bonnet sloping to the nose.
        canvas.Polygon(new[]
        {
            new Vector2(x0, axle + 16), new Vector2(x0, belt + 4), new Vector2(x0 + len * 0.04f, belt),
            new Vector2(x0 + len * 0.80f, belt + 4), new Vector2(x1, belt + (axle - belt) * nose),
            new Vector2(x1, axle + 16),
        }, paint);
        // The cabin foot sits one pixel below the belt, so it overlaps the body and no gap shows
        // between them.
        canvas.Polygon(new[]
        {
            new Vector2(x0 + len * rf, belt + 1), new Vector2(x0 + len * rt, top),
            new Vector2(x0 + len * ft, top), new Vector2(x0 + len * ff, belt + 1),
        }, paint);
        // Windows.
        var inset = 10f;
        // Glass drawn inside the cabin shape; the insets leave a painted frame round it. The
        // pillars come after, since they are paint laid over the glass.
        canvas.Polygon(new[]
        {
            new Vector2(x0 + len * rf + inset * 1.6f, belt - 2), new Vector2(x0 + len * rt + inset * 0.6f, top + inset),
            new Vector2(x0 + len * ft - inset * 0.4f, top + inset), new Vector2(x0 + len * ff - inset * 1.8f, belt - 2),
        }, new Color(0.12f, 0.16f, 0.22f, 1f));
        // The middle pillar; a tailgate body closes its side glass with a broad pillar ahead of the rear window.
        canvas.Rect(x0 + len * (hatch ? Mathf.Lerp(rt, ft, 0.4f) : (rt + ft) * 0.5f) - 3, top + inset, 6, belt - top - inset, paint);
        if (hatch)
            canvas.Polygon(new[]
            {
                new Vector2(x0 + len * rf, belt + 1), new Vector2(x0 + len * rt, top),
                new Vector2(x0 + len * (rt + 0.05f), top), new Vector2(x0 + len * (rf + 0.12f), belt + 1),
            }, paint);
        // Sill stripe, lamps.
        canvas.Rect(x0 + len * 0.03f, axle + 4, len * 0.94f, 8, dark);
        // The lamp follows the nose height: a nose share of 0.42 lowers the front edge by 17 of
        // the 40 pixels between belt and axle.
        canvas.Rect(x1 - 14, belt + (axle - belt) * nose + 4, 12, 12, new Color(1f, 0.97f, 0.82f, 1f));
        canvas.Rect(x0 + 2, belt + 10, 10, 14, new Color(0.85f, 0.1f, 0.08f, 1f));
        // Wheels come last, to cover sill and body. Each is four discs from large to small, every
        // one leaving a ring of the one before; the tyre's radius equals the axle height, so it
        // stands on the ground line.
        foreach (var share in new[] { 0.19f, 0.81f })
        {
            var cx = x0 + len * share;
            canvas.Ellipse(cx, axle, wheelR + 6, wheelR + 6, new Color(0.05f, 0.05f, 0.06f, 1f));
            canvas.Ellipse(cx, axle, wheelR, wheelR, new Color(0.08f, 0.08f, 0.09f, 1f));
            canvas.Ellipse(cx, axle, wheelR * 0.6f, wheelR * 0.6f, new Color(0.66f, 0.68f, 0.72f, 1f));
            canvas.Ellipse(cx, axle, wheelR * 0.18f, wheelR * 0.18f, new Color(0.3f, 0.3f, 0.33f, 1f));
        }
        return canvas.ToTexture();
    }

    /// <summary>
    /// The level's card: its own track seen from the air (see DrawTrackView), or for a level without track data
    /// a map of the named track or a plain curve.
    /// </summary>
    public static Sprite Level(int index, string trackName, Color fallbackGround)
        => Cached("level " + index, () => DrawTrackView(index) ?? DrawLevel(index, trackName, fallbackGround));

    /// <summary>
    /// Runs only when DrawTrackView gives null. It looks the track up by trackName and not through
    /// the level's own entry, so it can still find a map for an index outside the level list.
    /// </summary>
    static Texture DrawLevel(int index, string trackName, Color fallbackGround)
    {
        const int w = 480, h = 300;
        var canvas = new Raster(w, h);
        Vector2[] line;
        Color ground, road;
        if (ContentData.Tracks.TryGetValue(trackName, out var track) && track.points.Length >= 3)
        {
            ground = C(track.ground);
            // Mixed with 40% white so that the line stands out from the ground on a small map.
            road = C(track.road) * 0.6f + Color.white * 0.4f;
            line = new Vector2[track.points.Length];
            // World Z grows up the map while rows grow down, hence the minus.
            for (var i = 0; i < line.Length; i++) line[i] = new Vector2(track.points[i].X, -track.points[i].Z);
        }
        else
        {
            ground = fallbackGround;
            road = new Color(0.85f, 0.86f, 0.88f, 1f);
            line = new Vector2[48];
            for (var i = 0; i < line.Length; i++)
            {
                // One turn in 48 steps of 7.5 degrees. The wobbles below use whole multiples of
                // this angle, so the curve closes on itself, and the radius stays between 0.68 and
                // 1.32, clear of zero.
                var a = i / (float)line.Length * MathF.Tau;
                // Each level's own wobble, so the maps tell the levels apart.
                var r = 1f + 0.22f * MathF.Sin((index + 2) * a + index) + 0.1f * MathF.Cos((index % 3 + 3) * a);
                line[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.65f);
            }
        }
        ground.a = 1f;
        road.a = 1f;
        canvas.Rect(0, 0, w, h, ground);
        canvas.Rect(0, 0, w, h * 0.5f, ground * 1.08f + new Color(0f, 0f, 0f, 0f));
        // Fit the line into the picture with a margin.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in line) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var size = max - min;
        var k = MathF.Min((w - 80) / MathF.Max(size.X, 1e-3f), (h - 80) / MathF.Max(size.Y, 1e-3f));
        // Moves the middle of the line's box to the middle of the picture.
        var offset = new Vector2(w, h) * 0.5f - (min + size * 0.5f) * k;
        // The whole dark edge is drawn before the road. In a single loop, each new dark piece
        // would cover the end of the road piece before it. The modulo joins the last point to the
        // first.
        for (var i = 0; i < line.Length; i++)
        {
            var a = line[i] * k + offset;
            var b = line[(i + 1) % line.Length] * k + offset;
            canvas.Segment(a, b, 7f, new Color(0.1f, 0.1f, 0.12f, 1f));
        }
        for (var i = 0; i < line.Length; i++)
        {
            var a = line[i] * k + offset;
            var b = line[(i + 1) % line.Length] * k + offset;
            canvas.Segment(a, b, 3.5f, road);
        }
        var start = line[0] * k + offset;
        canvas.Ellipse(start.X, start.Y, 9f, 9f, new Color(1f, 0.78f, 0.18f, 1f));
        return canvas.ToTexture();
    }

    /// <summary>
    /// A track's outline seen from above (x across, z up the picture) on its ground colour, fitted with a margin,
    /// the finish marked amber; made once per key.
    /// </summary>
    public static Sprite TrackMap(string key, IReadOnlyList<Vector3> points, Color ground, Color road, int w = 640, int h = 400)
        => Cached("track map " + key, () =>
        {
            // Points, colours and size are read at the first call for a key only; another size
            // needs another key. At least one point is required, because the first one is marked
            // at the end.
            var canvas = new Raster(w, h);
            ground.a = 1f;
            road.a = 1f;
            canvas.Rect(0, 0, w, h, ground);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var line = new Vector2[points.Count];
            for (var i = 0; i < line.Length; i++)
            {
                line[i] = new Vector2(points[i].X, -points[i].Z);
                min = Vector2.Min(min, line[i]);
                max = Vector2.Max(max, line[i]);
            }
            var size = max - min;
            // Same fit as in DrawLevel, with 30 pixels left on each side.
            var k = MathF.Min((w - 60) / MathF.Max(size.X, 1e-3f), (h - 60) / MathF.Max(size.Y, 1e-3f));
            var offset = new Vector2(w, h) * 0.5f - (min + size * 0.5f) * k;
            // The outer loop makes the two passes, dark edge and then road, in that order.
            foreach (var (radius, colour) in new[] { (6.5f, new Color(0.1f, 0.1f, 0.12f, 1f)), (3.2f, road) })
                for (var i = 0; i < line.Length; i++)
                    canvas.Segment(line[i] * k + offset, line[(i + 1) % line.Length] * k + offset, radius, colour);
            var start = line[0] * k + offset;
            canvas.Ellipse(start.X, start.Y, 9f, 9f, new Color(1f, 0.78f, 0.18f, 1f));
            return canvas.ToTexture();
        });

    /// <summary>The menus' backdrop: dark blue-grey fading to black with a red stripe low across it.</summary>
    public static Sprite Backdrop() => Cached("backdrop", () =>
    {
        const int w = 480, h = 270;
        var canvas = new Raster(w, h);
        for (var y = 0; y < h; y++)
        {
            // Divided by h - 1 so that the last row reaches exactly 1 and gets the full end
            // colour.
            var t = y / (float)(h - 1);
            canvas.Rect(0, y, w, 1, Color.Lerp(new Color(0.10f, 0.12f, 0.18f, 1f), new Color(0.02f, 0.02f, 0.04f, 1f), t));
        }
        // Both stripes rise by 0.22 of the height from left to right, so they run parallel: the
        // red one about 11 pixels thick, the thin amber one just below. Alpha under 1 lets the
        // gradient through.
        canvas.Polygon(new[] { new Vector2(0, h * 0.78f), new Vector2(w, h * 0.56f), new Vector2(w, h * 0.60f), new Vector2(0, h * 0.82f) }, new Color(0.78f, 0.1f, 0.08f, 0.9f));
        canvas.Polygon(new[] { new Vector2(0, h * 0.84f), new Vector2(w, h * 0.62f), new Vector2(w, h * 0.63f), new Vector2(0, h * 0.85f) }, new Color(1f, 0.78f, 0.18f, 0.6f));
        return canvas.ToTexture();
    });

    /// <summary>A speaker with sound waves (on) or a cross (off).</summary>
    public static Sprite Speaker(bool on) => Cached(on ? "sound on" : "sound off", () =>
    {
        const int s = 128;
        var canvas = new Raster(s, s);
        var ink = Color.white;
        // Box, cone and waves are all centred on row 64, the middle of the picture.
        canvas.Rect(18, 46, 22, 36, ink);
        canvas.Polygon(new[] { new Vector2(38, 46), new Vector2(66, 22), new Vector2(66, 106), new Vector2(38, 82) }, ink);
        if (on)
        {
            canvas.Arc(66, 64, 22, 6, ink);
            canvas.Arc(66, 64, 40, 6, ink);
        }
        else
        {
            // Two strokes crossing at (96, 64), in the space the waves take up when sound is on.
            canvas.Segment(new Vector2(80, 44), new Vector2(112, 84), 5f, new Color(0.9f, 0.2f, 0.18f, 1f));
            canvas.Segment(new Vector2(112, 44), new Vector2(80, 84), 5f, new Color(0.9f, 0.2f, 0.18f, 1f));
        }
        return canvas.ToTexture();
    });

    /// <summary>A padlock.</summary>
    public static Sprite Padlock() => Cached("padlock", () =>
    {
        const int s = 128;
        var canvas = new Raster(s, s);
        var ink = new Color(1f, 0.78f, 0.18f, 1f);
        canvas.Arc(64, 56, 26, 9, ink, upperOnly: true);
        canvas.Rect(29, 54, 9, 14, ink);
        canvas.Rect(90, 54, 9, 14, ink);
        // Drawn after the shackle and its legs, so it hides their lower ends.
        canvas.Rect(26, 62, 76, 52, ink);
        canvas.Ellipse(64, 84, 8, 8, new Color(0.04f, 0.05f, 0.08f, 1f));
        // Starts inside the disc above, so the two read as one keyhole.
        canvas.Rect(61, 86, 6, 16, new Color(0.04f, 0.05f, 0.08f, 1f));
        return canvas.ToTexture();
    });

    /// <summary>A small RGBA canvas with 4× supersampled shapes blended over each other.</summary>
    sealed class Raster
    {
        readonly int w, h;
        /// <summary>
        /// Row by row from the top. Colour is stored unmultiplied by alpha, and the canvas starts
        /// fully transparent.
        /// </summary>
        readonly Vector4[] px;
        /// <summary>
        /// Offsets of the four test points within a pixel. Coverage can thus only be 0, 25, 50, 75
        /// or 100%.
        /// </summary>
        static readonly Vector2[] samples = { new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f) };

        public Raster(int w, int h)
        {
            this.w = w;
            this.h = h;
            px = new Vector4[w * h];
        }

        /// <summary>
        /// Visits the pixels of the bounding box that lie on the canvas and counts how many test
        /// points fall inside the shape. The box may be too large, which only costs time, but never
        /// too small, or the shape is cut off.
        /// </summary>
        void Cover(float xMin, float yMin, float xMax, float yMax, Color c, Func<Vector2, bool> inside)
        {
            var x0 = Math.Max(0, (int)MathF.Floor(xMin));
            var y0 = Math.Max(0, (int)MathF.Floor(yMin));
            var x1 = Math.Min(w - 1, (int)MathF.Ceiling(xMax));
            var y1 = Math.Min(h - 1, (int)MathF.Ceiling(yMax));
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var n = 0;
                    foreach (var s in samples)
                        if (inside(new Vector2(x + s.X, y + s.Y))) n++;
                    if (n == 0) continue;
                    var a = c.a * n / 4f;
                    ref var d = ref px[y * w + x];
                    // Usual "over" blending with unmultiplied colours, hence the division by the
                    // new alpha. Two shapes meeting in mid-pixel cover 0.5 and then half of the
                    // rest, 0.75 in all, so the background shines through; neighbouring shapes
                    // should overlap.
                    var outA = a + d.W * (1f - a);
                    // An invisible colour over an empty pixel would otherwise divide by zero.
                    if (outA <= 0f) continue;
                    var rgb = (new Vector3(c.r, c.g, c.b) * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1f - a)) / outA;
                    d = new Vector4(rgb, outA);
                }
        }

        /// <summary>
        /// Left and top edges belong to the rectangle, right and bottom ones don't, so rectangles
        /// side by side never claim the same test point.
        /// </summary>
        public void Rect(float x, float y, float width, float height, Color c)
            => Cover(x, y, x + width, y + height, c, p => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height);

        /// <summary>
        /// rx and ry are radii, not widths. Dividing by them turns the test into one against the
        /// unit circle.
        /// </summary>
        public void Ellipse(float cx, float cy, float rx, float ry, Color c)
            => Cover(cx - rx, cy - ry, cx + rx, cy + ry, c, p =>
            {
                var dx = (p.X - cx) / rx;
                var dy = (p.Y - cy) / ry;
                return dx * dx + dy * dy <= 1f;
            });

        /// <summary>
        /// A ring whose thickness lies half inside and half outside r, cut down to one part. The
        /// box is wider than the ring needs.
        /// </summary>
        public void Arc(float cx, float cy, float r, float thickness, Color c, bool upperOnly = false)
            => Cover(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, c, p =>
            {
                var d = Vector2.Distance(p, new Vector2(cx, cy));
                if (MathF.Abs(d - r) > thickness * 0.5f) return false;
                // Speaker waves open to the right; a padlock's shackle is the upper half.
                return upperOnly ? p.Y <= cy : p.X >= cx + r * 0.35f;
            });

        /// <summary>
        /// Finds the nearest point of the line, with t held between its ends, and compares
        /// distances. Ends are therefore round, which fills the corners between joined pieces.
        /// radius is half the stroke width, and equal ends give a disc.
        /// </summary>
        public void Segment(Vector2 a, Vector2 b, float radius, Color c)
            => Cover(MathF.Min(a.X, b.X) - radius, MathF.Min(a.Y, b.Y) - radius, MathF.Max(a.X, b.X) + radius, MathF.Max(a.Y, b.Y) + radius, c, p =>
            {
                var ab = b - a;
                var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                return Vector2.DistanceSquared(p, a + ab * t) <= radius * radius;
            });

        /// <summary>
        /// The outline closes itself from the last point to the first, and its direction doesn't
        /// matter.
        /// </summary>
        public void Polygon(Vector2[] points, Color c)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            Cover(min.X, min.Y, max.X, max.Y, c, p =>
            {
                var inside = false;
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var pi = points[i];
                    var pj = points[j];
                    // Counts edges crossed to the right of the point; an odd number means inside.
                    // The first comparison skips level edges, so the division never meets zero,
                    // and lets a corner's height count for only one of two edges passing through
                    // it.
                    if ((pi.Y > p.Y) != (pj.Y > p.Y) && p.X < (pj.X - pi.X) * (p.Y - pi.Y) / (pj.Y - pi.Y) + pi.X) inside = !inside;
                }
                return inside;
            });
        }

        public Texture ToTexture()
        {
            var t = new Texture(w, h);
            for (var i = 0; i < px.Length; i++)
            {
                // Clamped only here, as brightened colours (the ground times 1.08, for instance)
                // may exceed 1 and would not fit a byte. Adding 0.5 rounds to nearest: 0.5 becomes
                // 128.
                var v = Vector4.Clamp(px[i], Vector4.Zero, Vector4.One);
                t.pixels[i * 4] = (byte)(v.X * 255f + 0.5f);
                t.pixels[i * 4 + 1] = (byte)(v.Y * 255f + 0.5f);
                t.pixels[i * 4 + 2] = (byte)(v.Z * 255f + 0.5f);
                t.pixels[i * 4 + 3] = (byte)(v.W * 255f + 0.5f);
            }
            return t;
        }
    }
}
