namespace Pebblewick.Engine.Animation;

/// <summary>
/// One bone a clip drives. <see cref="Bone"/> is a humanoid id's name ("LeftUpperArm"), resolved
/// through the avatar, or else the name of a bone in the model ("Turret", "TailTip").
/// </summary>
public readonly record struct BoneChannel(string Bone, ChannelKind Kind = ChannelKind.Rotation)
{
    public static BoneChannel Of(HumanBone bone, ChannelKind kind = ChannelKind.Rotation) => new(bone.ToString(), kind);
}
