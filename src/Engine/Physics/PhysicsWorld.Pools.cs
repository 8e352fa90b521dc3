using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Drenchfall.Engine;

/// <summary>
/// Jitter2 keeps its contacts' and islands' objects in pools and its step's work in lists that start
/// empty and grow to a high-water mark: the first contacts of a run, the first island that splits
/// and the first shape taken off a body with contacts allocate inside the step. The pools are filled
/// and the lists sized when the world is made, so play starts at a busy level's mark. Jitter2 has no
/// public door for this; the fields are those of the pinned 2.13 release, and a test fails when one
/// is not found (a newer release must be looked at again).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts and islands a busy level has at once, with room to spare.</summary>
    internal const int PooledArbiters = 512, PooledIslands = 256, ListRoom = 1024;

    private static readonly string[] SizedFields =
    {
        "arbiterPool", "islandPool", "inactivateIslands", "handleToIsland", "islandRanges", "sortedContacts",
        "sortedSmallConstraints", "sortedConstraints", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters",
    };

    // Queues of the stepping thread (the world is made on the thread that steps it).
    private static readonly string[] ThreadQueues = { "deferredContacts", "deferredConstraints", "deferredSmallConstraints" };

    // Each body's lists of contacts and connections, and each island's set of bodies, grow at their
    // first contacts: they are sized when the body (or pooled island) is made.
    private const BindingFlags Inner = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly FieldInfo? BodyShapes = typeof(RigidBody).GetField("InternalShapes", Inner);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Inner);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Inner);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Inner);
    internal const int BodyRoom = 8, IslandRoom = 16;

    private static void PrepareBody(RigidBody body)
    {
        (BodyShapes?.GetValue(body) as System.Collections.IList as List<Jitter2.Collision.Shapes.RigidBodyShape>)?.EnsureCapacity(4);
        (BodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(BodyRoom);
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(BodyRoom);
    }

    /// <summary>The names of the Jitter2 fields the world could not prepare (empty when all were found).</summary>
    internal List<string> UnpreparedJitterFields { get; } = new();

    private void PrepareJitterPools()
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic;
        foreach (var name in SizedFields)
        {
            var value = typeof(JWorld).GetField(name, Own)?.GetValue(jitter);
            var ensure = value?.GetType().GetMethod("EnsureCapacity", Inner, new[] { typeof(int) });
            if (ensure == null) { UnpreparedJitterFields.Add(name); continue; }
            ensure.Invoke(value, new object[] { ListRoom });
        }
        foreach (var name in ThreadQueues)
        {
            if (typeof(JWorld).GetField(name, Own)?.GetValue(jitter) is ThreadLocal<Queue<int>> queue) queue.Value!.EnsureCapacity(ListRoom);
            else UnpreparedJitterFields.Add(name);
        }
        // The contacts' table is split in shards, each a dictionary.
        var shards = typeof(JWorld).GetField("arbiters", Own)?.GetValue(jitter);
        if (shards?.GetType().GetField("dictionaries", Own)?.GetValue(shards) is Array tables)
        {
            foreach (var table in tables)
                table?.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) })?.Invoke(table, new object[] { Math.Max(16, ListRoom / tables.Length) });
        }
        else UnpreparedJitterFields.Add("arbiters");
        if (typeof(JWorld).GetField("arbiterPool", Own)?.GetValue(jitter) is Stack<Arbiter> arbiters)
            for (int i = 0; i < PooledArbiters; i++) arbiters.Push(new Arbiter());
        else UnpreparedJitterFields.Add("arbiterPool (objects)");
        if (typeof(JWorld).GetField("islandPool", Own)?.GetValue(jitter) is Stack<Island> islands)
            for (int i = 0; i < PooledIslands; i++)
            {
                var island = new Island();
                (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandRoom);
                islands.Push(island);
            }
        else UnpreparedJitterFields.Add("islandPool (objects)");
        if (typeof(DynamicTree).GetField("freeNodes", Own)?.GetValue(jitter.DynamicTree) is Stack<int> free) free.EnsureCapacity(ListRoom);
        else UnpreparedJitterFields.Add("DynamicTree.freeNodes");
        // The tree's list of proxies that moved this step grows at the first step in which many do (the press of play).
        var moved = typeof(DynamicTree).GetField("movedProxies", Own)?.GetValue(jitter.DynamicTree);
        var ensureMoved = moved?.GetType().GetMethod("EnsureCapacity", Inner, new[] { typeof(int) });
        if (ensureMoved != null) ensureMoved.Invoke(moved, new object[] { ListRoom });
        else UnpreparedJitterFields.Add("DynamicTree.movedProxies");
        if (BodyConnections?.FieldType != typeof(List<RigidBody>)) UnpreparedJitterFields.Add("RigidBody.InternalConnections");
        if (BodyContacts?.FieldType != typeof(HashSet<Arbiter>)) UnpreparedJitterFields.Add("RigidBody.InternalContacts");
        if (IslandBodies?.FieldType != typeof(HashSet<RigidBody>)) UnpreparedJitterFields.Add("Island.InternalBodies");
        if (UnpreparedJitterFields.Count > 0)
            Log.Warning($"Physics: {UnpreparedJitterFields.Count} of Jitter2's pools were not found ({string.Join(", ", UnpreparedJitterFields)}); play may allocate as they grow");
    }
}
