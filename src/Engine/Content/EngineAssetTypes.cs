namespace Drenchfall.Engine;

/// <summary>The engine's own asset types by file extension: materials (.mat) and sounds (.wav); every loader registers them.</summary>
public static class EngineAssetTypes
{
    private static int registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Resources.RegisterAssetType(".mat", f => Material.Parse(f.ReadText(), f.DisplayName));
        Resources.RegisterAssetType(".wav", f => AudioClip.FromWav(f.ReadBytes(), f.DisplayName));
    }
}
