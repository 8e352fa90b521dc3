using Drenchfall.Engine;

namespace Drenchfall.Game;

public enum ImpactFeedback { Light = 0, Medium = 1, Heavy = 2 }

/// <summary>The device that performs a system haptic tap; returns whether anything vibrated.</summary>
public interface IHapticDevice
{
    bool PerformHapticFeedback(int feedbackConstant);
}

/// <summary>The desktop has no haptic device: every request is counted and reports that nothing vibrated.</summary>
public sealed class DesktopHapticDevice : IHapticDevice
{
    public int Requests { get; private set; }
    public int LastConstant { get; private set; } = -1;

    public bool PerformHapticFeedback(int feedbackConstant)
    {
        Requests++;
        LastConstant = feedbackConstant;
        return false;
    }
}

/// <summary>The game's one entry point for haptic taps; honours the vibration switch.</summary>
public static class HapticBridge
{
    public static void Vibrate(ImpactFeedback impactFeedback)
    {
        // Every strength produces the same system feedback.
        if (!Constants.IsUseViber()) return;
        HapticManager.HapticFeedback();
    }
}

/// <summary>Forwards a tap to the device, looking the device up once (on the first tap) and reusing it.</summary>
public static class HapticManager
{
    /// <summary>The standard virtual-key feedback constant of the system's haptic service.</summary>
    public const int VirtualKey = 1;

    public static bool HapticFeedback()
    {
        var world = GameWorld.Current;
        var manager = world.GetService<HapticFeedbackManager>();
        if (manager == null)
        {
            manager = new HapticFeedbackManager(world);
            world.SetService(manager);
        }
        return manager.Execute();
    }

    /// <summary>Made on the first tap; holds the feedback constant and the device found then.</summary>
    public sealed class HapticFeedbackManager
    {
        public readonly int HapticFeedbackConstantsKey;
        private readonly IHapticDevice device;

        public HapticFeedbackManager(GameWorld world)
        {
            HapticFeedbackConstantsKey = VirtualKey;
            device = world.GetService<IHapticDevice>() ?? new DesktopHapticDevice();
        }

        public bool Execute() => device.PerformHapticFeedback(HapticFeedbackConstantsKey);
    }
}
