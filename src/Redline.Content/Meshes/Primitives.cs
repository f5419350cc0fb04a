using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Meshes;

/// <summary>Shared unit meshes, built once per run: scale them with the transform.</summary>
public static class Primitives
{
    static readonly Lazy<Mesh> box = new(() => new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, MeshBuilder.white).ToMesh("Box"));
    static readonly Lazy<Mesh> cylinder = new(() => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 1f, 20, MeshBuilder.white).ToMesh("Cylinder"));
    static readonly Lazy<Mesh> quad = new(() => new MeshBuilder().AddPlane(Vector3.Zero, 1f, 1f, 1, 1, MeshBuilder.white).ToMesh("Quad"));

    /// <summary>1 m cube centred on the origin.</summary>
    public static Mesh Box => box.Value;

    /// <summary>1 m tall, 1 m across, along y, centred on the origin.</summary>
    public static Mesh Cylinder => cylinder.Value;

    /// <summary>1 m square facing up.</summary>
    public static Mesh Quad => quad.Value;
}

/// <summary>Shared generated textures, built once per run.</summary>
public static class Textures
{
    static readonly Lazy<Texture> checker = new(() => new Texture(128, 128, TextureGen.Checker(128, 8, (235, 235, 235), (200, 200, 205))) { name = "Checker" });
    static readonly Lazy<Texture> noise = new(() => new Texture(128, 128, TextureGen.Noise(128, 21, 16, 170, 255)) { name = "Noise" });
    static readonly Lazy<Texture> asphalt = new(() => new Texture(256, 256, TextureGen.Asphalt(256, 42)) { name = "Asphalt" });

    public static Texture Checker => checker.Value;
    public static Texture Noise => noise.Value;
    public static Texture Asphalt => asphalt.Value;
}
