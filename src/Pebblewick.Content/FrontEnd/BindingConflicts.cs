namespace Pebblewick.Content.FrontEnd;

/// <summary>Inputs that more than one action is bound to.</summary>
public static class BindingConflicts
{
    public readonly record struct Conflict(string Input, string First, string Second);

    /// <summary>Each input bound to two actions, once per pair, in the order of <paramref name="actions"/>.</summary>
    public static List<Conflict> Find(IReadOnlyList<string> actions, IReadOnlyDictionary<string, string[]> bindings)
    {
        var owner = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var found = new List<Conflict>();
        foreach (var action in actions)
        {
            if (!bindings.TryGetValue(action, out var inputs)) continue;
            foreach (var input in inputs)
            {
                if (owner.TryGetValue(input, out var first))
                {
                    if (first != action) found.Add(new Conflict(input, first, action));
                }
                else owner[input] = action;
            }
        }
        return found;
    }

    /// <summary>The warning line for the screen, or "" when nothing clashes.</summary>
    public static string Describe(List<Conflict> conflicts, Func<string, string>? actionName = null)
    {
        if (conflicts.Count == 0) return "";
        var c = conflicts[0];
        string more = conflicts.Count > 1 ? $" (and {conflicts.Count - 1} more)" : "";
        string first = actionName?.Invoke(c.First) ?? c.First, second = actionName?.Invoke(c.Second) ?? c.Second;
        return $"{c.Input} is bound to both {first} and {second}{more}";
    }
}
