namespace Drenchfall.Engine;

/// <summary>
/// Fills the per-type lookups (which steps and contact hooks a behaviour type overrides, which named
/// messages it receives) for every component type at once, when a world is created or the game
/// names its messages, so that no frame of play ever pays for the first meeting with a type.
/// The caches are shared by the whole process; filling them again is cheap once they are full.
/// </summary>
public static class TypeCaches
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Messages = new(StringComparer.Ordinal);
    private static int warmedTypes = -1;
    private static int warmedMessages = -1;

    /// <summary>Names the messages the game sends (SendMessage, SendMessageUpwards), so their receivers are found ahead of play.</summary>
    public static void DeclareMessages(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        lock (Gate)
        {
            foreach (var n in names) Messages.Add(n);
        }
        Warm();
    }

    /// <summary>Looks every component type up in every per-type cache that is not yet filled for it.</summary>
    public static void Warm()
    {
        lock (Gate)
        {
            var types = ComponentTypes.All();
            if (types.Count == warmedTypes && Messages.Count == warmedMessages) return;
            foreach (var t in types)
            {
                if (typeof(Behaviour).IsAssignableFrom(t))
                {
                    BehaviourTraits.Of(t);
                    ContactHooks.Of(t);
                }
                foreach (var m in Messages) MessageReceivers.Find(t, m);
            }
            warmedTypes = types.Count;
            warmedMessages = Messages.Count;
        }
    }
}
