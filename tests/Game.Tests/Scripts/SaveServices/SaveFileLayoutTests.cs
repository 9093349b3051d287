/*
 * Pins the binary layout of the save files from both directions. In one, the service saves a
 * record and NrbfDecoder reads the bytes, so the checks do not lean on the game's own reader. In
 * the other, NrbfFixture composes a file by hand and the service loads it. Both sides meet in a
 * temporary folder, where the save key leads to the file. Renaming or reordering the fields of a
 * saved class makes these tests fail.
 */
using System.Formats.Nrbf;
using SaveServices.PlayerData;
using static CatCup.Game.Tests.Scripts.SaveServices.NrbfFixture;

namespace CatCup.Game.Tests.Scripts.SaveServices;

/// <summary>What other tools see in the save files, and which files of other writers the game accepts.</summary>
public sealed class SaveFileLayoutTests : IDisposable
{
    /// <summary>
    /// These codes tell Primitive which type a member has in the file. They share their names with
    /// System types: new DateTime(...) still compiles because only types are looked up there, but
    /// an expression such as DateTime.Now in this class would find the constant.
    /// </summary>
    private const byte Boolean = 1;
    private const byte Int32 = 8;
    private const byte Single = 11;
    private const byte DateTime = 13;

    /// <summary>
    /// Type arguments inside a generic name carry their assembly, so these full names go into Map,
    /// Pair and Comparer. Class records instead give the bare type name, and a library id where the
    /// class is not a system one.
    /// </summary>
    private static readonly string StringName = $"System.String, {Core}";
    private static readonly string BoolName = $"System.Boolean, {Core}";
    private static readonly string IntName = $"System.Int32, {Core}";
    private static readonly string CardName = $"MusicCardStateData, {UnityLibrary}";

    private readonly TempFolder _folder = new();
    private readonly BinarySerializerSaveService _service;

