/*
 * Keeps one hand-built framebuffer whose colour and depth are both textures, so a later pass can
 * sample either. Ensure must run before the target is drawn into; it rebuilds everything when the
 * size changes, and Dispose frees it through the same Release.
 */
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// An off-screen picture with a colour texture and a SAMPLEABLE depth texture (raylib's own render
/// textures give a depth renderbuffer, which a full-screen pass cannot read). Resized with the window.
/// </summary>
internal sealed class PostTarget : IDisposable
{
    public RenderTexture2D Target;
    public int Width, Height;
    /// <summary>
    /// Release leaves Width and Height as they were, so this flag, not the size, tells whether the
    /// ids in Target are live.
    /// </summary>
    private bool made;

    public Texture2D Color => Target.Texture;
    public Texture2D Depth => Target.Depth;

    public void Ensure(int w, int h)
    {
        // Repeated calls at 1280x720 return here; a call at 1281x720 replaces all three GL
        // objects, so ids copied out earlier become stale.
        if (made && w == Width && h == Height) return;
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) throw new InvalidOperationException("Could not create a framebuffer for the image effects");
        Rlgl.EnableFramebuffer(fbo);
        unsafe
        {
            uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            // False asks for a texture instead of a renderbuffer, which shaders could not sample.
            uint depth = Rlgl.LoadTextureDepth(w, h, false);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("The image-effect framebuffer is incomplete");
            Target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 },
            };
        }
        // Unbinds the new framebuffer, so drawing reaches it only once a caller begins texture
        // mode.
        Rlgl.DisableFramebuffer();
        Width = w;
        Height = h;
        made = true;
    }

    private void Release()
    {
        if (!made) return;
        Rlgl.UnloadTexture(Target.Texture.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
        made = false;
    }

    public void Dispose() => Release();
}
