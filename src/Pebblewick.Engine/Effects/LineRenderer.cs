using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Engine.Effects;

public enum LineTextureMode
{
    /// <summary>The material's texture is stretched once over the whole line.</summary>
    Stretch,
    /// <summary>The texture repeats once per world unit of length.</summary>
    Tile,
}

public enum LineAlignment
{
    /// <summary>The ribbon turns to face the camera.</summary>
    View,
    /// <summary>The ribbon lies flat, facing along its transform's z axis (a route drawn on the ground).</summary>
    TransformZ,
}

/// <summary>
/// A ribbon through a list of points with a width from start to end and a colour gradient
/// along its length. Its material is shared by reference: changing a float property such as
/// "_Alpha" on the material changes every line that uses it.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    /// <summary>Points are world positions; otherwise local to the transform.</summary>
    public bool UseWorldSpace = true;
    /// <summary>Metres.</summary>
    public float StartWidth = 1f;
    public float EndWidth = 1f;
    public float WidthMultiplier = 1f;
    public Gradient ColorGradient = new();
    public LineTextureMode TextureMode = LineTextureMode.Stretch;
    public LineAlignment Alignment = LineAlignment.View;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;
    /// <summary>Lines are effects: no shadows unless asked for.</summary>
    public bool CastShadows;
    public bool ReceiveShadows;
    /// <summary>Shared, not copied: property changes reach every user of the material.</summary>
    public Material? Material;

    /// <summary>Grows with every change of points, so the host can rebuild its mesh only then.</summary>
    public int Version { get; private set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
            Version++;
        }
    }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public Color StartColor
    {
        get => ColorGradient.Evaluate(0f);
        set => ColorGradient = Gradient.Between(value, EndColor);
    }

    public Color EndColor
    {
        get => ColorGradient.Evaluate(1f);
        set => ColorGradient = Gradient.Between(StartColor, value);
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
        Version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[index];
    }

    /// <summary>Sets the count to the span's length and copies the points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
        Version++;
    }

    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Width at a fraction 0..1 of the line's length.</summary>
    public float WidthAt(float t) => Mathx.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;

    /// <summary>Colour at a fraction of the length, with the material's "_Alpha" multiplied in.</summary>
    public Color ColorAt(float t)
    {
        var c = ColorGradient.Evaluate(t);
        return Material != null ? c.WithAlpha(c.A * Material.GetFloat("_Alpha", 1f)) : c;
    }

    /// <summary>Total length in metres along the points (world space).</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < _count; i++) sum += Vector3.Distance(GetWorldPosition(i - 1), GetWorldPosition(i));
        if (Loop && _count > 2) sum += Vector3.Distance(GetWorldPosition(_count - 1), GetWorldPosition(0));
        return sum;
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().AddLine(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().RemoveLine(this);
}
