using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Redline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Side of a cell of the static shapes' ray grid, metres: a wheel's ray stays inside one or two.</summary>
    const float rayCellSize = 4f;
    /// <summary>The grid is at most this many cells a side; a larger world gets larger cells.</summary>
    const int rayGridMaxCells = 512;
    /// <summary>A shape over more cells than this (the ground under a whole track) is tested by every ray.</summary>
    const int rayWideCells = 256;
    /// <summary>Rays over more cells than this go through Jitter2's tree.</summary>
    const int rayGridMaxCellsPerRay = 16;
    /// <summary>Metres the stored boxes are grown by, so a flat road triangle's box is never missed by rounding.</summary>
    const float rayBoxMargin = 0.01f;

    // Static shapes in a grid over the ground plane (x, z), cell by cell: a short ray tests the shapes of the
    // cells it crosses instead of descending Jitter2's tree of every track triangle. Built again when a static
    // collider joins, leaves or moves.
    bool rayGridDirty = true;
    float rayCell = rayCellSize;
    float rayGridX, rayGridZ;
    int rayColumns, rayRows;
    int[] rayCellStart = Array.Empty<int>();
    int[] rayCellShapes = Array.Empty<int>();
    readonly List<RigidBodyShape> rayShapes = new();
    readonly List<JBoundingBox> rayBoxes = new();
    readonly List<int> rayWide = new();

    void BuildRayGrid()
    {
        rayGridDirty = false;
        rayShapes.Clear();
        rayBoxes.Clear();
        rayWide.Clear();
        foreach (var c in colliders)
        {
            if (c.staticBody is null) continue;
            foreach (var s in c.shapes)
            {
                var box = s.WorldBoundingBox;
                box.Min -= new JVector(rayBoxMargin);
                box.Max += new JVector(rayBoxMargin);
                rayShapes.Add(s);
                rayBoxes.Add(box);
            }
        }
        var count = rayShapes.Count;
        rayColumns = rayRows = 0;
        if (count == 0) return;

        // The grid spans the shapes of a track's size; wider ones are kept aside.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var box = rayBoxes[i];
            var size = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
            if (size > rayWideCells * rayCellSize * rayCellSize) continue;
            lo = Vector2.Min(lo, new Vector2(box.Min.X, box.Min.Z));
            hi = Vector2.Max(hi, new Vector2(box.Max.X, box.Max.Z));
        }
        if (lo.X > hi.X) lo = hi = Vector2.Zero;
        var extent = hi - lo;
        rayCell = MathF.Max(rayCellSize, MathF.Max(extent.X, extent.Y) / rayGridMaxCells);
        rayGridX = lo.X;
        rayGridZ = lo.Y;
        rayColumns = Math.Max(1, (int)MathF.Ceiling(extent.X / rayCell));
        rayRows = Math.Max(1, (int)MathF.Ceiling(extent.Y / rayCell));

        var cells = rayColumns * rayRows;
        var start = new int[cells + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            var fill = pass == 0 ? null : new int[start[cells]];
            var next = pass == 0 ? null : (int[])start.Clone();
            for (var i = 0; i < count; i++)
            {
                var box = rayBoxes[i];
                CellRange(box.Min.X, box.Max.X, box.Min.Z, box.Max.Z, out var x0, out var x1, out var z0, out var z1);
                if ((x1 - x0 + 1) * (z1 - z0 + 1) > rayWideCells)
                {
                    if (pass == 0) rayWide.Add(i);
                    continue;
                }
                for (var z = z0; z <= z1; z++)
                    for (var x = x0; x <= x1; x++)
                    {
                        var cell = z * rayColumns + x;
                        if (pass == 0) start[cell + 1]++;
                        else fill![next![cell]++] = i;
                    }
            }
            if (pass == 0)
                for (var k = 0; k < cells; k++) start[k + 1] += start[k];
            else
                rayCellShapes = fill!;
        }
        rayCellStart = start;
    }

    void CellRange(float minX, float maxX, float minZ, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - rayGridX) / rayCell), 0, rayColumns - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - rayGridX) / rayCell), 0, rayColumns - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - rayGridZ) / rayCell), 0, rayRows - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - rayGridZ) / rayCell), 0, rayRows - 1);
    }

    /// <summary>
    /// The nearest hit of a short ray (unit direction, metres) on solid shapes: the static ones from the grid,
    /// the bodies' own one by one. False when the ray is too long for the grid; then the tree answers.
    /// </summary>
    bool GridRayCast(in JVector origin, in JVector direction, float maxDistance, RigidBody? ignore, ref bool found, out RigidBodyShape? nearest, out JVector nearestNormal, out float nearestLambda)
    {
        nearest = null;
        nearestNormal = JVector.Zero;
        nearestLambda = maxDistance;
        if (rayGridDirty) BuildRayGrid();
        var end = origin + direction * maxDistance;
        if (rayColumns > 0)
        {
            CellRange(MathF.Min(origin.X, end.X), MathF.Max(origin.X, end.X), MathF.Min(origin.Z, end.Z), MathF.Max(origin.Z, end.Z),
                out var x0, out var x1, out var z0, out var z1);
            if ((x1 - x0 + 1) * (z1 - z0 + 1) > rayGridMaxCellsPerRay) return false;
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var cell = z * rayColumns + x;
                    for (var k = rayCellStart[cell]; k < rayCellStart[cell + 1]; k++)
                        TryStatic(rayCellShapes[k], origin, direction, ref found, ref nearest, ref nearestNormal, ref nearestLambda);
                }
        }
        for (var i = 0; i < rayWide.Count; i++)
            TryStatic(rayWide[i], origin, direction, ref found, ref nearest, ref nearestNormal, ref nearestLambda);

        var span = new JBoundingBox(JVector.Min(origin, end), JVector.Max(origin, end));
        for (var b = 0; b < bodies.Count; b++)
        {
            // While the wheels cast, a body whose box the ray's length does not reach is passed over at once.
            if (bodyBoxesReady && JBoundingBox.Disjoint(span, bodyBoxes[b])) continue;
            var body = bodies[b].body;
            if (body is null || body == ignore) continue;
            var shapes = body.Shapes;
            for (var i = 0; i < shapes.Count; i++)
            {
                var shape = shapes[i];
                if (!shape.WorldBoundingBox.RayIntersect(origin, direction, out var enter) || enter > nearestLambda) continue;
                if (shape.RayCast(origin, direction, out var normal, out var lambda) && lambda < nearestLambda && shapeOwners.ContainsKey(shape))
                {
                    found = true;
                    nearest = shape;
                    nearestNormal = normal;
                    nearestLambda = lambda;
                }
            }
        }
        return true;
    }

    // Each body's box round all its shapes, for the wheels' rays of one step: the bodies stand still while the
    // wheels cast (their pushes land after every ray), so one box a body serves every ray. Invalid otherwise.
    JBoundingBox[] bodyBoxes = Array.Empty<JBoundingBox>();
    bool bodyBoxesReady;

    void GatherBodyBoxes()
    {
        if (bodyBoxes.Length < bodies.Count) bodyBoxes = new JBoundingBox[Math.Max(bodies.Count, 2 * bodyBoxes.Length)];
        for (var b = 0; b < bodies.Count; b++)
        {
            var box = JBoundingBox.SmallBox;
            if (bodies[b].body is { } body)
            {
                var shapes = body.Shapes;
                for (var i = 0; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
            }
            bodyBoxes[b] = box;
        }
        bodyBoxesReady = true;
    }

    void TryStatic(int index, in JVector origin, in JVector direction, ref bool found, ref RigidBodyShape? nearest, ref JVector nearestNormal, ref float nearestLambda)
    {
        var box = rayBoxes[index];
        if (!box.RayIntersect(origin, direction, out var enter) || enter > nearestLambda) return;
        var shape = rayShapes[index];
        if (!shape.RayCast(origin, direction, out var normal, out var lambda) || !(lambda < nearestLambda)) return;
        found = true;
        nearest = shape;
        nearestNormal = normal;
        nearestLambda = lambda;
    }
}
