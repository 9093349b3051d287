using CatCup.Engine.UI;
using Raylib_cs;

namespace CatCup.Engine.Desktop.Text;

/// <summary>
/// One loaded font: its glyph metrics, found by codepoint without marshalling strings, and two atlases of the same
/// glyphs. Text is drawn from 10 to 100 px; small text comes from the small atlas, so neither atlas is ever shrunk
/// much more than twice and neither needs mipmaps.
/// </summary>
internal sealed unsafe class RaylibFont : IGlyphMetrics
{
    private readonly Dictionary<int, int> _index = [];
    private readonly int _fallback;

    public RaylibFont(Font font, bool owned, Font? small = null)
    {
        Font = font;
        Small = small ?? font;
        Owned = owned;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            _index.TryAdd(font.Glyphs[i].Value, i);
        }

        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>The large atlas; its metrics lay text out at every size.</summary>
    public Font Font { get; }

    /// <summary>The small atlas, glyph for glyph in the order of <see cref="Font"/> (the same font when there is none).</summary>
    public Font Small { get; }

    /// <summary>False for Raylib's built-in font, which must not be unloaded.</summary>
    public bool Owned { get; }

    /// <summary>The em size the atlas was made at: Raylib sizes fonts by their line box.</summary>
    public float BaseSize => Font.BaseSize / TextLayout.LineHeightPerSize;

    /// <summary>The atlas to draw text of <paramref name="pixels"/> px on screen from.</summary>
    public Font AtlasFor(float pixels) => pixels < Small.BaseSize ? Small : Font;

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    public int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

    public float Advance(int codepoint)
    {
        var i = IndexOf(codepoint);
        var advance = Font.Glyphs[i].AdvanceX;
        return advance != 0 ? advance : Font.Recs[i].Width;
    }
}

/// <summary>
/// The interface fonts: DejaVu Sans regular and bold from the assets folder, with the Latin and Cyrillic
/// codepoints loaded explicitly. A missing file logs an error and falls back to Raylib's built-in font
/// (ASCII only), so text still shows. The glyphs are rasterised and packed (<see cref="Bake"/>) off the window's
/// thread while the window opens; only the upload needs the window.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const int AtlasSize = 64;

    /// <summary>The small atlas's line box: text drawn smaller than this comes from it.</summary>
    public const int SmallAtlasSize = 28;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    // Raylib's own padding for TrueType atlases: room for the bilinear filter at each glyph's edge.
    private const int GlyphPadding = 4;

    private readonly HashSet<string> _unknownKeys = [];

    /// <summary>Uploads fonts baked by <see cref="Bake"/>; on the window's thread, with the window open.</summary>
    public FontLibrary(BakedFonts baked)
    {
        Regular = Upload(baked.Regular, baked.RegularSmall, null);
        Bold = Upload(baked.Bold, baked.BoldSmall, Regular);
    }

    /// <summary>Rasterises and packs both fonts at both sizes in memory, from any thread.</summary>
    public static BakedFonts Bake(string fontsFolder)
    {
        var codepoints = Codepoints();
        var regular = Path.Combine(fontsFolder, RegularFile);
        var bold = Path.Combine(fontsFolder, BoldFile);
        return new BakedFonts(
            Bake(regular, codepoints, AtlasSize),
            Bake(regular, codepoints, SmallAtlasSize),
            Bake(bold, codepoints, AtlasSize),
            Bake(bold, codepoints, SmallAtlasSize));
    }

    public RaylibFont Regular { get; }

    public RaylibFont Bold { get; }

    /// <summary>The font for a text's key and style. Keys name nothing yet but the default; others warn once.</summary>
    public RaylibFont Resolve(string? key, FontStyle style)
    {
        if (key is not null && key.Length > 0 && !key.Equals("Default", StringComparison.OrdinalIgnoreCase) && _unknownKeys.Add(key))
        {
            Log.Warning($"Font \"{key}\" is not shipped; using DejaVu Sans.");
        }

        return style is FontStyle.Bold or FontStyle.BoldAndItalic ? Bold : Regular;
    }

    public void Dispose()
    {
        Unload(Regular);
        if (Bold.Font.Texture.Id != Regular.Font.Texture.Id)
        {
            Unload(Bold);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, Cyrillic, and the punctuation texts use.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x45F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x490, 0x491, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x20BD, 0x2116, 0x2190, 0x2192, 0x2605, 0x2606]);
        return [.. list];
    }

    private static void Unload(RaylibFont font)
    {
        if (font.Owned)
        {
            Raylib.UnloadFont(font.Font);
            if (font.Small.Texture.Id != font.Font.Texture.Id)
            {
                Raylib.UnloadFont(font.Small);
            }
        }
    }

    private static BakedFont Bake(string path, int[] codepoints, int size)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new BakedFont(path, $"Font \"{path}\" is missing; interface text falls back to the built-in font (no Cyrillic).");
        }

        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* wanted = codepoints)
        {
            glyphs = bytes.Length == 0 ? null : Raylib.LoadFontData(data, bytes.Length, size, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return new BakedFont(path, $"Font \"{path}\" could not be loaded; interface text falls back to the built-in font (no Cyrillic).");
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

        // Text is drawn from the atlas alone: the glyph bitmaps the packing read are not kept.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new BakedFont(path, null) { Size = size, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    private static RaylibFont Upload(BakedFont baked, BakedFont small, RaylibFont? fallback)
    {
        var font = Upload(baked);
        var smallFont = Upload(small);
        if (font is { } made)
        {
            return new RaylibFont(made, owned: true, smallFont);
        }

        if (smallFont is { } unused)
        {
            Raylib.UnloadFont(unused);
        }

        Log.Error(baked.Error ?? $"Font \"{baked.Path}\" could not be uploaded; interface text falls back to the built-in font (no Cyrillic).");
        return fallback ?? new RaylibFont(Raylib.GetFontDefault(), owned: false);
    }

    private static Font? Upload(BakedFont baked)
    {
        if (baked.Error is not null)
        {
            return null;
        }

        var texture = Raylib.LoadTextureFromImage(baked.Atlas);
        Raylib.UnloadImage(baked.Atlas);
        var font = new Font
        {
            BaseSize = baked.Size,
            GlyphCount = baked.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = baked.Recs,
            Glyphs = baked.Glyphs,
        };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return font;
    }
}

/// <summary>A font rasterised in memory at one size, not yet uploaded; or why it could not be made.</summary>
internal sealed unsafe class BakedFont(string path, string? error)
{
    public string Path { get; } = path;

    public string? Error { get; } = error;

    public int Size { get; init; }

    public GlyphInfo* Glyphs { get; init; }

    public Rectangle* Recs { get; init; }

    public int Count { get; init; }

    public Raylib_cs.Image Atlas { get; init; }
}

internal sealed record BakedFonts(BakedFont Regular, BakedFont RegularSmall, BakedFont Bold, BakedFont BoldSmall);
