using Pebblewick.Engine.Core;
using Pebblewick.Engine.Timeline;
using Pebblewick.Game.Core;
using CharacterController = Pebblewick.Game.Player.CharacterController;

namespace Pebblewick.Game.Mission;

/// <summary>Starts one cutscene, binding its "Player" and "Camera" outputs to the live player and camera first when asked.</summary>
public class TimelineController : Behaviour
{
    public const string PlayerStream = "Player";
    public const string CameraStream = "Camera";

    public bool SetPlayer;
    public TimelinePlayer? playableDirector;

    public void Play()
    {
        if (SetPlayer) PlayerSet();
        if (playableDirector != null) TimelineManager.Instance?.PlayFromTimelines(playableDirector);
    }

    /// <summary>Binds the outputs named "Player" and "Camera"; other outputs keep their authored bindings.</summary>
    public void PlayerSet()
    {
        var director = playableDirector;
        var outputs = director?.Timeline?.Outputs;
        if (director == null || outputs == null) return;
        for (int i = 0; i < outputs.Count; i++)
        {
            var output = outputs[i];
            if (output.StreamName == PlayerStream) director.SetBinding(output, PlayerCharacter());
            else if (output.StreamName == CameraStream) director.SetBinding(output, CameraManager.Instance?.CameraBrain);
        }
    }

    /// <summary>
    /// The character the "Player" output drives: the one a humanoid controller on the player
    /// object holds, else the player object's own animation controller (the robot moves with
    /// its own controller and carries no humanoid one).
    /// </summary>
    private static object? PlayerCharacter()
    {
        var player = GameManager.Instance?.Player;
        if (player == null || player.IsDestroyed) return null;
        var humanoid = player.GetComponent<CharacterController>();
        return humanoid?.m_Character ?? (object)player;
    }
}
