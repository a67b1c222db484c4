namespace Korvel.Platform;

/// <summary>A named object in a scene or in a template: a transform, a tag, an active flag and its components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Makes an object in the scene being run (or built).</summary>
    public GameObject(string name = "GameObject") : this(name, World.Active) { }

    private GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        Scene?.Register(this);
    }

    /// <summary>Makes an object that belongs to no scene: a template for <see cref="Instantiate"/>. Nothing on it runs.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    /// <summary>Makes a child of this object, in the same scene or template, at local origin.</summary>
    public GameObject CreateChild(string name)
    {
        var child = new GameObject(name, Scene);
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    public string Name { get; set; }

    /// <summary>A free label such as "Enemy" or "Weapon"; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Collision layer (0 to 31).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that owns the object, or null for a template.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Scene == null;

    /// <summary>True once destroyed (the object leaves its scene at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value) => activeSelf = value;

    /// <summary>Adds a component. In a running scene its on-creation step runs at once; in a scene being built it runs when the build ends.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.Bind(this);
        components.Add(c);
        Scene?.RegisterComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(list);
        return list;
    }

    private void Collect<T>(List<T> list) where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.Collect(list);
    }

    /// <summary>The descendant at a slash-separated path, or null.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>The active object with this name in the running scene, or null.</summary>
    public static GameObject? FindByName(string name) => World.Active?.FindByName(name);

    /// <summary>Copies a template (or any object) with its children and components into the running scene and runs the copies' on-creation steps.</summary>
    public static GameObject Instantiate(GameObject original) => Instantiate(original, null);

    public static GameObject Instantiate(GameObject original, Transform? parent)
    {
        var scene = World.Active ?? throw new InvalidOperationException("No scene is running to instantiate into.");
        return scene.Copy(original, parent);
    }

    /// <summary>Destroys the object and its children at the end of the frame; its components stop at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Scene == null) { obj.IsDestroyed = true; return; }
        obj.Scene.Destroy(obj);
    }

    public override string ToString() => Name;
}
