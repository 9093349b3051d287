using CatCup.Engine.UI;

namespace CatCup.Engine.Desktop.Text;

/// <summary>Glyph widths of one font, in pixels at <see cref="BaseSize"/>.</summary>
public interface IGlyphMetrics
{
    /// <summary>The size the advances are measured at.</summary>
    float BaseSize { get; }

    float Advance(int codepoint);
}

/// <summary>What a text is laid out into: its rectangle and the interface text's settings.</summary>
public readonly record struct TextRequest(
    float Width,
    float Height,
    float FontSize,
    TextAnchor Alignment = TextAnchor.MiddleCenter,
    HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate,
    float LineSpacing = 1f,
    bool BestFit = false,
    float MinFontSize = 10f);

/// <summary>
/// Places the glyphs of a text in its rectangle, the way interface text does: words wrap at the width
/// (a word longer than a line breaks between letters), "\n" starts a line, lines align per the anchor,
/// lines that do not fit the height are dropped when truncating, and best fit shrinks the size until the
/// text fits. Coordinates are pixels from the rectangle's top-left corner, y down; a glyph's
/// <see cref="Glyph.Y"/> is the top of its line. Buffers are kept between builds.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line box height over font size for the shipped font (ascent plus descent in ems).</summary>
    public const float LineHeightPerSize = 1.164f;

    private Glyph[] _glyphs = new Glyph[64];
    private int[] _codepoints = new int[64];
    private Line[] _lines = new Line[8];
    private int _codepointCount;
    private int _lineCount;

    public struct Glyph
    {
        public int Codepoint;
        public float X;
        public float Y;
    }

    private struct Line
    {
        public int Start;
        public int End;
        public float Width;
    }

    public ReadOnlySpan<Glyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    public int GlyphCount { get; private set; }

    /// <summary>The font size used, after best fit.</summary>
    public float FontSize { get; private set; }

    /// <summary>Lines shown.</summary>
    public int LineCount { get; private set; }

    /// <summary>Widest shown line, in pixels.</summary>
    public float Width { get; private set; }

    public void Build(string text, in TextRequest request, IGlyphMetrics metrics)
    {
        Decode(text ?? string.Empty);
        var size = MathF.Max(0f, request.FontSize);
        if (request.BestFit)
        {
            var min = MathF.Max(1f, MathF.Min(request.MinFontSize, size));
            while (size > min && !Fits(size, request, metrics))
            {
                size = MathF.Max(min, size - 1f);
            }
        }

        FontSize = size;
        BreakLines(size, request, metrics);
        Place(size, request, metrics);
    }

    private bool Fits(float size, in TextRequest request, IGlyphMetrics metrics)
    {
        BreakLines(size, request, metrics);
        for (var i = 0; i < _lineCount; i++)
        {
            if (_lines[i].Width > request.Width + 0.5f)
            {
                return false;
            }
        }

        return VisibleLines(size, request) >= _lineCount;
    }

    private int VisibleLines(float size, in TextRequest request)
    {
        if (request.VerticalOverflow == VerticalWrapMode.Overflow)
        {
            return _lineCount;
        }

        // A line shows when its letters (one font size tall) fit above the bottom edge.
        var step = size * LineHeightPerSize * request.LineSpacing;
        var shown = 0;
        while (shown < _lineCount && (shown * step) + size <= request.Height + 0.5f)
        {
            shown++;
        }

        return shown;
    }

    private void Decode(string text)
    {
        _codepointCount = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (cp == '\r')
            {
                continue;
            }

            if (_codepointCount == _codepoints.Length)
            {
                Array.Resize(ref _codepoints, _codepoints.Length * 2);
            }

            _codepoints[_codepointCount++] = cp;
        }
    }

    private void BreakLines(float size, in TextRequest request, IGlyphMetrics metrics)
    {
        _lineCount = 0;
        var scale = metrics.BaseSize > 0f ? size / metrics.BaseSize : 0f;
        var wrap = request.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = request.Width + 0.5f;
        var start = 0;
        var width = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        var i = 0;
        while (i < _codepointCount)
        {
            var cp = _codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i, width, scale, metrics);
                start = i + 1;
                width = 0f;
                lastBreak = -1;
                i++;
                continue;
            }

            var advance = metrics.Advance(cp) * scale;
            if (cp == ' ')
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            else if (wrap && width + advance > maxWidth && i > start)
            {
                if (lastBreak > start)
                {
                    // Break at the last space; the space itself is dropped.
                    AddLine(start, lastBreak, widthAtBreak, scale, metrics);
                    start = lastBreak + 1;
                }
                else
                {
                    AddLine(start, i, width, scale, metrics);
                    start = i;
                }

                width = Measure(start, i, scale, metrics);
                lastBreak = -1;
                continue;
            }

            width += advance;
            i++;
        }

        AddLine(start, _codepointCount, width, scale, metrics);
    }

    private float Measure(int start, int end, float scale, IGlyphMetrics metrics)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            w += metrics.Advance(_codepoints[i]) * scale;
        }

        return w;
    }

    private void AddLine(int start, int end, float width, float scale, IGlyphMetrics metrics)
    {
        // Trailing spaces do not count for alignment.
        while (end > start && _codepoints[end - 1] == ' ')
        {
            end--;
            width -= metrics.Advance(' ') * scale;
        }

        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[_lineCount++] = new Line { Start = start, End = end, Width = MathF.Max(0f, width) };
    }

    private void Place(float size, in TextRequest request, IGlyphMetrics metrics)
    {
        var scale = metrics.BaseSize > 0f ? size / metrics.BaseSize : 0f;
        var step = size * LineHeightPerSize * request.LineSpacing;
        var shown = VisibleLines(size, request);
        LineCount = shown;
        var blockHeight = shown == 0 ? 0f : ((shown - 1) * step) + (size * LineHeightPerSize);
        var top = request.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (request.Height - blockHeight) * 0.5f,
            _ => request.Height - blockHeight,
        };

        GlyphCount = 0;
        Width = 0f;
        for (var l = 0; l < shown; l++)
        {
            var line = _lines[l];
            Width = MathF.Max(Width, line.Width);
            var x = request.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (request.Width - line.Width) * 0.5f,
                _ => request.Width - line.Width,
            };
            var y = top + (l * step);
            for (var i = line.Start; i < line.End; i++)
            {
                var cp = _codepoints[i];
                if (cp != ' ')
                {
                    if (GlyphCount == _glyphs.Length)
                    {
                        Array.Resize(ref _glyphs, _glyphs.Length * 2);
                    }

                    _glyphs[GlyphCount++] = new Glyph { Codepoint = cp, X = x, Y = y };
                }

                x += metrics.Advance(cp) * scale;
            }
        }
    }
}
