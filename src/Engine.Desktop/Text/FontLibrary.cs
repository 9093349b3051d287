using CatCup.Engine.UI;
using Raylib_cs;

namespace CatCup.Engine.Desktop.Text;

/// <summary>One loaded font: its atlas and glyph metrics, found by codepoint without marshalling strings.</summary>
internal sealed unsafe class RaylibFont : IGlyphMetrics
{
    private readonly Dictionary<int, int> _index = [];
    private readonly int _fallback;

    public RaylibFont(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            _index.TryAdd(font.Glyphs[i].Value, i);
        }

        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public Font Font { get; }

    /// <summary>False for Raylib's built-in font, which must not be unloaded.</summary>
    public bool Owned { get; }

    /// <summary>The em size the atlas was made at: Raylib sizes fonts by their line box.</summary>
    public float BaseSize => Font.BaseSize / TextLayout.LineHeightPerSize;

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
/// (ASCII only), so text still shows.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const int AtlasSize = 64;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly HashSet<string> _unknownKeys = [];

    public FontLibrary(string fontsFolder)
    {
        var codepoints = Codepoints();
        Regular = Load(Path.Combine(fontsFolder, RegularFile), codepoints, null);
        Bold = Load(Path.Combine(fontsFolder, BoldFile), codepoints, Regular);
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
        if (Regular.Owned)
        {
            Raylib.UnloadFont(Regular.Font);
        }

        if (Bold.Owned && Bold.Font.Texture.Id != Regular.Font.Texture.Id)
        {
            Raylib.UnloadFont(Bold.Font);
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

    private static RaylibFont Load(string path, int[] codepoints, RaylibFont? fallback)
    {
        if (File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id && font.GlyphCount > 0)
            {
                // Text is drawn from 10 to 100 px out of one atlas: mipmaps keep small sizes smooth.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new RaylibFont(font, owned: true);
            }

            Log.Error($"Font \"{path}\" could not be loaded; interface text falls back to the built-in font (no Cyrillic).");
        }
        else
        {
            Log.Error($"Font \"{path}\" is missing; interface text falls back to the built-in font (no Cyrillic).");
        }

        return fallback ?? new RaylibFont(Raylib.GetFontDefault(), owned: false);
    }
}
