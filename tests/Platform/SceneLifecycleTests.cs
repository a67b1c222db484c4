/*
 * Runs scenes through their life: loading and reloading, timed calls, copies of templates and
 * destruction. Probe is the witness: its callbacks write to a static log and count, which the
 * tests read to see what ran and in what order. Because these are static, the constructor clears
 * them before each test. Engine.Step plays one frame, and a requested load or a removal takes
 * effect within it, so tests look at the state both before and after a step.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Platform;

/// <summary>Records what happens to it, and can call itself later.</summary>
public class Probe : Component
{
    /// <summary>
    /// Shared by the probes, so calls on different objects land in one order, and still readable
    /// after their scene is gone.
    /// </summary>
    public static readonly List<string> Log = new();
    public static int Calls;
    public string label = "";
    // Set by the test before the component runs.
    public GameObject target = null!;
    /// <summary>
    /// Together with target, parts and list this covers the kinds of reference a copy must
    /// redirect: component, object, array and list.
    /// </summary>
    public Probe peer = null!;
    public GameObject?[] parts = null!;
    public List<GameObject> list = null!;
    public GameObject template = null!;

    /// <summary>
    /// The second entry follows the copy's own "create" line, because Instantiate runs the copy's
    /// OnCreate before it returns.
    /// </summary>
    public override void OnCreate()
    {
        Log.Add("create " + label);
        if (template != null) { GameObject.Instantiate(template); Log.Add("created copy in " + label); }
    }

    public override void OnDestroyed() => Log.Add("destroy " + label);

    public void Later() { Calls++; Log.Add("later " + label); }
}

public class SceneLifecycleTests
{
    public SceneLifecycleTests()
    {
        // Resets first and clears the log afterwards, so that anything probes write during the
        // reset is dropped too.
        GameReset.All();
        Probe.Log.Clear();
        Probe.Calls = 0;
    }

    [Fact]
    public void AReloadKeepsTheRecordsAndEndsTheOldSceneWithItsTimedCalls()
    {
        // The builder runs again at the reload and makes new objects, which is why two probes are
        // found at the end.
        World.RegisterScene("Fixture", () =>
        {
            var a = new GameObject("a");
            a.AddComponent<Probe>().label = "a";
            a.CreateChild("a child").AddComponent<Probe>().label = "child";
        });
        var first = World.LoadNow("Fixture");
        // A copy, since the scene's own list is empty once it is unloaded.
        var oldObjects = first.Objects.ToList();
        var probe = first.All<Probe>()[0];
        // Due at 0.5 s, while the old scene ends with the second frame; the 60 frames at the end
        // go well past that time and would show a call that outlived its scene.
        probe.Invoke(nameof(Probe.Later), 0.5f);
        // Values that a fresh start would not hold by chance, so finding them after the reload
        // means they were kept.
        Global.GameStatus.level = 3;
        Global.Player.rightAP = 21;

        Engine.Step(1f / 60f);
        World.LoadScene("Fixture");
        // The load waits for the end of the frame.
        Assert.Same(first, World.Active);
        Engine.Step(1f / 60f);
        Assert.NotSame(first, World.Active);

        Assert.True(first.IsUnloaded);
        Assert.All(oldObjects, o => Assert.True(o.IsDestroyed));
        Assert.Empty(first.Objects);
        Assert.Contains("destroy a", Probe.Log);
        Assert.Contains("destroy child", Probe.Log);
        Assert.Equal(0, first.Timers.Count);
        Assert.Equal((3, 21), (Global.GameStatus.level, Global.Player.rightAP));

        for (int i = 0; i < 60; i++) Engine.Step(1f / 60f);
        Assert.Equal(0, Probe.Calls);
        Assert.Equal(2, World.Active!.All<Probe>().Count);
    }

    [Fact]
    public void ATimedCallRunsAfterItsScaledDelayAndEndsWithItsComponent()
    {
        World.NewEmptyScene();
        var keep = new GameObject("keep").AddComponent<Probe>();
        var gone = new GameObject("gone").AddComponent<Probe>();
        Time.TimeScale = 0.5f;
        keep.Invoke(nameof(Probe.Later), 0.25f);
        gone.Invoke(nameof(Probe.Later), 0.25f);
        GameObject.Destroy(gone.GameObject);
        // 0.25 scaled seconds at half speed take about 30 frames.
        for (int i = 0; i < 28; i++) Engine.Step(1f / 60f);
        Assert.Equal(0, Probe.Calls);
        for (int i = 0; i < 4; i++) Engine.Step(1f / 60f);
        // Both probes had a call due at the same moment, so a count of one shows that the
        // destroyed one's was dropped.
        Assert.Equal(1, Probe.Calls);
        Assert.True(gone.GameObject.IsDestroyed);
        Assert.DoesNotContain(gone.GameObject, World.Active!.Objects);
    }

    [Fact]
    public void CallsDueInOneFrameRunEarliestFirstTiesInScheduleOrderAndCancellingTouchesOnlyItsOwn()
    {
        World.NewEmptyScene();
        Probe Make(string label)
        {
            var p = new GameObject(label).AddComponent<Probe>();
            p.label = label;
            return p;
        }
        // Creation order differs from schedule order: b is scheduled before a with the same delay
        // and must run first, so neither creation nor name decides a tie.
        var (a, b, c, d) = (Make("a"), Make("b"), Make("c"), Make("d"));
        // All of them fall due within the first frame.
        b.Invoke(nameof(Probe.Later), 0.01f);
        c.Invoke(nameof(Probe.Later), 0.005f);
        a.Invoke(nameof(Probe.Later), 0.01f);
        d.Invoke(nameof(Probe.Later), 0.005f);
        d.Invoke(nameof(Probe.Later), 0.01f);
        Assert.True(d.IsInvoking(nameof(Probe.Later)));
        // Without a name this drops both calls of d, and leaves c's, which has the same delay and
        // method.
        d.CancelInvoke();
        Assert.False(d.IsInvoking(nameof(Probe.Later)));
        Assert.True(a.IsInvoking(nameof(Probe.Later)));

        Engine.Step(1f / 60f);
        Assert.Equal(new[] { "later c", "later b", "later a" }, Probe.Log.Where(l => l.StartsWith("later")));
        Assert.Equal(0, World.Active!.Timers.Count);
    }

    [Fact]
    public void ATemplateCopyIsIndependentWithItsReferencesPointingIntoTheCopy()
    {
        World.NewEmptyScene();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("T");
        var child = template.CreateChild("child");
        var p = template.AddComponent<Probe>();
        var q = child.AddComponent<Probe>();
        p.label = "root";
        p.target = child;
        p.peer = q;
        // One reference into the template and one out of it: the first must point at the copy's
        // child, the second stay on the same outside object.
        p.parts = new[] { child, outside };
        p.list = new List<GameObject> { child };
        q.target = outside;
        template.Transform.Position = new Vector3(1, 2, 3);
        // A template is not part of any scene: nothing on it runs.
        Assert.Empty(Probe.Log);

        var copy = GameObject.Instantiate(template);
        var cp = copy.Need<Probe>();
        var cchild = copy.Part("child");
        Assert.NotSame(template, copy);
        Assert.Same(cchild, cp.target);
        Assert.Same(cchild.Need<Probe>(), cp.peer);
        Assert.Same(cchild, cp.parts[0]);
        Assert.Same(outside, cp.parts[1]);
        Assert.Same(cchild, cp.list[0]);
        Assert.Same(outside, cchild.Need<Probe>().target);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The parent's callback comes before the child's, whose label is empty. The root's label
        // shows that fields are filled in before OnCreate runs.
        Assert.Equal(new[] { "create root", "create " }, Probe.Log);

        // Changing the copy leaves the template alone.
        cp.parts[0] = null;
        // If the copy shared its list or array with the template, these changes would show up in p
        // as well.
        cp.list.Clear();
        copy.Transform.Position = Vector3.Zero;
        cchild.Name = "renamed";
        Assert.Same(child, p.parts[0]);
        Assert.Single(p.list);
        Assert.Equal(new Vector3(1, 2, 3), template.Transform.Position);
        Assert.Equal("child", child.Name);
        Assert.Same(child, p.target);
        Assert.False(template.IsDestroyed);
        Assert.DoesNotContain(template, World.Active!.Objects);
    }

    [Fact]
    public void ACopyMadeDuringACreationStepStartsBeforeTheRestOfTheScene()
    {
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<Probe>().label = "copy";
        World.RegisterScene("Order", () =>
        {
            var a = new GameObject("a").AddComponent<Probe>();
            a.label = "a";
            a.template = template;
            new GameObject("b").AddComponent<Probe>().label = "b";
        });
        World.LoadNow("Order");
        // The whole scene is built before the first OnCreate, so b already exists when the copy is
        // made, and yet the copy's callback goes ahead of b's.
        Assert.Equal(new[] { "create a", "create copy", "created copy in a", "create b" }, Probe.Log);
        Assert.Equal(3, World.Active!.All<Probe>().Count);
    }

    [Fact]
    public void DestructionIsAppliedAtTheEndOfTheFrame()
    {
        World.NewEmptyScene();
        var obj = new GameObject("x");
        obj.CreateChild("y").AddComponent<Probe>().label = "y";
        // Destroying works in two halves: the mark and OnDestroyed, for the child too, come at
        // once, while the objects stay listed until the step ends the frame.
        GameObject.Destroy(obj);
        Assert.True(obj.IsDestroyed);
        Assert.Contains(obj, World.Active!.Objects);
        Assert.Equal("destroy y", Probe.Log.Last());
        Engine.Step(1f / 60f);
        Assert.Empty(World.Active!.Objects);
        Assert.Empty(World.Active!.All<Probe>());
    }
}
