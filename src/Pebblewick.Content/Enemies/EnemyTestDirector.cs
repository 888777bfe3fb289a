using System.Numerics;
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
    }

    private void Place(Vector3 playerAt)
    {
        Fight = CityEnemies.Fight("EnemyTestFight");
        if ((Content & EnemyTestContent.Roamers) != 0) CityEnemies.Roamers(Fight, playerAt, RoamerCount, 17f, startAngle: -60f);
        if ((Content & EnemyTestContent.Patrol) != 0)
        {
            var near = Content == EnemyTestContent.Patrol ? EnemyTestScene.Places.FarCircuit : EnemyTestScene.Places.NearCircuit;
            CityEnemies.Patroller(CityEnemies.Circuit("StreetPatrol", near), Fight);
            CityEnemies.Patroller(CityEnemies.Circuit("CrossPatrol", EnemyTestScene.Places.CrossCircuit), Fight);
        }
        if ((Content & EnemyTestContent.Turrets) != 0)
        {
            CityEnemies.Cannon("RooftopCannon", EnemyTestScene.Places.Rooftop);
            CityEnemies.StreetGun("StreetGun", EnemyTestScene.Places.StreetGun);
        }
        if ((Content & EnemyTestContent.Wave) != 0)
        {
            Wave = CityEnemies.VehicleWave("VehicleWave", EnemyTestScene.Places.Garage, 180f, 3);
            Wave.SpawnCars();
        }
    }
}