    public SaveFileLayoutTests() => _service = new BinarySerializerSaveService(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Song_progress_decodes_to_its_class_members_in_declaration_order_and_a_standard_map()
    {
        _service.Save(SaveConstants.PlayerDataMusicScore, RecordSamples.MusicScore(3));

        var root = Decode(SaveConstants.PlayerDataMusicScore);

        Assert.Equal("SaveServices.PlayerData.PlayerDataMusicScore", root.TypeName.FullName);
        Assert.Equal(["_currentSongId", "_possibleOpenSongs", "Musics", "_maxSongForBuy"], root.MemberNames);
        Assert.Equal(3, root.GetInt32("_currentSongId"));
        // Creation sets 5 and MusicScore raises it once.
        Assert.Equal(6, root.GetInt32("_possibleOpenSongs"));
        Assert.Equal(3, root.GetInt32("_maxSongForBuy"));

        var map = root.GetClassRecord("Musics")!;
        Assert.Equal("System.Collections.Generic.Dictionary`2", map.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal(["System.Int32", "MusicCardStateData"], map.TypeName.GetGenericArguments().Select(a => a.FullName));
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], map.MemberNames);
        // The array is typed only as general records, so the elements are cast to class records
        // before their key and value can be read.
        var pairs = ((SZArrayRecord<SerializationRecord>)map.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>().ToArray();
        Assert.Equal([1, 2, 3], pairs.Select(p => p.GetInt32("key")));
        var card = pairs[1].GetClassRecord("value")!;
        Assert.Equal("MusicCardStateData", card.TypeName.FullName);
        Assert.Equal(["IsFullOpen", "IsHalfOpen", "Score"], card.MemberNames);
        // Song 2 is free and therefore fully open, its id is below 5 and therefore half open, and
        // MusicScore gave it 777 points.
        Assert.Equal((true, true, 777), (card.GetBoolean("IsFullOpen"), card.GetBoolean("IsHalfOpen"), card.GetInt32("Score")));
    }

    [Fact]
    public void Shop_record_decodes_with_primitive_members_strings_date_time_and_product_map()
    {
        var shop = RecordSamples.Shop();
        _service.Save(SaveConstants.PlayerDataShop, shop);

        var root = Decode(SaveConstants.PlayerDataShop);

        Assert.Equal("PlayerDataShop", root.TypeName.FullName);
        Assert.Equal(
            ["Coins", "Stars", "CoinsOnCurrentLevel", "ScoreOnCurrentLevel", "StarsOnCurrentLevel", "SelectedCat", "SelectedCup",
                "UpdateTime", "BrumoInfoShowed", "BrumoDataInfoShowed", "ProductStates"],
            root.MemberNames);
        Assert.Equal(1234.5f, root.GetSingle("Coins"));
        Assert.Equal("Ginger_Cat", root.GetString("SelectedCat"));
        Assert.Equal(shop.UpdateTime, root.GetDateTime("UpdateTime"));
        // Needs its own check, because the DateTime comparison above ignores Kind.
        Assert.Equal(DateTimeKind.Local, root.GetDateTime("UpdateTime").Kind);
        var products = root.GetClassRecord("ProductStates")!;
        var pairs = ((SZArrayRecord<SerializationRecord>)products.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>();
        // The keys are compared unsorted, in the order in which RecordSamples.Shop adds them.
        Assert.Equal(["Default_Cat", "Default_Cup", "Ginger_Cat", "Tea_Cup"], pairs.Select(p => p.GetString("key")));
    }

    [Fact]
    public void A_shop_file_in_the_general_formatters_layout_loads()
    {
        // One string serves as both the declared type of ProductStates and the class name of
        // object 5, so the two cannot drift apart.
        string map = Map(StringName, BoolName);
        // Object 1 is the root and its values follow in member order, with the map as a forward
        // reference to object 5. That map points on to its comparer (6) and its pair array (7).
        // The first pair, -8, describes the layout that -9 and -11 reuse. Two keys are references
        // to strings 3 and 4, already written as the selected skins, so loading must resolve
        // shared strings. In the date value the top two bits hold the kind, here local, and the
        // lower 62 the ticks.
        var file = new NrbfFixture()
            .Header(1)
            .Library(2, UnityLibrary)
            .ClassWithMembersAndTypes(
                1, "PlayerDataShop", 2,
                Primitive("Coins", Single), Primitive("Stars", Int32), Primitive("CoinsOnCurrentLevel", Single),
                Primitive("ScoreOnCurrentLevel", Int32), Primitive("StarsOnCurrentLevel", Int32), Text("SelectedCat"), Text("SelectedCup"),
                Primitive("UpdateTime", DateTime), Primitive("BrumoInfoShowed", Boolean), Primitive("BrumoDataInfoShowed", Boolean),
                SystemClass("ProductStates", map))
            .Float(10.5f).Int(3).Float(0f).Int(120).Int(3)
            .String(3, "Default_Cat").String(4, "Cup_2")
            .Long(new DateTime(2025, 12, 31, 23, 0, 0).Ticks | unchecked((long)0x8000_0000_0000_0000))
            .Bool(true).Bool(false)
            .Reference(5)
            .SystemClassWithMembersAndTypes(
                5, map,
                Primitive("Version", Int32), SystemClass("Comparer", Comparer(StringName)), Primitive("HashSize", Int32),
                SystemClass("KeyValuePairs", Pair(StringName, BoolName) + "[]"))
            .Int(3).Reference(6).Int(3).Reference(7)
            .SystemClassWithMembersAndTypes(6, Comparer(StringName))
            .ArrayOfSystemClass(7, 3, Pair(StringName, BoolName))
            .SystemClassWithMembersAndTypes(-8, Pair(StringName, BoolName), Text("key"), Primitive("value", Boolean))
            .Reference(3).Bool(true) // the same string object as SelectedCat
            .ClassWithId(-9, -8).String(10, "Default_Cup").Bool(true)
            .ClassWithId(-11, -8).Reference(4).Bool(true)
            .End()
            .ToArray();
        // Placing the bytes under the save key lets the service find them as if it had written the
        // file itself.
        File.WriteAllBytes(_folder.File(SaveConstants.PlayerDataShop), file);

        var shop = _service.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!;

        Assert.Equal((10.5f, 3, 120, 3), (shop.Coins, shop.Stars, shop.ScoreOnCurrentLevel, shop.StarsOnCurrentLevel));
        Assert.Equal(("Default_Cat", "Cup_2"), (shop.SelectedCat, shop.SelectedCup));
        // The stored ticks come back unshifted, at 23:00. The expected value has no kind, which
        // equality ignores.
        Assert.Equal(new DateTime(2025, 12, 31, 23, 0, 0), shop.UpdateTime);
        Assert.Equal((true, false), (shop.BrumoInfoShowed, shop.BrumoDataInfoShowed));
        Assert.Equal(["Cup_2", "Default_Cat", "Default_Cup"], shop.ProductStates.Keys.Order());
    }

    [Fact]
    public void A_song_progress_file_in_the_general_formatters_layout_loads_with_shared_entries()
    {
        string map = Map(IntName, CardName);
        string pair = Pair(IntName, CardName);
        // The root's values are song 2, offer 9, a reference to map 3 and offer size 4. The pairs
        // sit inline in array 5, but their values only refer to cards 7 and 9, which are written
        // after the array. The loader therefore has to fill in the pair values once those objects
        // have been read. Card 9 reuses the layout of card 7, as pair -8 does with pair -6.
        var file = new NrbfFixture()
            .Header(1)
            .Library(2, UnityLibrary)
            .ClassWithMembersAndTypes(
                1, "SaveServices.PlayerData.PlayerDataMusicScore", 2,
                Primitive("_currentSongId", Int32), Primitive("_possibleOpenSongs", Int32), SystemClass("Musics", map),
                Primitive("_maxSongForBuy", Int32))
            .Int(2).Int(9).Reference(3).Int(4)
            .SystemClassWithMembersAndTypes(
                3, map,
                Primitive("Version", Int32), SystemClass("Comparer", Comparer(IntName)), Primitive("HashSize", Int32),
                SystemClass("KeyValuePairs", pair + "[]"))
            .Int(2).Reference(4).Int(3).Reference(5)
            .SystemClassWithMembersAndTypes(4, Comparer(IntName))
            .ArrayOfSystemClass(5, 2, pair)
            .SystemClassWithMembersAndTypes(-6, pair, Primitive("key", Int32), Class("value", "MusicCardStateData", 2))
            .Int(1).Reference(7)
            .ClassWithId(-8, -6).Int(2).Reference(9)
            .ClassWithMembersAndTypes(
                7, "MusicCardStateData", 2, Primitive("IsFullOpen", Boolean), Primitive("IsHalfOpen", Boolean), Primitive("Score", Int32))
            .Bool(true).Bool(true).Int(321)
            .ClassWithId(9, 7).Bool(false).Bool(true).Int(0)
            .End()
            .ToArray();
        File.WriteAllBytes(_folder.File(SaveConstants.PlayerDataMusicScore), file);

        var score = _service.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!;

        Assert.Equal((2, 9), (score.GetCurrentSongId(), score.GetPossibleOpenSongs()));
        Assert.Equal(
            [(1, true, true, 321), (2, false, true, 0)],
            score.Musics!.OrderBy(m => m.Key).Select(m => (m.Key, m.Value.IsFullOpen, m.Value.IsHalfOpen, m.Value.Score)));

        // The stored offer size (4) is kept although the constructor would set 3: loading runs no constructor.
        for (int id = 1; id <= 6; id++)
        {
            // Six fully open songs make the two sizes tell apart: 6 + 3 would equal the stored
            // offer of 9, while 6 + 4 gives 10.
            score.Musics![id] = new MusicCardStateData(true, 0, true);
        }

        // An empty catalogue adds no songs, yet the merge still recalculates the offer.
        score.TryCreateNewMusicCardStateData([]);
        Assert.Equal(6 + 4, score.GetPossibleOpenSongs());
    }

    [Fact]
    public void A_map_that_never_held_an_entry_is_stored_without_pairs_and_loads_empty()
    {
        var shop = new PlayerDataShop { ProductStates = new() };
        // A new Dictionary has allocated no buckets, and .NET's own serialisation of it leaves out
        // KeyValuePairs in that state. The file follows the same form, so the loader must accept a
        // map without that member.
        _service.Save(SaveConstants.PlayerDataShop, shop);

        Assert.Equal(["Version", "Comparer", "HashSize"], Decode(SaveConstants.PlayerDataShop).GetClassRecord("ProductStates")!.MemberNames);
        Assert.Empty(_service.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!.ProductStates);
    }

    private ClassRecord Decode(string key)
    {
        // Opens the saved file directly, bypassing the service. DecodeClassRecord also requires
        // the root to be a class record, so a file with another kind of root fails here.
        using var stream = File.OpenRead(_folder.File(key));
        return NrbfDecoder.DecodeClassRecord(stream);
    }
}
