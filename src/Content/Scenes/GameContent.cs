using CatCup.Content.Catalogue;
using CatCup.Content.Config;
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Player;
using CatCup.Content.Shop;
using CatCup.Engine;
using Configs.ColorsDatabase;
using Configs.ColorsDatabase.PrefabMappingConfigs;
using Game.Player;
using Tunewick;

namespace CatCup.Content.Scenes;

/// <summary>
/// The authored records and templates of the game scene, made once per run: every load of "Windows" hands the
/// same records to its new scope, as the phone engine's asset records outlive the scenes that use them (the
/// platform-style draw remembers its last style across reloads).
/// </summary>
public sealed class GameContent
{
    private GameContent(MusicDatabase music, ProductDatabase products, PrefabMappingDatabase platformStyles, ColorsDatabase colors, PlayerMain playerTemplate)
    {
        Music = music;
        Products = products;
        PlatformStyles = platformStyles;
        Colors = colors;
        PlayerTemplate = playerTemplate;
    }

    public MusicDatabase Music { get; }

    public ProductDatabase Products { get; }

    /// <summary>The six colour themes, registered with the world's assets (the game scope calls its Init).</summary>
    public ColorsDatabase Colors { get; }

    public PrefabMappingDatabase PlatformStyles { get; }

    public GlobalSettings GlobalSettings { get; } = GameConfigs.Global();

    public StartGameConfig StartGame { get; init; } = GameConfigs.StartGame();

    public PlayerMain PlayerTemplate { get; }

    /// <summary>The interface sounds, one clip per sound type; rendered once, in a few milliseconds.</summary>
    public List<CatCup.Engine.Audio.AudioClip?> InterfaceSounds { get; } = CatCup.Content.Audio.InterfaceSounds.Render();

    /// <summary>Whether the main menu carries the test control that wipes every save (off for players).</summary>
    public bool TestButtons { get; set; }

    /// <summary>The synthesized songs behind the catalogue, when it was made from them.</summary>
    public SongLibrary? Library { get; private set; }

    /// <summary>
    /// The game's content from synthesized songs: the songs are planned on the thread pool (no audio is read;
    /// clips decode on demand), and the maker returned builds the catalogue, products and templates on the frame loop.
    /// </summary>
    public static async Task<Func<GameContent>> PrepareAsync(World world, IEnumerable<SongDescription> songs, SongCache cache, GlobalRandom random)
    {
        var injection = InjectionWarmup.PlanInjectionAsync(world.Scopes.DefaultParent);

        // The skins' icons are drawn in software: a fraction of a second better spent off the frame loop.
        var products = Task.Run(CatCup.Content.Shop.Products.Build);
        var library = await SongLibrary.LoadAsync(songs, cache, random, world.Clock).ConfigureAwait(false);

        // The covers are painted in software too: a frame of their own would stand still under the overlay.
        var music = await Task.Run(() => BuildCatalogue(library.Songs)).ConfigureAwait(false);
        await injection.ConfigureAwait(false);
        var productDatabase = await products.ConfigureAwait(false);
        return () =>
        {
            var content = Create(world, music, random, productDatabase);
            content.Library = library;
            return content;
        };
    }

    /// <summary>The catalogue of <paramref name="songs"/> with the authored products, platform styles and player.</summary>
    public static GameContent Create(World world, IEnumerable<SongItem> songs, GlobalRandom random, ProductDatabase? products = null) =>
        Create(world, BuildCatalogue(songs), random, products);

    public static GameContent Create(World world, MusicDatabase music, GlobalRandom random, ProductDatabase? products = null)
    {
        var styles = Platforms.PlatformStyles.Build(world);
        styles.UseRandom(random);
        var colors = Themes.StageThemes.Register(world);
        return new GameContent(music, products ?? CatCup.Content.Shop.Products.Build(), styles, colors, CatCup.Content.Player.PlayerTemplate.Build(world));
    }

    private static MusicDatabase BuildCatalogue(IEnumerable<SongItem> songs) =>
        CatalogueBuilder.Build(CatalogueSongs.All, new SongRecordList(songs), DifficultyTable.Create());
}
