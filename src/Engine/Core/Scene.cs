/*
 * Holds the root objects of each scene and switches between scenes. SceneManager keeps a
 * replaceable active scene and one persistent scene; a load destroys only the roots of the active
 * one, then runs the registered builder against a fresh Scene. Child objects are not listed here:
 * searches and walks start at the roots and descend through each Transform. Transform also calls
 * back into the root list when an object gains or loses its parent, so the list and the parent
 * links must change together.
 */
namespace Engine;

/// <summary>A set of root objects. One scene is active; a second, persistent one holds objects kept across loads.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public string Name { get; }
    public Runtime Runtime { get; }
    public bool IsLoaded { get; internal set; } = true;

    internal Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => Transform.RemoveFrom(_roots, go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>
    /// The index is clamped after the removal, so it counts positions among the other roots. With
    /// three roots, int.MaxValue clamps to 2 and puts the object last.
    /// </summary>
    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>Scenes are builders registered by name; loading one destroys the active scene's objects (except kept ones)
/// and runs the builder.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new();

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene's builder ran.</summary>
    public event Action<Scene>? SceneLoaded;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled", runtime);
        PersistentScene = new Scene("DontDestroyOnLoad", runtime);
    }

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        // An unknown name throws before anything is destroyed, leaving the active scene intact.
        if (!_builders.TryGetValue(name, out var builder))
            throw new KeyNotFoundException($"Scene '{name}' is not registered (known: {string.Join(", ", _builders.Keys)}).");
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray()) GameObject.Destroy(root);
        old.IsLoaded = false;
        // The new scene becomes active before the builder runs, so lookups made while building
        // search it. If the builder throws, it stays active and SceneLoaded is not raised.
        ActiveScene = new Scene(name, _runtime);
        _runtime.Clock.OnSceneLoaded();
        builder(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>
    /// Moves the whole tree containing the object, since only roots belong to a scene's list.
    /// </summary>
    internal void KeepAcrossLoads(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.Scene == PersistentScene) return;
        // Must precede SetSceneRecursive, which changes root.Scene; afterwards this would search
        // the persistent list and leave the old entry behind.
        root.Scene.RemoveRoot(root);
        root.transform.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    public GameObject? Find(string name)
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            foreach (var root in scene.RootObjects)
            {
                if (!root.activeInHierarchy) continue;
                if (root.name == name) return root;
                var found = FindIn(root.transform, name);
                if (found != null) return found.gameObject;
            }
        return null;
    }

    private static Transform? FindIn(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            // Checking activeSelf is enough, because the descent only passes through active
            // ancestors.
            if (!c.gameObject.activeSelf) continue;
            if (c.name == name) return c;
            var found = FindIn(c, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every object of both scenes, depth first in sibling order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var go in Walk(root.transform)) yield return go;
    }

    private static IEnumerable<GameObject> Walk(Transform t)
    {
        yield return t.gameObject;
        // The copy lets a caller add, remove or reorder children between yielded objects without
        // breaking the enumeration.
        foreach (var c in t.Children.ToArray())
            foreach (var go in Walk(c)) yield return go;
    }
}
