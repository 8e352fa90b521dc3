using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Root of the bonus scene, in place of <see cref="GameRoot"/>: the bonus level has its own display
/// and no screen stack, so it makes the text table anew and drops the screen cache and stack of the
/// scene before (their screens went with it), leaving nothing that could reach a dead screen.
/// </summary>
public sealed class BonusRoot : Behaviour
{
    protected override void Awake()
    {
        Singleton<UIManager>.Clear();
        Singleton<ContextManager>.Clear();
        Singleton<Localization>.Create();
    }
}
