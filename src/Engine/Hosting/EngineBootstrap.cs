namespace Drenchfall.Engine;

/// <summary>
/// Makes a world ready to run the game: the log, the content root and resource loader (the world's
/// <see cref="ResourceLoader"/> service and the <see cref="Resources"/> door), the JSON scene source,
/// the layer table from content/layers.json, the engine's asset types, the random seed and the
/// platform services (<see cref="IClock"/>, <see cref="IDeviceInfo"/>, <see cref="IDataFolder"/>,
/// <see cref="IUrlOpener"/>, <see cref="IPreferenceStore"/>). The executable and the headless host
/// both start here, so tests run the game wired exactly as players do.
/// </summary>
public static class EngineBootstrap
{
    public static GameWorld CreateWorld(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var contentRoot = ContentRoot.Find(options.ContentRoot);
        var world = new GameWorld(options.Seed)
        {
            RethrowExceptions = options.RethrowExceptions,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        };
        try
        {
            IDataFolder? data = null;
            if (!options.InMemoryPreferences || options.LogToFile || options.DataFolder != null)
                data = new DataFolder(options.DataFolder ?? DataFolder.DefaultPath());
            // One running copy per data folder: a second one would overwrite the first's saved game and log.
            if (data != null && (!options.InMemoryPreferences || options.LogToFile))
                world.SetService(DataFolderLock.Take(data.Path));
            var clock = options.Clock ?? new SystemClock();
            var console = options.LogSink ?? new ConsoleLogSink { MinimumLevel = options.MinimumLogLevel };
            world.LogSink = options.LogToFile && data != null
                ? new FileLogSink(data.Path, clock, console) { MinimumLevel = options.MinimumLogLevel }
                : console;

            var loader = new ResourceLoader(contentRoot);
            world.SetService(loader);
            world.Scenes.Source = new JsonSceneSource(loader);
            var layersFile = Path.Combine(contentRoot, ContentRoot.MarkerFile);
            world.Layers = LayerTable.Parse(File.ReadAllText(layersFile), ContentRoot.MarkerFile);

            world.SetService(clock);
            world.SetService(options.DeviceInfo ?? new SystemDeviceInfo());
            world.SetService(options.UrlOpener ?? new SystemUrlOpener());
            if (data != null) world.SetService(data);
            var prefs = options.Preferences
                ?? (options.InMemoryPreferences || data == null ? new MemoryPreferenceStore() : new FilePreferenceStore(data.Path, clock: clock));
            world.SetService(prefs);
            if (prefs is FilePreferenceStore file) world.AddSystem(new SavedGameReports(file));
            AddTextMeasurer(world, contentRoot);
            Log.Info($"Content from '{contentRoot}'" + (data != null ? $", data in '{data.Path}'" : "") + $", seed {options.Seed}");
            return world;
        }
        catch
        {
            world.GetService<DataFolderLock>()?.Dispose();
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Disposes the world, then closes what the bootstrap opened: the preference store (what the
    /// last steps saved is written and waited for), the log file and the data folder's claim.
    /// </summary>
    public static void Shutdown(GameWorld world)
    {
        var sink = world.LogSink;
        var claim = world.GetService<DataFolderLock>();
        var prefs = world.GetService<IPreferenceStore>();
        world.Dispose();
        prefs?.Flush();
        (prefs as IDisposable)?.Dispose();
        (sink as IDisposable)?.Dispose();
        claim?.Dispose();
    }

    /// <summary>Measures interface text from the bundled fonts; without them texts keep their size (a warning, never a stop).</summary>
    private static void AddTextMeasurer(GameWorld world, string contentRoot)
    {
        try
        {
            if (UI.TextMeasurer.FromContent(contentRoot) is { } measurer) world.SetService(measurer);
            else Log.Debug("The interface fonts are missing from content/fonts: texts that grow are not shrunk to fit");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning(e.Message + ": texts that grow are not shrunk to fit");
        }
    }
}
