/*
 * Checks how ColorsHandler loads the colour themes of the current song and dresses the stage, the
 * platforms and the particles with them. The constructor registers four loadable themes and one
 * broken reference in the world's assets, then builds a stage for the handler. Construct picks a
 * song with the given colours, which makes the handler preload them and show the first;
 * ChangeAllMaterials moves on to the next. Current reads back the theme on show, and asset
 * reference counts show whether old themes and effects are released.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.Services;
using CatCup.Game.Tests.Tunewick;
using Configs.ColorsDatabase;
using Game.ColorsChanger;
using SaveServices.PlayerData;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Scripts.Game.ColorsChanger;

public sealed class ColorsHandlerTests : IDisposable
{
    private readonly RhythmRig _rig;
    private readonly IDisposable _frameContext;
    private readonly ColorsDatabase _database = new();
    /// <summary>
    /// Keeps the theme objects by colour, so the tests can compare materials by identity and turn a
    /// road colour back into its key.
    /// </summary>
    private readonly Dictionary<EGameColor, EnvironmentConfig> _themes = new();
    private readonly ColorsHandler _handler;

    public ColorsHandlerTests()
    {
        _rig = new RhythmRig(configure: rig =>
        {
            // The platform goes onto the tap template before the pool is filled from it, so the
            // pooled tap notes carry a skinned renderer to recolour.
            var platform = rig.Tap.CreateChild("Platform");
            platform.AddComponent<SkinnedMeshRenderer>().sharedMesh = ProceduralMeshes.Box();
        });
        _frameContext = World.Tasks.Install();

        var sparkles = World.CreateTemplate("Sparkles");
        sparkles.AddComponent<ParticleSystem>();
        // Small effects and particle backgrounds share this key, so its reference count is the sum
        // of both uses.
        World.Assets.Register("fx/sparkles", sparkles);
        var pairs = new List<DictionarySerializableItem<EGameColor, AssetReference>>();
        foreach (var color in new[] { EGameColor.Blue, EGameColor.Pink, EGameColor.Green, EGameColor.SunSet })
        {
            var theme = new EnvironmentConfig
            {
                backgroundMaterial = new Material($"{color} sky"),
                platformMaterial = new Material($"{color} platform"),
                roadColor = new Color((int)color / 10f, 0.5f, 0.5f, 1f),
                effectsSmall = new AssetReference("fx/sparkles"),
                backgroundEffect = new BackgroundEffect
                {
                    // SunSet shows particles behind the stage, the others a material.
                    isMaterialBackground = color != EGameColor.SunSet,
                    backgroundEffectMaterial = new Material($"{color} backdrop"),
                    backgroundEffectParticle = new AssetReference("fx/sparkles"),
                },
            };
            _themes[color] = theme;
            pairs.Add(new() { key = color, value = World.Assets.Register($"themes/{color}", theme) });
        }

        // Peach points at an asset that is not there.
        pairs.Add(new() { key = EGameColor.Peach, value = new AssetReference("themes/Missing") });
        _database.colorMapInspector.thisDictionaryItems = [.. pairs];
        // Init comes after the items are assigned, since it builds the lookup from them.
        _database.Init();

        var stage = World.CreateGameObject("Stage");
        _handler = stage.AddComponent<ColorsHandler>();
        _handler.background = Renderer(stage, "Sky");
        _handler.road = Renderer(stage, "Road");
        _handler.backgroundRenderer = Renderer(stage, "Backdrop");
        _handler.backgroundTransform = stage.CreateChild("BackdropParticles").transform;
        _handler.smallParticleParent = stage.CreateChild("SmallParticles").transform;
    }

    private World World => _rig.World;

    /// <summary>
    /// The task context belongs to the rig's world, so it is removed before the rig goes.
    /// </summary>
    public void Dispose()
    {
        _frameContext.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void Themes_apply_in_the_song_order_round_robin_starting_when_the_preload_completes()
    {
        Construct(EGameColor.Blue, EGameColor.Pink, EGameColor.Green);
        // The first entry is taken before any change, because Construct alone must already show
        // Blue. Four changes then give Pink, Green, Blue, Pink.
        var applied = new List<EGameColor> { Current() };
        for (var i = 0; i < 4; i++)
        {
            _handler.ChangeAllMaterials();
            applied.Add(Current());
        }

        Assert.Equal([EGameColor.Blue, EGameColor.Pink, EGameColor.Green, EGameColor.Blue, EGameColor.Pink], applied);
        // The cycle has stopped on Pink, so the sky and the backdrop must hold Pink's own material
        // objects.
        Assert.Same(_themes[EGameColor.Pink].backgroundMaterial, _handler.background!.sharedMaterial);
        Assert.Same(_themes[EGameColor.Pink].backgroundEffect.backgroundEffectMaterial, _handler.backgroundRenderer!.sharedMaterial);
    }

    [Fact]
    public void The_platform_material_reaches_the_platforms_on_the_track_and_those_that_spawn_later()
    {
        // The first two notes are on the track from the start; the one at 12 s has not spawned yet
        // when the theme changes.
        var song = MakeSong(30f, 120, N(0, 1f), N(1, 1.5f), N(2, 12f));
        _rig.Init(song);
        Construct(EGameColor.Blue, EGameColor.Pink);
        _rig.Song.PlaySong(song, 0);
        _rig.Step();
        Assert.All(Platforms(), r => Assert.Same(_themes[EGameColor.Blue].platformMaterial, r.sharedMaterial));

        _handler.ChangeAllMaterials();
        // No frame runs in between: the change has to reach the active platforms at once.
        Assert.All(Platforms(), r => Assert.Same(_themes[EGameColor.Pink].platformMaterial, r.sharedMaterial));

        _rig.RunToPosition(7.5f);
        // Three active platforms prove that the late note has spawned; it must wear Pink although
        // the switch came before it.
        Assert.Equal(3, Platforms().Count());
        Assert.All(Platforms(), r => Assert.Same(_themes[EGameColor.Pink].platformMaterial, r.sharedMaterial));
    }

    [Fact]
    public void A_single_theme_is_reapplied_with_a_fresh_small_particles_instance()
    {
        Construct(EGameColor.Green);
        var first = _handler.SmallParticle!;

        _handler.ChangeAllMaterials();
        // The step lets the destruction of the old instance take effect before it is checked.
        _rig.Step();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, _handler.SmallParticle);
        Assert.Same(_handler.smallParticleParent, _handler.SmallParticle!.transform.parent);
        // One child means that the old instance has left the parent and only the new one hangs
        // there.
        Assert.Equal(1, _handler.smallParticleParent!.childCount);
        Assert.Equal(EGameColor.Green, Current());
    }

    [Fact]
    public void Switching_between_particle_and_material_backgrounds_releases_and_shows_the_right_one()
    {
        // SunSet is the one theme with a particle background, so the backdrop renderer has to be
        // off and the particles sit under backgroundTransform.
        Construct(EGameColor.SunSet, EGameColor.Blue);
        var particles = _handler.BackgroundParticle!;
        Assert.False(_handler.backgroundRenderer!.gameObject.activeSelf);
        Assert.Same(_handler.backgroundTransform, particles.transform.parent);

        _handler.ChangeAllMaterials();
        _rig.Step();
        Assert.True(particles.IsDestroyed);
        Assert.Null(_handler.BackgroundParticle);
        Assert.True(_handler.backgroundRenderer.gameObject.activeSelf);

        // With two themes the second change comes back to SunSet, which needs a new particle
        // instance.
        _handler.ChangeAllMaterials();
        Assert.False(_handler.backgroundRenderer.gameObject.activeSelf);
        Assert.NotNull(_handler.BackgroundParticle);
        // One reference is held by the small particles and one by the background; a higher count
        // would mean that an earlier instance was not released.
        Assert.Equal(2, World.Assets.ReferenceCount("fx/sparkles"));
    }

    [Fact]
    public void A_second_preload_releases_every_theme_of_the_first_and_applies_its_own_first()
    {
        Construct(EGameColor.Blue, EGameColor.Pink);
        Assert.Equal(1, World.Assets.ReferenceCount("themes/Blue"));

        // Themes are in memory: the preload completes at once.
        var preload = _handler.PreloadEnvironmentConfigs([EGameColor.Green, EGameColor.Blue]);
        Assert.True(preload.IsCompletedSuccessfully);

        // Blue is in both lists and must end at 1, not 2: the reference of the first preload is
        // given back. Pink is only in the first list and drops to 0.
        Assert.Equal(0, World.Assets.ReferenceCount("themes/Pink"));
        Assert.Equal(1, World.Assets.ReferenceCount("themes/Blue"));
        Assert.Equal(1, World.Assets.ReferenceCount("themes/Green"));
        Assert.Equal(EGameColor.Green, Current());
        _handler.ChangeAllMaterials();
        Assert.Equal(EGameColor.Blue, Current());
    }

    /// <summary>
    /// The rows cover an empty list, a colour the database does not hold (Purple) and one whose
    /// asset fails to load (Peach). The cycle must keep just the colours that loaded.
    /// </summary>
    [Theory]
    [InlineData(new EGameColor[0], new EGameColor[0], "No colour theme is loaded")]
    [InlineData(new[] { EGameColor.Purple, EGameColor.Pink }, new[] { EGameColor.Pink }, "Purple not exist in ColorsDatabase")]
    [InlineData(new[] { EGameColor.Blue, EGameColor.Peach, EGameColor.Green }, new[] { EGameColor.Blue, EGameColor.Green }, "Colour theme Peach failed to load")]
    public void Themes_that_cannot_be_had_are_logged_and_the_rest_still_dress_the_stage(EGameColor[] listed, EGameColor[] cycle, string logged)
    {
        // Capture starts before Construct because the load itself writes some of these messages.
        using var log = LogCapture.Start();
        var skyBefore = _handler.background!.sharedMaterial;

        Construct(listed);
        // Two changes show that a short or empty cycle can still be advanced without throwing.
        _handler.ChangeAllMaterials();
        _handler.ChangeAllMaterials();

        Assert.Contains(log.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
        // The changes rotate the queue, so it is sorted before comparing; the expected colours in
        // a row must therefore be in enum order.
        Assert.Equal(cycle, _handler.ConfigsQueue.Select(c => _themes.Single(t => t.Value == c).Key).Order());
        if (cycle.Length == 0)
        {
            // With no theme at all the stage keeps the material it had.
            Assert.Same(skyBefore, _handler.background.sharedMaterial);
        }
    }

    [Fact]
    public void A_colour_listed_twice_in_the_database_is_logged_and_keeps_its_first_theme()
    {
        using var log = LogCapture.Start();
        var database = new ColorsDatabase();
        database.colorMapInspector.thisDictionaryItems =
        [
            new() { key = EGameColor.Blue, value = new AssetReference("first") },
            new() { key = EGameColor.Blue, value = new AssetReference("second") },
        ];

        database.Init();

        // The second entry for the same key is reported and dropped; it neither replaces the first
        // nor stops Init.
        Assert.Equal("first", database.GetEnvironmentColoring(EGameColor.Blue)!.RuntimeKey);
        Assert.True(log.Contains(LogLevel.Error, "Blue is listed twice"));
    }

    private static MeshRenderer Renderer(GameObject parent, string name)
    {
        var child = parent.CreateChild(name);
        child.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.Quad();
        var renderer = child.AddComponent<MeshRenderer>();
        // Each renderer starts with a material of its own, so a theme that was applied can be told
        // from the starting state.
        renderer.sharedMaterial = new Material(name);
        return renderer;
    }

    /// <summary>
    /// The handler takes its themes from the current song, so this builds a catalogue of one song
    /// with the given colours and selects it. The themes are already in memory, so the first one is
    /// on show when this returns.
    /// </summary>
    private void Construct(params EGameColor[] colors)
    {
        var song = new MusicInfo { Id = 1, LevelColors = [.. colors] };
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics([song]);
        progress.SetCurrentSongId(1);
        _handler.Construct(_database, _rig.Song, new MusicCollectionService(new MusicDatabase([song]), progress));
    }

    // The theme on show, read from the road colour that each test theme sets apart.
    private EGameColor Current()
    {
        var road = _handler.road!.material.GetColor(Material.BaseColor);
        // Single throws when no theme matches, so this works only after a theme has been applied.
        return _themes.Single(t => t.Value.roadColor == road).Key;
    }

    /// <summary>
    /// Pooled notes that are not on the track are skipped, as they may still wear an older
    /// material.
    /// </summary>
    private IEnumerable<SkinnedMeshRenderer> Platforms() =>
        _rig.Tracks.pooledNotes.Where(n => n.gameObject.activeInHierarchy).Select(n => n.GetComponentInChildren<SkinnedMeshRenderer>()!);
}
