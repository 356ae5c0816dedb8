using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// A template: code that assembles an object tree with its components and designer values.
/// Awake and OnEnable of the whole tree run after the builder returns, so they see the values.
/// </summary>
public class Prefab
{
    public string name { get; }
    private readonly Action<GameObject> build;

    public Prefab(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>Runs a builder with activation held back until it returns (for objects built in place).</summary>
    public static T Build<T>(Func<T> builder)
    {
        GameLoop.BeginBuild();
        try { return builder(); }
        finally { GameLoop.EndBuild(); }
    }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(Vector3.Zero, Quaternion.Identity, parent, false);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(position, rotation, parent, true);

    private GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool worldPose)
    {
        GameLoop.BeginBuild();
        GameObject root;
        try
        {
            root = new GameObject(name, parent);
            build(root);
            if (worldPose) root.transform.SetPositionAndRotation(position, rotation);
        }
        finally { GameLoop.EndBuild(); }
        return root;
    }

    public override string ToString() => $"Prefab({name})";
}
