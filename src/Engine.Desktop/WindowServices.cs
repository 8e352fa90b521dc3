using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>The window's own services for the game: pictures of the window, the clipboard, and the file browser.</summary>
internal static class WindowServices
{
    /// <summary>Offers the window's services to the world, leaving any a test or tool has set in place.</summary>
    public static void Register(GameWorld world)
    {
        if (world.GetService<IScreenCapture>() == null) world.SetService<IScreenCapture>(new WindowCapture());
        if (world.GetService<IClipboard>() == null) world.SetService<IClipboard>(new WindowClipboard());
        if (world.GetService<IFileBrowser>() == null) world.SetService<IFileBrowser>(new SystemFileBrowser());
    }

    private sealed class WindowCapture : IScreenCapture
    {
        public void CaptureNextFrame(string path) => DesktopRunner.RequestScreenshot(path);
    }

    private sealed class WindowClipboard : IClipboard
    {
        public void SetText(string text) => Raylib.SetClipboardText(text);
    }
}
