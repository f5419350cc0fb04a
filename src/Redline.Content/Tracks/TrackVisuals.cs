using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Tracks;

/// <summary>
/// What a track looks like: ground, road, striped kerbs, barriers, the finish gantry and grid marks, and
/// scenery (trees, a grandstand). Software GL pays per draw call and per pixel, so each material's
/// geometry is merged and then cut into square cells of the ground: few calls, and the renderer skips the
/// cells out of view. Flat surfaces cast no shadow.
/// </summary>
public static partial class TrackVisuals
{
    public static void Build(GameObject root, TrackData data, TrackLine line, List<Vector3> centre, float wallAt)
    {
        var half = data.width * 0.5f;
        var lift = TrackBuilder.roadLift;
        var kerb = TrackBuilder.kerbWidth;

        var (min, max) = Extent(centre);
        var terrain = new TrackTerrain(data, line, wallAt, min, max);
        // The far ground and the horizon keep some of their colour in the haze, so the land reads all the way out.
        var haze = data.fogStart + (data.fogEnd - data.fogStart) * 0.72f;
        var groundMaterial = new Material("ground") { color = data.ground, mainTexture = Textures.Noise, smoothness = 0.05f };
        groundMaterial.SetFloat(Material.fogReachProperty, haze);
        Draw(root, "ground look", terrain.Ground(), groundMaterial, castShadows: false, whole: true);
        var horizonMaterial = new Material("horizon") { smoothness = 0f };
        horizonMaterial.SetFloat(Material.fogReachProperty, data.fogStart + (data.fogEnd - data.fogStart) * 0.62f);
        Draw(root, "horizon", terrain.Horizon(), horizonMaterial, castShadows: false, whole: true);

        if (TrackBuilder.IsHilly(data)) Banks(root, data, centre, half + kerb, wallAt + TrackBuilder.barrierThickness, min.Y);

        var road = new MeshBuilder();
        // The edge lines and the dashed centre line are painted into the road's texture, so they stay steady far off.
        road.AddSweep(centre, new[] { new Vector2(half, lift), new Vector2(-half, lift) }, MeshBuilder.white, 16f);
        var surface = new Texture(256, 512, TextureGen.Road(256, 512, 42, data.road, data.line, data.width)) { name = data.name + " road" };
        Draw(root, "road look", road, new Material("road") { mainTexture = surface, smoothness = 0.15f }, castShadows: false);

        var marks = new MeshBuilder();
        foreach (var slot in GridMarks(line)) Flat(marks, line, slot.along, slot.side, 1.8f, 0.2f, lift + 0.005f, data.line);
        Checker(marks, line, half, lift + 0.006f);
        Draw(root, "road marks", marks, new Material("road marks") { smoothness = 0.2f }, castShadows: false);

        var kerbs = new MeshBuilder();
        Vector4 Stripe(int i) => (i / 2) % 2 == 0 ? data.kerbA : data.kerbB;
        // Raised and rounded: a low hump across the kerb's width, lit like one.
        var hump = new[] { 0f, 0.45f, 0.8f, 1f, 0.75f, 0.2f };
        var rightKerb = new Vector2[hump.Length];
        var leftKerb = new Vector2[hump.Length];
        for (var k = 0; k < hump.Length; k++)
        {
            var share = (float)k / (hump.Length - 1);
            rightKerb[k] = new Vector2(half + kerb * (1f - share), lift + 0.005f + hump[k] * 0.07f);
            leftKerb[k] = new Vector2(-half - kerb * share, lift + 0.005f + hump[hump.Length - 1 - k] * 0.07f);
        }
        kerbs.AddSweep(centre, rightKerb, Stripe);
        kerbs.AddSweep(centre, leftKerb, Stripe);
        Draw(root, "kerbs", kerbs, new Material("kerbs") { smoothness = 0.3f }, castShadows: false);

        // A verge of worn, dusty ground past each kerb, between the road and the grass (or sand, or snow).
        var verge = new MeshBuilder();
        var dusty = Vector4.Lerp(data.ground, data.road, 0.45f) * 1.05f;
        dusty.W = 1f;
        verge.AddSweep(centre, new[] { new Vector2(half + kerb + 1.6f, lift * 0.5f), new Vector2(half + kerb, lift * 0.5f) }, dusty, 6f);
        verge.AddSweep(centre, new[] { new Vector2(-half - kerb, lift * 0.5f), new Vector2(-half - kerb - 1.6f, lift * 0.5f) }, dusty, 6f);
        Draw(root, "verge", verge, new Material("verge") { mainTexture = Textures.Noise, smoothness = 0.05f }, castShadows: false);

        var walls = new MeshBuilder();
        var h = data.barrierHeight;
        var t = TrackBuilder.barrierThickness;
        var dark = data.barrier * 0.75f;
        dark.W = 1f;
        Vector4 Band(int i) => (i / 5) % 2 == 0 ? data.barrier : dark;
        walls.AddSweep(centre, new[] { new Vector2(wallAt + t, 0f), new Vector2(wallAt + t, h), new Vector2(wallAt, h), new Vector2(wallAt, 0f) }, Band, 4f);
        walls.AddSweep(centre, new[] { new Vector2(-wallAt, 0f), new Vector2(-wallAt, h), new Vector2(-wallAt - t, h), new Vector2(-wallAt - t, 0f) }, Band, 4f);
        Draw(root, "barrier look", walls, new Material("barriers") { smoothness = 0.4f });

        var scenery = new MeshBuilder();
        Gantry(scenery, line, wallAt, data);
        Grandstand(scenery, line, wallAt, data);
        Banners(scenery, line, wallAt, data);
        Dressing(scenery, line, wallAt, data, terrain);
        var lamps = new MeshBuilder();
        var pools = new MeshBuilder();
        var facades = new MeshBuilder();
        Scenery(scenery, lamps, pools, facades, line, wallAt, data, terrain);
        Draw(root, "scenery", scenery, new Material("scenery") { smoothness = 0.1f });
        if (terrain.shadows.vertexCount > 0)
        {
            var baked = new Material(groundMaterial) { name = "baked shadows" };
            baked.EnableKeyword(Material.bakedShadowKeyword);
            Draw(root, "baked shadows", terrain.shadows, baked, castShadows: false);
        }
        if (data.scenery == SceneryStyle.coast)
        {
            var sea = new MeshBuilder();
            Sea(sea, terrain);
            var water = new Material("sea") { color = new Color(0.1f, 0.36f, 0.55f), smoothness = 0.85f, clearCoat = 1f };
            water.EnableKeyword(Material.wavesKeyword);
            Draw(root, "sea", sea, water, castShadows: false, whole: true);
        }
        // Night lights (lamp heads, lit windows) shine at their own colour, whatever the sun does.
        if (facades.vertexCount > 0)
        {
            var night = Night(data);
            var windows = new Texture(256, 256, TextureGen.Windows(256, data.seed, night)) { name = data.name + " windows" };
            Draw(root, "facades", facades, new Material("facades") { mainTexture = windows, unlit = night, smoothness = 0.35f }, castShadows: false);
        }
        if (lamps.vertexCount > 0) Draw(root, "lamps", lamps, new Material("lamps") { unlit = true }, castShadows: false);
        if (pools.vertexCount > 0)
            Draw(root, "lamp light", pools, new Material("lamp light") { unlit = true, transparent = true, color = new Color(1f, 1f, 1f, 0.5f) }, castShadows: false);
    }

