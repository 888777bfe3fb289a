using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// One axis of an orbit camera. Each update the input value (from code, or read from the named
/// input axis when <see cref="InputAxisName"/> is not empty) sets a target speed of input ×
/// <see cref="MaxSpeed"/> units per second; the speed reaches it over <see cref="AccelTime"/>
/// and falls back over <see cref="DecelTime"/>, and the value moves by it. The value can also
/// be set directly at any time.
/// </summary>
public struct AxisState
{
    public float Value;
    public float MinValue;
    public float MaxValue;
    /// <summary>Wrap around the range (a heading) instead of stopping at its ends.</summary>
    public bool Wrap;
    /// <summary>Units per second at full input.</summary>
    public float MaxSpeed;
    /// <summary>Seconds to reach full speed from rest.</summary>
    public float AccelTime;
    /// <summary>Seconds to come to rest from full speed once the input stops.</summary>
    public float DecelTime;
    /// <summary>When not empty, the rig reads this input axis into <see cref="InputAxisValue"/> itself.</summary>
    public string InputAxisName;
    public float InputAxisValue;
    public bool InvertInput;

    private float _speed;

    public AxisState(float value, float min, float max, bool wrap, float maxSpeed, float accelTime, float decelTime, string inputAxisName, bool invertInput)
    {
        Value = value;
        MinValue = min;
        MaxValue = max;
        Wrap = wrap;
        MaxSpeed = maxSpeed;
        AccelTime = accelTime;
        DecelTime = decelTime;
        InputAxisName = inputAxisName;
        InputAxisValue = 0f;
        InvertInput = invertInput;
        _speed = 0f;
    }

    /// <summary>Current speed in units per second.</summary>
    public readonly float Speed => _speed;

    /// <summary>Stops any motion in progress (the value stays).</summary>
    public void Reset() => _speed = 0f;

    public void Update(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        float input = InvertInput ? -InputAxisValue : InputAxisValue;
        float target = input * MaxSpeed;
        // Speeding up (or reversing) uses the acceleration time; slowing toward rest uses the deceleration time.
        bool speedingUp = MathF.Abs(target) > MathF.Abs(_speed) || MathF.Sign(target) * MathF.Sign(_speed) < 0f;
        float time = speedingUp ? AccelTime : DecelTime;
        float maxSpeed = MathF.Abs(MaxSpeed);
        _speed = time <= 0f || maxSpeed <= 0f ? target : Mathx.MoveTowards(_speed, target, maxSpeed / time * deltaTime);
        Value = Clamp(Value + _speed * deltaTime);
    }

    /// <summary>A value brought into the range: wrapped or clamped.</summary>
    public readonly float Clamp(float v)
    {
        if (MaxValue <= MinValue) return v;
        if (Wrap)
        {
            float range = MaxValue - MinValue;
            if (v > MaxValue) v = MinValue + (v - MinValue) % range;
            else if (v < MinValue) v = MaxValue - (MaxValue - v) % range;
            return v;
        }
        return Mathx.Clamp(v, MinValue, MaxValue);
    }
}
