using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Drenchfall.Engine;

/// <summary>Named-message receivers, looked up once per (component type, message name) and compiled to delegates.</summary>
internal static class MessageReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object, object?>?> Cache = new();

    public static Action<object, object?>? Find(Type type, string message)
        => Cache.GetOrAdd((type, message), static key => Build(key.Item1, key.Item2));

    private static Action<object, object?>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? method = null;
        for (var t = type; t != null && method == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                if (m.GetParameters().Length <= 1) { method = m; break; }
            }
        }
        if (method == null) return null;
        if (method.ReturnType == typeof(void) && method.DeclaringType is { IsValueType: false } owner)
        {
            // A plain delegate over the method: no code is generated, so its first call costs nothing.
            var ps0 = method.GetParameters();
            var receiverType = ps0.Length == 0
                ? typeof(NoArgument<>).MakeGenericType(owner)
                : typeof(OneArgument<,>).MakeGenericType(owner, ps0[0].ParameterType);
            var r = (Receiver)Activator.CreateInstance(receiverType, method, $"{type.Name}.{name}")!;
            return r.Invoke;
        }
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var ps = method.GetParameters();
        var call = ps.Length == 0
            ? Expression.Call(Expression.Convert(target, type), method)
            : Expression.Call(Expression.Convert(target, type), method, ConvertArg(arg, ps[0].ParameterType));
        var invoke = Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
        if (ps.Length == 0) return invoke;
        var parameter = ps[0].ParameterType;
        var expected = Nullable.GetUnderlyingType(parameter) ?? parameter;
        string receiver = $"{type.Name}.{name}";
        // The argument goes through as it is when it fits; a number of another kind (an int sent to a
        // float parameter) is converted; anything else is an error that names the receiver.
        return (t, a) =>
        {
            if (a == null || expected.IsInstanceOfType(a)) { invoke(t, a); return; }
            invoke(t, Adapt(a, expected, receiver));
        };
    }

    private abstract class Receiver
    {
        public abstract void Invoke(object target, object? argument);
    }

    private sealed class NoArgument<T> : Receiver where T : class
    {
        private readonly Action<T> call;

        public NoArgument(MethodInfo method, string receiver)
        {
            call = method.CreateDelegate<Action<T>>();
            Invoke(null!, null); // fills the runtime's type lookups for T now, not on the first message
        }

        public override void Invoke(object target, object? argument)
        {
            if (target == null) { _ = (T?)target; return; }
            call((T)target);
        }
    }

    private sealed class OneArgument<T, TArg> : Receiver where T : class
    {
        private readonly Action<T, TArg> call;
        private readonly Type expected = Nullable.GetUnderlyingType(typeof(TArg)) ?? typeof(TArg);
        private readonly string receiver;

        public OneArgument(MethodInfo method, string receiver)
        {
            call = method.CreateDelegate<Action<T, TArg>>();
            this.receiver = receiver;
            Invoke(null!, null); // fills the runtime's type lookups for T and TArg now, not on the first message
        }

        // The argument goes through as it is when it fits; a missing one passes the default; a number of
        // another kind (an int sent to a float parameter) is converted; anything else names the receiver.
        public override void Invoke(object target, object? argument)
        {
            if (target == null) { _ = (T?)target; _ = argument is TArg; return; }
            if (argument is TArg fits) call((T)target, fits);
            else if (argument == null) call((T)target, default!);
            else call((T)target, (TArg)Adapt(argument, expected, receiver));
        }
    }

    private static object Adapt(object a, Type expected, string receiver)
    {
        if (a is IConvertible && (expected.IsPrimitive || expected == typeof(decimal) || expected.IsEnum))
        {
            try
            {
                return expected.IsEnum ? Enum.ToObject(expected, a) : Convert.ChangeType(a, expected, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
            }
        }
        throw new InvalidOperationException($"{receiver} takes a {expected.Name}, but the message carried a {a.GetType().Name}");
    }

    private static Expression ConvertArg(ParameterExpression arg, Type to)
    {
        if (!to.IsValueType) return Expression.Convert(arg, to);
        // A missing argument for a value-type parameter passes its default.
        return Expression.Condition(Expression.Equal(arg, Expression.Constant(null)), Expression.Default(to), Expression.Convert(arg, to));
    }
}
