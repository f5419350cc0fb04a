using System.Collections.Generic;
using Raylib_cs;
using Redline.Engine;
using Texture = Redline.Engine.Rendering.Texture;

namespace Redline.Desktop.Rendering;

/// <summary>GPU copies of engine textures, uploaded once per texture version and freed when unused.</summary>
public sealed class TextureCache : System.IDisposable
{
    readonly Dictionary<Texture, (Texture2D gpu, int version, int lastFrame)> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture> stale = new();
    int frame;
    int anisotropy;

    /// <summary>
    /// Anisotropic filtering of mipmapped textures (0 or 1 for none, else 4, 8 or 16), so the road stays sharp
    /// far ahead; the driver keeps to what it has, and textures already uploaded take the new value.
    /// </summary>
    public int Anisotropy
    {
        get => anisotropy;
        set
        {
            if (value == anisotropy) return;
            anisotropy = value;
            foreach (var (texture, entry) in textures)
                if (texture.filterMode == FilterMode.Bilinear) Filter(entry.gpu);
        }
    }

    void Filter(Texture2D gpu)
    {
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        if (anisotropy >= 16) Raylib.SetTextureFilter(gpu, TextureFilter.Anisotropic16X);
        else if (anisotropy >= 8) Raylib.SetTextureFilter(gpu, TextureFilter.Anisotropic8X);
        else if (anisotropy >= 4) Raylib.SetTextureFilter(gpu, TextureFilter.Anisotropic4X);
    }

    public void BeginFrame(int frameNumber) => frame = frameNumber;

    public unsafe Texture2D Get(Texture texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.version == texture.version)
        {
            textures[texture] = (entry.gpu, entry.version, frame);
            return entry.gpu;
        }
        if (entry.gpu.Id != 0) Raylib.UnloadTexture(entry.gpu);
        Texture2D gpu;
        fixed (byte* pixels = texture.pixels)
        {
            // Engine textures, like raylib's, keep their first row at the top.
            var image = new Raylib_cs.Image { Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.filterMode == FilterMode.Bilinear)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Filter(gpu);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(gpu, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[texture] = (gpu, texture.version, frame);
        return gpu;
    }

    /// <summary>
    /// With `unusedFrames` 60, a texture last used in frame 100 survives frame 160 and goes at 161.
    /// </summary>
    public void Sweep(int now, int unusedFrames)
    {
        stale.Clear();
        foreach (var (texture, entry) in textures)
            if (now - entry.lastFrame > unusedFrames) stale.Add(texture);
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(textures[texture].gpu);
            textures.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values) Raylib.UnloadTexture(entry.gpu);
        textures.Clear();
    }
}
