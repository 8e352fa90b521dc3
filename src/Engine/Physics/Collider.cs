namespace Drenchfall.Engine;

/// <summary>A collision shape attached to an object. (Extended by the physics bridge.)</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
}
