namespace Drenchfall.Engine;

/// <summary>A per-world engine service (physics, tweens, animators, particles, drawing, ...).</summary>
public interface IWorldSystem { }

/// <summary>Runs inside each fixed step, after the behaviours' FixedUpdate (the physics step and its callbacks).</summary>
public interface IFixedStepSystem : IWorldSystem
{
    void FixedStep(float dt);
}

/// <summary>The points of the frame where systems run; see <see cref="GameWorld.Frame"/>.</summary>
public enum FramePhase
{
    Input,
    Tweens,
    Animators,
    Particles,
    Draw,
}

/// <summary>Runs once per frame at its phase, with the scaled frame time.</summary>
public interface IFrameSystem : IWorldSystem
{
    FramePhase Phase { get; }
    void Tick(float deltaTime);
}
