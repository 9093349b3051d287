using System.Numerics;
using CatCup.Engine.Desktop.Text;
using CatCup.Engine.UI;
using Raylib_cs;

namespace CatCup.Engine.Desktop.Rendering;

/// <summary>
/// Draws the interface's draw list over the world, in its order: images as textured triangles, texts as
/// glyph quads from the font atlas, each clipped by its mask. Text layouts are cached per graphic and
/// redone only when the text, its rectangle or its settings change, so a steady screen draws without
/// allocating.
/// </summary>
internal sealed unsafe class UiRenderer
{
    /// <summary>
    /// Serves both as the interval between prunes and as the age limit. A text last drawn at frame
    /// 599 is dropped at frame 1200 (601 &gt; 600); one last drawn at 600 stays until 1800.
    /// </summary>
    private const int PruneEvery = 600;

    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly UiTriangles _triangles = new();
    // Layouts of texts no longer drawn are kept for the next new text, and a stock is made up front: a text that
    // shows for the first time in a level (a popup, a counter) must not allocate.
    private const int Spare = 64;

    private readonly Dictionary<Graphic, CachedText> _texts = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> _stale = new(256);
    private readonly Stack<CachedText> _free = new(Enumerable.Range(0, Spare).Select(_ => new CachedText()));
    private bool _clipping;
    private Rect _clip;

    public UiRenderer(TextureCache textures, FontLibrary fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public int CachedTexts => _texts.Count;

    /// <summary>Draws into the current target, whose height is <paramref name="screenHeight"/> pixels.</summary>
    public void Draw(UiRenderList list, int screenHeight, int frame)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (ref readonly var item in list.Items)
        {
            if (item.Color.a <= 0f)
            {
                continue;
            }

            // A list's cards out of view are neither drawn nor uploaded.
            if (item.Kind == UiDrawKind.Image && UiGeometry.Masked(item))
            {
                continue;
            }

            SetClip(item.HasClip, item.ClipRect);
            if (item.Kind == UiDrawKind.Image)
            {
                DrawImage(item, screenHeight);
            }
            else
            {
                DrawText(item, screenHeight, frame);
            }
        }

        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        if (frame % PruneEvery == 0)
        {
            Prune(frame);
        }
    }

    private void DrawImage(in UiDrawItem item, int screenHeight)
    {
        UiGeometry.Build(item, _triangles);
        var vertices = _triangles.Vertices;
        if (vertices.IsEmpty)
        {
            return;
        }

        var c = SceneRenderer.ToRl(item.Color);
        // Makes room for the whole mesh up front, before any of its vertices are queued.
        Rlgl.CheckRenderBatchLimit(vertices.Length);
        var texture = item.Sprite is null ? _textures.WhiteId : _textures.Resolve(item.Sprite.texture);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);

