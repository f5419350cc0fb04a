using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Redline.Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU, split into chunks of at most 65535 vertices because raylib draws
/// 16-bit indices. Vertices stay in the engine's left-handed local space; the renderer's model
/// matrix mirrors z. The engine's front faces wind clockwise as seen on screen, OpenGL's counter-clockwise,
/// so every triangle is reversed here.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    const int maxChunkVertices = 65535;
    public readonly List<RlMesh> chunks = new(1);
    public int version;

    public static unsafe GpuMesh Upload(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Vector4> colours, ReadOnlySpan<int> indices)
    {
        var gpu = new GpuMesh();
        if (positions.Length == 0 || indices.Length < 3) return gpu;
        var triangles = indices.Length / 3;
        var map = new Dictionary<int, int>();
        var chunkVertices = new List<int>();
        var chunkIndices = new List<int>();
        for (var t = 0; t < triangles; t++)
        {
            // A triangle that does not fit in the current chunk starts the next one.
            var needed = 0;
            for (var k = 0; k < 3; k++) if (!map.ContainsKey(indices[t * 3 + k])) needed++;
            if (chunkVertices.Count + needed > maxChunkVertices)
            {
                gpu.chunks.Add(Build(positions, normals, uvs, colours, chunkVertices, chunkIndices));
                map.Clear();
                chunkVertices.Clear();
                chunkIndices.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var source = indices[t * 3 + k];
                if ((uint)source >= (uint)positions.Length) throw new ArgumentException($"mesh index {source} is out of range");
                if (!map.TryGetValue(source, out var local))
                {
                    local = chunkVertices.Count;
                    map[source] = local;
                    chunkVertices.Add(source);
                }
                chunkIndices.Add(local);
            }
        }
        if (chunkIndices.Count > 0) gpu.chunks.Add(Build(positions, normals, uvs, colours, chunkVertices, chunkIndices));
        return gpu;
    }

    static unsafe RlMesh Build(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Vector4> colours, List<int> vertices, List<int> indices)
    {
        var mesh = new RlMesh(vertices.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var hasColours = colours.Length == positions.Length;
        if (hasColours) mesh.AllocColors();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var uv = mesh.TexCoordsAs<float>();
        var c = hasColours ? mesh.ColorsAs<byte>() : default;
        for (var i = 0; i < vertices.Count; i++)
        {
            var s = vertices[i];
            var p = positions[s];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
            var nn = s < normals.Length ? normals[s] : Vector3.UnitY;
            n[i * 3] = nn.X; n[i * 3 + 1] = nn.Y; n[i * 3 + 2] = nn.Z;
            var t = s < uvs.Length ? uvs[s] : Vector2.Zero;
            // Engine uvs start at the bottom left; OpenGL textures loaded by raylib start at the top.
            uv[i * 2] = t.X; uv[i * 2 + 1] = 1f - t.Y;
            if (hasColours)
            {
                var col = colours[s];
                c[i * 4] = ToByte(col.X); c[i * 4 + 1] = ToByte(col.Y); c[i * 4 + 2] = ToByte(col.Z); c[i * 4 + 3] = ToByte(col.W);
            }
        }
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            idx[i] = (ushort)indices[i];
            idx[i + 1] = (ushort)indices[i + 2];
            idx[i + 2] = (ushort)indices[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var chunk in chunks) Raylib.UnloadMesh(chunk);
        chunks.Clear();
    }
}
