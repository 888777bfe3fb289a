using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Core;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Gameplay;

/// <summary>Keys 1 to 4 request bodies 0 to 3, like the HUD's body buttons; the shown body's key does nothing, as its button is disabled.</summary>
public sealed class BodyKeys : Behaviour
{
    private CharacterManager? _manager;

    protected override void Start() => _manager = GetComponent<CharacterManager>();

    protected override void Update()
    {
        var m = _manager;
        if (m == null) return;
        var input = GameManager.Instance?.InputManager;
        if (input != null && !input.CanControl) return;
        int count = Math.Min(4, m.m_Characters.Length);
        for (int i = 0; i < count; i++)
        {
            if (!Input.GetKeyDown(KeyCode.Alpha1 + i)) continue;
            if (i != m.imdexx) m.ChangeCharacter(i);
            return;
        }
    }
}