        // Begin gives a draw call that changes mode the default texture: a draw call opened by SetTexture keeps
        // the mode its slot had last, so after text (quads) the image would lose its texture. Set it again.
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (ref readonly var v in vertices)
        {
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, screenHeight - v.Position.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in UiDrawItem item, int screenHeight, int frame)
    {
        var text = item.Text;
        if (string.IsNullOrEmpty(text) || item.Size.X <= 0f || item.Size.Y <= 0f)
        {
            return;
        }

        var font = _fonts.Resolve(item.Font, item.FontStyle);
        var request = new TextRequest(
            item.Size.X,
            item.Size.Y,
            item.FontSize,
            item.Alignment,
            item.HorizontalOverflow,
            item.VerticalOverflow,
            item.LineSpacing,
            item.BestFit,
            item.MinFontSize);
        var layout = Layout(item.Graphic, text, request, font, frame);
        if (layout.GlyphCount == 0)
        {
            return;
        }

        // Text space runs right and down from the rectangle's top-left corner, along its own axes.
        var origin = item.TopLeft;
        var across = (item.TopRight - item.TopLeft) / item.Size.X;
        var down = (item.BottomLeft - item.TopLeft) / item.Size.Y;
        var f = font.AtlasFor(layout.FontSize * down.Length());
        var scale = layout.FontSize * TextLayout.LineHeightPerSize / f.BaseSize;
        var pad = f.GlyphPadding;
        var tw = (float)f.Texture.Width;
        var th = (float)f.Texture.Height;
        var c = SceneRenderer.ToRl(item.Color);

        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (ref readonly var g in layout.Glyphs)
        {
            var index = font.IndexOf(g.Codepoint);
            var info = f.Glyphs[index];
            var rec = f.Recs[index];
            var x0 = g.X + ((info.OffsetX - pad) * scale);
            var y0 = g.Y + ((info.OffsetY - pad) * scale);
            var x1 = x0 + ((rec.Width + (2 * pad)) * scale);
            var y1 = y0 + ((rec.Height + (2 * pad)) * scale);
            var u0 = (rec.X - pad) / tw;
            var v0 = (rec.Y - pad) / th;
            var u1 = (rec.X + rec.Width + pad) / tw;
            var v1 = (rec.Y + rec.Height + pad) / th;
            Rlgl.CheckRenderBatchLimit(4);
            GlyphVertex(origin, across, down, x0, y0, u0, v0, screenHeight);
            GlyphVertex(origin, across, down, x0, y1, u0, v1, screenHeight);
            GlyphVertex(origin, across, down, x1, y1, u1, v1, screenHeight);
            GlyphVertex(origin, across, down, x1, y0, u1, v0, screenHeight);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void GlyphVertex(Vector2 origin, Vector2 across, Vector2 down, float x, float y, float u, float v, int screenHeight)
    {
        var p = origin + (across * x) + (down * y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private TextLayout Layout(Graphic graphic, string text, in TextRequest request, RaylibFont font, int frame)
    {
        if (!_texts.TryGetValue(graphic, out var cached))
        {
            cached = _free.Count > 0 ? _free.Pop() : new CachedText();
            cached.Text = null;
            cached.Font = null;
            _texts[graphic] = cached;
        }

        cached.LastFrame = frame;
        if (!ReferenceEquals(cached.Font, font) || !cached.Request.Equals(request) ||
            !(ReferenceEquals(cached.Text, text) || string.Equals(cached.Text, text, StringComparison.Ordinal)))
        {
            cached.Text = text;
            cached.Request = request;
            cached.Font = font;
            cached.Layout.Build(text, request, font);
        }

        return cached.Layout;
    }

    private void SetClip(bool clip, Rect rect)
    {
        if (clip == _clipping && (!clip || rect == _clip))
        {
            return;
        }

        // Queued vertices are clipped by the scissor in force when they are flushed, so they must
        // go out before it changes.
        Rlgl.DrawRenderBatchActive();
        _clipping = clip;
        _clip = rect;
        if (!clip)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        // Render targets keep GL's rows, bottom first: screen coordinates are scissor coordinates.
        Rlgl.EnableScissorTest();
        // Rounds outward to keep partly covered pixels: 10.4 to 20.2 becomes 10 to 21, width 11.
        // An inverted rectangle gets size 0 and hides everything.
        var x0 = (int)MathF.Floor(rect.xMin);
        var y0 = (int)MathF.Floor(rect.yMin);
        var x1 = (int)MathF.Ceiling(rect.xMax);
        var y1 = (int)MathF.Ceiling(rect.yMax);
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void Prune(int frame)
    {
        _stale.Clear();
        foreach (var (graphic, cached) in _texts)
        {
            if (frame - cached.LastFrame > PruneEvery || graphic.IsDestroyed)
            {
                _stale.Add(graphic);
            }
        }

        foreach (var g in _stale)
        {
            if (_texts.Remove(g, out var cached) && _free.Count < Spare)
            {
                _free.Push(cached);
            }
        }

        _stale.Clear();
    }

    private sealed class CachedText
    {
        public string? Text;
        public TextRequest Request;
        public RaylibFont? Font;
        public int LastFrame;

        public TextLayout Layout { get; } = new();
    }
}
