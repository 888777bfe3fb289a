using System.Numerics;

namespace Pebblewick.Engine.Animation;

public enum BlendTreeKind
{
    /// <summary>Children on a line, blended by one parameter between neighbouring thresholds.</summary>
    Simple1D,
    /// <summary>Children at points of a plane, blended by two parameters (gradient bands).</summary>
    Freeform2D,
}

/// <summary>A blend of clips by one or two float parameters. Children share the normalised time.</summary>
public sealed class BlendTree : Motion
{
    /// <summary>Most children a tree may hold (weights are worked out on the stack).</summary>
    public const int MaxChildren = 32;

    private readonly List<AnimationClip> _clips = new();
    private readonly List<Vector2> _positions = new();

    public BlendTree(string name, BlendTreeKind kind, string parameterX, string? parameterY = null)
    {
        Name = name;
        Kind = kind;
        ParameterX = parameterX;
        ParameterY = parameterY;
        if (kind == BlendTreeKind.Freeform2D && parameterY == null) throw new ArgumentException("A 2D blend needs two parameters.");
    }

    public BlendTreeKind Kind { get; }
    public string ParameterX { get; }
    public string? ParameterY { get; }

    public int Count => _clips.Count;
    public AnimationClip Clip(int i) => _clips[i];
    public Vector2 Position(int i) => _positions[i];

    /// <summary>Adds a child at a threshold of the 1D parameter (kept in ascending order).</summary>
    public BlendTree Add(AnimationClip clip, float threshold)
    {
        if (Kind != BlendTreeKind.Simple1D) throw new InvalidOperationException("Give a 2D position for this tree's children.");
        int i = _positions.Count;
        while (i > 0 && _positions[i - 1].X > threshold) i--;
        Insert(i, clip, new Vector2(threshold, 0f));
        return this;
    }

    public BlendTree Add(AnimationClip clip, float x, float y)
    {
        if (Kind != BlendTreeKind.Freeform2D) throw new InvalidOperationException("Give a 1D threshold for this tree's children.");
        Insert(_clips.Count, clip, new Vector2(x, y));
        return this;
    }

    private void Insert(int index, AnimationClip clip, Vector2 position)
    {
        if (_clips.Count >= MaxChildren) throw new InvalidOperationException($"A blend tree holds at most {MaxChildren} children.");
        _clips.Insert(index, clip);
        _positions.Insert(index, position);
    }

    /// <summary>Child weights summing to 1 for the parameter values.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        int n = _clips.Count;
        weights[..n].Clear();
        if (n == 0) return;
        if (n == 1) { weights[0] = 1f; return; }
        if (Kind == BlendTreeKind.Simple1D)
        {
            if (x <= _positions[0].X) { weights[0] = 1f; return; }
            if (x >= _positions[n - 1].X) { weights[n - 1] = 1f; return; }
            for (int i = 0; i < n - 1; i++)
            {
                float a = _positions[i].X, b = _positions[i + 1].X;
                if (x > b) continue;
                float t = b - a > 1e-6f ? (x - a) / (b - a) : 1f;
                weights[i] = 1f - t;
                weights[i + 1] = t;
                return;
            }
            return;
        }
        // Gradient band interpolation: each child's influence falls off toward every other child.
        var p = new Vector2(x, y);
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = _positions[i];
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var d = _positions[j] - pi;
                float lenSq = d.LengthSquared();
                if (lenSq < 1e-10f) continue;
                float h = 1f - Vector2.Dot(p - pi, d) / lenSq;
                if (h < w) w = h;
            }
            w = MathF.Max(0f, w);
            weights[i] = w;
            total += w;
        }
        if (total <= 1e-8f)
        {
            // Outside every band: take the nearest child.
            int best = 0;
            float bestSq = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float dSq = Vector2.DistanceSquared(p, _positions[i]);
                if (dSq < bestSq) { bestSq = dSq; best = i; }
            }
            weights[best] = 1f;
            return;
        }
        for (int i = 0; i < n; i++) weights[i] /= total;
    }
}
