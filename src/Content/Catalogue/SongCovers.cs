/*
 * Paints a song's cover picture and its blurred twin from nothing but the title and the colour
 * themes. Make calls Paint for the sharp picture, turns it into a sprite, then softens the same
 * painter for the second one. Paint works from back to front: sky, one motif, four notes, then the
 * cat, and last the rounded corners are cut away. The painting helpers draw their positions and
 * sizes from one Stable generator seeded by the title, so adding, removing or reordering a draw
 * changes everything painted after it. Y grows upwards, with zero at the bottom edge.
 */
using System.Numerics;
using CatCup.Content.Themes;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using static CatCup.Engine.Rendering.VectorPainter;

namespace CatCup.Content.Catalogue;

/// <summary>
/// A song's cover, painted from its colour themes and its title: the first theme's sky as a gradient, a motif
/// chosen by the title (a sun over hills, a record, waves or bubbles) in the other themes' colours, notes
/// scattered by the title, and the cat in its cup in front. The blurred cover is the same picture softened and
/// darkened, for a song that can be bought. The same title and themes always give the same pictures.
/// </summary>
public static class SongCovers
{
    /// <summary>
    /// The motifs and the cat use literal coordinates fitted to this size, so changing it means
    /// adjusting them too.
    /// </summary>
    public const int Width = 352;
    public const int Height = 240;

    public const int BlurRadius = 7;

    /// <summary>Everything outside the cover's rounded rectangle.</summary>
    private static readonly Distance Frame = RoundedRect(Vector2.Zero, new Vector2(Width, Height), 18f);

    /// <summary>
    /// Distances are negative inside a shape, so negating the frame selects what lies outside it,
    /// which is the part Cut has to remove.
    /// </summary>
    private static readonly Distance Corners = p => -Frame(p);

    public static (Sprite Cover, Sprite Blurred) Make(string title, IReadOnlyList<EGameColor> colors)
    {
        var cover = Paint(title, colors);
        // The sharp texture must be taken first, because the next line alters the painter in
        // place. Blurring also smears the corners already cut in Paint, hence the second Cut.
        var sharp = Sprite.Create(cover.ToTexture("covers/" + title), name: title);
        cover.Blur(BlurRadius).Tint(new Color(0.78f, 0.78f, 0.82f, 1f)).Cut(Corners);
        return (sharp, Sprite.Create(cover.ToTexture("covers/" + title + " blurred"), name: title + " blurred"));
    }

    public static VectorPainter Paint(string title, IReadOnlyList<EGameColor> colors)
    {
        var first = Theme(colors, 0);
        var second = Theme(colors, 1);
        var third = Theme(colors, 2);
        // A class, so the helpers advance this same instance; passed as a struct, each would
        // replay the motif's numbers.
        var random = new Stable(title);
        var p = new VectorPainter(Width, Height);
        // Reaches ten units past each side so the fill's own edge stays out of the picture.
        var full = RoundedRect(new Vector2(-10f), new Vector2(Width + 10, Height + 10), 0f);
        p.Fill(full, LinearGradient(new Vector2(0, Height), new Vector2(0, 0), Hex(first.Sky), Hex(first.Backdrop)));

        switch (random.Next(4))
        {
            case 0:
                SunAndHills(p, random, first, second);
                break;
            case 1:
                Record(p, random, second, third);
                break;
            case 2:
                Waves(p, random, second, third);
                break;
            default:
                Bubbles(p, random, second, third);
                break;
        }

        for (var i = 0; i < 4; i++)
        {
            // The wider right margin leaves room for the flag, which reaches about 20 units right
            // of the head at the largest scale.
            var at = new Vector2(random.Range(20, Width - 30), random.Range(Height * 0.45f, Height - 28));
            Note(p, at, random.Range(0.6f, 1.1f), WithAlpha(Hex(third.Particles), 0.85f));
        }

        CatInCup(p, new Vector2(random.Range(Width * 0.38f, Width * 0.62f), 0f), Hex(first.PlatformShadow), Hex(second.Platform));
        return p.Cut(Corners);
    }

    private static void SunAndHills(VectorPainter p, Stable random, StageThemes.Palette sky, StageThemes.Palette land)
    {
        var sun = new Vector2(random.Range(60, Width - 60), random.Range(140, 190));
        p.Fill(Circle(sun, 64), WithAlpha(Hex(sky.Particles), 0.35f));
        p.Fill(Circle(sun, 44), Hex(sky.Particles));
        p.Fill(Ellipse(new Vector2(random.Range(40, 120), 20), new Vector2(170, 90)), Hex(land.Platform));
        p.Fill(Ellipse(new Vector2(random.Range(220, 300), 0), new Vector2(180, 80)), Hex(land.PlatformShadow));
    }

    private static void Record(VectorPainter p, Stable random, StageThemes.Palette disc, StageThemes.Palette label)
    {
        var centre = new Vector2(random.Range(110, 210), random.Range(110, 150));
        p.Fill(Circle(centre, 104), Hex(disc.PlatformShadow));
        // Five rings, at radii 40, 52, 64, 76 and 88, between the label's edge at 32 and the
        // disc's at 104.
        for (var r = 40; r < 100; r += 12)
        {
            p.Fill(Ring(centre, r, 2f), WithAlpha(Hex(disc.Platform), 0.8f));
        }

        p.Fill(Circle(centre, 32), Hex(label.Platform));
        p.Fill(Circle(centre, 5), Hex(disc.PlatformShadow));
    }

