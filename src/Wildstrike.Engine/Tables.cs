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
