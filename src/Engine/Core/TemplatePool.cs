using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// Copies of one template that are taken and given back instead of instantiated and destroyed, so an
/// effect or a pick-up shown again and again in play costs no managed memory once the pool is warm.
/// <para>
/// Idle copies are switched off and kept under a switched-off holder object at the root of the scene the pool was
/// made in (they go away with that scene). Every copy is woken once when it is made (its Awake,
/// OnEnable and OnDisable run then) and has its physics built, so <see cref="Prewarm"/> at scene load
/// leaves nothing for play to set up; a taken copy is switched on under the parent asked for, and its
/// components get their usual OnEnable (and, on its first use, Start). The idle copy taken is
/// the one given back last, so a pool reuses as few distinct copies as the peak of its use needs.
/// </para>
/// <para>
/// A copy goes back with <see cref="Return"/>, after a delay in scaled seconds with
/// <see cref="ReturnAfter"/>, or through <see cref="Release"/>, which also destroys objects that did
/// not come from a pool. A copy destroyed while out (its parent went away) is simply forgotten.
/// </para>
/// </summary>
public sealed class TemplatePool
{
    private readonly List<PooledInstance> idle = new();
    private readonly string holderName;
    private SceneObject? holder;
    private readonly Scene scene;

    /// <summary>The template the copies are made from (an object of a scene or a loaded template, usually inactive).</summary>
    public SceneObject Template { get; }

    /// <summary>Copies made so far.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Copies waiting to be taken.</summary>
    public int IdleCount => idle.Count;

    /// <summary>Copies made after the pool was warm because none was idle (each such copy allocated).</summary>
    public int GrownCount { get; private set; }

    /// <summary>Makes a pool in the active scene with <paramref name="prewarm"/> copies ready.</summary>
    public TemplatePool(SceneObject template, int prewarm = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Cannot pool destroyed template '{template.Name}'", nameof(template));
        if (prewarm < 0) throw new ArgumentOutOfRangeException(nameof(prewarm), prewarm, "A pool cannot prewarm fewer than 0 copies");
        Template = template;
        scene = GameWorld.Current.Scenes.ActiveScene;
        holderName = "Pool of " + template.Name;
        Prewarm(prewarm);
    }

    /// <summary>
    /// The pool of <paramref name="template"/> that every user of that template in the active scene
    /// shares (made on first ask), with at least <paramref name="prewarm"/> copies idle when it is made
    /// or grown here. A pool of a scene that was unloaded is replaced.
    /// </summary>
    public static TemplatePool Shared(SceneObject template, int prewarm = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = GameWorld.Current;
        var pools = world.GetOrAddSystem<TemplatePools>().ByTemplate;
        var scene = world.Scenes.ActiveScene;
        if (pools.TryGetValue(template, out var pool) && pool.scene == scene && scene.IsLoaded)
        {
            while (pool.CreatedCount < prewarm) pool.idle.Add(pool.Create());
            return pool;
        }
        ForgetUnloaded(pools);
        pool = new TemplatePool(template, prewarm);
        pools[template] = pool;
        return pool;
    }

    private static void ForgetUnloaded(Dictionary<SceneObject, TemplatePool> pools)
    {
        List<SceneObject>? gone = null;
        foreach (var (template, pool) in pools)
            if (!pool.scene.IsLoaded || template.IsDestroyed) (gone ??= new()).Add(template);
        if (gone != null) foreach (var t in gone) pools.Remove(t);
    }

    /// <summary>Makes copies until <paramref name="idleCount"/> are idle; each one's physics is built now.</summary>
    public void Prewarm(int idleCount)
    {
        while (idle.Count < idleCount) idle.Add(Create());
    }

    /// <summary>
    /// Takes a copy, switched on under <paramref name="parent"/> (the scene root when none) at the world
    /// <paramref name="position"/> and <paramref name="rotation"/>. Any timed return of an earlier use is cancelled.
    /// </summary>
    public SceneObject Take(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        PooledInstance? p = null;
        while (idle.Count > 0 && p == null)
        {
            var last = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            if (last.IsDestroyed) continue;
            p = last;
        }
        if (p == null)
        {
            p = Create();
            GrownCount++;
        }
        p.IsIdle = false;
        p.ReturnAt = double.NaN;
        var t = p.SceneObject.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.SetPositionAndRotation(position, rotation);
        t.LocalScale = Template.Transform.LocalScale;
        p.SceneObject.SetActive(true);
        return p.SceneObject;
    }

    /// <summary>Takes a copy with the template's own rotation.</summary>
    public SceneObject Take(Vector3 position, Transform? parent = null) => Take(position, Template.Transform.LocalRotation, parent);

    /// <summary>Switches the copy off and keeps it for the next take. Giving back an idle or destroyed copy does nothing.</summary>
    public void Return(SceneObject instance)
    {
        var p = Own(instance);
        if (p == null || p.IsIdle) return;
        p.IsIdle = true;
        p.ReturnAt = double.NaN;
        instance.SetActive(false);
        instance.Transform.SetParent(Holder().Transform, worldPositionStays: false);
        idle.Add(p);
    }

