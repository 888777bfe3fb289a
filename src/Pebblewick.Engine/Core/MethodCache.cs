/*
 * Finds instance methods by name through reflection and remembers the answer, a miss included, per
 * type and name. InvokeEnumerator and BindAction both look up through Parameterless, then use the
 * return type to decide how the method may be called.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pebblewick.Engine.Core;

/// <summary>Looks methods up by name once per type, for name-based routines, delayed calls and events.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_parameterless = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_stringArg = new();

    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Parameterless(Type type, string name) => s_parameterless.GetOrAdd((type, name), static k =>
    {
        // Walks from the derived type to its bases, because a lookup on the derived type alone
        // does not return private base methods. The most derived match wins.
        for (var t = k.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(k.Item2, AnyInstance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });

    /// <summary>A public method of this name taking one string, as animation events call.</summary>
    public static MethodInfo? WithString(Type type, string name) => s_stringArg.GetOrAdd((type, name), static k =>
        k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]));

    public static IEnumerator? InvokeEnumerator(object target, string name)
    {
        var m = Parameterless(target.GetType(), name);
        // Checked before the call, so a method that returns something else is not run.
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        return (IEnumerator?)m.Invoke(target, null);
    }

    public static Action? BindAction(object target, string name)
    {
        var m = Parameterless(target.GetType(), name);
        if (m == null) return null;
        // A void method becomes a direct delegate. Others cannot bind to Action, so they go
        // through Invoke, which drops the result and wraps exceptions in
        // TargetInvocationException.
        if (m.ReturnType == typeof(void)) return m.CreateDelegate<Action>(target);
        return () => m.Invoke(target, null);
    }
}
