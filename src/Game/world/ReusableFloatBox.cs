using System.Runtime.CompilerServices;

namespace Drenchfall.Game;

/// <summary>
/// A float message argument that is boxed once and rewritten in place, so sending a fill level up the
/// hierarchy every frame allocates nothing. Receivers take a float parameter and never keep the box.
/// </summary>
internal sealed class ReusableFloatBox
{
    private readonly object box = 0f;

    public object With(float value)
    {
        Unsafe.Unbox<float>(box) = value;
        return box;
    }
}
