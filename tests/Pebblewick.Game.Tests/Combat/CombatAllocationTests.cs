using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;

namespace Pebblewick.Game.Tests.Combat;

public class CombatAllocationTests
{
    /// <summary>
    /// Frames with 50 enemy bolts in flight and 10 robots pausing, charging or stunned behind
    /// shields whose auras pulse allocate nothing once warmed up.
    /// </summary>
    [Fact]
    public void BoltsInFlightAndGunnersAllocateNothing()
    {
        using var w = new CombatWorld();
        for (int i = 0; i < 10; i++)
        {
            var r = w.Robot(new Vector3(-20f + 4f * i, 0f, 15f), g =>
            {
                g.NextAttackTime = (i % 3) switch { 0 => 1e6f, 1 => -1f, _ => 0.02f };
                g.RechargeTime = (i % 3) switch { 1 => 1e6f, _ => 0.04f };
                g.attackNo = i % 3 == 2 ? 1 : 3;
                g.UnconsiousTime = 1e6f;
            });
            r.Shield.AddComponent<SheildRange>(s => s.DamageLayer = CombatWorld.PlayerMask);
        }
        // The stunned ones fire their single shot first; then nothing fires while measuring.
        w.StepSeconds(1.5f);
        for (int i = 0; i < 50; i++) w.LooseBolt(new Vector3(i - 25f, 30f, -20f), new Vector3(i - 25f, 60f, 400f));
        w.Step(5);
        long allocated;
        using (var window = AllocationWindow.Start())
        {
            w.Step(40);
            allocated = window.Bytes;
        }
        Assert.Equal(0, allocated);
        Assert.Equal(50, w.Count("Bolt"));
    }
}
