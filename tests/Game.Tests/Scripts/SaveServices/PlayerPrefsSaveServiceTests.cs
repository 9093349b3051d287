/*
 * Tests the save service that keeps records as JSON text in a key-value preference store.
 * FakePreferences replaces that store with a dictionary, which lets the tests plant damaged text,
 * look at the raw strings and count Save calls. They cover round trips, missing keys, clearing,
 * and moving unreadable text out of the way.
 */
using CatCup.Engine;
using SaveServices.PlayerData;

namespace CatCup.Game.Tests.Scripts.SaveServices;

public class PlayerPrefsSaveServiceTests
{
    [Fact]
    public void Records_round_trip_as_json_text_private_fields_and_maps_included()
    {
        var preferences = new FakePreferences();
        var service = new PlayerPrefsSaveService(preferences);
        var music = RecordSamples.MusicScore(6);
        var shop = RecordSamples.Shop();

        service.Save(SaveConstants.PlayerDataMusicScore, music);
        service.Save(SaveConstants.PlayerDataShop, shop);

        // The second service shares only the store with the first, so whatever it loads must come
        // from the stored text.
        var reread = new PlayerPrefsSaveService(preferences);
        RecordSamples.AssertSame(music, reread.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!);
        RecordSamples.AssertSame(shop, reread.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!);
        // MusicScore selects song 3, so this finds the field in the raw text under its own name.
        Assert.Contains("\"_currentSongId\":3", preferences.GetString(SaveConstants.PlayerDataMusicScore));
        Assert.True(preferences.Saves > 0);
    }

    [Fact]
    public void Missing_keys_give_defaults_and_clearing_empties_the_whole_store()
    {
        var preferences = new FakePreferences();
        // This key is not written by the save service; it shows below that clearing is not limited
        // to saved records.
        preferences.SetInt("user_age", 30);
        var service = new PlayerPrefsSaveService(preferences);
        service.Save(SaveConstants.SettingsData, new SettingsData { Language = "English" });

        Assert.False(service.HasSave(SaveConstants.TutorialData));
        // Load returns a new record, not null, when the key is absent.
        Assert.False(service.Load<TutorialData>(SaveConstants.TutorialData)!.FirstLevelIsCompleted);

        service.ClearAllSaves();

        Assert.False(preferences.HasKey("user_age"));
        // A new SettingsData starts with Russian, so seeing it instead of English proves the saved
        // record is gone.
        Assert.Equal("Russian", service.Load<SettingsData>(SaveConstants.SettingsData)!.Language);
    }

    [Fact]
    public void Damaged_text_raises_an_error_naming_the_key()
    {
        var preferences = new FakePreferences();
        // The JSON stops after a property name, so it cannot be parsed.
        preferences.SetString(SaveConstants.SettingsData, "{\"Sounds\":");

        var error = Assert.Throws<SaveDataException>(() => new PlayerPrefsSaveService(preferences).Load<SettingsData>(SaveConstants.SettingsData));

        Assert.Equal(SaveConstants.SettingsData, error.Key);
    }

    [Fact]
    public void Damaged_text_set_aside_is_kept_under_a_numbered_name_and_the_key_starts_over()
    {
        var preferences = new FakePreferences();
        ISaveService service = new PlayerPrefsSaveService(preferences);
        preferences.SetString(SaveConstants.SettingsData, "{\"Sounds\":");
        Assert.Equal("SettingsData.damaged", service.SetAside(SaveConstants.SettingsData));
        // Filling the key again gives the second call something to move while the first name is
        // taken, which forces the number.
        preferences.SetString(SaveConstants.SettingsData, "second");

        Assert.Equal("SettingsData.damaged.1", service.SetAside(SaveConstants.SettingsData));

        Assert.False(service.HasSave(SaveConstants.SettingsData));
        Assert.Equal("{\"Sounds\":", preferences.GetString("SettingsData.damaged"));
        Assert.Equal("second", preferences.GetString("SettingsData.damaged.1"));
        // Nothing is left under the key, so there is nothing to move and the result is null.
        Assert.Null(service.SetAside(SaveConstants.SettingsData));
    }

    private sealed class FakePreferences : IPreferences
    {
        /// <summary>
        /// Values of all three types share one map: a write replaces whatever the key held, and a
        /// getter for another type returns its default.
        /// </summary>
        private readonly Dictionary<string, object> _values = new();

        public int Saves { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

        public void SetInt(string key, int value) => _values[key] = value;

        public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

        public void SetFloat(string key, float value) => _values[key] = value;

        public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

        public void SetString(string key, string value) => _values[key] = value;

        public bool HasKey(string key) => _values.ContainsKey(key);

        public void DeleteKey(string key) => _values.Remove(key);

        public void DeleteAll() => _values.Clear();

        /// <summary>
        /// Only counts the call, because the setters already take effect at once.
        /// </summary>
        public void Save() => Saves++;
    }
}
