/*
 * Checks that every EGameColor leads to a theme that loads, and that the palettes stay easy to
 * tell apart. The first test registers the themes in a World, initialises the database and follows
 * each colour through the world's assets to its materials and particle effects. The second reads
 * only the static palettes and compares their hex colours through Distance and Luminance.
 */
using CatCup.Content.Themes;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Configs.ColorsDatabase;

namespace CatCup.Content.Tests.Themes;

public class StageThemesTests
{
    [Fact]
    public void Every_colour_a_song_can_list_loads_a_complete_theme()
    {
        var world = new World();
        var database = StageThemes.Register(world);
        database.Init();

        foreach (var color in Enum.GetValues<EGameColor>())
        {
            // Result is read below without stepping the world, so the load has to complete without
            // a running loop.
            var handle = world.Assets.LoadAssetAsync<EnvironmentConfig>(database.GetEnvironmentColoring(color)!);
            var theme = handle.Result;
            Assert.NotNull(theme);
            Assert.NotNull(theme.BackgroundMaterial);
            Assert.NotNull(theme.PlatformMaterial);
            Assert.True(theme.PlatformMaterial.HasProperty(Material.ShadowColor));
            Assert.NotNull(world.Assets.InstantiateAsync(theme.EffectsSmall!).Result?.GetComponent<ParticleSystem>());
            // A background is either a material or a particle effect; the flag says which, and
            // only that one is required.
            if (theme.BackgroundEffect.IsMaterialBackground)
            {
                Assert.NotNull(theme.BackgroundEffect.BackgroundEffectMaterial);
            }
            else
            {
                Assert.NotNull(world.Assets.InstantiateAsync(theme.BackgroundEffect.BackgroundEffectParticle!).Result?.GetComponent<ParticleSystem>());
            }
        }
    }

    [Fact]
    public void The_palettes_tell_the_themes_apart_in_sky_road_and_motes_and_keep_platforms_off_the_sky()
    {
        var palettes = StageThemes.Palettes;

        // The comparison respects order, so the palettes must follow the enum's order with one
        // entry per colour; a missing, doubled or swapped one fails.
        Assert.Equal(Enum.GetValues<EGameColor>(), palettes.Select(p => p.Color));
        Assert.Equal(palettes.Count, palettes.Select(p => p.Platform).Distinct().Count());
        Assert.Equal(palettes.Count, palettes.Select(p => p.Sky).Distinct().Count());
        Assert.Equal(palettes.Count, palettes.Select(p => p.Road).Distinct().Count());
        // Colour and motion are compared as a pair, so two themes may share one of them but not
        // both.
        Assert.Equal(palettes.Count, palettes.Select(p => (p.Particles, p.Motes)).Distinct().Count());
        Assert.Contains(palettes, p => p.Motes.Gravity > 0f);
        Assert.Contains(palettes, p => p.Motes.Gravity < 0f);
        Assert.All(palettes, p => Assert.True(Distance(p.Sky, p.Platform) > 0.25f, $"{p.Color}: platform too close to the sky"));
        Assert.All(palettes, p => Assert.True(Luminance(p.PlatformShadow) < Luminance(p.Platform), $"{p.Color}: shadow brighter than the lit side"));
    }

    /// <summary>
    /// Straight-line distance in RGB. Against the limit of 0.25, a difference of 0.15 in all three
    /// channels passes (0.26) and 0.14 fails (0.24).
    /// </summary>
    private static float Distance(string a, string b)
    {
        var x = Color.FromHex(a);
        var y = Color.FromHex(b);
        return MathF.Sqrt(((x.r - y.r) * (x.r - y.r)) + ((x.g - y.g) * (x.g - y.g)) + ((x.b - y.b) * (x.b - y.b)));
    }

    /// <summary>
    /// The weights add up to 1 and favour green: full green gives 0.7152, full blue only 0.0722.
    /// </summary>
    private static float Luminance(string hex)
    {
        var c = Color.FromHex(hex);
        return (0.2126f * c.r) + (0.7152f * c.g) + (0.0722f * c.b);
    }
}
