using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Combat;

namespace Pebblewick.Content.Combat;

/// <summary>
/// The crosshair at the screen's centre: four ticks round an open middle; over an enemy the
/// ticks close in and a centre mark shows, so it reads by shape as well as colour.
/// </summary>
public sealed class Crosshair : Behaviour
{
    public RectTransform[] Ticks = [];
    public SceneObject? OnEnemyMark;
    public Image[] Tinted = [];
    public LayerMask Layers;
    public float Range = 300f;
    /// <summary>The player object, whose own colliders the aim ray passes.</summary>
    public Transform? Self;
    public float OpenGap = 26f;
    public float ClosedGap = 14f;

    private static readonly Color Idle = new(1f, 1f, 1f, 0.85f);
    private static readonly Color Hot = new(1f, 0.35f, 0.25f, 1f);
    private bool _onEnemy = true;

    /// <summary>Whether the centre of the screen is on an enemy now.</summary>
    public bool OnEnemy => _onEnemy;

    protected override void Start() => Show(false);

    protected override void LateUpdate()
    {
        bool enemy = false;
        var cam = Pebblewick.Engine.Cameras.Camera.Main;
        if (cam != null)
        {
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(cam.PixelWidth / 2, cam.PixelHeight / 2));
            if (Physics.Raycast(origin, dir, new IgnoreHierarchy(Self), out var hit, Range, Layers))
                enemy = IsEnemy(hit.Transform.SceneObject);
        }
        if (enemy != _onEnemy) Show(enemy);
    }

    private static bool IsEnemy(SceneObject o)
        => o.GetComponentInParent<Health>() != null || o.GetComponentInParent<AiRobotHealth>() != null || o.GetComponentInParent<CarHealth>() != null;

    private void Show(bool enemy)
    {
        _onEnemy = enemy;
        float gap = enemy ? ClosedGap : OpenGap;
        for (int i = 0; i < Ticks.Length; i++)
        {
            var dir = i switch { 0 => new Vector2(0f, -1f), 1 => new Vector2(0f, 1f), 2 => new Vector2(-1f, 0f), _ => new Vector2(1f, 0f) };
            Ticks[i].AnchoredPosition = dir * gap;
        }
        OnEnemyMark?.SetActive(enemy);
        foreach (var img in Tinted) img.Color = enemy ? Hot : Idle;
    }
}