    /// <summary>Gives the copy back after <paramref name="delay"/> scaled seconds (at once when 0 or less), unless it is taken again first.</summary>
    public void ReturnAfter(SceneObject instance, float delay)
    {
        var p = Own(instance);
        if (p == null || p.IsIdle) return;
        if (delay <= 0f) { Return(instance); return; }
        p.ReturnAt = instance.World.Time.TimeAsDouble + delay;
        if (p.Queued) return;
        p.Queued = true;
        instance.World.GetOrAddSystem<TemplatePools>().Due.Add(p);
    }

    /// <summary>
    /// Gives a pooled copy back to its pool (after <paramref name="delay"/> scaled seconds), or destroys
    /// an object that came from no pool: code that removes what it was handed needs not know which it got.
    /// </summary>
    public static void Release(SceneObject? instance, float delay = 0f)
    {
        if (instance == null) return;
        var p = instance.GetComponent<PooledInstance>();
        if (p != null && p.Pool != null) p.Pool.ReturnAfter(instance, delay);
        else EngineObject.Destroy(instance, delay);
    }

    /// <summary>True when <paramref name="instance"/> is a copy of this pool that is out (taken and not given back).</summary>
    public bool IsOut(SceneObject? instance)
    {
        if (instance == null) return false;
        var p = instance.GetComponent<PooledInstance>();
        return p != null && p.Pool == this && !p.IsIdle;
    }

    private PooledInstance? Own(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (instance.IsDestroyed) return null;
        var p = instance.GetComponent<PooledInstance>();
        if (p == null || p.Pool != this)
            throw new InvalidOperationException($"'{instance.Name}' is not a copy from the pool of '{Template.Name}'");
        return p;
    }

    private SceneObject Holder()
    {
        if (holder == null)
        {
            // Switched off, so a copy made or kept under it stays asleep whatever the template's own flag.
            holder = new SceneObject(holderName, GameWorld.Current, scene);
            holder.SetActive(false);
        }
        return holder;
    }

    private PooledInstance Create()
    {
        if (Template.IsDestroyed) throw new InvalidOperationException($"The template '{Template.Name}' of a pool was destroyed");
        var copy = SceneObject.Instantiate(Template, Holder().Transform);
        copy.Name = Template.Name;
        copy.SetActive(false);
        var p = copy.GetComponent<PooledInstance>() ?? copy.AddComponent<PooledInstance>();
        p.Pool = this;
        p.IsIdle = true;
        p.ReturnAt = double.NaN;
        // Woken once now, under the holder: the copy's Awake, OnEnable and OnDisable run at load, so
        // what they set up (buffers, lookups) is in place before its first use in play.
        var h = Holder();
        h.SetActive(true);
        copy.SetActive(true);
        copy.SetActive(false);
        h.SetActive(false);
        if (copy.GetComponentInChildren<Collider>(includeInactive: true) != null) Physics.Prebuild(copy);
        CreatedCount++;
        return p;
    }
}

/// <summary>
/// The shared pools of a world, one per template (see <see cref="TemplatePool.Shared"/>), and the
/// copies waiting for a timed return. Those are given back here, after the per-frame steps, whether
/// or not the copy is still switched on (a copy under a parent that was switched off comes back too).
/// </summary>
internal sealed class TemplatePools : IFrameSystem
{
    private readonly GameWorld world;
    public readonly Dictionary<SceneObject, TemplatePool> ByTemplate = new(ReferenceEqualityComparer.Instance);
    // Room for a level's timed returns from the start: giving an effect back later grows nothing.
    public readonly List<PooledInstance> Due = new(64);

    public TemplatePools(GameWorld world) => this.world = world;

    public FramePhase Phase => FramePhase.Tweens;

    public void Tick(float deltaTime)
    {
        double now = world.Time.TimeAsDouble + 1e-6;
        for (int i = Due.Count - 1; i >= 0; i--)
        {
            var p = Due[i];
            // Taken back by hand, or taken out again (its new timer, if any, is the same entry), or gone.
            if (p.IsDestroyed || p.IsIdle || double.IsNaN(p.ReturnAt)) { RemoveAt(i); continue; }
            if (now < p.ReturnAt) continue;
            RemoveAt(i);
            p.Pool?.Return(p.SceneObject);
        }
    }

    private void RemoveAt(int i)
    {
        Due[i].Queued = false;
        int last = Due.Count - 1;
        Due[i] = Due[last];
        Due.RemoveAt(last);
    }
}

/// <summary>Marks a copy of a <see cref="TemplatePool"/>: which pool it belongs to and when it is due back.</summary>
public sealed class PooledInstance : Component
{
    internal TemplatePool? Pool;
    internal bool IsIdle;
    internal double ReturnAt = double.NaN;
    internal bool Queued;
}
