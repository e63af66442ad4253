/*
 * Builds the copies behind GameObject.Instantiate in two passes, under a template root that
 * belongs to no scene. CopyTree first makes the objects and components and records each source
 * with its counterpart in a map. CopyFields then passes field values through Remap, which needs
 * the finished map because a field may refer to something later in the tree. Last, Copy moves the
 * result under its parent or into a scene and tells the lifecycle. The map belongs to one call;
 * FieldCache is shared by all.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Tolvo.Engine;

/// <summary>
/// Deep copies of object hierarchies. Every object and component under the original is copied;
/// public fields and fields marked <see cref="SerializeFieldAttribute"/> are carried over, and any
/// reference to an object or component inside the copied hierarchy (also inside arrays, lists,
/// events and delegates) points at its copy. References outside it are kept as they are.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Static, so games on different threads share it; hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Copy(GameObject original, Transform? parent, Vector3? worldPosition, bool keepLocal) =>
        Copy(original, parent, worldPosition, keepLocal, out _);

    /// <summary>
    /// Hands back the map so that Instantiate&lt;T&gt; can look up the counterpart of the component
    /// it was given. An original whose destruction is only pending is still copied.
    /// </summary>
    public static GameObject Copy(
        GameObject original,
        Transform? parent,
        Vector3? worldPosition,
        bool keepLocal,
        out Dictionary<object, object> map)
    {
        // A template left unset in a scene's set-up is a mistake of the scene, not of the caller's data:
        // the frame loop logs this and carries on with the next step.
        if (original is null || original.destroyed)
        {
            throw new ArgumentNullException(nameof(original), "The template to copy is missing or was destroyed.");
        }

        var game = Game.Current;
        // Keys are compared by identity, so a component type that overrides Equals cannot merge
        // two entries.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var template = GameObject.CreateTemplate(original.name);
        CopyTree(original, template, map);
        // Transforms are left out: their position and scale are set by hand, and their parent must
        // stay the one given by the new tree.
        var copies = map.Where(p => p.Key is Component && p.Key is not Transform).ToList();
        // A lambda cannot capture an out parameter, so it captures this local.
        var references = map;
        var remapper = new Func<object?, object?>(v => Remap(v, references));
        foreach (var (source, target) in copies)
        {
            CopyFields((Component)source, (Component)target, remapper);
        }

        template.transform.localPosition = original.transform.localPosition;
        template.transform.localScale = original.transform.localScale;

        // Sets only the flag: under a template root activeInHierarchy is false before and after,
        // so no lifecycle call follows.
        template.SetActive(original.activeSelf);

        // Move the finished copy into place; this is where it comes alive.
        template.transform.Detach();
        if (parent is not null)
        {
            template.transform.AttachTo(parent);
        }
        else
        {
            game.Scenes.TargetSceneForNewObjects.AddRoot(template);
        }

        // Must follow the attachment, since the setter works out the local position from the
        // parent. With a parent at x = 10 and scale 2, a world x of 14 gives a local x of (14 -
        // 10) / 2 = 2.
        if (worldPosition is { } at)
        {
            template.transform.position = at;
        }
        else if (!keepLocal)
        {
            template.transform.position = original.transform.position;
        }

        // Runs once all fields and the position are set, and before the lifecycle hears of the
        // copy.
        foreach (var (source, target) in copies)
        {
            ((Component)target).OnCopied((Component)source);
        }

        game.Lifecycle.OnReparented(template, wasActive: false);
        return template;
    }

    private static void CopyTree(GameObject source, GameObject target, Dictionary<object, object> map)
    {
        map[source] = target;
        map[source.transform] = target.transform;
        target.name = source.name;
        target.tag = source.tag;
        foreach (var component in source.components)
        {
            if (component is Transform || component.destroyed)
            {
                continue;
            }

            // Needs a public parameterless constructor. The enabled flag is copied by hand because
            // FieldsOf stops before Component.
            var copy = (Component)Activator.CreateInstance(component.GetType())!;
            copy.enabled = component.enabled;
            map[component] = copy;
            target.AddComponent(copy);
        }

        foreach (var child in source.transform.children)
        {
            if (child.gameObject.destroyed)
            {
                continue;
            }

            var childCopy = new GameObject(child.gameObject.name, target.transform);
            childCopy.transform.localPosition = child.localPosition;
            childCopy.transform.localScale = child.localScale;
            CopyTree(child.gameObject, childCopy, map);
            childCopy.SetActive(child.gameObject.activeSelf);
        }
    }

    private static void CopyFields(Component source, Component target, Func<object?, object?> remap)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            field.SetValue(target, remap(field.GetValue(source)));
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits private fields of its bases, so each level is read
        // separately.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var copied = field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
                // Fields that are skipped, readonly ones included, keep what the copy's own
                // constructor gave them.
                if (copied && !field.IsDefined(typeof(NonSerializedAttribute)) && !field.IsInitOnly)
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    });

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                // A reference outside the copied tree has no entry and is returned unchanged.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case ICopyable copyable:
                return copyable.CopyFor(v => Remap(v, map));
            case Delegate function:
                return RemapDelegate(function, map);
            // Elements are remapped in turn, so nested arrays are copied too. The map does not
            // record arrays or lists: two fields sharing one array get separate copies.
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(Remap(array.GetValue(i), map), i);
                    }

                    return copy;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // The count is only the initial capacity; the list starts empty.
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, map));
                    }

                    return copy;
                }

            default:
                // Other class instances, such as a dictionary, are shared by original and copy,
                // and references inside them are not remapped.
                return value;
        }
    }

    private static Delegate RemapDelegate(Delegate function, Dictionary<object, object> map)
    {
        var parts = function.GetInvocationList();
        var remapped = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            // Handlers are rebound one by one: one on a copied component moves to its counterpart,
            // while static ones and those on outside objects or closures stay as they are. Combine
            // keeps their order.
            remapped[i] = part.Target is not null && map.TryGetValue(part.Target, out var target)
                ? Delegate.CreateDelegate(part.GetType(), target, part.Method)
                : part;
        }

        return Delegate.Combine(remapped)!;
    }
}