    private static void Waves(VectorPainter p, Stable random, StageThemes.Palette near, StageThemes.Palette far)
    {
        var phase = random.Range(0f, MathF.Tau);
        (float Y, float Amplitude, string Color)[] bands =
        [(150, 14, far.Road), (110, 18, far.Platform), (70, 22, near.Platform), (34, 16, near.PlatformShadow)];
        // Each band fills all below its curve, so the list must run from the highest level to the
        // lowest or a later band would hide the earlier ones. Adding the level to the phase keeps
        // the crests from lining up.
        foreach (var (y, amplitude, color) in bands)
        {
            var level = y;
            var height = amplitude;
            p.Fill(q => q.Y - (level + (height * MathF.Sin((q.X / 38f) + phase + level))), Hex(color));
        }
    }

    private static void Bubbles(VectorPainter p, Stable random, StageThemes.Palette one, StageThemes.Palette two)
    {
        for (var i = 0; i < 9; i++)
        {
            var colour = i % 2 == 0 ? one.Platform : two.Platform;
            p.Fill(
                Circle(new Vector2(random.Range(0, Width), random.Range(30, Height)), random.Range(18, 58)),
                WithAlpha(Hex(colour), random.Range(0.45f, 0.85f)));
        }
    }

    private static void Note(VectorPainter p, Vector2 at, float scale, Color colour)
    {
        p.Fill(Ellipse(at, new Vector2(9, 7) * scale), colour);
        p.Fill(Line(at + (new Vector2(8, 2) * scale), at + (new Vector2(8, 30) * scale), 3.5f * scale), colour);
        p.Fill(Line(at + (new Vector2(8, 30) * scale), at + (new Vector2(18, 22) * scale), 3.5f * scale), colour);
    }

    /// <summary>A cup standing on the bottom edge with a cat peeking over its rim.</summary>
    private static void CatInCup(VectorPainter p, Vector2 foot, Color cat, Color cup)
    {
        // The cat comes before the cup: its head spans heights 78 to 146, and the rim, painted
        // last from 84 to 98, hides the chin.
        var head = foot + new Vector2(0, 112);
        p.Fill(Circle(head, 34), cat);
        p.Fill(Polygon([head + new Vector2(-32, 10), head + new Vector2(-26, 48), head + new Vector2(-6, 30)], 3), cat);
        p.Fill(Polygon([head + new Vector2(32, 10), head + new Vector2(26, 48), head + new Vector2(6, 30)], 3), cat);
        var eye = new Color(1f, 1f, 1f, 0.95f);
        p.Fill(Ellipse(head + new Vector2(-12, 4), new Vector2(6, 8)), eye);
        p.Fill(Ellipse(head + new Vector2(12, 4), new Vector2(6, 8)), eye);

        // Painted before the cup's body, which then covers the handle's inner half.
        p.Fill(Ring(foot + new Vector2(62, 50), 20, 10), cup);
        p.Fill(Polygon([foot + new Vector2(-62, 92), foot + new Vector2(62, 92), foot + new Vector2(48, -6), foot + new Vector2(-48, -6)], 6), cup);
        p.Fill(RoundedRect(foot + new Vector2(-66, 84), foot + new Vector2(66, 98), 7), Color.Lerp(cup, Color.white, 0.35f));
    }

    private static StageThemes.Palette Theme(IReadOnlyList<EGameColor> colors, int index)
    {
        // Indexes wrap round a short list: with two colours, index 2 gives the first again. An
        // empty list means blue, and a colour without a palette takes the first palette.
        var color = colors.Count == 0 ? EGameColor.Blue : colors[index % colors.Count];
        return StageThemes.Palettes.FirstOrDefault(t => t.Color == color) ?? StageThemes.Palettes[0];
    }

    private static Color Hex(string hex) => Color.FromHex(hex);

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    /// <summary>A small generator seeded by the title's bytes, the same on every run and machine.</summary>
    private sealed class Stable
    {
        private uint _state;

        public Stable(string seed)
        {
            // FNV-1a: string hash codes change from run to run.
            var hash = 2166136261u;
            foreach (var ch in seed)
            {
                hash = (hash ^ ch) * 16777619u;
            }

            // Zero would stay zero through every shift and xor below, so it is replaced; a nonzero
            // state never becomes zero.
            _state = hash == 0 ? 1u : hash;
        }

        /// <summary>
        /// The remainder is taken unsigned, since casting to int first could give a negative
        /// result.
        /// </summary>
        public int Next(int count) => (int)(NextUInt() % (uint)count);

        /// <summary>
        /// The maximum can be returned, because the largest states round up to the divisor as
        /// floats.
        /// </summary>
        public float Range(float min, float max) => min + ((max - min) * (NextUInt() / (float)uint.MaxValue));

        private uint NextUInt()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state;
        }
    }
}
