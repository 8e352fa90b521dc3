using System.Buffers;
using System.Reflection;

namespace Drenchfall.Engine.UI;

/// <summary>
/// A call that content binds to an event: a public method of a component, by name. In a template:
/// <c>{ "target": { "ref": "", "component": "HomeView" }, "method": "ClickToPlay" }</c>. The method takes
/// no parameter, or (for <see cref="UiEvent{T}"/>) the event's value, or one string/int/float/bool
/// parameter filled from <see cref="argument"/>.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string method = "";
    public string? argument;

    private object? resolvedFor;
    private MethodInfo? info;
    private Action? noArg;
    private object?[]? args;
    private int valueParameter = -1; // 1: method(T value)

    /// <summary>Null when the call can be made; otherwise what is wrong with it.</summary>
    public string? Problem(Type? valueType = null)
    {
        if (target is null) return $"call of '{method}' has no target";
        if (target.IsDestroyed) return $"target of call '{method}' was destroyed";
        Resolve(valueType);
        return info == null ? $"{target.GetType().Name} has no public method '{method}' that the event can call" : null;
    }

    private void Resolve(Type? valueType)
    {
        var type = target!.GetType();
        if (ReferenceEquals(resolvedFor, target)) return;
        resolvedFor = target;
        info = null; noArg = null; args = null; valueParameter = -1;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;
        if (argument == null && valueType != null)
        {
            var withValue = type.GetMethod(method, flags, new[] { valueType });
            if (withValue != null) { info = withValue; valueParameter = 1; return; }
        }
        if (argument != null)
        {
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != method) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                var value = ParseArgument(ps[0].ParameterType, argument);
                if (value == null) continue;
                info = m;
                args = new[] { value };
                return;
            }
        }
        var plain = type.GetMethod(method, flags, Type.EmptyTypes);
        if (plain != null)
        {
            info = plain;
            noArg = plain.ReturnType == typeof(void) ? (Action)Delegate.CreateDelegate(typeof(Action), target, plain) : null;
        }
    }

    private static object? ParseArgument(Type t, string s)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (t == typeof(string)) return s;
        if (t == typeof(int) && int.TryParse(s, System.Globalization.NumberStyles.Integer, inv, out int i)) return i;
        if (t == typeof(float) && float.TryParse(s, System.Globalization.NumberStyles.Float, inv, out float f)) return f;
        if (t == typeof(bool) && bool.TryParse(s, out bool b)) return b;
        return null;
    }

    internal void Invoke<T>(T value, bool hasValue)
    {
        var problem = Problem(hasValue ? typeof(T) : null);
        if (problem != null) { Log.Error($"Interface event: {problem}"); return; }
        if (valueParameter < 0 && args == null && noArg != null) { noArg(); return; }
        object?[]? callArgs = valueParameter == 1 ? new object?[] { value } : args;
        try
        {
            info!.Invoke(target, callArgs);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

/// <summary>
/// An interface event (a button's click): content-set <see cref="calls"/> run first, then listeners
/// added by code, in the order added. Listeners may add or remove listeners while it runs; the change
/// applies from the next invocation. An exception in one call is logged and the others still run.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    public List<PersistentCall> calls = new();
    private List<Action>? listeners;

    public int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (listeners ??= new List<Action>(2)).Add(listener);
    }

    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    /// <summary>Removes the listeners added by code (content-set calls stay, as they are part of the template).</summary>
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++) Guard(calls[i]);
        int n = listeners?.Count ?? 0;
        if (n == 0) return;
        var copy = ArrayPool<Action>.Shared.Rent(n);
        listeners!.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](); }
                catch (Exception e) when (Report(e)) { }
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<Action>.Shared.Return(copy);
        }
    }

    private static void Guard(PersistentCall c)
    {
        try { c.Invoke<int>(0, false); }
        catch (Exception e) when (Report(e)) { }
    }

    internal static bool Report(Exception e) => GameWorld.ReportFaultToCurrent(e, "An interface event listener threw");
}

/// <summary>An interface event with a value (a toggle's new state, a scroll view's position).</summary>
[Serializable]
public sealed class UiEvent<T>
{
    public List<PersistentCall> calls = new();
    private List<Action<T>>? listeners;

    public int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (listeners ??= new List<Action<T>>(2)).Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);

    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            try { calls[i].Invoke(value, true); }
            catch (Exception e) when (UiEvent.Report(e)) { }
        }
        int n = listeners?.Count ?? 0;
        if (n == 0) return;
        var copy = ArrayPool<Action<T>>.Shared.Rent(n);
        listeners!.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](value); }
                catch (Exception e) when (UiEvent.Report(e)) { }
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<Action<T>>.Shared.Return(copy);
        }
    }
}
