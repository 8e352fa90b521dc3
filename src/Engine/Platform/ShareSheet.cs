using System.Globalization;
using System.Text;

namespace Drenchfall.Engine;

/// <summary>What the game hands to a share sheet: a text, an optional file, a link and a subject.</summary>
public sealed record ShareRequest(string Body, string? FilePath, string Link, string Subject, string ContentType, bool ForceChooser, string ChooserTitle);

/// <summary>The system share sheet: opens at once and returns.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}

/// <summary>
/// The desktop's share sheet, which has none of its own: what would be shared goes into the "Shared"
/// folder inside the data folder (the picture, and a text file with subject, link and body), the text
/// goes to the clipboard, the log names the folder, and the folder is shown in the file browser where
/// the window offers one. Nothing it is given can make it write anywhere but that folder: file names
/// are its own (a picture from elsewhere is copied in under its bare file name).
/// </summary>
public sealed class FolderShareSheet : IShareSheet
{
    public const string FolderName = "Shared";

    private readonly IClock? clock;

    /// <summary>The folder everything shared is written to.</summary>
    public string Folder { get; }

    /// <summary>Files this sheet wrote, latest last.</summary>
    public List<string> Written { get; } = new();

    public FolderShareSheet(string dataFolder, IClock? clock = null)
    {
        if (string.IsNullOrEmpty(dataFolder)) throw new ArgumentException("A data folder is needed", nameof(dataFolder));
        Folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
        this.clock = clock;
    }

    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        try
        {
            Directory.CreateDirectory(Folder);
            string? picture = request.FilePath == null ? null : TakeIn(request.FilePath);
            var stamp = (clock?.UtcNow ?? DateTime.UtcNow).ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var textFile = Unique(Path.Combine(Folder, "share-" + stamp + ".txt"));
            var text = new StringBuilder();
            if (request.Subject.Length > 0) text.Append("Subject: ").Append(request.Subject).Append('\n');
            if (request.Link.Length > 0) text.Append("Link: ").Append(request.Link).Append('\n');
            if (picture != null) text.Append("Picture: ").Append(Path.GetFileName(picture)).Append('\n');
            if (text.Length > 0) text.Append('\n');
            text.Append(request.Body).Append('\n');
            File.WriteAllText(textFile, text.ToString());
            Written.Add(textFile);
            var clip = request.Link.Length > 0 ? request.Body + " " + request.Link : request.Body;
            var world = GameWorld.CurrentOrNull;
            world?.GetService<IClipboard>()?.SetText(clip);
            Log.Info($"Shared: {textFile}" + (picture != null ? $" and {picture}" : "") + " (the text is on the clipboard)");
            world?.GetService<IFileBrowser>()?.ShowFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write what was shared into {Folder}: {e.Message}");
        }
    }

    /// <summary>The picture inside the folder: kept where it is when it lies there, else copied in under its bare name.</summary>
    private string? TakeIn(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) { Log.Warning($"The picture to share is missing: {full}"); return null; }
        if (string.Equals(Path.GetDirectoryName(full), Folder, StringComparison.Ordinal)) return full;
        var target = Unique(Path.Combine(Folder, Path.GetFileName(full)));
        File.Copy(full, target);
        Written.Add(target);
        return target;
    }

    private static string Unique(string path)
    {
        if (!File.Exists(path)) return path;
        var dir = Path.GetDirectoryName(path)!;
        var name = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        for (int i = 2; ; i++)
        {
            var p = Path.Combine(dir, $"{name}-{i}{ext}");
            if (!File.Exists(p)) return p;
        }
    }
}
