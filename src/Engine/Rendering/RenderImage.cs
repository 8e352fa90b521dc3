namespace Drenchfall.Engine;

/// <summary>
/// A picture an image effect reads or writes: the camera's rendered image (colour and depth) or the
/// output that goes on to the next effect or the screen. The backend owns the pixels; the engine only
/// passes these handles to <see cref="IImageEffect.OnRenderImage"/> and back to <see cref="Graphics.Blit(RenderImage, RenderImage, Material?, int)"/>.
/// </summary>
public sealed class RenderImage
{
    public RenderImage(IImageBlitter blitter, int width = 0, int height = 0)
    {
        Blitter = blitter ?? throw new ArgumentNullException(nameof(blitter));
        Width = width;
        Height = height;
    }

    /// <summary>The backend that draws into this picture.</summary>
    public IImageBlitter Blitter { get; }

    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>The backend's own data for this picture (a render target, or null for the screen).</summary>
    public object? Native { get; set; }
}

/// <summary>Draws one picture into another as a full-screen pass; implemented by the backend.</summary>
public interface IImageBlitter
{
    /// <summary>
    /// Renders <paramref name="source"/> into <paramref name="destination"/> with pass
    /// <paramref name="pass"/> of <paramref name="material"/>'s shader; a null material copies the
    /// picture unchanged.
    /// </summary>
    void Blit(RenderImage source, RenderImage destination, Material? material, int pass);
}

/// <summary>
/// A component on a camera's object that processes the camera's picture after it has rendered: it
/// receives the rendered image and the output and must fill the output (with
/// <see cref="Graphics.Blit(RenderImage, RenderImage, Material?, int)"/>). Such components and
/// <see cref="ImageEffect"/>s run in component order; a disabled one is skipped.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderImage source, RenderImage destination);
}

/// <summary>Full-screen passes between pictures.</summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> unchanged.</summary>
    public static void Blit(RenderImage source, RenderImage destination) => Blit(source, destination, null, 0);

    /// <summary>Renders <paramref name="source"/> into <paramref name="destination"/> with a pass of the material's shader.</summary>
    public static void Blit(RenderImage source, RenderImage destination, Material? material, int pass)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (pass < 0) throw new ArgumentOutOfRangeException(nameof(pass), pass, "a shader pass is 0 or more");
        destination.Blitter.Blit(source, destination, material, pass);
    }
}
