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
        "sortedSmallConstraints", "sortedConstraints", "dispatchArbiters", "retiredArbiters",
    };

    /// <summary>The names of the Jitter2 fields the world could not prepare (empty when all were found).</summary>
    internal List<string> UnpreparedJitterFields { get; } = new();

    private void PrepareJitterPools()
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic;
        foreach (var name in SizedFields)
        {
            var value = typeof(JWorld).GetField(name, Own)?.GetValue(jitter);
            var ensure = value?.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) });
            if (ensure == null) { UnpreparedJitterFields.Add(name); continue; }
            ensure.Invoke(value, new object[] { ListRoom });
        }
        if (typeof(JWorld).GetField("arbiterPool", Own)?.GetValue(jitter) is Stack<Arbiter> arbiters)
            for (int i = 0; i < PooledArbiters; i++) arbiters.Push(new Arbiter());
        else UnpreparedJitterFields.Add("arbiterPool (objects)");
        if (typeof(JWorld).GetField("islandPool", Own)?.GetValue(jitter) is Stack<Island> islands)
            for (int i = 0; i < PooledIslands; i++) islands.Push(new Island());
        else UnpreparedJitterFields.Add("islandPool (objects)");
        if (typeof(DynamicTree).GetField("freeNodes", Own)?.GetValue(jitter.DynamicTree) is Stack<int> free) free.EnsureCapacity(ListRoom);
        else UnpreparedJitterFields.Add("DynamicTree.freeNodes");
        if (UnpreparedJitterFields.Count > 0)
            Log.Warning($"Physics: {UnpreparedJitterFields.Count} of Jitter2's pools were not found ({string.Join(", ", UnpreparedJitterFields)}); play may allocate as they grow");
    }
}
