/*
 * Takes a single Weapon1 through holding, release, flight, contact and expiry without an opponent
 * throwing it. HeldWeapon builds a new ring and a weapon with its physics switched off;
 * ReleasedWeapon then calls SetAnimation and SetRotation to start the flight. The tests advance
 * the game with Step and watch the weapon's position, power and age, and its dummy, a separate
 * marker object that has to disappear with it.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;
using static Korvel.Tests.Game.OpponentFixture;

namespace Korvel.Tests.Game;

public class WeaponTests
{
    private static readonly Vector3 ReleasePoint = new(0.2f, 1.3f, 0.9f);

    private static Weapon1 HeldWeapon()
    {
        NewRing();
        var pc = Spawner();
        var item = pc.CreateWeapon(1);
        item.Transform.Position = ReleasePoint;
        var weapon = item.Need<Weapon1>();
        // Kinematic, weightless and with its collider off, the weapon stays at ReleasePoint until
        // its own code moves it.
        weapon.rb.IsKinematic = true;
        weapon.rb.UseGravity = false;
        weapon.sc.Enabled = false;
        return weapon;
    }

    private static Weapon1 ReleasedWeapon()
    {
        var weapon = HeldWeapon();
        weapon.SetAnimation(true);
        weapon.SetRotation(Vector3.Zero);
        return weapon;
    }

    private static Vector3 Aim => Global.Player.head.Transform.Position + new Vector3(0, 0.02f, 0);

    [Fact]
    public void ItFliesStraightAtTheHeadAtSixUnitsASecondLosingAFifthPerSecond()
    {
        var weapon = ReleasedWeapon();
        Assert.Equal(6f, weapon.power);
        var dir = Vector3.Normalize(Aim - ReleasePoint);
        float expected = 0, power = 6;
        for (int k = 1; k <= 150; k++)
        {
            var before = weapon.Position;
            Step();
            // The speed drops before the distance is added, so the first step already covers (6 -
            // 0.2 * Dt) * Dt.
            power -= 0.2f * Dt;
            expected += power * Dt;
            var moved = weapon.Position - before;
            Assert.Equal(power * Dt, moved.Length(), 4);
            Assert.True(Vector3.Dot(Vector3.Normalize(moved), dir) > 0.9999f);
        }
        // 150 steps make 2.5 seconds, which leaves a speed of 5.5.
        Assert.Equal(6f - 0.2f * 2.5f, weapon.power, 3);
        Assert.Equal(expected, Vector3.Distance(ReleasePoint, weapon.Position), 3);

        // Past the aim point it keeps to the same line.
        Assert.True(Vector3.Dot(weapon.Position - Aim, dir) > 0);
    }

    [Fact]
    public void ItLivesThreeSecondsCountedFromReleaseAndTakesItsMarkerWithIt()
    {
        var weapon = HeldWeapon();
        // 24 steps are 0.4 seconds: the age also runs while the weapon is held, so the release has
        // to set it back to 0.
        Step(24);
        Assert.InRange(weapon.lifeTime, 0.39f, 0.41f);
        weapon.SetAnimation(true);
        weapon.SetRotation(Vector3.Zero);
        Assert.Equal(0f, weapon.lifeTime);
        var dummy = weapon.dummy;
        // 180 steps are exactly the three seconds and the weapon still exists; the two further
        // steps carry it over the limit.
        Step(180);
        Assert.False(weapon.IsDestroyed);
        Step(2);
        Assert.True(weapon.IsDestroyed);
        Assert.True(dummy.IsDestroyed);
    }

    [Fact]
    public void NothingMovesOrAgesOutsideTheFightStep()
    {
        var weapon = ReleasedWeapon();
        Global.GameStatus.step = 1000;
        // 300 steps are five seconds, longer than the weapon's life in a fight, so its survival
        // shows that the age stands still.
        Step(300);
        Assert.Equal(ReleasePoint, weapon.Position);
        Assert.Equal(0f, weapon.lifeTime);
        Assert.False(weapon.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstTouchOfAnythingButTheThrowerDropsIt(bool persist)
    {
        var weapon = ReleasedWeapon();
        var thrower = new GameObject("hand.R") { Tag = "Enemy" };
        var ropes = new GameObject("Rope");
        var none = Array.Empty<Vector3>();
        Step(3);
        // Either callback may report the first touch, so both must ignore the thrower and both
        // must drop the weapon on the rope.
        if (persist) weapon.OnContactPersist(new Contact(thrower, weapon.sc, null, none));
        else weapon.OnContactBegin(new Contact(thrower, weapon.sc, null, none));
        Assert.True(weapon.isAnimation);
        Assert.False(weapon.rb.UseGravity);

        if (persist) weapon.OnContactPersist(new Contact(ropes, weapon.sc, null, none));
        else weapon.OnContactBegin(new Contact(ropes, weapon.sc, null, none));
        Assert.False(weapon.isAnimation);
        Assert.True(weapon.rb.UseGravity);
        // Read after the drop: from here on the marker must stay put, although gravity now acts on
        // the weapon.
        var marker = weapon.dummy.Transform.Position;
        Step(5);
        Assert.Equal(marker, weapon.dummy.Transform.Position);
    }

    [Fact]
    public void AnObjectDestroyedInFlightLeavesNoMarkerBehind()
    {
        var weapon = ReleasedWeapon();
        Step(10);
        var dummy = weapon.dummy;
        GameObject.Destroy(weapon.GameObject);
        Step();
        Assert.True(dummy.IsDestroyed);
    }
}
