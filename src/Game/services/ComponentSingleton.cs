using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Base of scene components that exist once per game and survive scene loads. <see cref="Instance"/>
/// finds one in the loaded scenes or makes an object named after the type.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>
{
    // One per game world, kept as a world service: a disposed world leaves none behind.
    private sealed class Holder
    {
        public T? Value;
    }

    private static T? m_Instance
    {
        get => GameWorld.CurrentOrNull?.GetService<Holder>()?.Value;
        set
        {
            var world = GameWorld.CurrentOrNull;
            if (world == null) return;
            var holder = world.GetService<Holder>();
            if (holder == null)
            {
                if (value == null) return;
                world.SetService(holder = new Holder());
            }
            holder.Value = value;
        }
    }

    public static T? Instance
    {
        get
        {
            if (m_Instance != null && m_Instance.SceneObject.IsLive) return m_Instance;
            m_Instance = null;
            m_Instance = FindInScenes();
            if (m_Instance == null)
            {
                var holder = new SceneObject(typeof(T).Name);
                var made = holder.AddComponent(typeof(T)) as T;
                if (m_Instance == null) m_Instance = made;
            }
            if (m_Instance == null) Log.Error($"Could not create the {typeof(T).Name} instance");
            return m_Instance;
        }
    }

    private static T? FindInScenes()
    {
        var world = GameWorld.Current;
        var found = FindIn(world.Scenes.PersistentScene);
        return found ?? FindIn(world.Scenes.ActiveScene);
    }

    private static T? FindIn(Scene scene)
    {
        var list = new List<T>();
        for (int i = 0; i < scene.RootCount; i++)
        {
            scene.GetRoot(i).GetComponentsInChildren(list, includeInactive: true);
            if (list.Count > 0) return list[0];
        }
        return null;
    }

    protected override void Awake()
    {
        if (m_Instance != null && m_Instance.SceneObject.IsLive) return;
        m_Instance = (T)this;
        SceneObject.KeepAcrossSceneLoads = true;
    }

    /// <summary>The game is quitting: forget the instance.</summary>
    public virtual void OnApplicationQuit() => m_Instance = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
    }
}
