namespace Pebblewick.Content.Story;

/// <summary>The lines the characters speak, in the game's own voice: short, plain, and a reason to fight.</summary>
public static class Conversations
{
    /// <summary>The commander's briefing on the first level.</summary>
    public static readonly string[] Briefing =
    [
        "Rivet. Good, you're back on your feet.",
        "They came over the river at dawn. Soldiers, drones, armour. The east side has gone dark.",
        "Half the city is hiding in cellars, waiting for a sign that someone is still fighting.",
        "Give them one. Get to the plaza and light the beacon.",
    ];

    /// <summary>The engineer sends the robot off.</summary>
    public static readonly string[] SendOff =
    [
        "Cells are full, armour's patched. We'll hold this street.",
        "And Rivet? Come back in one piece. I'm out of spare parts.",
    ];

    public const string BeaconTask = "Reach the plaza and light the beacon.";
}
