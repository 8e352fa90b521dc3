using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The values the water pieces read from the progress store and the upgrades, and the haptic taps
/// they request, in one place so the pieces stay readable.
/// </summary>
internal static class WaterGameLinks
{
    public static int GameLevel() => Constants.GetGameLevel();
    public static bool IsUseAudio() => Constants.IsUseAudio();
    public static float WaterVolume() => MyGameData.GetWaterVolume();
    public static float WaterRecover() => MyGameData.GetWaterRecover();
    public static float WaterPsSpeed() => MyGameData.GetWaterPsSpeed();
    public static float WaterPsSize() => MyGameData.GetWaterPsSize();
    public static int SkinIndex() => MyGameData.GetSkinIndex();
    public static int EquipIndex() => MyGameData.GetEquipIndex();
    public static void HapticLight() => HapticBridge.Vibrate(ImpactFeedback.Light);
    public static void HapticMedium() => HapticBridge.Vibrate(ImpactFeedback.Medium);
    public static Color HexToColor(string hex) => ColorTools.HexToColor(hex);
}
