namespace Drenchfall.Engine;

/// <summary>
/// Brings what the saved game's writer thread met (a failed write, or saving again after one) to the
/// game thread's log once a frame, before the frame's input. A frame with nothing to say costs a lock.
/// </summary>
public sealed class SavedGameReports : IFrameSystem
{
    private readonly FilePreferenceStore store;

    public SavedGameReports(FilePreferenceStore store) => this.store = store ?? throw new ArgumentNullException(nameof(store));

    public FramePhase Phase => FramePhase.Input;

    public void Tick(float deltaTime) => store.ReportPending();
}
