using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Enemies;

/// <summary>
/// Places the test enemies once the City and its navigation mesh are in (soldiers need ground
/// under their feet), and releases the vehicle wave at once.
/// </summary>
public sealed class EnemyTestDirector : Behaviour
{
    public EnemyTestContent Content = EnemyTestContent.All;
    public int RoamerCount = 5;
    public float PlayerHealthPoints = 100f;
    /// <summary>The orbit camera's height (0 low to 1 high) for the whole fight.</summary>
    public float CameraHeight = 0.95f;
    private bool _placed;

    public SpawnerLocations? Fight { get; private set; }

    public AIReferenceAssign? Wave { get; private set; }

    protected override void Update()
    {
        if (_placed || World.GetSystem<NavigationSystem>().Mesh == null) return;
        var player = GameManager.Instance?.Player;
        if (player == null) return;
        _placed = true;
        if (player.GetComponent<PlayerHealth>() == null)
            player.SceneObject.AddComponent<PlayerHealth>(h => h.health = PlayerHealthPoints);
        Place(player.Transform.Position);
        // A higher view, so soldiers on every side are in the picture.
        if (Content == EnemyTestContent.All)
        {
            var orbit = World.FindFirst<OrbitCamera>();
            if (orbit != null) orbit.YAxis.Value = CameraHeight;
        }
    }

    private void Place(Vector3 playerAt)
    {
        Fight = CityEnemies.Fight("EnemyTestFight");
        if ((Content & EnemyTestContent.Roamers) != 0) CityEnemies.Roamers(Fight, playerAt, RoamerCount, 17f, startAngle: -60f);
        if ((Content & EnemyTestContent.Patrol) != 0)
        {
            bool patrolOnly = Content == EnemyTestContent.Patrol;
            var near = patrolOnly ? EnemyTestScene.Places.FarCircuit : EnemyTestScene.Places.NearCircuit;
            var a = CityEnemies.Patroller(CityEnemies.Circuit("StreetPatrol", near), Fight);
            var b = CityEnemies.Patroller(CityEnemies.Circuit("CrossPatrol", EnemyTestScene.Places.CrossCircuit), Fight);
            // Shown walking: they notice the robot only when they all but touch it.
            if (patrolOnly)
            {
                a.GetComponent<DetectionAI>()!.radius = 2f;
                b.GetComponent<DetectionAI>()!.radius = 2f;
            }
        }
        if ((Content & EnemyTestContent.Turrets) != 0)
        {
            CityEnemies.Cannon("RooftopCannon", EnemyTestScene.Places.Rooftop);
            CityEnemies.StreetGun("StreetGun", EnemyTestScene.Places.StreetGun, interval: 0.75f);
        }
        if ((Content & EnemyTestContent.Wave) != 0)
        {
            Wave = CityEnemies.VehicleWave("VehicleWave", EnemyTestScene.Places.Garage, 180f, 3);
            Wave.SpawnCars();
        }
    }
}
