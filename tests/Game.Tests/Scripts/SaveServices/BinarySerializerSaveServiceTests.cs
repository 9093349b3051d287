/*
 * Exercises the save service against real files in a temporary folder: round trips, defaults,
 * replacement, clearing, damaged content, interrupted saves and the choice of folder. A second
 * service instance on the same folder plays the part of the next program run, since the two share
 * only the files. Damaged inputs are made either by cutting up a genuine save or by composing a
 * binary stream record by record. Directory listings after many steps confirm that no stray file
 * is left behind.
 */
using CatCup.Engine.IO;
using SaveServices.PlayerData;

namespace CatCup.Game.Tests.Scripts.SaveServices;

public sealed class BinarySerializerSaveServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Records_written_in_one_run_read_back_field_for_field_in_the_next()
    {
        var shop = RecordSamples.Shop();
        var music = RecordSamples.MusicScore(12);
        var settings = new SettingsData { Sounds = false, Vibration = false, Language = "English" };
        var tutorial = new TutorialData { FirstLevelIsCompleted = true, TutorialIsAlreadyShown = true };
        var first = new BinarySerializerSaveService(_folder.Path);
        first.Save(SaveConstants.PlayerDataShop, shop);
        first.Save(SaveConstants.PlayerDataMusicScore, music);
        first.Save(SaveConstants.SettingsData, settings);
        first.Save(SaveConstants.TutorialData, tutorial);

        // Reading through a new instance rules out that the values come from something the first
        // one kept in memory.
        var second = new BinarySerializerSaveService(_folder.Path);
        RecordSamples.AssertSame(shop, second.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!);
        RecordSamples.AssertSame(music, second.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!);
        var settingsBack = second.Load<SettingsData>(SaveConstants.SettingsData)!;
        Assert.Equal((false, false, "English"), (settingsBack.Sounds, settingsBack.Vibration, settingsBack.Language));
        var tutorialBack = second.Load<TutorialData>(SaveConstants.TutorialData)!;
        Assert.Equal((true, true), (tutorialBack.FirstLevelIsCompleted, tutorialBack.TutorialIsAlreadyShown));
        // The file names are exactly the keys, without an extension, and no temporary file
        // remains.
        Assert.Equal(
            ["PlayerDataMusicScore", "PlayerDataShop", "SettingsData", "TutorialData"],
            Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_key_without_a_file_loads_constructor_defaults_and_writes_nothing()
    {
        var service = new BinarySerializerSaveService(_folder.Path);

        var shop = service.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!;

        Assert.False(service.HasSave(SaveConstants.PlayerDataShop));
        // Loading defaults must not create a file, or HasSave would report a record the player
        // never saved.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
        Assert.Equal(("Default_Cat", "Default_Cup", System.DateTime.MinValue), (shop.SelectedCat, shop.SelectedCup, shop.UpdateTime));
        // The default products are owned from the start, so the map is filled by the constructor
        // and not left empty.
        Assert.Equal(["Default_Cat", "Default_Cup"], shop.ProductStates.Keys.Order());
    }

    [Fact]
    public void A_second_save_replaces_the_file_completely()
    {
        var service = new BinarySerializerSaveService(_folder.Path);
        service.Save(SaveConstants.PlayerDataMusicScore, RecordSamples.MusicScore(40));
        long longer = new FileInfo(_folder.File(SaveConstants.PlayerDataMusicScore)).Length;

        var shorter = RecordSamples.MusicScore(3);
        service.Save(SaveConstants.PlayerDataMusicScore, shorter);

        // Going from 40 entries to 3 makes the new content shorter. Overwriting in place without
        // cutting the file would leave the tail of the old record and keep the old length.
        Assert.True(new FileInfo(_folder.File(SaveConstants.PlayerDataMusicScore)).Length < longer);
        RecordSamples.AssertSame(shorter, service.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!);
        Assert.Equal([SaveConstants.PlayerDataMusicScore], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Clearing_deletes_every_file_directly_in_the_folder_and_keeps_subfolders()
    {
        var service = new BinarySerializerSaveService(_folder.Path);
        service.Save(SaveConstants.TutorialData, new TutorialData { FirstLevelIsCompleted = true });
        // This file was not written by the service, yet clearing removes it: everything directly
        // in the folder goes, whatever created it.
        File.WriteAllText(_folder.File("prefs.json"), "{}");
        Directory.CreateDirectory(_folder.File("NoteRecordings"));
        File.WriteAllText(Path.Combine(_folder.File("NoteRecordings"), "take.json"), "{}");

        service.ClearAllSaves();

        Assert.Empty(Directory.GetFiles(_folder.Path));
        Assert.True(File.Exists(Path.Combine(_folder.File("NoteRecordings"), "take.json")));
        Assert.False(service.Load<TutorialData>(SaveConstants.TutorialData)!.FirstLevelIsCompleted);
    }

    /// <summary>
    /// Supplies one labelled byte array per kind of damage. The shop bytes come from a real save,
    /// so the cut variants are correct up to the point where they stop, and the uncut one is a
    /// valid file that merely holds another record than the key asks for.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] shop = SaveBytes(RecordSamples.Shop());
        var garbage = new byte[300];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "garbage", garbage },
            { "text", "{\"Coins\": 3}"u8.ToArray() },
            { "truncated", shop[..(shop.Length / 2)] },
            { "no end record", shop[..^1] },
            { "shop under the settings key", shop },
            { "a class of another program", ForeignClass() },
            { "a field of another type", CoinsAsInt() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_raises_an_error_naming_the_key_and_stays_in_place(string _, byte[] content)
    {
        string path = _folder.File(SaveConstants.SettingsData);
        File.WriteAllBytes(path, content);
        // The service is created after the damaged file is in place, so the start-up cleanup is
        // shown to leave it alone too.
        var service = new BinarySerializerSaveService(_folder.Path);

        var error = Assert.Throws<SaveDataException>(() => service.Load<SettingsData>(SaveConstants.SettingsData));

        Assert.Equal(SaveConstants.SettingsData, error.Key);
        Assert.Contains("\"SettingsData\"", error.Message);
        // The content must be unchanged after the failure; replacing it with defaults would
        // destroy what might still be recovered.
        Assert.Equal(content, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_map_claiming_millions_of_entries_in_a_small_file_is_damage_and_costs_no_memory()
    {
        // The entries array of the products map declares 200 million entries and holds one run of nulls:
        // five bytes that an array of that length would have to be allocated for.
        var service = new BinarySerializerSaveService(_folder.Path);
        // A single product makes the map's array length 1, which is part of the byte pattern
        // searched for below.
        service.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { ProductStates = new() { ["Default_Cat"] = true } });
        byte[] file = File.ReadAllBytes(_folder.File(SaveConstants.PlayerDataShop));
        // Finds where the array is described. The pattern is ten bytes long, so the type name
        // follows at header + 10, and the entry count fills the four bytes from header + 5.
        int header = file.AsSpan().IndexOf((byte[])[0, 1, 0, 0, 0, 1, 0, 0, 0, 3]);
        int name = header + 10;
        // The name's length is stored seven bits per byte, low part first, and takes two bytes
        // here: 0x85 0x01 would mean 5 + 128 = 133. A name shorter than 128 would use one byte and
        // break this sum and the + 2 below.
        int nameLength = (file[name] & 0x7F) | (file[name + 1] << 7);
        // Keeps the file up to the end of the type name, then appends the run of nulls with its
        // count and the closing byte. The entry that was really stored is dropped.
        byte[] crafted = [.. file.AsSpan(0, name + 2 + nameLength), 14, .. BitConverter.GetBytes(200_000_000), 11];
        // The declared length is patched to the same 200 million, so array and null run agree and
        // only the size itself is suspicious.
        BitConverter.GetBytes(200_000_000).CopyTo(crafted, header + 5);
        File.WriteAllBytes(_folder.File(SaveConstants.PlayerDataShop), crafted);
        long before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<SaveDataException>(() => service.Load<PlayerDataShop>(SaveConstants.PlayerDataShop));

        // The limit is 1,048,576 bytes, while even one byte per entry would need 200 million. The
        // counter covers this thread alone, so tests running in parallel do not disturb it.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Contains("declares 200000000 entries", error.Message);
    }

    [Fact]
    public void A_file_of_another_record_type_is_reported_as_the_wrong_type()
    {
        var service = new BinarySerializerSaveService(_folder.Path);
        // Saving does not tie a key to a record type, so this succeeds; the mismatch is found on
        // loading.
        service.Save(SaveConstants.TutorialData, RecordSamples.Shop());

        var error = Assert.Throws<SaveDataException>(() => service.Load<TutorialData>(SaveConstants.TutorialData));

        Assert.Contains("wrong type", error.Message);
        Assert.Contains("PlayerDataShop", error.Message);
    }

    [Fact]
    public void A_save_cut_short_before_the_replace_leaves_the_old_record_intact()
    {
        new BinarySerializerSaveService(_folder.Path).Save(SaveConstants.PlayerDataShop, RecordSamples.Shop());
        // The second argument takes over the step that puts the finished file in place of the old
        // one. Throwing there imitates a stop after the new data was written but before it took
        // effect.
        var dying = new BinarySerializerSaveService(_folder.Path, (_, _) => throw new IOException("power lost"));

        // Assert.Throws wants the exact type, so the failure has to leave Save as it is, not
        // wrapped in a SaveDataException.
        Assert.Throws<IOException>(() => dying.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { Coins = 1 }));

        var service = new BinarySerializerSaveService(_folder.Path);
        RecordSamples.AssertSame(RecordSamples.Shop(), service.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!);
        // A later save has to work despite the interrupted one and leave no temporary file behind.
        service.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { Coins = 2 });
        Assert.Equal(2, service.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!.Coins);
        Assert.Equal([SaveConstants.PlayerDataShop], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_temporary_left_by_a_killed_save_is_deleted_at_the_next_start_and_never_read_as_a_record()
    {
        new BinarySerializerSaveService(_folder.Path).Save(SaveConstants.PlayerDataShop, RecordSamples.Shop());
        byte[] torn = SaveBytes(new PlayerDataShop { Coins = 1 })[..40];
        // One temporary lies beside a good record and one has no record at all. The first must not
        // replace the good record, and the second must not count as a save.
        File.WriteAllBytes(_folder.File("PlayerDataShop.saving"), torn);
        File.WriteAllBytes(_folder.File("SettingsData.saving"), torn);
        File.WriteAllBytes(_folder.File("notes.txt"), [1, 2, 3]);

        var service = new BinarySerializerSaveService(_folder.Path);

        RecordSamples.AssertSame(RecordSamples.Shop(), service.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!);
        Assert.False(service.HasSave(SaveConstants.SettingsData));
        // The unrelated text file survives, so the cleanup at start goes by the temporary suffix.
        // Ordinal order puts the capital P before the small n.
        Assert.Equal(["PlayerDataShop", "notes.txt"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // A key with the temporary suffix is refused, because its file would be deleted as a
        // leftover at the next start.
        Assert.Throws<ArgumentException>(() => service.Save("PlayerDataShop.saving", new PlayerDataShop()));
    }

    [Fact]
    public void A_stored_null_loads_as_null()
    {
        var service = new BinarySerializerSaveService(_folder.Path);
        service.Save<SettingsData?>(SaveConstants.SettingsData, null);

        Assert.True(service.HasSave(SaveConstants.SettingsData));
        // A stored null differs from a missing file: here the result is null, while a key without
        // a file gives a record with default values.
        Assert.Null(service.Load<SettingsData>(SaveConstants.SettingsData));
    }

    [Fact]
    public void Files_live_directly_in_the_given_folder_named_by_the_bare_key()
    {
        // This folder does not exist yet, so the service has to create it.
        string elsewhere = Path.Combine(_folder.Path, "other-data-dir");
        var service = new BinarySerializerSaveService(elsewhere);

        service.Save(SaveConstants.SettingsData, new SettingsData());

        Assert.True(File.Exists(Path.Combine(elsewhere, "SettingsData")));
        // Keys are plain file names: one with a path in it is refused on saving and on loading, so
        // a record cannot end up outside the folder or in a subfolder.
        Assert.Throws<ArgumentException>(() => service.Save("../SettingsData", new SettingsData()));
        Assert.Throws<ArgumentException>(() => service.Load<SettingsData>("sub/SettingsData"));
    }

    /// <summary>
    /// A given data folder wins over the variable and is used as it is, while the XDG path gets a
    /// "catcup" subfolder. HOME is set in both cases but is not used, since XDG_DATA_HOME is
    /// present.
    /// </summary>
    [Theory]
    [InlineData(true, "chosen")]
    [InlineData(false, "xdg/catcup")]
    public void The_data_folder_option_and_the_xdg_variable_move_the_save_files(bool dataDirGiven, string expectedFolder)
    {
        // Answers lookups in place of the real environment, so the result does not depend on the
        // machine running the test.
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => _folder.File("xdg"),
            "HOME" => _folder.File("home"),
            _ => null,
        };
        var paths = new AppPaths(dataDirGiven ? _folder.File("chosen") : null, Environment);

        new BinarySerializerSaveService(paths).Save(SaveConstants.TutorialData, new TutorialData());

        Assert.True(File.Exists(Path.Combine(_folder.Path, expectedFolder, "TutorialData")));
    }

    /// <summary>
    /// Returns the bytes the service really writes for a record. They are read before the using
    /// declaration deletes the folder on return.
    /// </summary>
    private static byte[] SaveBytes<T>(T record)
    {
        using var folder = new TempFolder();
        new BinarySerializerSaveService(folder.Path).Save("record", record);
        return File.ReadAllBytes(folder.File("record"));
    }

    /// <summary>
    /// Composes a complete stream whose root, id 1, is a class from library 2 that is no save
    /// record. The stream itself is well formed, so it must be refused for the class it names.
    /// </summary>
    private static byte[] ForeignClass() => new NrbfFixture()
        .Header(1)
        .Library(2, "PresentationFramework, Version=4.0.0.0, Culture=neutral, PublicKeyToken=31bf3856ad364e35")
        .ClassWithMembersAndTypes(1, "System.Windows.Data.ObjectDataProvider", 2, NrbfFixture.Text("MethodName"))
        .String(3, "Start")
        .End()
        .ToArray();

    /// <summary>
    /// Composes a SettingsData record whose Sounds field is declared and written as an integer
    /// where the class has a bool. The values follow the order of the declared members, so the
    /// other two fields stay correct and the type of Sounds is the one mismatch.
    /// </summary>
    private static byte[] CoinsAsInt() => new NrbfFixture()
        .Header(1)
        .Library(2, NrbfFixture.UnityLibrary)
        .ClassWithMembersAndTypes(
            1, "SettingsData", 2, NrbfFixture.Primitive("Sounds", 8), NrbfFixture.Primitive("Vibration", 1), NrbfFixture.Text("Language"))
        .Int(1).Bool(true).String(3, "English")
        .End()
        .ToArray();
}
