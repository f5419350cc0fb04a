using System;
using Redline.Engine;

namespace Redline.Content.Tracks;

/// <summary>
/// A fingerprint of what a race runs on: every collider mesh of a built track (road, kerbs, barriers), its nodes, its
/// finish and grid, bit for bit. Two systems that build a code into the same hash race the same track.
/// </summary>
public static class TrackHash
{
    const ulong offset = 14695981039346656037UL, prime = 1099511628211UL;

    public static ulong Of(BuiltTrack track)
    {
        var h = offset;
        foreach (var mesh in track.root.GetComponentsInChildren<MeshCollider>())
        {
            foreach (var v in mesh.vertices) h = Add(Add(Add(h, v.X), v.Y), v.Z);
            foreach (var t in mesh.triangles) h = Add(h, (uint)t);
        }
        foreach (var node in track.path.nodes) h = Add(Add(Add(h, node.position.X), node.position.Y), node.position.Z);
        foreach (var slot in track.grid) h = Add(Add(Add(h, slot.position.X), slot.position.Y), slot.position.Z);
        h = Add(Add(Add(h, track.finish.position.X), track.finish.position.Y), track.finish.position.Z);
        return h;
    }

    /// <summary>Builds a track code's track on a host of its own that draws nothing, and hashes it.</summary>
    public static ulong OfCode(TrackCode code, out BuiltTrack built)
    {
        using var host = new EngineHost();
        host.render.drawn = false;
        built = TrackBuilder.Build(TrackGenerator.Generate(code));
        return Of(built);
    }

    static ulong Add(ulong h, float value) => Add(h, BitConverter.SingleToUInt32Bits(value));

    static ulong Add(ulong h, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (value >> (8 * i)) & 0xFF;
            h *= prime;
        }
        return h;
    }
}
