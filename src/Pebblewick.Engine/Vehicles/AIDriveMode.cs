namespace Pebblewick.Engine.Vehicles;

/// <summary>What a <see cref="CarAIDriver"/> drives toward; the numbers are the ones its int setter takes.</summary>
public enum AIDriveMode
{
    FollowWaypoints = 0,
    ChaseTarget = 1,
}
