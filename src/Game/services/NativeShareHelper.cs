using System.Collections;
using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Shares a text or a picture of the screen through the system's share sheet. The pictures live in
/// the share sheet's folder (on the desktop, "Shared" inside the data folder): a fixed
/// "screenshot.png" replaced on each share, or time-stamped ones from <see cref="Screenshot"/>.
/// Offered to buttons (the win screen's share button); no game code calls it.
/// </summary>
public sealed class NativeShareHelper : Behaviour
{
    [ThreadStatic] private static NativeShareHelper? _instance;

    public string ScreenshotName = "screenshot.png";
    public string share_url = "";
    public string share_body = "Have fun with this game!";
    public string share_subject = "Share Drenchfall:";

    public static NativeShareHelper? GetInstance() => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private static IShareSheet? Sheet => GameWorld.Current.GetService<IShareSheet>();

    /// <summary>Where pictures are kept: the share sheet's own folder, or none.</summary>
    public static string? PictureFolder()
    {
        var world = GameWorld.Current;
        if (world.GetService<IShareSheet>() is FolderShareSheet folder) return folder.Folder;
        return world.GetService<IDataFolder>()?.Path;
    }

    public void ShareSimple()
        => Share(new ShareRequest(share_body, null, share_url, share_subject, "text/html", false, ""));

    /// <summary>Captures the next frame to <see cref="ScreenshotName"/> and shares it with <paramref name="text"/> once the file is there.</summary>
    public void ShareScreenshotWithText(string text)
    {
        var folder = PictureFolder();
        var capture = World.GetService<IScreenCapture>();
        if (folder == null || capture == null)
        {
            // No window to take a picture of (a headless run): the text goes on its own.
            Share(new ShareRequest(text, null, "", "", "text/plain", true, ""));
            return;
        }
        var path = Path.Combine(folder, ScreenshotName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Delete(path); // never a stale picture
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The old picture {path} could not be removed: {e.Message}");
            return;
        }
        capture.CaptureNextFrame(path);
        StartRoutine(ShareWhenWritten(path, text, "", "", ""));
    }

    /// <summary>A time-stamped picture of the screen, shared once written.</summary>
    public IEnumerator Screenshot()
    {
        yield return new WaitForEndOfFrame();
        var folder = PictureFolder();
        var capture = World.GetService<IScreenCapture>();
        if (folder == null || capture == null) yield break;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, StampedName(DateTime.Now, ScreenshotName));
        capture.CaptureNextFrame(path);
        yield return ShareWhenWritten(path, "Test text", "Test subject.", "Select sharing app", "");
    }

    /// <summary>"dd-MM-yyyy_HH:mm:ss_" + name; Windows file names cannot hold ':', so there the time reads HH-mm-ss.</summary>
    public static string StampedName(DateTime local, string name)
    {
        var format = OperatingSystem.IsWindows() ? "dd-MM-yyyy_HH-mm-ss" : "dd-MM-yyyy_HH:mm:ss";
        return local.ToString(format, CultureInfo.InvariantCulture) + "_" + name;
    }

    private IEnumerator ShareWhenWritten(string path, string body, string subject, string chooserTitle, string link)
    {
        while (!File.Exists(path)) yield return new WaitForSeconds(0.05f);
        Share(new ShareRequest(body, path, link, subject, "image/png", true, chooserTitle));
    }

    /// <summary>Deletes every picture ("*.png") directly in the picture folder.</summary>
    public void Clear_SavedScreenShots()
    {
        var folder = PictureFolder();
        if (folder == null || !Directory.Exists(folder)) return;
        foreach (var f in Directory.EnumerateFiles(folder, "*.png", SearchOption.TopDirectoryOnly))
        {
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not delete {f}: {e.Message}"); }
        }
    }

    private static void Share(ShareRequest request)
    {
        var sheet = Sheet;
        if (sheet == null) { Log.Info("There is no share sheet in this build: nothing was shared"); return; }
        sheet.Share(request);
    }
}
