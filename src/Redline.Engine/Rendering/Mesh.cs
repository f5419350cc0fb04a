using System;
using System.Numerics;

namespace Redline.Engine.Rendering;

/// <summary>
/// Triangle mesh data. Replacing an array bumps <see cref="version"/> so a backend can re-upload; after editing
/// an array in place call <see cref="MarkChanged"/>. Triangles are clockwise seen from the front (left-handed).
/// </summary>
public sealed class Mesh
{
    Vector3[] positionsValue = Array.Empty<Vector3>();
    Vector3[] normalsValue = Array.Empty<Vector3>();
    Vector2[] uvsValue = Array.Empty<Vector2>();
    Color[] colorsValue = Array.Empty<Color>();
    int[] indicesValue = Array.Empty<int>();

    public string name = "Mesh";

    /// <summary>Counts every change; a backend compares it with the version it uploaded.</summary>
    public int version { get; private set; }

    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }
    public Vector3 boundsCenter => (boundsMin + boundsMax) * 0.5f;
    public Vector3 boundsSize => boundsMax - boundsMin;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    public Vector3[] positions
    {
        get => positionsValue;
        set { positionsValue = value ?? Array.Empty<Vector3>(); RecalculateBounds(); }
    }

    /// <summary>Per-vertex normals; empty or shorter than positions means "compute or use flat shading".</summary>
    public Vector3[] normals
    {
        get => normalsValue;
        set { normalsValue = value ?? Array.Empty<Vector3>(); version++; }
    }

    public Vector2[] uvs
    {
        get => uvsValue;
        set { uvsValue = value ?? Array.Empty<Vector2>(); version++; }
    }

    /// <summary>Per-vertex colours multiplied with the material colour; may be empty.</summary>
    public Color[] colors
    {
        get => colorsValue;
        set { colorsValue = value ?? Array.Empty<Color>(); version++; }
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] indices
    {
        get => indicesValue;
        set { indicesValue = value ?? Array.Empty<int>(); version++; }
    }

    public int vertexCount => positionsValue.Length;
    public int triangleCount => indicesValue.Length / 3;

    public void MarkChanged()
    {
        RecalculateBounds();
    }

    public void Clear()
    {
        positionsValue = Array.Empty<Vector3>();
        normalsValue = Array.Empty<Vector3>();
        uvsValue = Array.Empty<Vector2>();
        colorsValue = Array.Empty<Color>();
        indicesValue = Array.Empty<int>();
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        version++;
        if (positionsValue.Length == 0)
        {
            boundsMin = boundsMax = Vector3.Zero;
            return;
        }
        var min = positionsValue[0];
        var max = min;
        for (var i = 1; i < positionsValue.Length; i++)
        {
            min = Vector3.Min(min, positionsValue[i]);
            max = Vector3.Max(max, positionsValue[i]);
        }
        boundsMin = min;
        boundsMax = max;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positionsValue.Length];
        var idx = indicesValue;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(positionsValue[b] - positionsValue[a], positionsValue[c] - positionsValue[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
    }
}
