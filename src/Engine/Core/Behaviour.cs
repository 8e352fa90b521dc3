using System.Collections;
using System.Reflection;

namespace Drenchfall.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, for each behaviour:
/// <list type="number">
/// <item><c>Awake</c> once, when the behaviour first exists on an object that is active in the hierarchy
///   (at once for an active object; on first activation otherwise), even if the behaviour is disabled.</item>
/// <item><c>OnEnable</c> each time it becomes enabled and active in the hierarchy (right after Awake the first time).</item>
/// <item><c>Start</c> once, before its first fixed or per-frame step.</item>
/// <item><c>FixedUpdate</c> every physics step (0.02 s of scaled time), <c>Update</c> every frame,
///   <c>LateUpdate</c> every frame after all Updates, routines, tweens, animators and particles.</item>
/// <item><c>OnDisable</c> each time it stops being enabled and active; its object's deactivation also stops its routines.</item>
/// <item><c>OnDestroy</c> once, in the end-of-frame destruction step, after OnDisable.</item>
/// </list>
/// Only behaviours that override FixedUpdate, Update or LateUpdate are ticked in that step.
/// Contact hooks (<c>OnCollisionEnter</c> and friends) run on the main thread after the physics step.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledNow;
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    internal bool startQueued;
    // The behaviour's running routines, linked through their records.
    internal RoutineRecord? firstRoutine;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || !awoken) return;
            if (value && SceneObject.ActiveInHierarchy) World.EnableBehaviour(this);
            else if (!value && enabledNow) World.DisableBehaviour(this);
        }
    }

    internal void SetEnabledRaw(bool value) => enabled = value;


    public bool IsActiveAndEnabled => enabledNow && !IsDestroyed;

    internal BehaviourTraits Traits => BehaviourTraits.Of(GetType());

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A non-trigger collider of this object's body touched another one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>A trigger collider and another collider began to overlap (called on both objects).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Particles of a system on this object struck <paramref name="other"/> during this update (called once per struck object),
    /// or particles of a system on another object struck this one.</summary>
    protected internal virtual void OnParticleCollision(SceneObject other) { }

    /// <summary>
    /// Starts a timed routine. It runs at once up to its first yield. See <see cref="Routine"/> for what it may yield.
    /// On an object that is not active in a scene nothing runs: the fault is logged and the handle returned is already stopped.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot start a routine on destroyed {GetType().Name} of '{Name}'");
        if (!SceneObject.ActiveInHierarchy || !SceneObject.IsLive)
        {
            Log.Error($"A routine of {GetType().Name} cannot start: '{Name}' is not active in a scene");
            return default;
        }
        return World.Routines.Start(this, body);
    }


    /// <summary>Stops a routine of this behaviour; a handle of another behaviour's routine, or of one that ended, changes nothing.</summary>
    public void StopRoutine(Routine routine)
    {
        if (routine.Record is not { } r || !ReferenceEquals(r.Owner, this)) return;
        r.Stop();
    }

    public void StopCoroutine(Routine routine) => StopRoutine(routine);

    public void StopAllRoutines()
    {
        while (firstRoutine is { } r)
        {
            r.Stop();
            if (ReferenceEquals(firstRoutine, r)) firstRoutine = r.NextOfOwner; // never stays on a stopped one
        }
    }

    public void StopAllCoroutines() => StopAllRoutines();

    /// <summary>Calls <paramref name="action"/> after a delay in scaled seconds, as a routine of this behaviour.</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(InvokeAfter(action, delay));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    internal override void OnAttachedInternal()
    {
        var o = SceneObject;
        if (o.IsLive && o.ActiveInHierarchy) World.AwakeAndEnable(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) World.AwakeAndEnable(this);
        else
        {
            if (enabledNow) World.DisableBehaviour(this);
            StopAllRoutines();
        }
    }
}

/// <summary>Which steps a behaviour type overrides, looked up once per type.</summary>
internal sealed class BehaviourTraits
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourTraits> Cache = new();

    public readonly bool HasFixedUpdate, HasUpdate, HasLateUpdate;

    private BehaviourTraits(Type t)
    {
        HasFixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate));
        HasUpdate = Overrides(t, nameof(Behaviour.Update));
        HasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate));
    }

    public static BehaviourTraits Of(Type t) => Cache.GetOrAdd(t, static x => new BehaviourTraits(x));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
