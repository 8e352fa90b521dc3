/*
 * Declares two components with the same short name, making it ambiguous.
 */
namespace Drenchfall.Engine.Tests.Content.First
{
    public sealed class CtTwin : Component { }
}

namespace Drenchfall.Engine.Tests.Content.Second
{
    public sealed class CtTwin : Component { }
}
