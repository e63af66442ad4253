using System.Runtime.CompilerServices;
using Raylib_cs;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// One texture per sprite, uploaded on first draw with premultiplied alpha and mipmaps (cards are
/// drawn far smaller than they are rasterised, and trilinear filtering keeps them smooth).
/// Sprites drawn for the first time in a frame are rasterised together on all cores.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> missing = [];

    public int Count => textures.Count;

    /// <summary>Rasterises, in parallel, the pixels of the sprites this list draws for the first time.</summary>
    public void Prepare(ReadOnlySpan<Rendering.DrawCommand> commands)
    {
        missing.Clear();
        foreach (ref readonly var command in commands)
        {
            if (command.Kind == Rendering.DrawKind.Sprite && command.Sprite is { HasPixels: true } sprite
                && !textures.ContainsKey(sprite) && !missing.Contains(sprite))
            {
                missing.Add(sprite);
            }
        }

        if (missing.Count > 1)
        {
            Parallel.ForEach(missing, static sprite => _ = sprite.Pixels);
        }

        foreach (var sprite in missing)
        {
            textures[sprite] = Upload(sprite.Pixels);
        }
    }

    /// <summary>The sprite's texture; false for a sprite without pixels.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (textures.TryGetValue(sprite, out texture))
        {
            return texture.Id != 0;
        }

        if (!sprite.HasPixels)
        {
            return false;
        }

        texture = Upload(sprite.Pixels);
        textures[sprite] = texture;
        return texture.Id != 0;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(texture);
            }
        }

        textures.Clear();
    }

    private static Texture2D Upload(Bitmap? bitmap)
    {
        if (bitmap is null)
        {
            return default;
        }

        var premultiplied = Premultiply(bitmap.Pixels);
        Texture2D texture;
        fixed (byte* data = premultiplied)
        {
            var image = new Image
            {
                Data = data,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        if (!Raylib_cs.Raylib.IsTextureValid(texture))
        {
            return default;
        }

        Raylib_cs.Raylib.GenTextureMipmaps(&texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Straight RGBA to premultiplied, so that filtering never pulls in the colour of transparent pixels.</summary>
    internal static byte[] Premultiply(byte[] pixels)
    {
        var result = GC.AllocateUninitializedArray<byte>(pixels.Length);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var alpha = pixels[i + 3];
            result[i] = Scale(pixels[i], alpha);
            result[i + 1] = Scale(pixels[i + 1], alpha);
            result[i + 2] = Scale(pixels[i + 2], alpha);
            result[i + 3] = alpha;
        }

        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Scale(byte value, byte alpha) => (byte)(((value * alpha) + 127) / 255);
}
