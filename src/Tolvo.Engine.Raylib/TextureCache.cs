using Raylib_cs;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Rendering;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// One texture per sprite, uploaded on first draw with premultiplied alpha and mipmaps (cards are
/// drawn far smaller than they are rasterised; trilinear filtering keeps them smooth). Sprites
/// that a frame draws for the first time are rasterised and mipmapped together on all cores.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> missing = [];
    private MipChain?[] prepared = [];

    public int Count => textures.Count;

    /// <summary>Makes textures for the sprites this list draws for the first time.</summary>
    public void Prepare(ReadOnlySpan<DrawCommand> commands)
    {
        missing.Clear();
        foreach (ref readonly var command in commands)
        {
            if (command.Kind == DrawKind.Sprite && command.Sprite is { HasPixels: true } sprite
                && !textures.ContainsKey(sprite) && !missing.Contains(sprite))
            {
                missing.Add(sprite);
            }
        }

        if (missing.Count > 0)
        {
            UploadMissing();
        }
    }

    /// <summary>Apart from <see cref="Prepare"/> so that the lambda's closure is only made when there is work.</summary>
    private void UploadMissing()
    {
        if (prepared.Length < missing.Count)
        {
            prepared = new MipChain?[missing.Count];
        }

        var chains = prepared;
        var sprites = missing;
        Parallel.For(0, sprites.Count, i => chains[i] = sprites[i].Pixels is { } pixels ? MipChain.From(pixels) : null);
        for (var i = 0; i < sprites.Count; i++)
        {
            textures[sprites[i]] = Upload(chains[i]);
            chains[i] = null;
        }
    }

    /// <summary>The sprite's texture; false for a sprite without pixels.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (!textures.TryGetValue(sprite, out texture))
        {
            if (!sprite.HasPixels)
            {
                return false;
            }

            texture = Upload(sprite.Pixels is { } pixels ? MipChain.From(pixels) : null);
            textures[sprite] = texture;
        }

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

    private static Texture2D Upload(MipChain? chain)
    {
        if (chain is null)
        {
            return default;
        }

        Texture2D texture;
        fixed (byte* data = chain.Data)
        {
            var image = new Image
            {
                Data = data,
                Width = chain.Width,
                Height = chain.Height,
                Mipmaps = chain.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        if (!Raylib_cs.Raylib.IsTextureValid(texture))
        {
            return default;
        }

        Raylib_cs.Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
