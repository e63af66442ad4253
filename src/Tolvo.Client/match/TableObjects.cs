using System.Collections;
using System.Numerics;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>Making the table's loose objects and the deal's glide, shared by the match table and the tutorial.</summary>
public static class TableObjects
{
    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/> with its scale and tag; null without a template.</summary>
    public static GameObject? Make(GameObject? template, Vector3 position, Vector3 scale, string tag)
    {
        if (template is null)
        {
            return null;
        }

        var made = Component.Instantiate(template, position);
        made.transform.localScale = scale;
        made.tag = tag;
        return made;
    }

    /// <summary>
    /// Glides <paramref name="from"/> onto <paramref name="to"/>: the counter grows by the frame time
    /// over <paramref name="duration"/> and is divided by it again, so the glide lasts about
    /// <paramref name="duration"/>² seconds and its last step lands exactly on the target.
    /// </summary>
    public static IEnumerator Glide(Transform from, Transform to, float duration)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var counter = 0f;
        while (counter < duration)
        {
            counter += Time.deltaTime / duration;
            from.position = Vector3.Lerp(from.position, to.position, Math.Min(counter / duration, 1f));
            yield return null;
        }
    }
}
