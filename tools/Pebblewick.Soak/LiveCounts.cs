/*
 * Takes a snapshot of how much is alive in a world, by walking the object trees of its scenes and
 * asking the audio, physics, animation and navigation systems for their totals. SoakRun takes one
 * per loop at the main menu, after garbage collection, and compares them by value, so one
 * differing count is enough to report the loops as not the same.
 */
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Soak;

/// <summary>What is alive in a world: scene objects, components, routines, particles, audio voices, physics bodies and colliders, and what the animation and navigation systems still hold.</summary>
public readonly record struct LiveCounts(int Objects, int Components, int Routines, int Particles, int Voices, int Bodies, int Colliders, int Animators, int NavAgents)
{
    public static LiveCounts Of(GameWorld world)
    {
        int objects = 0, components = 0, particles = 0;
        // Counts the object itself before its children, adding to the locals of the enclosing
        // method; a root with two childless children adds 3 to objects.
        void Walk(Transform t)
        {
            objects++;
            var o = t.SceneObject;
            components += o.Components.Count;
            foreach (var c in o.Components)
                if (c is ParticleSystem ps) particles += ps.ParticleCount;
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        // The list is a copy, so adding the kept scene leaves the world's own collection alone.
        var scenes = new List<Scene>(world.Scenes.LoadedScenes) { world.Scenes.Kept };
        foreach (var scene in scenes)
            foreach (var root in scene.RootObjects) Walk(root.Transform);
        // A world lacking one of these systems counts zero for it instead of failing.
        int voices = world.TryGetSystem<AudioSystem>(out var audio) ? audio.VoiceCount : 0;
        int bodies = 0, colliders = 0;
        if (world.TryGetSystem<PhysicsWorld>(out var physics)) { bodies = physics.BodyCount; colliders = physics.ColliderCount; }
        int animators = world.TryGetSystem<AnimationSystem>(out var anim) ? anim.ControllerCount : 0;
        int agents = world.TryGetSystem<NavigationSystem>(out var nav) ? nav.AgentCount : 0;
        return new LiveCounts(objects, components, world.RunningRoutineCount, particles, voices, bodies, colliders, animators, agents);
    }

    /// <summary>
    /// Same order as the report's columns, from objects to nav agents.
    /// </summary>
    public override string ToString() => $"{Objects} | {Components} | {Routines} | {Particles} | {Voices} | {Bodies} | {Colliders} | {Animators} | {NavAgents}";
}
