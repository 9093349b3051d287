using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Configs.ColorsDatabase;

namespace CatCup.Content.Themes;

/// <summary>
/// The six colour themes of the stage: a palette for sky, backdrop, platforms (lit and shadow side), road and the
/// small particles over the lanes, of a kind for each theme. Two evening themes show a particle backdrop instead of a material.
/// </summary>
public static class StageThemes
{
    /// <summary>The asset key of a theme's record.</summary>
    public static string Key(EGameColor color) => $"themes/{color}";

    public static IReadOnlyList<Palette> Palettes { get; } =
    [
        new(EGameColor.Blue, Sky: "#7EC8F2", Backdrop: "#B5E2F8", Platform: "#3C7DD9", PlatformShadow: "#24508F", Road: "#DCEFFA", Particles: "#FFFFFF", MaterialBackdrop: true, Motes: new(0.12f, 0.26f, 16f, 0.03f)),
        new(EGameColor.Pink, Sky: "#F7B7D2", Backdrop: "#FBD6E6", Platform: "#E0609A", PlatformShadow: "#9A3A68", Road: "#FCE8F0", Particles: "#FF9CC8", MaterialBackdrop: true, Motes: new(0.18f, 0.32f, 10f, 0.015f)),
        new(EGameColor.Green, Sky: "#A8E6B8", Backdrop: "#D0F2D9", Platform: "#3FAE6A", PlatformShadow: "#26734A", Road: "#E8F7EB", Particles: "#C8E84A", MaterialBackdrop: true, Motes: new(0.08f, 0.18f, 14f, -0.012f)),
        new(EGameColor.Purple, Sky: "#4E3A80", Backdrop: "#2C1E4A", Platform: "#9A6BDB", PlatformShadow: "#5E3D99", Road: "#D9CCF2", Particles: "#FFE9A8", MaterialBackdrop: false, Motes: new(0.06f, 0.16f, 22f, -0.006f)),
        new(EGameColor.SunSet, Sky: "#FF9A5A", Backdrop: "#FFC27A", Platform: "#E8544E", PlatformShadow: "#9E2F3A", Road: "#FFDCC0", Particles: "#FFF0A0", MaterialBackdrop: false, Motes: new(0.06f, 0.16f, 26f, -0.035f)),
        new(EGameColor.Peach, Sky: "#FFD3B5", Backdrop: "#FFE7D6", Platform: "#F29E7C", PlatformShadow: "#B86A52", Road: "#FFF2E8", Particles: "#FFFFFFAA", MaterialBackdrop: true, Motes: new(0.2f, 0.4f, 7f, -0.018f)),
    ];

    /// <summary>
    /// Registers every theme record and its particle templates with the world's assets and returns the database
    /// that maps each colour to its theme (the scene installer calls its <c>Init</c>).
    /// </summary>
    public static ColorsDatabase Register(World world)
    {
        var pairs = new List<DictionarySerializableItem<EGameColor, AssetReference>>();
        foreach (var palette in Palettes)
        {
            var theme = Build(world, palette);
            pairs.Add(new DictionarySerializableItem<EGameColor, AssetReference> { key = palette.Color, value = world.Assets.Register(Key(palette.Color), theme) });
        }

        var database = new ColorsDatabase();
        database.colorMapInspector.thisDictionaryItems = [.. pairs];
        return database;
    }

    private static EnvironmentConfig Build(World world, Palette palette)
    {
        var name = palette.Color.ToString();
        var platformColor = Color.FromHex(palette.Platform);
        var shadowColor = Color.FromHex(palette.PlatformShadow);
        var platform = new Material($"{name} Platform", "Lit") { color = platformColor };
        platform.SetColor(Material.ShadowColor, shadowColor);

        var small = SmallParticles(world, name, Color.FromHex(palette.Particles), palette.Motes);
        var backdropParticles = palette.MaterialBackdrop ? null : BackdropParticles(world, name, Color.FromHex(palette.Particles));
        return new EnvironmentConfig
        {
            backgroundMaterial = new Material($"{name} Sky", "Unlit") { color = Color.FromHex(palette.Sky) },
            platformColor = platformColor,
            platformMaterial = platform,
            platformShadowColor = shadowColor,
            roadColor = Color.FromHex(palette.Road),
            backgroundEffect = new BackgroundEffect
            {
                isMaterialBackground = palette.MaterialBackdrop,
                backgroundEffectMaterial = new Material($"{name} Backdrop", "Unlit") { color = Color.FromHex(palette.Backdrop) },
                backgroundEffectParticle = backdropParticles,
            },
            effectsSmall = small,
        };
    }

    // Motes over the track, each theme its own kind: snow falling on the blue, petals on the pink, pollen rising
    // from the green, sparkles in the purple night, embers in the sunset, bubbles on the peach.
    private static AssetReference SmallParticles(World world, string name, Color color, Motes motes)
    {
        var template = world.CreateTemplate($"{name} Small Particles");
        var particles = template.AddComponent<ParticleSystem>();
        particles.shape = ParticleSystemShapeType.Sphere;
        particles.shapeRadius = 9f;
        particles.rateOverTime = motes.Rate;
        particles.startLifetime = new MinMaxFloat(3f, 5f);
        particles.startSpeed = new MinMaxFloat(0.1f, 0.4f);
        particles.startSize = new MinMaxFloat(motes.MinSize, motes.MaxSize);
        particles.startColor = new MinMaxColor(color, color * new Color(1f, 1f, 1f, 0.5f));
        particles.gravityModifier = motes.Gravity;
        particles.maxParticles = 150;
        return world.Assets.Register($"themes/{name}/small", template);
    }

    // A far field of twinkling lights behind the stage, for the evening themes.
    private static AssetReference BackdropParticles(World world, string name, Color color)
    {
        var template = world.CreateTemplate($"{name} Backdrop Particles");
        var particles = template.AddComponent<ParticleSystem>();
        particles.shape = ParticleSystemShapeType.Sphere;
        particles.shapeRadius = 25f;
        particles.rateOverTime = 30f;
        particles.startLifetime = new MinMaxFloat(2f, 4f);
        particles.startSpeed = 0f;
        particles.startSize = new MinMaxFloat(0.1f, 0.35f);
        particles.startColor = new MinMaxColor(color, Color.white);
        particles.maxParticles = 200;
        return world.Assets.Register($"themes/{name}/backdrop", template);
    }

    /// <summary>One theme's colours as hex texts; <see cref="MaterialBackdrop"/> false shows the particle backdrop.</summary>
    public sealed record Palette(EGameColor Color, string Sky, string Backdrop, string Platform, string PlatformShadow, string Road, string Particles, bool MaterialBackdrop, Motes Motes);

    /// <summary>The small particles' sizes, how many a second, and their gravity (above 0 they fall, below 0 they rise).</summary>
    public sealed record Motes(float MinSize, float MaxSize, float Rate, float Gravity);
}
