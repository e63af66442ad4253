using System.Numerics;

namespace Tolvo.Engine;

/// <summary>
/// Place of an object: a parent, ordered children, a local position and a local scale.
/// World position is the parent's world position plus the local position scaled by the
/// parent's world scale (there is no rotation).
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = [];

    [field: SerializeField]
    public Vector3 localPosition { get; set; }

    [field: SerializeField]
    public Vector3 localScale { get; set; } = Vector3.One;

    public Transform? parent { get; private set; }

    public int childCount => children.Count;

    public Transform Root
    {
        get
        {
            var node = this;
            while (node.parent is not null)
            {
                node = node.parent;
            }

            return node;
        }
    }

    /// <summary>The product of the local scales from the root down to this object.</summary>
    public Vector3 lossyScale => parent is null ? localScale : parent.lossyScale * localScale;

    public Vector3 position
    {
        get => parent is null ? localPosition : parent.position + (parent.lossyScale * localPosition);
        set => localPosition = parent is null ? value : SafeDivide(value - parent.position, parent.lossyScale);
    }

    internal override bool HasUpdate => false;

    public Transform GetChild(int index) => children[index];

    /// <summary>The direct child with this name; a path "a/b" walks down one name per step.</summary>
    public Transform? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.children.Find(c => c.gameObject.name == part && !c.gameObject.destroyed);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.children.Add(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.children.Insert(0, this);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var node = this; node is not null; node = node.parent)
        {
            if (node == other)
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the root of its scene).
    /// With <paramref name="worldPositionStays"/> the world position and scale are kept;
    /// otherwise the local position and scale are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot make {gameObject.name} a child of its own descendant {newParent.gameObject.name}.");
            return;
        }

        var worldPosition = position;
        var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.scene;
        var wasTemplate = gameObject.isTemplate;

        Detach();
        if (newParent is null)
        {
            var scene = wasTemplate ? null : oldScene ?? gameObject.game.Scenes.TargetSceneForNewObjects;
            if (scene is null)
            {
                gameObject.isTemplateRoot = true;
            }
            else
            {
                scene.AddRoot(gameObject);
            }
        }
        else
        {
            AttachTo(newParent);
        }

        if (worldPositionStays)
        {
            localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.lossyScale);
            position = worldPosition;
        }

        gameObject.game.Lifecycle.OnReparented(gameObject, wasActive);
    }

    internal void AttachTo(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
    }

    internal void Detach()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            gameObject.rootScene?.RemoveRoot(gameObject);
            gameObject.isTemplateRoot = false;
        }
    }

    private static Vector3 SafeDivide(Vector3 value, Vector3 by) => new(
        by.X == 0 ? 0 : value.X / by.X,
        by.Y == 0 ? 0 : value.Y / by.Y,
        by.Z == 0 ? 0 : value.Z / by.Z);
}
