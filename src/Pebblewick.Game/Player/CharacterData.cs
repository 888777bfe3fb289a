using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Player;

/// <summary>One switchable body of the player: its model, avatar and movement settings.</summary>
[Serializable]
public class CharacterData
{
    /// <summary>The body model, a child of the player object.</summary>
    public SceneObject? Character;
    /// <summary>Given to the player's animation controller while this body is shown; empty keeps the current one.</summary>
    public Avatar? m_Avatar;
    /// <summary>Copied to the controller's MoveSpeed.</summary>
    public float MovementSpeed = 2f;
    /// <summary>Copied to the controller's strafe yaw offset, degrees.</summary>
    public float StrafYOffSetRotation = 9f;
    /// <summary>Animation state played when the player dies in this body.</summary>
    public string DieAnimationName = "";
    /// <summary>Copied to the controller's Fly.</summary>
    public bool CanFly;
}
