using System.Numerics;
using Project.Art;
using Tolvo.Engine;

namespace Project.Scenes;

/// <summary>The main camera over a felt table, shared by every scene that lays cards on felt.</summary>
internal static class FeltView
{
    /// <summary>A camera showing <paramref name="size"/> world units above and below <paramref name="y"/>, and felt filling its view.</summary>
    public static void Build(float size, float y = 0)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, y, -10);
        var lens = camera.AddComponent<Camera>();
        lens.orthographicSize = size;
        lens.backgroundColor = new Color(0.04f, 0.3f, 0.16f);

        var felt = new GameObject("Felt");
        felt.transform.position = new Vector3(0, y, 10);
        var feltScale = size * 2 / (TableArt.Felt.Height / TableArt.Felt.PixelsPerUnit);
        felt.transform.localScale = new Vector3(feltScale, feltScale, 1);
        felt.AddComponent<SpriteRenderer>().sprite = TableArt.Felt;
    }
}
