using System.Collections.Concurrent;
using System.Reflection;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation;

/// <summary>Typed callers of the public string-taking methods animation events name, made once per type and name.</summary>
internal static class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, string>?> s_invokers = new();
    private static readonly MethodInfo s_make = typeof(AnimationEventReceivers).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Component, string>? For(Type type, string name) => s_invokers.GetOrAdd((type, name), static k =>
    {
        var m = MethodCache.WithString(k.Item1, k.Item2);
        if (m == null || m.DeclaringType == null || !typeof(Component).IsAssignableFrom(m.DeclaringType)) return null;
        return (Action<Component, string>)s_make.MakeGenericMethod(m.DeclaringType).Invoke(null, [m])!;
    });

    // A typed delegate, so an event costs a call and not a reflection invoke with an argument array.
    private static Action<Component, string> Make<T>(MethodInfo method) where T : Component
    {
        if (method.ReturnType == typeof(void))
        {
            var call = method.CreateDelegate<Action<T, string>>();
            return (c, s) => call((T)c, s);
        }
        return (c, s) => method.Invoke(c, [s]);
    }
}
