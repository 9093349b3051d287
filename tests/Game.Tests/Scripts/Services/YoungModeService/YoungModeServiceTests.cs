/*
 * Tests how young mode follows the age kept in a record on disk. Each test has its own temp
 * folder, and Saves() opens a new save service on it, so one YoungModeService can learn of another
 * only through the file YoungMode. Tests that need an earlier record write it before they build
 * the service, because the mode is already decided when the constructor returns.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Game.Tests.Scripts.SaveServices;

namespace CatCup.Game.Tests.Scripts.Services;

public sealed class YoungModeServiceTests : IDisposable
{
    private const byte Int32 = 8;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private BinarySerializerSaveService Saves() => new(_folder.Path);

    /// <summary>
    /// Builds the record with the fixture instead of the save service, so reading is tested apart
    /// from writing. The ids must agree: 1 in the header is the class record, and 2 is the library
    /// that the class refers to.
    /// </summary>
    private void WriteRecordFromAnotherWriter(int age) =>
        File.WriteAllBytes(_folder.File("YoungMode"), new NrbfFixture()
            .Header(1)
            .Library(2, NrbfFixture.UnityLibrary)
            .ClassWithMembersAndTypes(1, "YoungModeService+Data", 2, NrbfFixture.Primitive("Age", Int32))
            .Int(age)
            .End()
            .ToArray());

    [Fact]
    public void Without_a_record_young_mode_is_off_and_nothing_is_written()
    {
        var service = new YoungModeService(Saves());

        Assert.False(service.YoungModeEnabled.CurrentValue);
        Assert.False(service.IsAgeAsked);
        Assert.Equal(0, service.AgeAskedThisSession.CurrentValue);
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    /// <summary>
    /// The limit lies between 12 and 13: a stored 12 turns the mode on, a stored 13 leaves it off.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    [InlineData(30, false)]
    public void An_existing_record_decides_young_mode_from_construction(int age, bool young)
    {
        WriteRecordFromAnotherWriter(age);

        var service = new YoungModeService(Saves());

        Assert.Equal(young, service.YoungModeEnabled.CurrentValue);
        Assert.True(service.IsAgeAsked);
    }

    [Fact]
    public void Young_mode_once_on_stays_on_and_the_age_is_saved_in_the_record_format()
    {
        var service = new YoungModeService(Saves());
        // Age 10 switches the mode on and the later 20 cannot switch it off in this instance, yet
        // 20 is the age that is reported and saved.
        service.SetAge(10);
        service.SetAge(20);

        Assert.True(service.YoungModeEnabled.CurrentValue);
        Assert.Equal(20, service.AgeAskedThisSession.CurrentValue);
        Assert.True(service.IsAgeAsked);

        // The next run reads what this one wrote: age 20, so a fresh service starts with young mode off.
        Assert.Equal(20, Saves().Load<YoungModeService.Data>("YoungMode")!.Age);
        Assert.False(new YoungModeService(Saves()).YoungModeEnabled.CurrentValue);
    }

    [Fact]
    public void A_damaged_record_is_logged_keeps_young_mode_on_and_is_left_on_disk()
    {
        byte[] damaged = [0, 1, 0, 0, 0, 0xFF, 0xFF];
        File.WriteAllBytes(_folder.File("YoungMode"), damaged);
        using var log = LogCapture.Start();

        var service = new YoungModeService(Saves());

        // A record that can't be read gives the opposite result to a missing one, which leaves the
        // mode off.
        Assert.True(service.YoungModeEnabled.CurrentValue);
        Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains("YoungMode", log.Of(LogLevel.Error)[0].Message, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(_folder.File("YoungMode")));
    }

    [Fact]
    public void Young_mode_from_the_record_sends_the_child_set_even_for_an_adult_age()
    {
        WriteRecordFromAnotherWriter(10);
        var sdk = new SDK.FakeMediationSdk();
        var regulator = new MediationRegulator(new IronSourceAdStrategy(sdk));
        var ads = new IronSourceAdvertisementService(
            new YoungModeService(Saves()), new GlobalSettings(), sdk, new MediationSettings("key"), new GameTime());

        regulator.ResolveUser(30);
        ads.InitializeAsync();

        // The journal keeps call order: age 30 sends the adult segment first, then the stored age
        // 10 makes the service send the child segment after it.
        Assert.Equal("segment adults 12", sdk.Journal[0]);
        Assert.Equal("segment children 12", sdk.Journal[^2]);
        Assert.Contains("meta is_child_directed=true", sdk.Journal.Skip(sdk.Journal.IndexOf("init key")));
    }
}
