using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation;

/// <summary>
/// The bone transforms of one animated model, found by name under the model root (through the
/// avatar for humanoid ids), with their rest pose and, per clip, the map from clip channels to bones.
/// Built when a controller binds; evaluation only reads arrays.
/// </summary>
public sealed class Rig
{
    private readonly List<Transform> _bones = new();
    private readonly Dictionary<string, int> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, int[]> _maps = new();
    private readonly int[] _human = new int[HumanBones.Count];
    private bool[] _writeRotation = Array.Empty<bool>();
    private bool[] _writePosition = Array.Empty<bool>();

    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation)>? _bindPoses;

    /// <param name="bindPoses">
    /// Each bone's rest pose as first seen, kept by the owner across rigs: a rig bound again while
    /// the model is mid-animation (a body swapped back) takes its rest from here, not from the bones.
    /// </param>
    public Rig(Transform root, Avatar? avatar, Dictionary<Transform, (Vector3 Position, Quaternion Rotation)>? bindPoses = null)
    {
        _bindPoses = bindPoses;
        Root = root;
        Avatar = avatar;
        ModelRoot = root;
        if (avatar?.ModelPath is { Length: > 0 } path)
        {
            var model = root.Find(path);
            if (model != null) ModelRoot = model;
            else root.SceneObject.World.Log.Warning($"Avatar '{avatar.Name}' model '{path}' not found under '{root.SceneObject.Name}'", root.SceneObject);
        }
        Array.Fill(_human, -1);
        // Without an avatar, bones named after the humanoid ids still count as humanoid.
        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (avatar == null || avatar.BoneName((HumanBone)i) != null) _human[i] = Resolve(((HumanBone)i).ToString());
        }
    }

    /// <summary>The animated object.</summary>
    public Transform Root { get; }

    /// <summary>Where bones are searched: the avatar's model, or the animated object.</summary>
    public Transform ModelRoot { get; }

    public Avatar? Avatar { get; }

    public int Count => _bones.Count;

    public Pose Rest { get; } = new();

    public Transform Bone(int index) => _bones[index];

    public bool WritesRotation(int index) => _writeRotation[index];

    public bool WritesPosition(int index) => _writePosition[index];

    public Transform? GetBoneTransform(HumanBone bone)
    {
        int i = _human[(int)bone];
        return i >= 0 ? _bones[i] : null;
    }

    public int HumanIndex(HumanBone bone) => _human[(int)bone];

    /// <summary>Index of the bone a channel names, or -1 when the model has none.</summary>
    public int Resolve(string key)
    {
        if (_byKey.TryGetValue(key, out int found)) return found;
        string name = key;
        if (Avatar != null && Enum.TryParse<HumanBone>(key, out var hb) && Avatar.BoneName(hb) is { } mapped) name = mapped;
        var t = ModelRoot.SceneObject.Name == name ? ModelRoot : ModelRoot.FindDeep(name);
        int index = -1;
        if (t != null)
        {
            index = _bones.IndexOf(t);
            if (index < 0)
            {
                index = _bones.Count;
                _bones.Add(t);
                Rest.EnsureSize(_bones.Count);
                var rest = (t.LocalPosition, t.LocalRotation);
                if (_bindPoses != null && !_bindPoses.TryAdd(t, rest)) rest = _bindPoses[t];
                Rest.Positions[index] = rest.Item1;
                Rest.Rotations[index] = rest.Item2;
                Array.Resize(ref _writeRotation, _bones.Count);
                Array.Resize(ref _writePosition, _bones.Count);
            }
        }
        _byKey[key] = index;
        return index;
    }

    /// <summary>The channel-to-bone map of a clip (made on first use), marking the bones it writes.</summary>
    public int[] MapOf(AnimationClip clip)
    {
        if (_maps.TryGetValue(clip, out var map)) return map;
        var channels = clip.Channels;
        map = new int[channels.Count];
        for (int c = 0; c < channels.Count; c++)
        {
            int b = Resolve(channels[c].Bone);
            map[c] = b;
            if (b < 0) continue;
            if ((channels[c].Kind & ChannelKind.Rotation) != 0) _writeRotation[b] = true;
            if ((channels[c].Kind & ChannelKind.Position) != 0) _writePosition[b] = true;
        }
        _maps[clip] = map;
        return map;
    }

    /// <summary>Resets a pose to the rest pose.</summary>
    public void LoadRest(Pose pose)
    {
        pose.EnsureSize(Count);
        Array.Copy(Rest.Positions, pose.Positions, Count);
        Array.Copy(Rest.Rotations, pose.Rotations, Count);
    }

    /// <summary>Reads the bones' current local pose.</summary>
    public void Capture(Pose pose)
    {
        pose.EnsureSize(Count);
        for (int i = 0; i < _bones.Count; i++)
        {
            pose.Positions[i] = _bones[i].LocalPosition;
            pose.Rotations[i] = _bones[i].LocalRotation;
        }
    }

    /// <summary>Writes the channels clips drive; bones no clip touches stay free for game code.</summary>
    public void Apply(Pose pose)
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            bool r = _writeRotation[i], p = _writePosition[i];
            if (!r && !p) continue;
            var t = _bones[i];
            if (t.SceneObject.IsDestroyed) continue;
            // A bone the pose leaves where it is is not written: each write invalidates the bone's
            // subtree, and a held or idle pose writes the same values every frame.
            bool moveR = r && Quaternion.Normalize(pose.Rotations[i]) != t.LocalRotation;
            bool moveP = p && pose.Positions[i] != t.LocalPosition;
            if (moveR && moveP) t.SetLocalPositionAndRotation(pose.Positions[i], pose.Rotations[i]);
            else if (moveR) t.LocalRotation = pose.Rotations[i];
            else if (moveP) t.LocalPosition = pose.Positions[i];
        }
    }
}
