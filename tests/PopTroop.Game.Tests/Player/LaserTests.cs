using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Player;

public class LaserTests
{
    private static Cannon Laser(CannonRig rig, int damage, float interval = 0.5f)
    {
        var look = CannonRig.CannonLook(new Vector2(0f, -6f));
        look.Blast = true;
        look.YBlastOffset = 1f;
        look.Laser = new CannonTemplateData.LaserLook();
        return rig.Cannon(CannonRig.Card(interval, bullets: 4, laser: true, laserDamage: damage), look);
    }

    [Fact]
    public void A_pulse_hurts_every_living_bubble_on_its_line_once_and_clones_no_bullet()
    {
        using var rig = new CannonRig();
        var cannon = Laser(rig, damage: 2);
        // The second target is 0.3 off the line but has a radius of 0.4, so the line still crosses
        // it. The one at 9.5 lies wholly above the view's top edge at 8.
        var onLine = new[] { CannonRig.Target(new Vector2(0f, -2f), 5), CannonRig.Target(new Vector2(0.3f, 2f), 5), CannonRig.Target(new Vector2(0f, 6f), 5) };
        var beside = CannonRig.Target(new Vector2(2f, 0f), 5);
        var spent = CannonRig.Target(new Vector2(0f, 4f), 0);
        var aboveScreen = CannonRig.Target(new Vector2(0f, 9.5f), 5);
        rig.Host.Step();

        // Twenty frames are a third of a second, less than the 0.5 s interval, so only the first
        // call pulses.
        for (var f = 0; f < 20; f++)
        {
            cannon.Shoot();
            rig.Host.Step();
        }

        Assert.All(onLine, t => Assert.Equal([2], t.Hits));
        Assert.Empty(beside.Hits);
        Assert.Empty(spent.Hits);
        Assert.Empty(aboveScreen.Hits);
        Assert.Equal(0, rig.BulletsHolder.Transform.ChildCount);
        Assert.True(cannon.Visual!.BeamOn);

        // Makes the next pulse due; fever then doubles the damage from 2 to 4.
        rig.Host.StepSeconds(0.5f);
        cannon.StartFever(2f);
        cannon.Shoot();
        Assert.All(onLine, t => Assert.Equal([2, 4], t.Hits));

        cannon.StopShoot();
        Assert.False(cannon.Visual.BeamOn);
    }
}
