using CubeRally.Platform.Rendering;
using Raylib = Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;
using RTexture = Raylib_cs.Texture2D;

namespace CubeRally.Platform.Window;

internal sealed class GpuTexture
{
    public GpuTexture(GpuTextureCache owner, Texture source)
    {
        Owner = owner;
        Source = source;
    }

    public GpuTextureCache Owner { get; }
    public Texture Source { get; }
    public RTexture Texture;
}

/// <summary>Game pictures uploaded once, refreshed in place when their version changes.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly List<GpuTexture> _all = new();

    public RTexture Get(Texture texture)
    {
        var g = texture.BackendData as GpuTexture;
        if (g is null || g.Owner != this)
        {
            g = new GpuTexture(this, texture);
            _all.Add(g);
            texture.BackendData = g;
            texture.BackendVersion = -1;
        }
        if (texture.BackendVersion != texture.Version)
        {
            fixed (byte* pixels = texture.Pixels)
            {
                if (g.Texture.Id != 0 && g.Texture.Width == texture.Width && g.Texture.Height == texture.Height)
                {
                    Raylib.UpdateTexture(g.Texture, pixels);
                }
                else
                {
                    if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
                    var image = new RImage
                    {
                        Data = pixels,
                        Width = texture.Width,
                        Height = texture.Height,
                        Mipmaps = 1,
                        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                    };
                    g.Texture = Raylib.LoadTextureFromImage(image);
                    Raylib.SetTextureFilter(g.Texture, Raylib_cs.TextureFilter.Bilinear);
                    Raylib.SetTextureWrap(g.Texture, Raylib_cs.TextureWrap.Clamp);
                }
            }
            texture.BackendVersion = texture.Version;
        }
        return g.Texture;
    }

    public void Dispose()
    {
        foreach (var g in _all)
        {
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
            if (ReferenceEquals(g.Source.BackendData, g))
            {
                g.Source.BackendData = null;
                g.Source.BackendVersion = -1;
            }
        }
        _all.Clear();
    }
}
