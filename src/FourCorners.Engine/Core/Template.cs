using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// A named object factory ("create an object from a template"). The build function lays out the
/// object's hierarchy and components; instantiating runs the first phase at once and the second
/// phase before the object's first per-frame step.
/// </summary>
public sealed class Template
{
    private readonly Func<GameEngine, GameObject> build;

    public Template(string name, Func<GameEngine, GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = EngineContext.Current;
        GameObject root;
        using (engine.DeferAwakeScope())
        {
            root = build(engine);
            if (parent != null) root.transform.SetParent(parent);
            root.transform.position = position;
            root.transform.rotation = rotation;
        }
        engine.AwakeTree(root);
        return root;
    }

    public GameObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);

    public override string ToString() => $"Template({name})";
}
