/*
 * Stores keyed bone motion as a list of tracks and turns a time into bone values on demand. The
 * Rotation and Position builders each add a track through NewTrack, which ties it to its bone's
 * channel, and return the clip so calls can be chained. Rig.MapOf reads Channels once per clip and
 * keeps the resulting bone map, so tracks need to be in place before the clip is first mapped.
 * Sample finds the keys around the time for each track and writes their blend through the
 * PoseWriter.
 */
using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation;

/// <summary>
/// A clip of keyed bone rotations and positions. Keys are offsets from the bone's rest pose
/// unless <see cref="RelativeToRest"/> is off, so one clip fits models of other proportions.
/// </summary>
public sealed class KeyframeClip : AnimationClip
{
    private sealed class Track
    {
        public int Channel;
        public bool IsPosition;
        public KeyInterpolation Interpolation;
        /// <summary>
        /// Seconds in ascending order, since Sample scans forward and nothing here sorts them; the
        /// same index reads Rotations or Positions, whichever IsPosition selects.
        /// </summary>
        public float[] Times = Array.Empty<float>();
        public Quaternion[] Rotations = Array.Empty<Quaternion>();
        public Vector3[] Positions = Array.Empty<Vector3>();
    }

    private readonly List<BoneChannel> _channels = new();
    private readonly List<Track> _tracks = new();

    public KeyframeClip(string name, float lengthSeconds, bool loop = false) : base(name, lengthSeconds, loop) { }

    /// <summary>Keys are offsets from the rest pose (true) or absolute local values (false).</summary>
    public bool RelativeToRest { get; set; } = true;

    public override IReadOnlyList<BoneChannel> Channels => _channels;

    /// <summary>Keys rotations of a bone, as Euler angles in degrees, at times in seconds.</summary>
    public KeyframeClip Rotation(string bone, KeyInterpolation interpolation, params (float Time, Vector3 Euler)[] keys)
    {
        var t = NewTrack(bone, ChannelKind.Rotation, interpolation, keys.Length);
        t.Rotations = new Quaternion[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            t.Times[i] = keys[i].Time;
            // Slerp takes the shorter arc between stored quaternions, so keys at 0 and 270 degrees
            // about one axis turn 90 degrees backwards; a longer turn needs keys in between.
            t.Rotations[i] = Mathx.Euler(keys[i].Euler);
        }
        return this;
    }

    public KeyframeClip Rotation(string bone, params (float Time, Vector3 Euler)[] keys) => Rotation(bone, KeyInterpolation.Linear, keys);

    /// <summary>
    /// The id's name becomes the bone key, which Rig.Resolve maps through the avatar's bone names
    /// when there is one.
    /// </summary>
    public KeyframeClip Rotation(HumanBone bone, params (float Time, Vector3 Euler)[] keys) => Rotation(bone.ToString(), KeyInterpolation.Linear, keys);

    public KeyframeClip Position(string bone, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        var t = NewTrack(bone, ChannelKind.Position, interpolation, keys.Length);
        t.IsPosition = true;
        t.Positions = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            t.Times[i] = keys[i].Time;
            t.Positions[i] = keys[i].Value;
        }
        return this;
    }

    public KeyframeClip Position(string bone, params (float Time, Vector3 Value)[] keys) => Position(bone, KeyInterpolation.Linear, keys);

    public KeyframeClip Position(HumanBone bone, params (float Time, Vector3 Value)[] keys) => Position(bone.ToString(), KeyInterpolation.Linear, keys);

    /// <summary>A held pose: one rotation offset per bone, looping.</summary>
    public static KeyframeClip StaticPose(string name, params (string Bone, Vector3 Euler)[] bones)
    {
        // With a single key at 0, Sample gives that key at whatever time it is asked for, so the
        // length of 1 does not shape the pose.
        var clip = new KeyframeClip(name, 1f, loop: true);
        foreach (var (bone, euler) in bones) clip.Rotation(bone, (0f, euler));
        return clip;
    }

    private Track NewTrack(string bone, ChannelKind kind, KeyInterpolation interpolation, int keyCount)
    {
        if (keyCount == 0) throw new ArgumentException("A track needs at least one key.");
        int channel = _channels.FindIndex(c => c.Bone == bone);
        if (channel < 0)
        {
            channel = _channels.Count;
            _channels.Add(new BoneChannel(bone, kind));
        }
        else
        {
            // A bone keyed both ways keeps one channel with both flags, from which Rig.MapOf marks
            // what may be written.
            _channels[channel] = _channels[channel] with { Kind = _channels[channel].Kind | kind };
        }
        var t = new Track { Channel = channel, Interpolation = interpolation, Times = new float[keyCount] };
        _tracks.Add(t);
        return t;
    }

    public override void Sample(float timeSeconds, ref PoseWriter pose)
    {
        for (int ti = 0; ti < _tracks.Count; ti++)
        {
            var t = _tracks[ti];
            if (!pose.Has(t.Channel)) continue;
            var times = t.Times;
            // Ends as the index of the first key later than the time. With keys at 0, 0.5 and 1
            // and a time of 0.6, hi is 2, so f is 0.1 / 0.5 = 0.2, which Smooth eases to 0.104.
            int hi = 0;
            while (hi < times.Length && times[hi] <= timeSeconds) hi++;
            int a, b;
            float f;
            // Outside the keys the nearest one is held; looping adds no blend from the last key
            // back to the first.
            if (hi == 0) { a = b = 0; f = 0f; }
            else if (hi == times.Length) { a = b = times.Length - 1; f = 0f; }
            else
            {
                a = hi - 1;
                b = hi;
                float span = times[b] - times[a];
                f = span > 1e-6f ? (timeSeconds - times[a]) / span : 1f;
                f = t.Interpolation switch
                {
                    KeyInterpolation.Constant => 0f,
                    KeyInterpolation.Smooth => f * f * (3f - 2f * f),
                    _ => f,
                };
            }
            if (t.IsPosition)
            {
                var v = Vector3.Lerp(t.Positions[a], t.Positions[b], f);
                if (RelativeToRest) pose.SetPositionOffset(t.Channel, v);
                else pose.SetLocalPosition(t.Channel, v);
            }
            else
            {
                var q = Quaternion.Slerp(t.Rotations[a], t.Rotations[b], f);
                if (RelativeToRest) pose.SetRotationOffset(t.Channel, q);
                else pose.SetLocalRotation(t.Channel, q);
            }
        }
    }
}
