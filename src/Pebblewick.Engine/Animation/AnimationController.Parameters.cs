namespace Pebblewick.Engine.Animation;

// Parameters: floats (with damping), bools, integers and triggers.
public sealed partial class AnimationController
{
    private int Param(string name)
    {
        var def = _definition;
        if (def == null) return -1;
        EnsureDefinition();
        int i = def.ParameterIndex(name);
        if (i < 0) WarnOnce(name, $"Animation parameter '{name}' does not exist on '{SceneObject.Name}'");
        return i;
    }

    public bool HasParameter(string name) => _definition?.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value)
    {
        int i = Param(name);
        if (i < 0) return;
        _values[i] = value;
        _velocities[i] = 0f;
    }

    /// <summary>
    /// Moves the float toward <paramref name="value"/> as a critically damped spring reaching it in
    /// about <paramref name="dampTime"/> seconds. The step is the spring's exact solution, so a held
    /// target is followed the same way at any frame rate.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name);
        if (i < 0) return;
        if (dampTime <= 0f)
        {
            _values[i] = value;
            _velocities[i] = 0f;
            return;
        }
        if (deltaTime <= 0f) return;
        float omega = 2f / dampTime;
        float c1 = _values[i] - value;
        float c2 = _velocities[i] + omega * c1;
        float e = MathF.Exp(-omega * deltaTime);
        float k = c1 + c2 * deltaTime;
        _values[i] = value + k * e;
        _velocities[i] = (c2 - omega * k) * e;
    }

    public float GetFloat(string name)
    {
        int i = Param(name);
        return i < 0 ? 0f : _values[i];
    }

    public void SetBool(string name, bool value)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Param(name);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Param(name);
        return i < 0 ? 0 : (int)MathF.Round(_values[i]);
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = 0f;
    }

    /// <summary>Whether a trigger is still waiting for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Param(name);
        return i >= 0 && _values[i] != 0f;
    }
}
