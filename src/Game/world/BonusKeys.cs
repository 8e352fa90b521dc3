using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The desktop keys of the bonus visit, beside its display: Enter presses START while it shows, and the
/// plain claim once the reward panel is up (the video claim stays a deliberate tap).
/// </summary>
public sealed class BonusKeys : Behaviour
{
    public BonusCanvasScript? canvas;

    protected override void Update()
    {
        if (canvas == null || !Input.GetKeyDown(Key.Enter)) return;
        if (canvas.IsEndViewShown) DesktopKeys.Press(canvas.getBonusBtn);
        else DesktopKeys.Press(canvas.tapPlayBtn);
    }
}
