namespace Pebblewick.Engine.Animation;

/// <summary>
/// Maps humanoid bone ids to bone names inside one model. Several models can hang under the
/// same animated object (switchable bodies), so an avatar names the model subtree it belongs to.
/// </summary>
public sealed class Avatar
{
    private readonly string?[] _humanBones = new string?[HumanBones.Count];

    public Avatar(string name, string? modelPath = null)
    {
        Name = name;
        ModelPath = modelPath;
    }

    public string Name { get; }

    /// <summary>Slash-separated path of the model under the animated object; null searches the whole object.</summary>
    public string? ModelPath { get; }

    public bool IsHuman
    {
        get
        {
            foreach (var b in _humanBones)
                if (b != null) return true;
            return false;
        }
    }

    public Avatar Map(HumanBone bone, string boneName)
    {
        _humanBones[(int)bone] = boneName;
        return this;
    }

    public string? BoneName(HumanBone bone) => _humanBones[(int)bone];

    /// <summary>An avatar whose bones carry the humanoid ids' own names ("Hips", "LeftUpperArm"...), as <see cref="RigBuilder"/> makes them.</summary>
    public static Avatar Humanoid(string name, string? modelPath = null, string bonePrefix = "")
    {
        var a = new Avatar(name, modelPath);
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var b = (HumanBone)i;
            a.Map(b, bonePrefix + b.ToString());
        }
        return a;
    }
}
