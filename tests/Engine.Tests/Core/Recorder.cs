namespace Drenchfall.Engine.Tests.Core;

/// <summary>Writes every lifecycle step it receives into a shared journal as "name.Step".</summary>
internal class Recorder : Behaviour
{
    /// <summary>The journal of the running test (one test runs on one thread).</summary>
    [ThreadStatic] public static List<string>? Journal;

    public string Label = "";

    private void Note(string step) => (Journal ??= new()).Add($"{Label}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