    /// <summary>
    /// On a track with hills: the run-off in the ground's colour, rising and falling with the road out to the
    /// barriers, and from the barriers a grassy bank down to the flat ground wherever the road stands above it.
    /// </summary>
    static void Banks(GameObject root, TrackData data, List<Vector3> centre, float from, float to, float groundY)
    {
        var banks = new MeshBuilder();
        banks.AddSweep(centre, new[] { new Vector2(to, 0.004f), new Vector2(from, 0.004f) }, MeshBuilder.white, 6f);
        banks.AddSweep(centre, new[] { new Vector2(-from, 0.004f), new Vector2(-to, 0.004f) }, MeshBuilder.white, 6f);
        var n = centre.Count;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var dropI = centre[i].Y - groundY;
            var dropJ = centre[j].Y - groundY;
            if (dropI < 0.05f && dropJ < 0.05f) continue;
            var rightI = Right(centre, i);
            var rightJ = Right(centre, j);
            foreach (var side in new[] { 1f, -1f })
            {
                var topI = centre[i] + rightI * (side * to);
                var topJ = centre[j] + rightJ * (side * to);
                var footI = centre[i] + rightI * (side * (to + 0.5f + dropI * 1.8f));
                var footJ = centre[j] + rightJ * (side * (to + 0.5f + dropJ * 1.8f));
                footI.Y = groundY - 0.02f;
                footJ.Y = groundY - 0.02f;
                if (side > 0f) banks.AddQuad(topI, topJ, footJ, footI, MeshBuilder.white);
                else banks.AddQuad(footI, footJ, topJ, topI, MeshBuilder.white);
            }
        }
        Draw(root, "banks", banks, new Material("banks") { color = data.ground, mainTexture = Textures.Noise, smoothness = 0.05f }, castShadows: false);
    }

    /// <summary>The level right of the sampled line at sample i.</summary>
    static Vector3 Right(List<Vector3> centre, int i)
    {
        var n = centre.Count;
        var along = centre[(i + 1) % n] - centre[(i - 1 + n) % n];
        along.Y = 0f;
        along = Vector3.Normalize(along);
        return new Vector3(along.Z, 0f, -along.X);
    }

    static (Vector3 min, Vector3 max) Extent(List<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Metres of a culling cell's side.</summary>
    public const float cellMetres = 120f;

    /// <summary>
    /// One renderer per culling cell of the builder's triangles; a <paramref name="whole"/> surface (the ground, the
    /// sea: few triangles, under or around the whole track and so always in view) stays one draw call.
    /// </summary>
    static void Draw(GameObject root, string name, MeshBuilder builder, Material material, bool castShadows = true, bool whole = false)
    {
        var group = new GameObject(name, root.transform);
        var cells = whole ? new List<MeshBuilder> { builder } : builder.SplitIntoCells(cellMetres);
        for (var i = 0; i < cells.Count; i++)
        {
            var go = new GameObject(name + " " + i, group.transform);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.mesh = cells[i].ToMesh(name + " " + i);
            renderer.sharedMaterial = material;
            renderer.castShadows = castShadows;
        }
    }

    /// <summary>A flat rectangle on the road: centred at a distance along the line and an offset across it.</summary>
    static void Flat(MeshBuilder into, TrackLine line, float along, float side, float across, float lengthwise, float height, Vector4 colour)
    {
        var f = line.DirectionAt(along);
        var r = line.RightAt(along);
        var c = line.PointAt(along) + r * side + Vector3.UnitY * height;
        var a = c - r * across * 0.5f - f * lengthwise * 0.5f;
        var b = c - r * across * 0.5f + f * lengthwise * 0.5f;
        var d = c + r * across * 0.5f + f * lengthwise * 0.5f;
        var e = c + r * across * 0.5f - f * lengthwise * 0.5f;
        into.AddQuad(a, b, d, e, colour);
    }

    static IEnumerable<(float along, float side)> GridMarks(TrackLine line)
    {
        for (var i = 0; i < TrackBuilder.gridSlots; i++)
        {
            var d = TrackBuilder.gridStart + (TrackBuilder.gridSlots - 1 - i) * TrackBuilder.gridRowSpacing * 0.5f;
            yield return (d + 2.6f, i % 2 == 0 ? 2.6f : -2.6f);
        }
    }

    static void Checker(MeshBuilder into, TrackLine line, float half, float height)
    {
        const int columns = 12;
        var cell = 2f * half / columns;
        for (var row = 0; row < 2; row++)
        for (var c = 0; c < columns; c++)
        {
            var colour = (row + c) % 2 == 0 ? new Vector4(0.95f, 0.95f, 0.95f, 1f) : new Vector4(0.05f, 0.05f, 0.05f, 1f);
            Flat(into, line, (row - 0.5f) * cell, -half + (c + 0.5f) * cell, cell, cell, height, colour);
        }
    }
}
