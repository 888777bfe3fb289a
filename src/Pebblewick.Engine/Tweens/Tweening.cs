using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tweens;

/// <summary>Acts on the tweens of an object (and its children) that carry an id.</summary>
public static class Tweening
{
    /// <summary>
    /// Restarts every enabled tween with this id on the object and, by default, its descendants;
    /// returns how many. Tweens on inactive objects take their start value now and play once
    /// their object becomes active.
    /// </summary>
    public static int Restart(SceneObject obj, string id, bool includeChildren = true) => Visit(obj, id, includeChildren, 0);

    public static int PlayForward(SceneObject obj, string id, bool includeChildren = true) => Visit(obj, id, includeChildren, 1);

    public static int PlayBackward(SceneObject obj, string id, bool includeChildren = true) => Visit(obj, id, includeChildren, 2);

    private static int Visit(SceneObject obj, string id, bool children, int op)
    {
        int n = 0;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Tween t || t.Id != id || !t.Enabled) continue;
            switch (op)
            {
                case 0: t.Restart(); break;
                case 1: t.PlayForward(); break;
                default: t.PlayBackward(); break;
            }
            n++;
        }
        if (!children) return n;
        var kids = obj.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) n += Visit(kids[i].SceneObject, id, true, op);
        return n;
    }
}
