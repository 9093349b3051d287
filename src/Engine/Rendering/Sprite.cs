using System.Numerics;

namespace CatCup.Engine;

/// <summary>
/// An image the backend uploads and draws: either a key the backend resolves to a file or texture it
/// loads, or pixels made in code (RGBA, 8 bits a channel, rows bottom to top).
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string key, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        this.key = key;
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
    }

    public Texture2D(string key, int width, int height, byte[] rgba)
        : this(key, width, height)
    {
        if (rgba.Length != this.width * this.height * 4)
        {
            throw new ArgumentException($"Texture \"{key}\" needs {this.width * this.height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        pixels = rgba;
    }

    public string key { get; }

    public int width { get; }

    public int height { get; }

    /// <summary>Pixels made in code, or null when the backend loads the texture by key.</summary>
    public byte[]? pixels { get; }

    /// <summary>Bumped by whoever changes <see cref="pixels"/> so the backend uploads them again.</summary>
    public int version { get; private set; }

    public void MarkPixelsChanged() => version++;

    public override string ToString() => key;
}

/// <summary>
/// A rectangle of a texture with the border that sliced drawing keeps unstretched.
/// Rect and border are in texture pixels; border is (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, string? name = null) =>
        new(name ?? texture.key, texture, new Rect(0f, 0f, texture.width, texture.height), border);

    public string name { get; set; }

    public Texture2D texture { get; }

    public Rect rect { get; }

    public Vector4 border { get; }

    public float pixelsPerUnit { get; }

    public override string ToString() => name;
}
