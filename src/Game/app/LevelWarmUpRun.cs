namespace Drenchfall.Game;

/// <summary>
/// A level warm-up under way (<see cref="LevelWarmUp.Start"/>), set as a service of the player's world
/// so the boot scene can hold the logo until it is done: a game scene loaded before then would make
/// the level's first frames do the compiling and parsing the warm-up is there to take off them.
/// </summary>
public sealed class LevelWarmUpRun
{
    private readonly Thread thread;

    public LevelWarmUpRun(Thread thread) => this.thread = thread;

    /// <summary>Whether the warm-up has played through (or stopped on a fault).</summary>
    public bool IsDone => !thread.IsAlive;
}
