using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The two off-screen views drawn on alternate frames, with one depth buffer between them: each frame clears
/// depth before it draws and GL keeps the frames in order, so a second one would only hold memory (a whole
/// window's worth of it in software GL).
/// </summary>
internal sealed class ViewPair
{
    readonly RenderTexture2D[] _views = new RenderTexture2D[2];
    uint _depth;

    public bool Loaded { get; private set; }
    public int Width => Loaded ? _views[0].Texture.Width : 0;
    public int Height => Loaded ? _views[0].Texture.Height : 0;
    public RenderTexture2D this[int i] => _views[i];

    /// <summary>What the pair holds in the driver: two colour buffers and the one depth buffer, 4 bytes a pixel each.</summary>
    public long Bytes => Loaded ? 3L * 4 * Width * Height : 0;

    public unsafe void Load(int width, int height)
    {
        Unload();
        _depth = Rlgl.LoadTextureDepth(width, height, false);
        for (int i = 0; i < 2; i++)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException($"The driver refused a {width} x {height} view with a shared depth buffer.");
            _views[i] = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = _depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
            };
            RL.SetTextureFilter(_views[i].Texture, TextureFilter.Bilinear);
        }
        Loaded = true;
    }

    public void Unload()
    {
        if (!Loaded) return;
        for (int i = 0; i < 2; i++)
        {
            // Detached first: unloading a framebuffer deletes the depth it holds, and the other view holds it too.
            Rlgl.FramebufferAttach(_views[i].Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.UnloadFramebuffer(_views[i].Id);
            Rlgl.UnloadTexture(_views[i].Texture.Id);
        }
        Rlgl.UnloadTexture(_depth);
        _depth = 0;
        Loaded = false;
    }
}
