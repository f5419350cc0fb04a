using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Meshes;

/// <summary>
/// Collects triangles for a procedural mesh. Front faces wind clockwise as seen from the front, as the
/// engine's meshes do, so a triangle (a, b, c) faces along Cross(b - a, c - a).
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Vector4> colours = new();
    public readonly List<int> indices = new();

    public static readonly Vector4 white = Vector4.One;

    public int vertexCount => positions.Count;

    /// <summary>The engine mesh of everything added so far.</summary>
    public Mesh ToMesh(string name)
    {
        var colourArray = new Color[colours.Count];
        for (var i = 0; i < colourArray.Length; i++) colourArray[i] = colours[i];
        return new Mesh(name)
        {
            positions = positions.ToArray(),
            normals = normals.ToArray(),
            uvs = uvs.ToArray(),
            colors = colourArray,
            indices = indices.ToArray(),
        };
    }

    /// <summary>
    /// The triangles split into square cells of the ground (x, z), each cell its own builder, so a renderer can
    /// skip the cells it cannot see. A triangle goes to the cell of its centre; cells come in row order.
    /// </summary>
    public List<MeshBuilder> SplitIntoCells(float cellMetres)
    {
        var cells = new SortedDictionary<(int, int), (MeshBuilder part, Dictionary<int, int> map)>();
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            var centre = (positions[indices[t]] + positions[indices[t + 1]] + positions[indices[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.Z / cellMetres), (int)MathF.Floor(centre.X / cellMetres));
            if (!cells.TryGetValue(key, out var cell)) cells[key] = cell = (new MeshBuilder(), new Dictionary<int, int>());
            for (var k = 0; k < 3; k++)
            {
                var source = indices[t + k];
                if (!cell.map.TryGetValue(source, out var local))
                {
                    local = cell.part.AddVertex(positions[source], normals[source], uvs[source], colours[source]);
                    cell.map[source] = local;
                }
                cell.part.indices.Add(local);
            }
        }
        var result = new List<MeshBuilder>(cells.Count);
        foreach (var cell in cells.Values) result.Add(cell.part);
        return result;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4 colour)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colours.Add(colour);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat quad; a, b, c, d go clockwise seen from the front (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 colour, Vector2 uvMin, Vector2 uvMax)
    {
        var normal = SafeNormal(Vector3.Cross(b - a, c - a));
        var i = AddVertex(a, normal, uvMin, colour);
        AddVertex(b, normal, new Vector2(uvMin.X, uvMax.Y), colour);
        AddVertex(c, normal, uvMax, colour);
        AddVertex(d, normal, new Vector2(uvMax.X, uvMin.Y), colour);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 colour)
        => AddQuad(a, b, c, d, colour, Vector2.Zero, Vector2.One);

    /// <summary>An axis-aligned box (before the rotation), 24 vertices so each face has its own normal.</summary>
    public MeshBuilder AddBox(Vector3 centre, Vector3 size, Vector4 colour, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), r);
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), colour); // back (-z)
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), colour); // front (+z)
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), colour); // left (-x)
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), colour); // right (+x)
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), colour); // top (+y)
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), colour); // bottom (-y)
        return this;
    }

    /// <summary>A cylinder along the local axis (y by default), with caps; smooth sides.</summary>
    public MeshBuilder AddCylinder(Vector3 centre, float radius, float height, int segments, Vector4 colour, Quaternion? rotation = null, bool caps = true)
    {
        segments = Math.Max(segments, 3);
        var r = rotation ?? Quaternion.Identity;
        var half = height * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), r);
        Vector3 D(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), r);
        var first = vertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            var u = (float)i / segments;
            AddVertex(P(s * radius, -half, c * radius), D(s, 0, c), new Vector2(u, 0), colour);
            AddVertex(P(s * radius, half, c * radius), D(s, 0, c), new Vector2(u, 1), colour);
        }
        for (var i = 0; i < segments; i++)
        {
            var b = first + i * 2;
            // Seen from outside the angle grows to the left: bottom, next bottom, next top, top is clockwise.
            AddTriangle(b, b + 2, b + 3);
            AddTriangle(b, b + 3, b + 1);
        }
        if (!caps) return this;
        foreach (var top in new[] { true, false })
        {
            var y = top ? half : -half;
            var normal = D(0, top ? 1 : -1, 0);
            var hub = AddVertex(P(0, y, 0), normal, new Vector2(0.5f, 0.5f), colour);
            var rim = vertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
                AddVertex(P(s * radius, y, c * radius), normal, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f), colour);
            }
            for (var i = 0; i < segments; i++)
            {
                if (top) AddTriangle(hub, rim + i, rim + i + 1);
                else AddTriangle(hub, rim + i + 1, rim + i);
            }
        }
        return this;
    }

    /// <summary>A flat grid facing up, centred on the point; uvs repeat every <paramref name="uvMetres"/>.</summary>
    public MeshBuilder AddPlane(Vector3 centre, float sizeX, float sizeZ, int cellsX, int cellsZ, Vector4 colour, float uvMetres = 0f)
    {
        cellsX = Math.Max(cellsX, 1);
        cellsZ = Math.Max(cellsZ, 1);
        var first = vertexCount;
        for (var j = 0; j <= cellsZ; j++)
        for (var i = 0; i <= cellsX; i++)
        {
            var x = -sizeX * 0.5f + sizeX * i / cellsX;
            var z = -sizeZ * 0.5f + sizeZ * j / cellsZ;
            var uv = uvMetres > 0f ? new Vector2(x / uvMetres, z / uvMetres) : new Vector2((float)i / cellsX, (float)j / cellsZ);
            AddVertex(centre + new Vector3(x, 0, z), Vector3.UnitY, uv, colour);
        }
        var row = cellsX + 1;
        for (var j = 0; j < cellsZ; j++)
        for (var i = 0; i < cellsX; i++)
        {
            var a = first + j * row + i;
            AddTriangle(a, a + row, a + row + 1);
            AddTriangle(a, a + row + 1, a + 1);
        }
        return this;
    }

    /// <summary>
    /// Sweeps a cross-section along a closed path (road, kerb, barrier). The section's points are
    /// (sideways to the right, up) offsets, listed from the right edge over the top to the left edge so
    /// the outside faces out; <paramref name="colourAt"/> colours each path segment (kerb stripes).
    /// uv.x runs across the section, uv.y along the path in units of <paramref name="uvMetres"/>.
    /// </summary>
    public MeshBuilder AddSweep(IReadOnlyList<Vector3> closedPath, IReadOnlyList<Vector2> section, Func<int, Vector4> colourAt, float uvMetres = 10f)
    {
        var n = closedPath.Count;
        if (n < 3 || section.Count < 2) throw new ArgumentException("a sweep needs a closed path of 3 points or more and a section of 2 or more");
        var rights = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var tangent = closedPath[(i + 1) % n] - closedPath[(i - 1 + n) % n];
            tangent.Y = 0;
            tangent = SafeNormal(tangent, Vector3.UnitZ);
            // Left-handed: right = up × forward.
            rights[i] = Vector3.Cross(Vector3.UnitY, tangent);
        }
        var distance = 0f;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var length = Vector3.Distance(closedPath[i], closedPath[j]);
            var colour = colourAt(i);
            for (var k = 0; k + 1 < section.Count; k++)
            {
                var s0 = section[k];
                var s1 = section[k + 1];
                var a0 = closedPath[i] + rights[i] * s0.X + Vector3.UnitY * s0.Y;
                var a1 = closedPath[i] + rights[i] * s1.X + Vector3.UnitY * s1.Y;
                var b0 = closedPath[j] + rights[j] * s0.X + Vector3.UnitY * s0.Y;
                var b1 = closedPath[j] + rights[j] * s1.X + Vector3.UnitY * s1.Y;
                var u0 = (float)k / (section.Count - 1);
                var u1 = (float)(k + 1) / (section.Count - 1);
                var v0 = distance / uvMetres;
                var v1 = (distance + length) / uvMetres;
                // Seen from outside, with the section running right to left over the top: a0, a1, b1, b0 is clockwise.
                var normal = SafeNormal(Vector3.Cross(a1 - a0, b1 - a0), Vector3.UnitY);
                var first = AddVertex(a0, normal, new Vector2(u0, v0), colour);
                AddVertex(b0, normal, new Vector2(u0, v1), colour);
                AddVertex(b1, normal, new Vector2(u1, v1), colour);
                AddVertex(a1, normal, new Vector2(u1, v0), colour);
                // On the inside of a bend tighter than the section is wide, the strip folds over itself: the folded
                // half faces away (hidden under its neighbours), and is left out.
                if (Vector3.Dot(Vector3.Cross(a1 - a0, b1 - a0), normal) > 0f) AddTriangle(first, first + 3, first + 2);
                if (Vector3.Dot(Vector3.Cross(b1 - a0, b0 - a0), normal) > 0f) AddTriangle(first, first + 2, first + 1);
            }
            distance += length;
        }
        return this;
    }

    public MeshBuilder AddSweep(IReadOnlyList<Vector3> closedPath, IReadOnlyList<Vector2> section, Vector4 colour, float uvMetres = 10f)
        => AddSweep(closedPath, section, _ => colour, uvMetres);

    /// <summary>
    /// Extrudes a side silhouette across the x axis (a car body): the profile is a simple polygon of
    /// (z forward, y up) points in any winding; the body spans x from -width/2 to +width/2, with flat sides.
    /// </summary>
    public MeshBuilder AddExtrusion(IReadOnlyList<Vector2> profile, float width, Vector4 colour, Vector3 offset = default)
    {
        if (profile.Count < 3) throw new ArgumentException("a profile needs 3 points or more");
        var pts = new List<Vector2>(profile);
        if (SignedArea(pts) < 0) pts.Reverse(); // make it counter-clockwise in (z, y)
        var half = width * 0.5f;
        Vector3 P(Vector2 p, float x) => offset + new Vector3(x, p.Y, p.X);
        var triangles = Triangulate(pts);
        // Seen from +x, z runs to the right, so the counter-clockwise polygon must be reversed to face +x.
        var right = vertexCount;
        foreach (var p in pts) AddVertex(P(p, half), Vector3.UnitX, new Vector2(p.X, p.Y), colour);
        var left = vertexCount;
        foreach (var p in pts) AddVertex(P(p, -half), -Vector3.UnitX, new Vector2(p.X, p.Y), colour);
        foreach (var (a, b, c) in triangles)
        {
            AddTriangle(right + a, right + c, right + b);
            AddTriangle(left + a, left + b, left + c);
        }
        // The band around the outline.
        for (var i = 0; i < pts.Count; i++)
        {
            var p0 = pts[i];
            var p1 = pts[(i + 1) % pts.Count];
            AddQuad(P(p0, half), P(p1, half), P(p1, -half), P(p0, -half), colour);
        }
        return this;
    }

    static float SignedArea(List<Vector2> p)
    {
        var area = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; returns triangles in the same winding.</summary>
    static List<(int, int, int)> Triangulate(List<Vector2> p)
    {
        var result = new List<(int, int, int)>();
        var remaining = new List<int>();
        for (var i = 0; i < p.Count; i++) remaining.Add(i);
        var guard = p.Count * p.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i - 1 + remaining.Count) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                var a = p[ia];
                var b = p[ib];
                var c = p[ic];
                if (Cross(b - a, c - b) <= 0) continue; // reflex corner
                var inside = false;
                foreach (var k in remaining)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(p[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (remaining.Count == 3) result.Add((remaining[0], remaining[1], remaining[2]));
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    static Vector3 SafeNormal(Vector3 v, Vector3? fallback = null)
    {
        var length = v.Length();
        return length > 1e-8f ? v / length : fallback ?? Vector3.UnitY;
    }
}
