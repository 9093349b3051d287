/*
 * Runs the game's effects frame by frame in a HeadlessRunner and checks their timing and
 * placement. ParticleSystemPool hands out copies of the template from EffectTemplate; an effect
 * counts as given back once its game object is inactive. ParticleSystemSpawner drops such effects
 * along a note, while WingsEffect and UpdatePositionY are tested alone. Times are simulated
 * seconds, and the limits leave a small margin because changes take effect on whole frames.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace CatCup.Game.Tests.Scripts.Effects;

public class EffectsTests
{
    /// <summary>
    /// Builds the template for the pools. Particles live 0.1 s, so without looping the system ends
    /// soon after its 2 s duration; with looping it does not end by itself and the five-second
    /// limit applies.
    /// </summary>
    private static EffectWithCallback EffectTemplate(World world, bool loop)
    {
        var template = world.CreateTemplate("Trail");
        var particles = template.AddComponent<ParticleSystem>();
        particles.loop = loop;
        particles.duration = 2f;
        particles.startLifetime = 0.1f;
        particles.rateOverTime = 20f;
        var effect = template.AddComponent<EffectWithCallback>();
        effect._effect = particles;
        return effect;
    }

    [Theory]
    [InlineData(false, 2f, 2.3f)] // particles stop after their 2 s
    [InlineData(true, 5f, 5f + (2f / 60f))] // a looping effect is given back after 5 s
    public void A_pooled_effect_goes_back_when_its_particles_stop_or_after_five_seconds(bool loop, float earliest, float latest)
    {
        var run = new HeadlessRunner();
        var pool = new ParticleSystemPool(EffectTemplate(run.World, loop), 2);
        var parent = run.World.CreateGameObject("Note").transform;

        var effect = pool.InstantiateEffect(new Vector3(1f, 2f, 3f), parent);
        effect.Play();
        var start = run.World.Time.Time;
        // The frame limit keeps a broken effect from running forever; the range check below then
        // reports it.
        run.RunUntil(() => !effect.gameObject.activeSelf, 600);

        Assert.InRange(run.World.Time.Time - start, earliest, latest);
        // Giving an effect back switches it off but leaves it under the same parent and at the
        // same place.
        Assert.Same(parent, effect.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.transform.position);
    }

    [Fact]
    public void At_time_scale_zero_an_effect_is_not_given_back_until_time_runs_again()
    {
        var run = new HeadlessRunner();
        var pool = new ParticleSystemPool(EffectTemplate(run.World, loop: true), 1);
        var effect = pool.InstantiateEffect(Vector3.Zero, null);
        // Play is not called here, so the five seconds count from handing out the effect.
        run.RunSeconds(4f);
        run.World.Time.TimeScale = 0f;

        // These 3 s must not count: 4 + 3 would pass the limit, while 4 + 1.1 of running time
        // reaches it after the scale is restored.
        run.RunSeconds(3f);
        Assert.True(effect.gameObject.activeSelf);

        run.World.Time.TimeScale = 1f;
        run.RunSeconds(1.1f);
        Assert.False(effect.gameObject.activeSelf);
    }

    [Fact]
    public void With_every_effect_in_use_the_pool_grows_and_the_new_one_comes_back_like_the_others()
    {
        var run = new HeadlessRunner();
        var pool = new ParticleSystemPool(EffectTemplate(run.World, loop: true), 15);
        var parent = run.World.CreateGameObject("Note").transform;
        // Moves the parent off the origin, so that the position check below tells world
        // coordinates from local ones.
        parent.position = new Vector3(3f, 0f, 0f);
        // One more than the pool was built with. ToList takes the effects once; a lazy sequence
        // would take new ones each time it was read.
        var taken = Enumerable.Range(0, 16).Select(_ => pool.InstantiateEffect(new Vector3(1f, 2f, 3f), parent)).ToList();

        Assert.Equal(16, pool.Effects.Count);
        Assert.Equal(16, taken.Distinct().Count());
        Assert.Same(parent, taken[15].transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), taken[15].transform.position);
        run.RunSeconds(5.1f);
        Assert.All(taken, e => Assert.False(e.gameObject.activeSelf));
        // With all effects free again, the pool hands out the first one instead of growing.
        Assert.Same(taken[0], pool.InstantiateEffect(Vector3.Zero, null));
    }

    [Fact]
    public void The_trail_drops_an_effect_each_interval_on_the_note_and_resumes_its_interval_after_a_stop()
    {
        var run = new HeadlessRunner();
        var template = EffectTemplate(run.World, loop: true);
        ParticleSystemSpawner spawner;
        // Activation waits until the block ends, so the spawner starts with its template and
        // interval already set.
        using (run.World.DeferActivation())
        {
            var player = run.World.CreateGameObject("Player");
            player.transform.position = new Vector3(0f, 1f, 2f);
            spawner = player.AddComponent<ParticleSystemSpawner>();
            spawner._particleSystemTemplate = template;
            spawner.spawnInterval = 0.5f;
        }

        var note = run.World.CreateGameObject("Note").transform;
        note.position = new Vector3(3f, 0f, 5f);
        spawner.StartSpawnParticles(note);
        run.RunSeconds(0.3f);
        spawner.StopSpawnParticles();
        run.RunSeconds(2f);
        // 0.3 s is short of the 0.5 s interval, and the 2 s after the stop add nothing.
        Assert.Equal(0, note.childCount);

        var other = run.World.CreateGameObject("Other note").transform;
        other.position = new Vector3(4f, 0f, 9f);
        spawner.StartSpawnParticles(other);
        // 0.3 + 0.15 = 0.45 s is still too short; the next 0.1 s crosses the interval and drops
        // one effect.
        run.RunSeconds(0.15f);
        Assert.Equal(0, other.childCount);
        run.RunSeconds(0.1f);

        // 0.3 s gathered before the stop: the first effect comes 0.2 s after the restart.
        var effect = Assert.Single(Enumerable.Range(0, other.childCount).Select(other.GetChild));
        // x comes from the note (4), y and z from the player (1 and 2).
        Assert.Equal(new Vector3(4f, 1f, 2f), effect.position);
    }

    [Fact]
    public void A_second_play_of_the_wings_restarts_them_and_freezes_them_after_the_second_call_only()
    {
        var run = new HeadlessRunner();
        WingsEffect wings;
        ParticleSystem particles;
        using (run.World.DeferActivation())
        {
            var wingsObject = run.World.CreateGameObject("Wings");
            particles = wingsObject.AddComponent<ParticleSystem>();
            particles.playOnAwake = false;
            wings = wingsObject.AddComponent<WingsEffect>();
            wings._stopTime = 1f;
            wings._wingsEffect = particles;
            // The wings start switched off, so Play has to work on an inactive object.
            wingsObject.SetActive(false);
        }

        // The wait resumes on the frame loop, as it does when a window calls from inside a frame.
        using var frameLoop = run.World.Tasks.Install();
        wings.Play();
        run.RunSeconds(0.6f);
        wings.Play();
        run.RunSeconds(0.6f);
        // At 1.2 s the wait of the first call would have ended (1.0 s), but the second call at 0.6
        // s has replaced it.
        Assert.True(particles.isPlaying);
        run.RunSeconds(0.5f);
        // 1.7 s is past the end of the second wait, 0.6 + 1 = 1.6 s.
        Assert.True(particles.isPaused);

        wings.Stop();
        Assert.False(wings.gameObject.activeSelf);
        // Stop also has to lift the pause, not just hide the object.
        Assert.False(particles.isPaused);
    }

    [Fact]
    public void An_object_keeps_its_height_above_its_target_and_its_own_x_and_z()
    {
        var run = new HeadlessRunner();
        var target = run.World.CreateGameObject("Cat").transform;
        var follower = run.World.CreateGameObject("Shadow");
        follower.transform.position = new Vector3(1f, 0f, 2f);
        var keep = follower.AddComponent<UpdatePositionY>();
        keep._targetTransform = target;
        keep._offest = 0.5f;

        // The target moves on all three axes, but just its height may carry over: 3 + 0.5 = 3.5,
        // with x and z staying 1 and 2.
        target.position = new Vector3(7f, 3f, 9f);
        run.RunFrames(1);

        Assert.Equal(new Vector3(1f, 3.5f, 2f), follower.transform.position);
    }
}
