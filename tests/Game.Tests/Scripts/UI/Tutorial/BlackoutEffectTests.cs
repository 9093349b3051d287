/*
 * Checks the spotlight's timing by running frames for set periods. In the rig it shrinks from
 * scale 1000 to the requested scale in 0.5 seconds, so each wait is chosen to land inside or
 * beyond a phase.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Game.Tests.Scripts.UI.Tutorial;

public sealed class BlackoutEffectTests
{
    [Fact]
    public void Hiding_mid_narrowing_stops_the_shrink_and_opens_the_overlay_wide_again()
    {
        using var rig = new TutorialRig(firstLevelCompleted: false, alreadyShown: false);
        rig.Spotlight.ShowEffect(rig.MenuPaw.transform, 55f);
        rig.Run.RunSeconds(0.2f);

        rig.Spotlight.HideEffect();
        // Sampled right after hiding and compared a second later: a shrink still running would
        // have changed it.
        var scale = rig.DarknessImage.transform.localScale;
        rig.Run.RunSeconds(1f);

        Assert.False(rig.SpotlightShown);
        Assert.Equal(new Vector3(1000f), scale);
        Assert.Equal(scale, rig.DarknessImage.transform.localScale);
    }

    [Fact]
    public void Moving_the_spotlight_mid_animation_drops_the_earlier_one_and_its_timed_hide()
    {
        using var rig = new TutorialRig(firstLevelCompleted: false, alreadyShown: false);
        rig.Spotlight.ShowEffect(rig.MenuPaw.transform, 10f, waitTime: 0.2f);
        rig.Run.RunSeconds(0.1f);

        rig.Spotlight.ShowEffect(rig.Card.BuyMusicButton!.transform, 55f);
        // Two seconds is well past the moment when the first call's timed hide was due.
        rig.Run.RunSeconds(2f);

        rig.AssertSpotlightOn(rig.Card.BuyMusicButton);
        Assert.Equal(new Vector3(55f), rig.DarknessImage.transform.localScale);
    }

    [Fact]
    public void A_timed_spotlight_holds_then_widens_and_hides_itself()
    {
        using var rig = new TutorialRig(firstLevelCompleted: false, alreadyShown: false);
        rig.Spotlight.ShowEffect(rig.MenuPaw.transform, 55f, waitTime: 1f);

        // Narrowing 0.5 plus holding 1 ends at 1.5, so 1.4 is still held; at 2.1 the 0.5 second
        // widening is over too.
        rig.Run.RunSeconds(1.4f);
        Assert.Equal(new Vector3(55f), rig.DarknessImage.transform.localScale);
        Assert.True(rig.SpotlightShown);

        rig.Run.RunSeconds(0.7f);
        Assert.False(rig.SpotlightShown);
        Assert.Equal(new Vector3(1000f), rig.DarknessImage.transform.localScale);
    }
}
