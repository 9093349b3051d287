using Raylib_cs;
using EngineTexture = CatCup.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace CatCup.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures. Pixels made in code are uploaded as they are (their rows run
/// bottom to top, as texture coordinates do) and again when their version moves; textures by key are
/// loaded once from "assets/textures/KEY.png" (or "assets/KEY" when the key names a file) and flipped to
/// the same row order. A key that resolves to nothing logs one warning and draws white.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly string _assetsFolder;
    private readonly Dictionary<EngineTexture, Entry> _byTexture = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, uint> _byKey = new(StringComparer.Ordinal);
    private readonly List<uint> _owned = [];

    public TextureCache(string assetsFolder)
    {
        _assetsFolder = assetsFolder;
        WhiteId = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Raylib's 1x1 white texture: plain colours draw with it.</summary>
    public uint WhiteId { get; }

    public uint Resolve(EngineTexture? texture)
    {
        if (texture is null)
        {
            return WhiteId;
        }

        if (texture.pixels is null)
        {
            return Resolve(texture.key);
        }

        if (_byTexture.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.version)
            {
                fixed (byte* p = texture.pixels)
                {
                    Rlgl.UpdateTexture(entry.Id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, p);
                }

                _byTexture[texture] = entry with { Version = texture.version };
            }

            return entry.Id;
        }

        uint id;
        fixed (byte* p = texture.pixels)
        {
            id = Rlgl.LoadTexture(p, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        Filter(id);
        _owned.Add(id);
        _byTexture[texture] = new Entry(id, texture.version);
        return id;
    }

    public uint Resolve(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return WhiteId;
        }

        if (_byKey.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var id = WhiteId;
        var path = Find(key);
        if (path is null)
        {
            Log.Warning($"Texture \"{key}\" is not in {_assetsFolder}; drawing it white.");
        }
        else
        {
            var image = Raylib.LoadImage(path);
            if (image.Data == null)
            {
                Log.Warning($"Texture \"{path}\" could not be read; drawing it white.");
            }
            else
            {
                Raylib.ImageFlipVertical(ref image);
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                id = texture.Id;
                Filter(id);
                _owned.Add(id);
            }
        }

        _byKey[key] = id;
        return id;
    }

    public void Dispose()
    {
        foreach (var id in _owned)
        {
            Rlgl.UnloadTexture(id);
        }

        _owned.Clear();
        _byKey.Clear();
        _byTexture.Clear();
    }

    private static void Filter(uint id)
    {
        var t = new RlTexture { Id = id };
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
    }

    private string? Find(string key)
    {
        // Keys are asset names, never paths out of the assets folder.
        if (key.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(key))
        {
            return null;
        }

        var direct = Path.Combine(_assetsFolder, key);
        if (Path.HasExtension(key) && File.Exists(direct))
        {
            return direct;
        }

        var png = Path.Combine(_assetsFolder, "textures", key + ".png");
        return File.Exists(png) ? png : null;
    }

    private readonly record struct Entry(uint Id, int Version);
}
