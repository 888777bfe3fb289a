using System.Collections.Concurrent;
using System.Reflection;

namespace Pebblewick.Engine.Core;

/// <summary>Which phase methods a system type overrides, looked up once per type.</summary>
internal static class SystemPhases
{
    /// <summary>Every phase in frame order.</summary>
    public static readonly FramePhase[] All =
    [
        FramePhase.BeginFrame, FramePhase.FixedStep, FramePhase.BeforeUpdate, FramePhase.AfterRoutines,
        FramePhase.AfterLateUpdate, FramePhase.LateEffects, FramePhase.EndFrame,
    ];

    private static readonly ConcurrentDictionary<Type, FramePhase> s_byType = new();

    public static FramePhase Of(Type type) => s_byType.GetOrAdd(type, static t =>
    {
        var phases = FramePhase.None;
        foreach (var phase in All)
        {
            var m = t.GetMethod(phase.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m != null && m.DeclaringType != typeof(WorldSystem)) phases |= phase;
        }
        return phases;
    });

    /// <summary>Index of a single phase in <see cref="All"/>.</summary>
    public static int Index(FramePhase phase) => System.Numerics.BitOperations.TrailingZeroCount((int)phase);
}
