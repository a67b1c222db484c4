/*
 * Builds small scenes of balls, boxes and capsules, advances the physics by hand and checks the
 * contacts, ray hits and positions that come out. xUnit makes a new instance for each test case,
 * so the constructor and Dispose put the static engine, physics and layer state back around it.
 * Ball and Floor add objects to the fresh scene, Step advances the physics on it, and a ContactLog
 * on an object under test records what its callbacks were told. A test that moves a collider by
 * hand first takes a step at the starting place, because a sweep needs a former position to run
 * from.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Platform;

/// <summary>Records the contacts its object hears of.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Point is the first contact point, or the zero vector when the contact has none; Points holds
    /// the count, which tells those two cases apart.
    /// </summary>
    public readonly List<(string Kind, GameObject Other, Vector3 Point, int Points)> Events = new();

    /// <summary>
    /// Takes the values out of the contact during the call and does not keep the Contact itself, so
    /// a test can read them after later steps.
    /// </summary>
    public override void OnContactBegin(Contact contact) =>
        Events.Add(("begin", contact.Other, contact.Points.Count > 0 ? contact.Points[0] : default, contact.Points.Count));

    public override void OnContactPersist(Contact contact) =>
        Events.Add(("persist", contact.Other, contact.Points.Count > 0 ? contact.Points[0] : default, contact.Points.Count));

    /// <summary>
    /// Joins the kinds in order of arrival, such as "begin,persist,persist", so one comparison
    /// checks number and order together.
    /// </summary>
    public string Kinds => string.Join(",", Events.Select(e => e.Kind));
}

public class PhysicsTests : IDisposable
{
    private readonly Scene scene;

    /// <summary>
    /// The resets come before the scene is made, so it starts on clean static state; objects made
    /// later with a plain constructor land in this scene, which is the one Step advances.
    /// </summary>
    public PhysicsTests()
    {
        Engine.Reset();
        Physics.Reset();
        PhysicsLayers.Reset();
        scene = World.NewEmptyScene("PhysicsTest");
    }

    /// <summary>
    /// The layer table is static, so a pair ignored by one test would stay ignored in the next
    /// without this reset.
    /// </summary>
    public void Dispose()
    {
        PhysicsLayers.Reset();
        Engine.Reset();
    }

    /// <summary>
    /// Makes a sphere collider without a Rigidbody; a test that wants gravity or pushing adds the
    /// body itself. With a parent the ball becomes part of that parent's root, which decides
    /// whether two parts can touch.
    /// </summary>
    private static GameObject Ball(string name, Vector3 at, float radius = 0.1f, GameObject? parent = null)
    {
        var o = parent == null ? new GameObject(name) : parent.CreateChild(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    private static GameObject Floor(float top = 0f)
    {
        var floor = new GameObject("Floor");
        // The box is 1 thick, so its centre lies half a unit under the wanted surface: top 0 gives
        // a centre at -0.5 and a box from -1 to 0.
        floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        return floor;
    }

    /// <summary>
    /// Calls the physics directly and not Engine.Step, so no end-of-frame work runs between two
    /// steps and dt reaches the physics unscaled by the test.
    /// </summary>
    private void Step(float dt = 1 / 60f) => Physics.Step(scene, dt);

    [Fact]
    public void ContactBeginsOnceThenPersistsWhileTouchingAndBeginsAgainAfterParting()
    {
        // Both radii are 0.1, so the balls touch below a distance of 0.2: at 1 there is a gap of
        // 0.8, at 0.15 an overlap of 0.05.
        var a = Ball("A", new Vector3(0, 0, 0));
        var b = Ball("B", new Vector3(1, 0, 0));
        var log = a.AddComponent<ContactLog>();

        Step();
        Assert.Empty(log.Events);

        b.Transform.Position = new Vector3(0.15f, 0, 0);
        Step();
        Step();
        Step();
        Assert.Equal("begin,persist,persist", log.Kinds);

        // Parting adds no entry of its own; the count stays at the three from before, and the end
        // of the contact shows in the next touch being a begin again.
        b.Transform.Position = new Vector3(1, 0, 0);
        Step();
        Assert.Equal(3, log.Events.Count);

        b.Transform.Position = new Vector3(0.15f, 0, 0);
        Step();
        Assert.Equal("begin,persist,persist,begin", log.Kinds);
    }

    [Fact]
    public void EveryComponentOfBothPartiesHearsWithTheOtherPartyAndAPointBetweenThem()
    {
        var a = Ball("A", Vector3.Zero);
        var b = Ball("B", new Vector3(0.15f, 0, 0));
        // Two logs sit on the same object to show that the call goes to both components and does
        // not stop at the first.
        var a1 = a.AddComponent<ContactLog>();
        var a2 = a.AddComponent<ContactLog>();
        var b1 = b.AddComponent<ContactLog>();

        Step();

        Assert.Single(a1.Events);
        Assert.Single(a2.Events);
        Assert.Same(b, a1.Events[0].Other);
        Assert.Same(a, b1.Events[0].Other);
        Assert.Equal(1, a1.Events[0].Points);
        // The surfaces overlap between x 0.05 and 0.1: the point lies halfway.
        Assert.Equal(0.075f, a1.Events[0].Point.X, 3);
        // Compared without a tolerance: both parties are given the very same point, not one
        // computed from each side.
        Assert.Equal(a1.Events[0].Point, b1.Events[0].Point);
    }

    [Fact]
    public void PartsOfOneRootNeverTouchButPartsOfTwoRootsDo()
    {
        var boxer = new GameObject("Boxer");
        // Head and glove are 0.1 apart with radii adding up to 0.2, so they do overlap; the shared
        // root Boxer is what keeps them from touching.
        var head = Ball("Head", Vector3.Zero, 0.1f, boxer);
        var glove = Ball("hand.L", new Vector3(0.1f, 0, 0), 0.1f, boxer);
        var log = head.AddComponent<ContactLog>();
        Step();
        Assert.Empty(log.Events);

        // The new hand overlaps the head by the same 0.1 from the other side, and the root is the
        // one thing that differs, so the single event must come from it.
        var other = new GameObject("Other");
        Ball("hand.R", new Vector3(-0.1f, 0, 0), 0.1f, other);
        Step();
        Assert.Single(log.Events);
        Assert.Equal("hand.R", log.Events[0].Other.Name);
        Assert.NotSame(glove, log.Events[0].Other);
    }

    [Fact]
    public void TheWallLayerAnswersRayCastsButTouchesNothing()
    {
        var wall = new GameObject("Wall") { Layer = PhysicsLayers.Wall };
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 0.01f, 2);
        var wallLog = wall.AddComponent<ContactLog>();
        // The ball's centre lies inside the thin wall, so the two would touch if the layer took
        // part in contacts.
        var ball = Ball("Ball", Vector3.Zero);
        var ballLog = ball.AddComponent<ContactLog>();

        Step();

        Assert.Empty(wallLog.Events);
        Assert.Empty(ballLog.Events);
        // The ray runs down at x and z 0.5, clear of the ball of radius 0.1. The wall is 0.01
        // thick, so its upper face is at 0.005 and the distance is 5 - 0.005 = 4.995.
        var hits = Physics.RaycastAll(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY);
        Assert.Equal("Wall", hits[0].GameObject.Name);
        Assert.Equal(4.995f, hits[0].Distance, 3);
    }

    [Fact]
    public void IgnoredLayerPairsDoNotTouch()
    {
        // A is 0.1 away from both B and C, so it overlaps them equally. B on layer 4 is ignored,
        // while C on A's own layer 3 still touches: ignoring a pair leaves contacts within a layer
        // alone.
        PhysicsLayers.IgnoreCollision(3, 4);
        var a = Ball("A", Vector3.Zero);
        a.Layer = 3;
        var b = Ball("B", new Vector3(0.1f, 0, 0));
        b.Layer = 4;
        var c = Ball("C", new Vector3(-0.1f, 0, 0));
        c.Layer = 3;
        var log = a.AddComponent<ContactLog>();

        Step();

        Assert.Single(log.Events);
        Assert.Same(c, log.Events[0].Other);
    }

    [Fact]
    public void ADisabledColliderLeavesTheContactAndBeginsAgainWhenEnabled()
    {
        // Nothing moves here; the contact is broken once by switching off the collider and once by
        // deactivating the whole object. No two touching steps follow one another, so the log
        // holds three begins and no persist.
        var a = Ball("A", Vector3.Zero);
        var b = Ball("B", new Vector3(0.1f, 0, 0));
        var log = a.AddComponent<ContactLog>();
        Step();
        b.Need<SphereCollider>().Enabled = false;
        Step();
        Step();
        b.Need<SphereCollider>().Enabled = true;
        Step();
        b.SetActive(false);
        Step();
        b.SetActive(true);
        Step();
        Assert.Equal("begin,begin,begin", log.Kinds);
    }

    [Fact]
    public void RayCastReturnsEveryHitNearestFirstAndSkipsWhatHoldsTheOrigin()
    {
        Ball("Far", new Vector3(0, 0, 5));
        var mid = new GameObject("Mid");
        mid.Transform.Position = new Vector3(0, 0, 3);
        var cap = mid.AddComponent<CapsuleCollider>();
        // The capsule lies across the ray, so the ray meets its side at 3 - 0.2 = 2.8; lying along
        // the ray, its end would answer at 2.5.
        cap.Radius = 0.2f; cap.Height = 1f; cap.Direction = 0;
        var near = new GameObject("Near");
        near.Transform.Position = new Vector3(0, 0, 1);
        near.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        // This sphere holds the ray's origin and must be missing from the hits, while Aside is
        // simply out of the ray's way.
        Ball("Around", Vector3.Zero, 0.3f);
        Ball("Aside", new Vector3(2, 0, 2));

        // The direction has length 2 on purpose: distances still come out in world units, so Far
        // is hit at 5 - 0.1 = 4.9 and not at half of that.
        var hits = Physics.RaycastAll(Vector3.Zero, new Vector3(0, 0, 2));

        Assert.Equal(new[] { "Near", "Mid", "Far" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal(0.75f, hits[0].Distance, 4);
        Assert.Equal(2.8f, hits[1].Distance, 4);
        Assert.Equal(4.9f, hits[2].Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);
        Assert.Equal(new Vector3(0, 0, 0.75f), hits[0].Point);
        // With a limit of 3 the hits at 0.75 and 2.8 stay and the one at 4.9 falls away.
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 3f).Count);
    }

    [Fact]
    public void RayCastMaskSeesOnlyTheNamedLayers()
    {
        var wall = Ball("Wall", new Vector3(0, 0, 2));
        wall.Layer = PhysicsLayers.Wall;
        Ball("Body", new Vector3(0, 0, 1));

        // The mask has one bit for each layer. Body is nearer to the origin but its layer's bit is
        // not set, so it neither shows up nor hides the wall behind it.
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10f, 1 << PhysicsLayers.Wall);

        Assert.Equal("Wall", Assert.Single(hits).GameObject.Name);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1 / 30f)]
    [InlineData(1 / 60f)]
    public void AFastGloveCannotPassAHeadBetweenTwoFrames(float dt)
    {
        // A glove at 12 units per second crosses the head from one side to the other within a single frame of 0.1 s.
        var enemy = new GameObject("Enemy");
        // The radii add up to 0.195. At 1/30 s the glove stands at -0.6, -0.2, 0.2 and 0.6, never
        // nearer than 0.2, so testing the resting places alone would miss the head, just as at 0.1
        // s.
        var head = Ball("Head", new Vector3(0, 1.5f, 0), 0.12f, enemy);
        var log = head.AddComponent<ContactLog>();
        var player = new GameObject("Player");
        var glove = Ball("hand.L", new Vector3(-0.6f, 1.5f, 0), 0.075f, player);

        // Records the glove's starting place; the next step sweeps from there.
        Step(dt);
        // Gives 1, 3 or 6 frames for the three values of dt. Rounding matters, as a quotient a
        // hair under 3 would lose a frame if it were cut off.
        int frames = (int)MathF.Round(0.1f / dt);
        for (int i = 0; i < frames; i++)
        {
            glove.Transform.Position += new Vector3(12f * dt, 0, 0);
            Step(dt);
        }

        Assert.Equal(0.6f, glove.Transform.Position.X, 1);
        // Filters on begin, so persist entries are allowed, but a second begin during the same
        // pass would fail the test.
        var begin = Assert.Single(log.Events, e => e.Kind == "begin");
        Assert.Same(glove, begin.Other);
        // Coming from the left, the glove first touches with its centre near -0.195, so the point
        // has to lie on the head's left side and not where the glove ended.
        Assert.True(begin.Point.X < 0f, "the contact is where the glove came in");
    }

    [Fact]
    public void AThinCapsuleSwungFastStillTouches()
    {
        var enemy = new GameObject("Enemy");
        var chest = new GameObject("Chest");
        chest.Transform.SetParent(enemy.Transform);
        chest.Transform.Position = new Vector3(0, 1.2f, 0);
        var cc = chest.AddComponent<CapsuleCollider>();
        cc.Radius = 0.13f; cc.Height = 0.4f; cc.Direction = 0;
        var log = chest.AddComponent<ContactLog>();
        // The forearm has no parent and so belongs to another root than the chest; under the same
        // root the two could not touch.
        var arm = new GameObject("forearm.R");
        arm.Transform.Position = new Vector3(0, 1.2f, -0.7f);
        var fa = arm.AddComponent<CapsuleCollider>();
        fa.Radius = 0.03f; fa.Height = 0.3f; fa.Direction = 1;
        Step(0.1f);
        // Moves 1.4 along z in one step, from one side of the chest to the other. The radii add up
        // to 0.16, so neither end of the move is near a touch.
        arm.Transform.Position = new Vector3(0, 1.2f, 0.7f);
        Step(0.1f);
        Assert.Equal("begin", log.Kinds);
    }

    [Fact]
    public void APlacedColliderIsNotSweptAcrossTheScene()
    {
        var a = Ball("A", Vector3.Zero);
        var log = a.AddComponent<ContactLog>();
        var b = Ball("B", new Vector3(-5, 0, 0));
        Step();
        // The straight line from -5 to 5 runs through A, yet a jump of 10 units in one step counts
        // as placing the object, unlike the moves of 1.2 and 1.4 that other tests expect to be
        // swept.
        b.Transform.Position = new Vector3(5, 0, 0);
        Step();
        Assert.Empty(log.Events);
    }

    [Fact]
    public void ADroppedBallFallsBouncesAndSettlesOnTheFloor()
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0, 2, 0), 0.1f);
        var rb = ball.AddComponent<Rigidbody>();
        ball.Need<SphereCollider>().Bounciness = 0.5f;
        var log = ball.AddComponent<ContactLog>();

        bool roseAgain = false;
        // The drop height is the first value of last, so the comparison holds from the first step
        // on.
        float lowest = float.MaxValue, last = 2f;
        for (int i = 0; i < 300; i++)
        {
            Step();
            float y = ball.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            // A rise counts after the first contact, and by more than 0.0001, so that small jitter
            // at rest is not taken for a bounce.
            if (log.Events.Count > 0 && y > last + 1e-4f) roseAgain = true;
            last = y;
        }

        Assert.True(roseAgain, "the ball bounces");
        // Resting height equals the radius 0.1, which leaves 0.01 of sinking allowed at the
        // hardest impact.
        Assert.True(lowest > 0.09f, "the ball never sinks into the floor");
        Assert.Equal(0.1f, ball.Transform.Position.Y, 2);
        Assert.True(rb.Velocity.Length() < 0.05f, "the ball comes to rest");
        Assert.Equal("begin", log.Events[0].Kind);
        // The settled ball still holds its contact: the last of the 300 steps reports persist, not
        // silence or a new begin.
        Assert.Equal("persist", log.Events[^1].Kind);
    }

    [Fact]
    public void AFastFallingBodyDoesNotTunnelThroughAThinFloor()
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 0.02f, 4);
        var ball = Ball("Ball", new Vector3(0, 1, 0), 0.05f);
        var rb = ball.AddComponent<Rigidbody>();
        // At 30 units per second a step of 0.1 s covers 3 units, while the floor is 0.02 thick and
        // 1 below the ball, so the first step alone would carry it through without a sweep.
        rb.Velocity = new Vector3(0, -30, 0);
        for (int i = 0; i < 20; i++) Step(0.1f);
        Assert.True(ball.Transform.Position.Y > 0f);
    }

    [Fact]
    public void BodiesRestOnKinematicPropsAndColliderWithoutBodies()
    {
        var prop = new GameObject("Barrel");
        prop.Transform.Position = new Vector3(0, 0.5f, 0);
        var cap = prop.AddComponent<CapsuleCollider>();
        // The height takes in the round ends: centre 0.5 plus half of 1 puts the top at 1.0, and a
        // ball of radius 0.1 comes to rest at 1.1.
        cap.Radius = 0.3f; cap.Height = 1f;
        prop.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = Ball("Ball", new Vector3(0, 2, 0), 0.1f);
        ball.AddComponent<Rigidbody>();

        for (int i = 0; i < 240; i++) Step();

        // Exact equality, because a kinematic body must not give way at all under gravity or the
        // ball's weight.
        Assert.Equal(new Vector3(0, 0.5f, 0), prop.Transform.Position);
        Assert.Equal(1.1f, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void AMovingKinematicColliderKnocksADynamicBodyAway()
    {
        var ball = Ball("Ball", new Vector3(0, 1, 0), 0.1f);
        var rb = ball.AddComponent<Rigidbody>();
        // Without gravity the ball stays at the fist's height, and its sideways speed can come
        // from the blow alone.
        rb.UseGravity = false;
        // The fist has no Rigidbody; moving its transform between steps is what gives it a speed,
        // here 0.1 in 1/60 s or 6 units per second.
        var fist = Ball("Fist", new Vector3(-0.5f, 1, 0), 0.08f);
        Step();
        for (int i = 0; i < 6; i++) { fist.Transform.Position += new Vector3(0.1f, 0, 0); Step(); }
        Assert.True(rb.Velocity.X > 1f);
        // The fist ends at x 0.1, past the ball's starting place, so the ball must have been
        // pushed ahead and not passed through.
        Assert.True(ball.Transform.Position.X > fist.Transform.Position.X);
    }

    [Fact]
    public void TwoDynamicBodiesPushEachOtherApart()
    {
        // The balls start 0.1 apart and need 0.2 to be clear; the check leaves 0.001 for what the
        // solver may not resolve.
        var a = Ball("A", new Vector3(0, 1, 0), 0.1f);
        var b = Ball("B", new Vector3(0.1f, 1, 0), 0.1f);
        a.AddComponent<Rigidbody>().UseGravity = false;
        b.AddComponent<Rigidbody>().UseGravity = false;
        for (int i = 0; i < 10; i++) Step();
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) >= 0.199f);
    }

    [Fact]
    public void AKinematicBodyIsNotMovedByThePhysics()
    {
        var ball = Ball("Ball", new Vector3(0, 2, 0));
        var rb = ball.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        for (int i = 0; i < 30; i++) Step();
        Assert.Equal(new Vector3(0, 2, 0), ball.Transform.Position);
        // The same body is set free, which shows that the flag held it and not a missing collider
        // or mass; half a second of falling must take it down by more than 1 unit.
        rb.IsKinematic = false;
        for (int i = 0; i < 30; i++) Step();
        Assert.True(ball.Transform.Position.Y < 1f);
    }

    [Fact]
    public void CollidersFollowTheBonesTheySitOn()
    {
        // The sphere's centre is the hand's -0.25 plus its own offset of -0.05, so it hangs at y
        // -0.3, 0.6 away from the target. Both the bone's rotation and the offset must go into its
        // place for it to reach 0.3.
        var arm = new GameObject("Arm");
        var hand = arm.CreateChild("hand.R");
        hand.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var sc = hand.AddComponent<SphereCollider>();
        sc.Radius = 0.05f;
        sc.Center = new Vector3(0, -0.05f, 0);
        var target = Ball("Target", new Vector3(0, 0.3f, 0), 0.05f);
        var log = target.AddComponent<ContactLog>();
        Step();
        Assert.Empty(log.Events);
        // Raising the arm upside down brings the hand's sphere (0.3 above the shoulder) onto the target.
        arm.Transform.Rotation = MathUtil.Euler(0, 0, 180);
        Step();
        Assert.Single(log.Events);
    }

    [Fact]
    public void ADestroyedObjectDuringACallbackIsNotCalledAnyMore()
    {
        // The test depends on A being told first: B would otherwise have logged its begin before A
        // destroyed it.
        var a = Ball("A", Vector3.Zero);
        var b = Ball("B", new Vector3(0.1f, 0, 0));
        a.AddComponent<DestroyOther>();
        var bLog = b.AddComponent<ContactLog>();
        Step();
        Assert.Empty(bLog.Events);
    }

    internal sealed class DestroyOther : Component
    {
        /// <summary>
        /// Destroying marks the object at once but takes it out of the scene at the end of the
        /// frame, so the running step still meets it and has to heed the mark.
        /// </summary>
        public override void OnContactBegin(Contact contact) => GameObject.Destroy(contact.Other);
    }

    [Fact]
    public void TheStepAllocatesNothingOnceWarm()
    {
        Floor();
        var boxer = new GameObject("Boxer");
        // Neighbouring parts overlap inside one root, which must not count, while the second row
        // lies 0.05 higher and overlaps the first, so many contacts persist through the measured
        // steps.
        for (int i = 0; i < 20; i++) Ball("Part" + i, new Vector3(i * 0.05f, 1, 0), 0.05f, boxer);
        var other = new GameObject("Other");
        for (int i = 0; i < 20; i++) Ball("Part" + i, new Vector3(i * 0.05f, 1.05f, 0), 0.05f, other).AddComponent<ContactLog>();
        var ball = Ball("Ball", new Vector3(0, 3, 0.5f), 0.1f);
        ball.AddComponent<Rigidbody>();
        // Lets the ball land and settle and the physics' buffers grow to their full size before
        // anything is measured.
        for (int i = 0; i < 200; i++) Step();
        // The logs allocate on every call; switch them off and measure the step itself.
        foreach (var log in scene.All<ContactLog>()) log.Enabled = false;
        // Walks over a copy, since destroying a component changes the set that the query reads
        // from.
        foreach (var log in scene.All<ContactLog>().ToList()) Scene.DestroyComponent(log);
        // Takes in the removal of the logs outside the measured windows.
        Step();
        // A step that allocates does so in every window; a one-off of the runtime's (a method moved to optimised code
        // under a loaded machine) lands in one window only, so the steady state is the cleanest of three.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            // Counts this thread's allocations alone, so work on other threads does not disturb
            // the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Step();
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            // One clean window is enough to pass; the failure below is reached after three that
            // allocated.
            if (windows[w] == 0) return;
        }
        Assert.Fail($"every window of 50 steps allocated: {string.Join(", ", windows)} bytes");
    }

    [Fact]
    public void ARayCastIntoAGivenListAllocatesNothingOnceWarm()
    {
        // The touch handling casts one ray every frame a finger is held.
        for (int i = 0; i < 4; i++) Ball("B" + i, new Vector3(0, 0, 1 + i), 0.3f);
        var hits = new List<RaycastHit>();
        // The first call grows the list and compiles the code, so it stays out of the measurement.
        Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, hits);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, hits);
        // Must come before the name check below, whose query allocates by itself.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // After eleven calls into the same list there are four hits and not 44, so a call replaces
        // the old content.
        Assert.Equal(new[] { "B0", "B1", "B2", "B3" }, hits.Select(h => h.GameObject.Name));
    }

    /// <summary>
    /// A negative separation is the depth of the overlap, a positive one the gap. Two spheres at
    /// 0.15 give 0.15 - 0.2 = -0.05; a sphere at the cube's centre gives -(0.5 + 0.1) = -0.6, the
    /// way out through a face plus its radius.
    /// </summary>
    [Theory]
    // sphere vs sphere, sphere vs capsule side, capsule vs capsule crossed, sphere on box face, sphere inside box, box on box
    [InlineData("s0.1", 0, 0, 0, "s0.1", 0.15f, 0, 0, -0.05f)]
    [InlineData("s0.1", 0, 0.5f, 0, "c0.1", 0, 0, 0, 0.1f)]
    [InlineData("c0.1", 0, 0, 0, "cx0.1", 0, 0, 0.15f, -0.05f)]
    [InlineData("s0.1", 0, 0.65f, 0, "b1", 0, 0, 0, 0.05f)]
    [InlineData("s0.1", 0, 0.45f, 0, "b1", 0, 0, 0, -0.15f)]
    [InlineData("s0.1", 0, 0, 0, "b1", 0, 0, 0, -0.6f)]
    [InlineData("b1", 0, 0.9f, 0, "b1", 0.2f, 0, 0, -0.1f)]
    [InlineData("b1", 0, 1.5f, 0, "b1", 0, 0, 0, 0.5f)]
    [InlineData("cx0.1", 0, 0.55f, 0, "b1", 0, 0, 0, -0.05f)]
    [InlineData("cx0.1", 0, 0.45f, 0, "b1", 0, 0, 0, -0.15f)]
    [InlineData("c0.1", 1.7f, 0, 0, "b1", 0, 0, 0, 1.1f)]
    public void SeparationOfShapePairs(string sa, float ax, float ay, float az, string sb, float bx, float by, float bz, float expected)
    {
        var a = MakeShape(sa, new Vector3(ax, ay, az));
        var b = MakeShape(sb, new Vector3(bx, by, bz));
        float sep = ShapeTests.Separation(a, b, out var n, out _);
        Assert.Equal(expected, sep, 3);
        // Swapping the shapes must keep the separation and turn the normal round. The sphere at
        // the cube's centre is the hard row: six faces are equally near, and both orders have to
        // pick the same one.
        float back = ShapeTests.Separation(b, a, out var n2, out _);
        Assert.Equal(expected, back, 3);
        Assert.True(Vector3.Distance(n, -n2) < 1e-3f);
        Assert.Equal(1f, n.Length(), 3);
    }

    // "s0.1": sphere of radius 0.1; "c0.1": upright capsule, radius 0.1, segment 0.4; "cx": the same along x; "b1": unit cube.
    private static WorldShape MakeShape(string code, Vector3 at)
    {
        // The two-letter code is tested first, because cutting one letter off "cx0.1" would leave
        // "x0.1", which does not parse. A box gets radius 0, and the digit in its code is not
        // read.
        float r = code.StartsWith("cx") ? float.Parse(code[2..]) : code[0] != 'b' ? float.Parse(code[1..]) : 0f;
        // The guarded arm for "cx" has to stand before the plain 'c'. Capsules are given by the
        // centres of their round ends, 0.2 to either side, so the whole length is 0.4 + 2 * 0.1 =
        // 0.6; the box takes half sizes.
        return code[0] switch
        {
            's' => WorldShape.Round(at, at, r),
            'c' when code[1] == 'x' => WorldShape.Round(at - new Vector3(0.2f, 0, 0), at + new Vector3(0.2f, 0, 0), r),
            'c' => WorldShape.Round(at - new Vector3(0, 0.2f, 0), at + new Vector3(0, 0.2f, 0), r),
            _ => WorldShape.Box(at, Quaternion.Identity, new Vector3(0.5f, 0.5f, 0.5f)),
        };
    }
}
