using System.Numerics;
using CatCup.Content.Catalogue;
using CatCup.Content.Config;
using CatCup.Content.Player;
using CatCup.Content.Shop;
using CatCup.Engine;
using CatCup.Engine.Rendering;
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
    private GameContent(MusicDatabase music, ProductDatabase products, PrefabMappingDatabase platformStyles, PlayerMain playerTemplate)
    {
        Music = music;
        Products = products;
        PlatformStyles = platformStyles;
        PlayerTemplate = playerTemplate;
    }

    public MusicDatabase Music { get; }

    public ProductDatabase Products { get; }

    /// <summary>No colour themes are authored yet: every song's themes are reported missing and the stage keeps its look.</summary>
    public ColorsDatabase Colors { get; } = new();

    public PrefabMappingDatabase PlatformStyles { get; }

    public GlobalSettings GlobalSettings { get; } = GameConfigs.Global();

    public StartGameConfig StartGame { get; init; } = GameConfigs.StartGame();

    public PlayerMain PlayerTemplate { get; }

    /// <summary>The catalogue of <paramref name="songs"/> with the authored products, platform styles and player.</summary>
    public static GameContent Create(World world, IEnumerable<SongItem> songs, GlobalRandom random) =>
        Create(world, CatalogueBuilder.Build(CatalogueSongs.All, new SongRecordList(songs), DifficultyTable.Create()), random);

    public static GameContent Create(World world, MusicDatabase music, GlobalRandom random)
    {
        var styles = new PrefabMappingDatabase();
        styles.UseRandom(random);
        foreach (var style in Enum.GetValues<EPlatformMapping>())
        {
            styles.notePrefabsMapping.Add(PlatformStyle(world, style));
        }

        return new GameContent(music, CatCup.Content.Shop.Products.Build(), styles, CatCup.Content.Player.PlayerTemplate.Build(world));
    }

    // One platform per style for now, told apart by colour; every note kind uses it.
    private static NotePrefabMapping PlatformStyle(World world, EPlatformMapping style)
    {
        var colour = style switch
        {
            EPlatformMapping.Buttons => new Color(1f, 0.85f, 0.36f),
            EPlatformMapping.Sandwich => new Color(0.32f, 0.86f, 0.80f),
            _ => new Color(1f, 0.47f, 0.66f),
        };
        var material = new Material($"Platform {style}");
        material.SetColor(Material.BaseColor, colour);
        var template = world.CreateTemplate($"Platform {style}");
        template.tag = "Note";
        var collider = template.AddComponent<BoxCollider>();
        collider.isTrigger = true;
        collider.size = new Vector3(1.2f, 0.3f, 1.2f);
        template.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.RoundedBox(new Vector3(1.15f, 0.28f, 1.15f), 0.12f, 3);
        template.AddComponent<MeshRenderer>().sharedMaterial = material;
        var note = template.AddComponent<Note>();
        note.action = Note.NoteAction.Tap;
        note.score = 10;
        var mapping = new NotePrefabMapping { ignoreName = true, ignoreOctave = true };
        mapping.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = template, poolSize = 12 });
        return mapping;
    }
}
