using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// Keeps the last frame in a texture where the window can neither show a part of its back buffer (see
/// <see cref="SubBufferPresent"/>) nor keep it over a swap (see <see cref="KeptBackBuffer"/>): the changed
/// rectangles are drawn into it, then it is copied 1:1 to the back buffer and swapped, since such a swap leaves the
/// back buffer's old contents undefined.
/// </summary>
sealed partial class FrameTexture : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBufferBit = 0x4000;

    RenderTexture2D target;

    /// <summary>Draws into the texture from here on; a new window size gets a new texture (and a whole redraw).</summary>
    public void begin(int width, int height)
    {
        if (target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Copies the texture to the back buffer and swaps.</summary>
    public void present()
    {
        Raylib.EndTextureMode();
        int w = target.Texture.Width, h = target.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, (int)ColourBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Raylib.SwapScreenBuffer();
    }

    /// <summary>The last frame as an image, the right way up.</summary>
    public Image picture()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    /// <summary>
    /// Raylib-cs binds this without its parameters. The native function hands them to glBlitFramebuffer as they are,
    /// so the "width" and "height" are the far corner's coordinates; nearest sampling, as a 1:1 copy wants.
    /// </summary>
    [LibraryImport(Raylib.NativeLibName)]
    private static partial void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
