/*
 * Ties a name and a loaded flag to a list of root objects, where adding or removing a root also
 * updates that root's own link back to its scene.
 */
namespace Tolvo.Engine;

/// <summary>A loaded scene: a name and the root objects it holds.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    internal Scene(string name) => this.name = name;

    public string name { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => roots.Count;

    /// <summary>
    /// Returns a copy, so callers can add or remove roots while looping over it.
    /// </summary>
    public GameObject[] GetRootGameObjects() => [.. roots];

    internal void AddRoot(GameObject root)
    {
        root.rootScene = this;
        root.isTemplateRoot = false;
        roots.Add(root);
    }

    internal void RemoveRoot(GameObject root)
    {
        roots.Remove(root);
        root.rootScene = null;
    }

    public override string ToString() => name;
}
