using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>How the autopilot plays a run once it has pressed play (screenshots and demos of a given moment).</summary>
public enum AutopilotStyle
{
    /// <summary>Aims, sprays and dodges to win.</summary>
    Play,
    /// <summary>Plays to win, and stays on the result screen.</summary>
    Stay,
    /// <summary>Never touches the track: the octopus rides into the first red obstacle.</summary>
    Idle,
    /// <summary>Holds the finger and slides to the track's left end, and stays there.</summary>
    Left,
    /// <summary>Holds the finger and slides to the track's right end, and stays there.</summary>
    Right,
}

public sealed partial class Autopilot
{
    /// <summary>How the run is played; the screens' buttons are pressed the same way in every style.</summary>
    public AutopilotStyle style = AutopilotStyle.Play;

    /// <summary>The styles other than <see cref="AutopilotStyle.Play"/>; false when the run is played to win.</summary>
    private bool DriveStyle()
    {
        switch (style)
        {
            case AutopilotStyle.Idle:
                Release();
                return true;
            case AutopilotStyle.Left:
            case AutopilotStyle.Right:
                if (!fingerDown)
                {
                    pointer = new Vector2(World.ScreenWidth * 0.5f, World.ScreenHeight * 0.45f);
                    fingerDown = true;
                    finger.Set(true, pointer);
                    return true;
                }
                float to = style == AutopilotStyle.Left ? 0f : World.ScreenWidth;
                // Slides at about the player's own speed; at the window's edge the finger stays down:
                // the clamp holds the octopus at the end of the track.
                pointer.X = to < pointer.X ? MathF.Max(pointer.X - 3f, to + 2f) : MathF.Min(pointer.X + 3f, to - 2f);
                finger.Set(true, pointer);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Reads a style by its command-line name (play, stay, idle, left, right); null for an unknown name.</summary>
    public static AutopilotStyle? ParseStyle(string name) => name switch
    {
        "play" => AutopilotStyle.Play,
        "stay" => AutopilotStyle.Stay,
        "idle" => AutopilotStyle.Idle,
        "left" => AutopilotStyle.Left,
        "right" => AutopilotStyle.Right,
        _ => null,
    };
}
