/*
 * Tests how a component's fields are copied when a template is instantiated, and how Invoke finds
 * methods by name. CopyFixture builds a template holding one field of each kind, instantiates it,
 * and hands both sides to a check from the FieldKinds table. The timed call tests schedule methods
 * on a live CodeFixture and read its Calls log to see which body ran. The last test emits a
 * component type at run time and expects both copying and scheduling to throw. World and Engine
 * state is shared, so the constructor resets it and each test opens an empty scene before making
 * objects.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Platform;

/// <summary>A base class whose private members only the code written for it can reach.</summary>
public class CodeBase : Component
{
    /// <summary>
    /// Declared private on the base, so a copy that walked only the members visible from
    /// CodeFixture would miss it. The property below lets the tests set and read it.
    /// </summary>
    private GameObject? baseChild;
    /// <summary>
    /// Base and derived methods write to the same log, so a test can tell which body ran, and how
    /// often, from the entries alone.
    /// </summary>
    public readonly List<string> Calls = new();

    public GameObject? BaseChild { get => baseChild; set => baseChild = value; }

    private void BaseSecret() => Calls.Add("base secret");
    protected virtual void Hook() => Calls.Add("base hook");
}

/// <summary>Something for the fixture to point at (the shared probe logs its creation, which other tests read).</summary>
public sealed class CodeLeaf : Component { }

/// <summary>One field of every kind a template copy treats differently.</summary>
public sealed class CodeFixture : CodeBase
{
    public CodeLeaf? inTree;
    public GameObject? outside;
    /// <summary>
    /// The declared element type is the base class, while CopyFixture stores a CodeLeaf array here,
    /// so the declared and runtime array types differ.
    /// </summary>
    public Component?[] parts = null!;
    public float[] weights = null!;
    public Vector3[] points = null!;
    public List<Transform> chain = null!;
    public List<GameObject>[] nested = null!;
    public Dictionary<string, GameObject> byName = null!;
    public Transform? none;

    private void Secret() => Calls.Add("secret");
    protected override void Hook() => Calls.Add("fixture hook");
    /// <summary>
    /// The only overload needs an argument, so a lookup for a method without parameters must not
    /// find it.
    /// </summary>
    private void Takes(int times) => Calls.Add("takes " + times);

    private sealed class Note { }
    // What it returns is a class nothing outside can name.
    private Note Jot() { Calls.Add("jot"); return new Note(); }
}

public class ComponentCodeTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the reset runs before each theory row
    /// too.
    /// </summary>
    public ComponentCodeTests() => GameReset.All();

    /// <summary>
    /// Child and CopyChild are the matching objects in the two trees. Outside belongs to neither,
    /// so template and copy should both point at that one object.
    /// </summary>
    public sealed record Copied(CodeFixture Template, CodeFixture Copy, GameObject Child, GameObject CopyChild, GameObject Outside);

    /// <summary>
    /// Most of the fields mix a target inside the template tree with one outside it, because a copy
    /// must redirect the first to its own child and leave the second alone. The field none stays
    /// unset to cover null.
    /// </summary>
    private static Copied CopyFixture()
    {
        World.NewEmptyScene();
        var outside = new GameObject("outside");
        var outsideCodeLeaf = outside.AddComponent<CodeLeaf>();
        var template = GameObject.CreateTemplate("T");
        var child = template.CreateChild("child");
        var childCodeLeaf = child.AddComponent<CodeLeaf>();
        var f = template.AddComponent<CodeFixture>();
        f.inTree = childCodeLeaf;
        f.outside = outside;
        // An array typed by its base class but made of probes: the copy keeps the array's own type.
        f.parts = new CodeLeaf?[] { childCodeLeaf, outsideCodeLeaf, null };
        f.weights = new[] { 0.25f, 0.5f };
        f.points = new[] { Vector3.One, Vector3.UnitY };
        f.chain = new List<Transform> { child.Transform, outside.Transform };
        f.nested = new[] { new List<GameObject> { child, outside } };
        f.byName = new Dictionary<string, GameObject> { ["child"] = child };
        f.BaseChild = child;
        // The fields must be filled before this call, since the checks compare what the copy
        // received from them.
        var copy = GameObject.Instantiate(template);
        return new Copied(f, copy.Need<CodeFixture>(), child, copy.Part("child"), outside);
    }

    /// <summary>
    /// Each row pairs a label with a check that runs later on a freshly built pair, so no row sees
    /// objects made for another.
    /// </summary>
    public static TheoryData<string, Action<Copied>> FieldKinds => new()
    {
        { "reference into the tree", c => Assert.Same(c.CopyChild.Need<CodeLeaf>(), c.Copy.inTree) },
        { "reference out of the tree", c => Assert.Same(c.Outside, c.Copy.outside) },
        { "null", c => Assert.Null(c.Copy.none) },
        { "private field of the base class", c => Assert.Same(c.CopyChild, c.Copy.BaseChild) },
        { "array of components", c =>
            {
                Assert.NotSame(c.Template.parts, c.Copy.parts);
                // IsType demands the exact runtime type, so an array rebuilt as Component[] from
                // the field's declaration would fail here.
                Assert.IsType<CodeLeaf?[]>(c.Copy.parts);
                Assert.Same(c.CopyChild.Need<CodeLeaf>(), c.Copy.parts[0]);
                Assert.Same(c.Outside.Need<CodeLeaf>(), c.Copy.parts[1]);
                Assert.Null(c.Copy.parts[2]);
            } },
        { "array of primitives", c =>
            {
                Assert.NotSame(c.Template.weights, c.Copy.weights);
                // Equal compares elements, and would also pass if both fields held one array. The
                // NotSame before it rules that out.
                Assert.Equal(c.Template.weights, c.Copy.weights);
            } },
        { "array of structs", c =>
            {
                Assert.NotSame(c.Template.points, c.Copy.points);
                Assert.Equal(c.Template.points, c.Copy.points);
            } },
        { "list", c =>
            {
                Assert.NotSame(c.Template.chain, c.Copy.chain);
                Assert.Equal(new[] { c.CopyChild.Transform, c.Outside.Transform }, c.Copy.chain);
            } },
        { "array of lists", c =>
            {
                // The inner list is what matters here: a new outer array around the template's own
                // list would fail this line.
                Assert.NotSame(c.Template.nested[0], c.Copy.nested[0]);
                Assert.Equal(new[] { c.CopyChild, c.Outside }, c.Copy.nested[0]);
            } },
        // Only arrays and lists are rebuilt; any other collection stays shared with the template.
        { "dictionary", c => Assert.Same(c.Template.byName, c.Copy.byName) },
    };

    [Theory]
    [MemberData(nameof(FieldKinds))]
    public void ACopyTreatsEachKindOfFieldAsItShould(string kind, Action<Copied> check)
    {
        // The label only identifies the row in the results; the check does the testing.
        Assert.NotEmpty(kind);
        var copied = CopyFixture();
        check(copied);
        // The template is left as it was.
        Assert.Same(copied.Child, copied.Template.BaseChild);
        Assert.Same(copied.Child.Need<CodeLeaf>(), copied.Template.parts[0]);
        Assert.Same(copied.Child.Transform, copied.Template.chain[0]);
    }

    [Theory]
    [InlineData("Secret", "secret")]
    [InlineData("BaseSecret", "base secret")]
    [InlineData("Hook", "fixture hook")]
    [InlineData("Jot", "jot")]
    public void ATimedCallReachesPrivateInheritedAndOverriddenMethodsByName(string name, string expected)
    {
        World.NewEmptyScene();
        var c = new GameObject("caller").AddComponent<CodeFixture>();
        // Six steps of 1/60 s make 0.1 s, twice the 0.05 s delay, so the call comes due inside the
        // loop with time left for an unwanted repeat to show up.
        c.Invoke(name, 0.05f);
        Assert.True(c.IsInvoking(name));
        for (int i = 0; i < 6; i++) Engine.Step(1f / 60f);
        // Exactly one entry is expected. For Hook it must be the override's text, so the call has
        // to dispatch virtually and not run the base body.
        Assert.Equal(new[] { expected }, c.Calls);
        Assert.False(c.IsInvoking(name));
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("Takes")] // only with a parameter
    [InlineData("secret")] // names are matched exactly
    public void ATimedCallOfAMethodThatIsNotThereFailsWhenScheduled(string name)
    {
        World.NewEmptyScene();
        var c = new GameObject("caller").AddComponent<CodeFixture>();
        // The error must come from Invoke itself and not a second later when the call would be
        // due. The timer count below shows that nothing was left scheduled.
        var fault = Assert.Throws<MissingMethodException>(() => c.Invoke(name, 1f));
        Assert.Contains(name, fault.Message);
        Assert.Equal(0, World.Active!.Timers.Count);
    }

    [Fact]
    public void AComponentClassTheBuildWroteNoCodeForFailsLoudlyInsteadOfCopyingWrong()
    {
        // Made while the tests run, so no code was written for it at build time.
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Unseen"), AssemblyBuilderAccess.RunAndCollect).DefineDynamicModule("Unseen");
        var builder = module.DefineType("UnseenComponent", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component));
        builder.DefineField("target", typeof(GameObject), FieldAttributes.Public);
        builder.DefineDefaultConstructor(MethodAttributes.Public);
        // The type exists only at run time, so the instance is made through reflection and added
        // with Attach instead of the generic AddComponent.
        var unseen = (Component)Activator.CreateInstance(builder.CreateType())!;

        World.NewEmptyScene();
        var template = GameObject.CreateTemplate("T");
        template.Attach(unseen);
        var copyFault = Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(template));
        Assert.Contains("UnseenComponent", copyFault.Message);
        Assert.Contains("Korvel.Generators", copyFault.Message);
        // The failed copy must leave no half-built object in the scene. The template is not listed
        // there either.
        Assert.Empty(World.Active!.Objects);

        var live = new GameObject("live");
        // A second instance is used because the first is already attached to the template.
        live.Attach((Component)Activator.CreateInstance(unseen.GetType())!);
        // Throws matches the exact type, so a MissingMethodException, the answer for a known class
        // without such a method, would not pass.
        Assert.Throws<InvalidOperationException>(() => live.Components[0].Invoke("Tick", 1f));
    }
}
