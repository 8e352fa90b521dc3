namespace Drenchfall.Game;

/// <summary>Look of the desktop video card (placeholder until the interface toolkit is in).</summary>
internal static class AdCardView
{
    public static void Build(AdCardPlayer player) { }
    public static void Refresh(AdCardPlayer player) { }
}
