using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.City;

/// <summary>Bright streaks drifting slowly across a water surface, each stretching and shrinking on its own beat.</summary>
public sealed class WaterGlints : Behaviour
{
    public Transform[] Glints = [];
    public Material? Material;
    public Vector3 Centre;
    /// <summary>Size of the surface the glints stay inside (x, z).</summary>
    public Vector2 Area = new(10f, 10f);
    public float DriftMetresPerSecond = 0.35f;
    public float MaxLength = 2.4f;

    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        for (int i = 0; i < Glints.Length; i++)
        {
            // Fixed lanes across the pool; each glint drifts along its lane and wraps round.
            float lane = (i + 0.5f) / Glints.Length - 0.5f;
            float along = (i * 0.37f + _t * DriftMetresPerSecond / MathF.Max(1f, Area.X)) % 1f - 0.5f;
            float beat = 0.5f + 0.5f * MathF.Sin(_t * (1.1f + i * 0.23f) + i * 1.7f);
            var t = Glints[i];
            t.LocalPosition = Centre + new Vector3(along * Area.X, 0f, lane * Area.Y + 0.3f * MathF.Sin(_t * 0.5f + i));
            t.LocalScale = new Vector3(0.3f + MaxLength * beat, 0.01f, 0.08f + 0.06f * beat);
        }
        Material?.SetFloat("_Alpha", 0.55f + 0.15f * MathF.Sin(_t * 0.9f));
    }
}
