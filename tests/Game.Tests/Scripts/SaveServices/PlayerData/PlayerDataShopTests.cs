/*
 * Checks which skins a new shop record starts with and when the daily reward can be claimed again.
 * A simulated clock supplies the time, so the claim moment in UpdateTime can be set against any
 * chosen number of hours without waiting.
 */
using CatCup.Engine;

namespace CatCup.Game.Tests.Scripts.SaveServices.PlayerData;

public class PlayerDataShopTests
{
    private static readonly DateTime Claimed = new(2026, 5, 10, 20, 30, 0, DateTimeKind.Local);

    [Fact]
    public void A_new_record_owns_and_wears_the_default_skins_and_may_claim_the_reward()
    {
        var shop = new PlayerDataShop();

        Assert.Equal(["Default_Cat", "Default_Cup"], shop.ProductStates.Where(p => p.Value).Select(p => p.Key).Order());
        Assert.Equal(("Default_Cat", "Default_Cup"), (shop.SelectedCat, shop.SelectedCup));
        Assert.True(shop.IsRewardAvailable(new SimulatedClock()));
    }

    [Theory]
    [InlineData(-5.0, false)] // the claim lies ahead: the clock was moved back after it
    [InlineData(0.0, false)]
    [InlineData(23.0, false)]
    [InlineData(23.99, false)]
    [InlineData(24.0, true)]
    [InlineData(30.0, true)]
    public void The_daily_reward_returns_one_full_day_after_the_claim_on_the_local_clock(double hoursSinceClaim, bool available)
    {
        var clock = new SimulatedClock(Claimed);
        var shop = new PlayerDataShop { UpdateTime = clock.LocalNow };

        // 23.99 hours is 36 seconds short of a day and is refused; exactly 24 hours, 20:30 on the
        // next day, is enough.
        clock.SetLocalNow(Claimed.AddHours(hoursSinceClaim));

        Assert.Equal(available, shop.IsRewardAvailable(clock));
    }
}
