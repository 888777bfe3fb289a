using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// One axis of an orbit camera, fed an input value (by code, or read from the named input axis
/// when <see cref="InputAxisName"/> is not empty). A rate input (a stick held over time) sets a
/// target speed of input × <see cref="MaxSpeed"/> units per second; the speed reaches it over
/// <see cref="AccelTime"/> and falls back over <see cref="DecelTime"/>, and the value moves by
/// it. A delta input (<see cref="InputIsDelta"/>: mouse or drag movement since the last update)
/// moves the value by input × <see cref="UnitsPerInput"/> at once and is used up, so the same
/// movement turns the same at any frame rate. The value can also be set directly at any time.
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
    /// <summary>The input is movement since the last update (used up by it), not a rate.</summary>
    public bool InputIsDelta;
    /// <summary>Axis units per unit of delta input (degrees per look unit on a heading).</summary>
    public float UnitsPerInput;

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
        InputIsDelta = false;
        UnitsPerInput = 1f;
        _speed = 0f;
    }

    /// <summary>Current speed in units per second.</summary>
    public readonly float Speed => _speed;

    /// <summary>Stops any motion in progress and drops pending input (the value stays).</summary>
    public void Reset()
    {
        _speed = 0f;
        InputAxisValue = 0f;
    }

    /// <summary>Hands the axis this frame's input: a delta adds to what the next update uses up, a rate replaces it.</summary>
    public void Feed(float input)
    {
        if (float.IsNaN(input)) return;
        InputAxisValue = InputIsDelta ? InputAxisValue + input : input;
    }

    public void Update(float deltaTime)
    {
        float input = InvertInput ? -InputAxisValue : InputAxisValue;
        if (InputIsDelta)
        {
            _speed = 0f;
            InputAxisValue = 0f;
            if (input != 0f) Value = Clamp(Value + input * UnitsPerInput);
            return;
        }
        if (deltaTime <= 0f) return;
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
