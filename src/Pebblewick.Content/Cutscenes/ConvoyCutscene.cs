using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Timeline;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// A convoy of three enemy vehicles enters the City from the north edge and drives down the
/// player's street, braking to a halt in a line ahead of the player. Shots: high and wide at the
/// city's edge as they come in, tracking alongside the middle vehicle, then from behind the
/// player as they pull up. A dusky grade on the road, a cold threatening one at the stop.
/// </summary>
public static class ConvoyCutscene
{
    public const string Name = "Cutscene Convoy";
    public const float Duration = 13f;
    public const int Vehicles = 3;
    /// <summary>Metres between vehicles in the column.</summary>
    public const float Spacing = 10f;
    /// <summary>Just outside the City's north edge.</summary>
    public const float EntryZ = 150f;

    public static Vector3 PlayerMark => GameplayScene.StartPosition;

    /// <summary>Where the lead vehicle stops; the others stop behind it.</summary>
    public static Vector3 StopMark => PlayerMark + new Vector3(2.5f, 0f, 20f);

    public static CutsceneStage Build(GameplayBuild b)
    {
        var s = new CutsceneStage(Name, Duration, b.Cinematics?.Grading);
        var cars = new TimelineHandler[Vehicles];
        for (int i = 0; i < Vehicles; i++)
        {
            var stop = StopMark + new Vector3(0f, 0f, Spacing * i);
            cars[i] = CutsceneCast.EnemyVehicle("Convoy Vehicle " + (i + 1), stop, 180f);
            // Not in the City until the convoy drives in.
            cars[i].SceneObject.SetActive(false);
            var track = s.Hand(cars[i], "Convoy Vehicle " + (i + 1));
            float offset = Spacing * i;
            var entry = new Vector3(stop.X, 0f, EntryZ + offset);
            track.AddPoses(0f, Duration, new PoseKeysClip()
                .Key(0f, entry, 180f)
                .Key(8.6f, new Vector3(stop.X, 0f, stop.Z + 14f), 180f)
                .Key(10.4f, stop, 180f));
        }
        var lead = cars[0].m_Character!.Transform;
        var middle = cars[1].m_Character!.Transform;

        s.Shot("City edge", 0f, 3.6f, new Vector3(StopMark.X - 6f, 7f, 78f), middle, new Vector3(0f, 0.8f, 0f), 55f);
        var track1 = s.Shot("Alongside", 3.6f, 4f, Vector3.Zero, middle, new Vector3(0f, 0.8f, 0f), 56f);
        track1.Follow = middle;
        track1.FollowOffset = new Vector3(5.5f, 1.6f, 1.5f);
        track1.FollowSpace = FollowSpace.Target;
        s.Shot("Behind the player", 7.6f, Duration - 7.6f, PlayerMark + new Vector3(-2.2f, 2.3f, -5.5f), lead, new Vector3(0f, 1f, 0f), 46f, blendIn: 0.4f);

        s.Grade(0f, 7.6f, CutsceneLooks.Dusk());
        s.Grade(7.6f, Duration - 7.6f - 0.4f, CutsceneLooks.Threat());

        s.PlayerTrack.AddState(0f, 0.5f, "Grounded");
        s.PlayerTrack.AddPoses(0f, Duration - 0.3f, new PoseKeysClip().Key(0f, PlayerMark, 0f));
        return s;
    }
}
