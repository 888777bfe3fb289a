using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Rendering;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Mission;

/// <summary>
/// The route guidance: a flat ribbon along the navigation path from the player to the
/// objective, lifted a little off the ground, held for a while and then faded out through the
/// line material's "_Alpha"; optionally a glowing follower with a particle trail runs the
/// route ahead of the player while the ribbon is redrawn from the player every frame.
/// </summary>
public class PathManager : Behaviour
{
    public const string LineName = "PathLine";
    public const string AlphaProperty = "_Alpha";
    public const string NoPlayerError = "No Player TAG Found";
    public const string NoTargetError = "No Path Found";
    /// <summary>Seconds between two steps of the fade, and the alpha each step takes off.</summary>
    public const float FadeStepSeconds = 0.05f;
    public const float FadeStep = 0.05f;
    /// <summary>The follower moves on to the next corner once this close, world units.</summary>
    public const float CornerReach = 1f;

    private static readonly WorldSlot<PathManager> s_instance = new();
    private static readonly WaitForSeconds s_fadeStepWait = new(FadeStepSeconds);

    public Transform? m_PlayerNode;
    public Transform? m_TargetNode;
    /// <summary>Height added to every corner, world units.</summary>
    public float pathOffset;
    /// <summary>Line width at both ends, world units.</summary>
    public float pathWidth;
    /// <summary>Seconds the line holds full strength before fading.</summary>
    public float pathTime = 2f;
    /// <summary>Starting value of the material's "_Alpha".</summary>
    public float pathAlpha = 0.5f;
    /// <summary>Follower speed, units per second.</summary>
    public float followSpeed = 5f;
    public Gradient GradientColor = new();
    public Material? pathMaterial;
    public LineTextureMode textreMode = LineTextureMode.Stretch;
    public bool hasFollowTrail;
    public SceneObject? followObject;

    private readonly List<Vector3> corners = new();
    private readonly NavPath path = new();
    private LineRenderer? pathLine;
    private bool canFindPath = true;
    private ParticleSystem? pathTrail;
    private PathTarget[] pathtargets = Array.Empty<PathTarget>();
    // What a freshly made line shows before the follower colours it.
    private readonly Gradient _plainGradient = new();

    public static PathManager? Instance => s_instance.GetOrFind();

    /// <summary>The current route, already lifted by <see cref="pathOffset"/>.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    public LineRenderer? Line => pathLine.IsAlive() ? pathLine : null;

    public bool CanFindPath => canFindPath;

    public ParticleSystem? Trail => pathTrail;

    protected override void Awake()
    {
        if (s_instance.Stored == null) s_instance.Stored = this;
    }

    protected override void Start() => InitPath();

    /// <summary>Makes the line object: the material and texture mode, lying flat, without shadows; and takes the follower's trail.</summary>
    public void InitPath()
    {
        var o = new SceneObject(World, LineName, null);
        o.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        pathLine = o.AddComponent<LineRenderer>();
        ResetLine(pathLine);
        pathTrail = followObject != null && !followObject.IsDestroyed ? followObject.GetComponentInChildren<ParticleSystem>(includeInactive: true) : null;
    }

    private void ResetLine(LineRenderer line)
    {
        line.Material = pathMaterial;
        line.TextureMode = textreMode;
        line.Alignment = LineAlignment.TransformZ;
        line.CastShadows = false;
        line.ReceiveShadows = false;
        line.ColorGradient = _plainGradient;
        line.PositionCount = 0;
    }

    /// <summary>Finds the player and the first path target, draws the route and starts the fade (and the follower when configured).</summary>
    public void FindPath()
    {
        if (!canFindPath) return;
        var player = World.FindWithTag(Tags.Player);
        if (player == null)
        {
            World.Log.Error(NoPlayerError, SceneObject);
            return;
        }
        var found = World.FindAll<PathTarget>();
        if (found.Count == 0)
        {
            World.Log.Error(NoTargetError, SceneObject);
            return;
        }
        pathtargets = found.ToArray();
        m_PlayerNode = player.Transform;
        AssignPath(player.Transform, pathtargets[0].Transform);
        if (hasFollowTrail && followObject != null && !followObject.IsDestroyed) StartRoutine(FollowObject());
        canFindPath = false;
        pathTrail?.Play();
    }

    /// <summary>Draws the route between two objects and starts the fade.</summary>
    public void AssignPath(Transform source, Transform destination)
    {
        DrawRoute(source.Position, destination.Position);
        StartRoutine(ChangePathAlpha());
    }

    /// <summary>Draws the route from <see cref="m_PlayerNode"/> to <see cref="m_TargetNode"/>, starts the fade and holds off <see cref="FindPath"/> until it ends.</summary>
    public void AssignPath()
    {
        if (m_PlayerNode == null || m_TargetNode == null) return;
        DrawRoute(m_PlayerNode.Position, m_TargetNode.Position);
        StartRoutine(ChangePathAlpha());
        canFindPath = false;
        pathTrail?.Play();
    }

    /// <summary>Removes the line at once.</summary>
    public void DeletePath()
    {
        if (!pathLine.IsAlive()) return;
        // Out of the picture now; the object itself goes at the end of the frame.
        pathLine.SceneObject.SetActive(false);
        SceneObject.Destroy(pathLine.SceneObject);
        pathLine = null;
    }

    /// <summary>
    /// Plans the route and lays the line along it. A failed query keeps the previous route.
    /// Every draw starts from a fresh line; the line object is made anew only when it is gone,
    /// so the follower's per-frame redraw builds nothing.
    /// </summary>
    private void DrawRoute(Vector3 from, Vector3 to)
    {
        if (pathLine.IsAlive()) ResetLine(pathLine);
        else InitPath();
        if (NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path))
        {
            corners.Clear();
            var found = path.Corners;
            for (int i = 0; i < found.Length; i++) corners.Add(found[i] + new Vector3(0f, pathOffset, 0f));
        }
        var line = pathLine!;
        line.StartWidth = pathWidth;
        line.EndWidth = pathWidth;
        line.PositionCount = corners.Count;
        for (int i = 0; i < corners.Count; i++) line.SetPosition(i, corners[i]);
    }

    private IEnumerator ChangePathAlpha()
    {
        SetAlpha(pathAlpha);
        yield return WaitForSeconds.Of(pathTime);
        float value = pathAlpha;
        while (value > -FadeStep)
        {
            yield return s_fadeStepWait;
            SetAlpha(value);
            value -= FadeStep;
        }
        canFindPath = true;
    }

    private void SetAlpha(float value) => pathMaterial?.SetFloat(AlphaProperty, value);

    private IEnumerator FollowObject()
    {
        var follower = followObject!;
        // Without a route there is nothing to run along.
        if (corners.Count == 0)
        {
            pathTrail?.Stop();
            yield break;
        }
        int index = 1;
        follower.Transform.Position = corners[0];
        follower.SetActive(true);
        while (index != 0)
        {
            // The route is replanned every frame and may have lost corners since the last one.
            if (index >= corners.Count) break;
            var ft = follower.Transform;
            ft.Position = Mathx.MoveTowards(ft.Position, corners[index], followSpeed * Time.DeltaTime);
            if (Vector3.Distance(ft.Position, corners[index]) < CornerReach) index = (index + 1) % corners.Count;
            if (m_PlayerNode != null && pathtargets.Length > 0 && pathtargets[0].IsAlive())
            {
                DrawRoute(m_PlayerNode.Position, pathtargets[0].Transform.Position);
                pathLine!.ColorGradient = GradientColor;
            }
            yield return null;
        }
        pathTrail?.Stop();
    }
}
