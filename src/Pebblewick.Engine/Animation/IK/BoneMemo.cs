using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation.IK;

/// <summary>
/// Remembers a bone's pose before a solver changed it. If nothing re-posed the bone since the
/// solver's last write (no clip drives it, or the controller holds its pose), the remembered pose
/// is put back first, so solving never compounds and weight 0 leaves the pose as it was.
/// </summary>
internal sealed class BoneMemo
{
    private Transform? _bone;
    private Vector3 _savedPosition, _writtenPosition;
    private Quaternion _savedRotation, _writtenRotation;
    private bool _written;

    public Transform? Bone => _bone;

    public void Begin(Transform? bone)
    {
        if (bone != _bone)
        {
            // A different bone in this slot (avatar swap, new pose source): hand the old one back first.
            Restore();
            _bone = bone;
            _written = false;
        }
        if (bone == null) return;
        if (_written && bone.LocalRotation == _writtenRotation && bone.LocalPosition == _writtenPosition)
            bone.SetLocalPositionAndRotation(_savedPosition, _savedRotation);
        _savedPosition = bone.LocalPosition;
        _savedRotation = bone.LocalRotation;
        _written = false;
    }

    public void End()
    {
        if (_bone == null) return;
        _writtenPosition = _bone.LocalPosition;
        _writtenRotation = _bone.LocalRotation;
        _written = true;
    }

    /// <summary>Puts the remembered pose back if the bone still holds the solver's result.</summary>
    public void Restore()
    {
        if (_bone == null || !_written) return;
        if (_bone.LocalRotation == _writtenRotation && _bone.LocalPosition == _writtenPosition)
            _bone.SetLocalPositionAndRotation(_savedPosition, _savedRotation);
        _written = false;
    }
}
