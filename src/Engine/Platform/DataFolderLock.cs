namespace Drenchfall.Engine;

/// <summary>
/// Claims a data folder for one running copy of the game: a lock file held open and locked for as
/// long as the game runs. The system lets go of it when the process ends, however it ends, so a
/// crash never leaves the folder claimed. A second copy on the same folder is refused with
/// <see cref="DataFolderInUseException"/> instead of silently overwriting the first copy's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "drenchfall.lock";

    private FileStream? stream;

    public string FilePath { get; }

    private DataFolderLock(string path, FileStream stream)
    {
        FilePath = path;
        this.stream = stream;
    }

    /// <summary>Claims <paramref name="folder"/>; throws <see cref="DataFolderInUseException"/> when another copy holds it.</summary>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
            throw new IOException($"The data folder '{folder}' cannot be claimed: a folder is in the way of its lock file '{FileName}'");
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The data folder '{folder}' cannot be claimed: {e.Message}", e);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new DataFolderInUseException(folder, e);
        }
        try
        {
            // the holder's process id, for whoever looks; the lock itself is what counts
            fs.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            fs.Write(text);
            fs.Flush();
        }
        catch (IOException)
        {
            // the lock holds even when the note cannot be written
        }
        return new DataFolderLock(path, fs);
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}

/// <summary>The data folder is held by another running copy of the game.</summary>
public sealed class DataFolderInUseException : IOException
{
    public string Folder { get; }

    public DataFolderInUseException(string folder, Exception inner)
        : base($"The data folder '{folder}' is in use by another copy of the game: close that copy first, or give this one its own --data-dir", inner)
        => Folder = folder;
}
