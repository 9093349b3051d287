using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Services;
using SaveServices.PlayerData;

namespace CatCup.Content.Tests.Scenes;

public class StartupTests
{
    [Fact]
    public void First_run_creates_the_records_with_the_start_wallet()
    {
        using var folder = new DataFolder();
        using var rig = new StartupRig(folder);

        Assert.True(rig.StartUp());

        var saves = folder.Saves;
        var shop = saves.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!;
        Assert.Equal(rig.Content.StartGame.StartCoins, shop.Coins);
        Assert.Equal(rig.Content.StartGame.StartStars, shop.Stars);
        Assert.True(saves.Load<SettingsData>(SaveConstants.SettingsData)!.Sounds);
        Assert.False(saves.Load<TutorialData>(SaveConstants.TutorialData)!.FirstLevelIsCompleted);
        var progress = saves.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!;
        Assert.Equal(1, progress.GetCurrentSongId());
        Assert.Equal(5, progress.GetPossibleOpenSongs());
        Assert.Equal([1, 2, 3], progress.Musics!.Keys.Order());
        Assert.Equal(rig.Content.StartGame.StartCoins, rig.Resolve<IWallet>().Coins);
    }
}
