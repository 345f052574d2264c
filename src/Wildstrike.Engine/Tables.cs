using System.Linq.Expressions;
using System.Reflection;

namespace Wildstrike.Engine;

/// <summary>Which per-frame calls a component type overrides, so the frame only visits those that do.</summary>
internal static class PhaseTable
{
    static readonly Dictionary<Type, ComponentPhases> cache = [];
    static readonly object Gate = new();

    public static ComponentPhases Of(Type type)
    {
        lock (Gate)
        {
            if (cache.TryGetValue(type, out var p))
                return p;
            p = ComponentPhases.None;
            if (Overrides(type, nameof(Component.OnFixedStep)))
                p |= ComponentPhases.FixedStep;
            if (Overrides(type, nameof(Component.OnUpdate)))
                p |= ComponentPhases.Update;
            if (Overrides(type, nameof(Component.OnLateUpdate)))
                p |= ComponentPhases.LateUpdate;
            if (Overrides(type, nameof(Component.OnGui)))
                p |= ComponentPhases.Gui;
            cache[type] = p;
            return p;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// Methods reached by name (messages, named delayed calls, animation events), looked up once per type and
/// name and compiled to a delegate, so a message costs a dictionary look-up, not a reflection call.
/// </summary>
public static class MessageTable
{
    static readonly Dictionary<(Type, string), Action<object, object?>?> cache = [];
    static readonly object Gate = new();

    /// <summary>The invoker of the method named <paramref name="name"/> (no parameter or one) on <paramref name="type"/>, or null.</summary>
    public static Action<object, object?>? Find(Type type, string name)
    {
        lock (Gate)
        {
            if (cache.TryGetValue((type, name), out var inv))
                return inv;
            inv = Build(type, name);
            cache[(type, name)] = inv;
            return inv;
        }
    }

    static Action<object, object?>? Build(Type type, string name)
    {
        MethodInfo? best = null;
        for (var t = type; t != null && best == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length > 1)
                    continue;
                // Prefer the overload that takes the argument.
                if (best == null || ps.Length == 1)
                    best = m;
            }
        }
        if (best == null)
            return null;
        // A plain method becomes a delegate straight away: far cheaper to make than a compiled expression,
        // which cost the first hit of a fight some 100 KB. Anything unusual takes the expression below.
        var parameters = best.GetParameters();
        var owner = best.DeclaringType!;
        if (best.ReturnType == typeof(void) && !owner.IsValueType && !owner.ContainsGenericParameters
            && (parameters.Length == 0 || parameters[0].ParameterType is { IsByRef: false, IsPointer: false, IsByRefLike: false, ContainsGenericParameters: false }))
        {
            var open = parameters.Length == 0
                ? typeof(MessageTable).GetMethod(nameof(Open0), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner)
                : typeof(MessageTable).GetMethod(nameof(Open1), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner, parameters[0].ParameterType);
            return (Action<object, object?>)open.Invoke(null, [best])!;
        }
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var instance = Expression.Convert(target, best.DeclaringType!);
        var ps2 = best.GetParameters();
        Expression call;
        if (ps2.Length == 0)
            call = Expression.Call(instance, best);
        else
        {
            var pt = ps2[0].ParameterType;
            Expression value = Expression.Call(typeof(MessageTable).GetMethod(nameof(ConvertArg), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(pt), arg);
            call = Expression.Call(instance, best, value);
        }
        return Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
    }

    // Open over the instance, so a virtual method still reaches the object's own override.
    static Action<object, object?> Open0<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (target, _) => call((T)target);
    }

    static Action<object, object?> Open1<T, TArg>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        return (target, arg) => call((T)target, ConvertArg<TArg>(arg));
    }

    static T ConvertArg<T>(object? arg)
    {
        if (arg is T t)
            return t;
        if (arg == null)
            return default!;
        try
        {
            return (T)Convert.ChangeType(arg, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return default!;
        }
    }
}
