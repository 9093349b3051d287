/*
 * Checks that the counts used to spot leaks go up when something is created and come back down
 * when it is released. The census test takes a baseline, creates objects, a tween and scopes, then
 * ends them one way or another and compares differences, so whatever a new world already holds
 * does not matter.
 */
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Tweening;

namespace CatCup.Engine.Tests.Scene;

/// <summary>The counts a soak run compares across reloads rise with what is made and fall with what is let go.</summary>
public class WorldCensusTests
{
    [Fact]
    public void Census_counts_objects_everywhere_and_what_runs_and_forgets_what_was_destroyed_or_ended()
    {
        var run = new HeadlessRunner();
        var world = run.World;
        var before = world.TakeCensus();

        var kept = world.CreateGameObject("kept");
        world.DontDestroyOnLoad(kept);
        var hidden = world.CreateGameObject("hidden", kept.transform);
        // Inactive and kept objects must be counted too, or a leak among them would go unseen.
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();
        var value = 0f;
        world.Tweens.To(() => value, v => value = v, 1f, 0.5f);
        var root = world.Scopes.Build(new ScopeBuilder());
        var child = root.CreateChild();
        var during = world.TakeCensus();

        Assert.Equal(before.Objects + 2, during.Objects);
        // Three components: a transform on each of the two objects, and the probe.
        Assert.Equal(before.Components + 3, during.Components);
        Assert.Equal(before.Tweens + 1, during.Tweens);
        Assert.Equal(before.Scopes + 2, during.Scopes);

        world.DestroyImmediate(kept);
        // Runs longer than the tween, which ends by itself and leaves the count.
        run.RunSeconds(1f);
        child.Dispose();
        var after = world.TakeCensus();
        // Destroying the kept object took its hidden child along. One scope remains, because the
        // root is not disposed until the next step.
        Assert.Equal((before.Objects, before.Components, before.Tweens, before.Scopes + 1), (after.Objects, after.Components, after.Tweens, after.Scopes));
        root.Dispose();
        Assert.Equal(before.Scopes, world.TakeCensus().Scopes);
    }

    [Fact]
    public void Mixer_counts_a_source_until_it_is_disposed()
    {
        using var audio = new AudioSystem(new SimulatedAudioDevice(), new SimulatedClock());
        var source = audio.CreateSource("probe");
        Assert.Equal(1, audio.Mixer.SourceCount);
        source.Dispose();
        Assert.Equal(0, audio.Mixer.SourceCount);
    }
}
