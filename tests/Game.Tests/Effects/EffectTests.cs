/*
 * Runs the game's visual effects on a headless world and checks their state after given stretches
 * of simulated time. The effects covered are pooled particle effects, the trail spawner, the
 * wings, the effect controller and a component that follows a target's height. Each test builds
 * its objects in the runner's World, sets their fields directly and then advances time with
 * RunSeconds or RunFrames. MakeEffect supplies the template that the pool and the spawner copy
 * from, and the constructor and Dispose bracket each test with the frame loop's task context.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Game.VFX.Impls;

namespace CatCup.Game.Tests.Effects;

public sealed class EffectTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    /// <summary>
    /// Result of installing the world's task context; it is held for the whole test and released in
    /// Dispose, because xUnit builds a new instance of the class for each test.
    /// </summary>
    private readonly IDisposable _frameContext;

    // The test body plays the host: code it runs outside a frame resumes on the frame loop, as in the game.
    public EffectTests() => _frameContext = _run.World.Tasks.Install();

    public void Dispose() => _frameContext.Dispose();

    private World World => _run.World;

    /// <summary>
    /// A looping effect never runs out by itself, so in the second row the five-second limit
    /// returns it and the lifetime of 2 has no say.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 2f)]
    [InlineData(true, 2f, 5f)]
    public void A_pooled_effect_returns_when_its_particles_stop_or_after_five_seconds(bool loops, float lifetime, float returnedAfter)
    {
        var pool = new ParticleSystemPool(MakeEffect("Trail", loops, lifetime), 1);
        var effect = pool.InstantiateEffect(Vector3.Zero, null);

        // Looks 0.1 s before and 0.1 s after the expected moment: at 1.9 and 2.1 s for the effect
        // that ends, at 4.9 and 5.1 s for the looping one.
        _run.RunSeconds(returnedAfter - 0.1f);
        Assert.True(effect.gameObject.activeSelf);
        _run.RunSeconds(0.2f);
        Assert.False(effect.gameObject.activeSelf);
    }

    [Fact]
    public void At_time_scale_zero_an_effect_is_not_returned_until_time_runs_again()
    {
        var pool = new ParticleSystemPool(MakeEffect("Trail", loops: true, lifetime: 1f), 1);
        var effect = pool.InstantiateEffect(Vector3.Zero, null);
        World.Time.TimeScale = 0f;
        // Ten seconds is twice the limit, so an effect still active here shows that the limit
        // counts scaled time.
        _run.RunSeconds(10f);
        Assert.True(effect.gameObject.activeSelf);

        World.Time.TimeScale = 1f;
        _run.RunSeconds(5.1f);
        Assert.False(effect.gameObject.activeSelf);
    }

    [Fact]
    public void A_full_pool_grows_and_the_new_effect_returns_like_the_others()
    {
        var pool = new ParticleSystemPool(MakeEffect("Trail", loops: false, lifetime: 0.5f), 15);
        var parent = World.CreateGameObject("Note").transform;
        parent.position = new Vector3(3f, 0f, 0f);
        // Takes all 15 pooled effects, so that the next request has to make the pool grow.
        for (var i = 0; i < 15; i++)
        {
            pool.InstantiateEffect(new Vector3(1f, 2f, 3f), parent);
        }

        var sixteenth = pool.InstantiateEffect(new Vector3(1f, 2f, 3f), parent);
        Assert.Equal(16, pool.Effects.Count);
        Assert.Same(parent, sixteenth.transform.parent);
        // The position given is a world position: with the parent at x 3, a local one would have
        // ended up at x 4.
        Assert.Equal(new Vector3(1f, 2f, 3f), sixteenth.transform.position);

        // Emission lasts 0.5 s and the last particles another 0.1 s, so at 0.7 s all sixteen must
        // be back, the added one included.
        _run.RunSeconds(0.7f);
        Assert.All(pool.Effects, e => Assert.False(e.gameObject.activeSelf));
    }

    [Fact]
    public void The_trail_interval_carries_on_where_it_stopped_on_another_note()
    {
        var spawnerObject = World.CreateGameObject("Cat");
        spawnerObject.transform.position = new Vector3(0f, 1f, 2f);
        var template = MakeEffect("Trail", loops: true, lifetime: 5f);
        ParticleSystemSpawner spawner;
        // Activation waits until this scope closes, so the spawner already has its template and
        // interval when it becomes active.
        using (World.DeferActivation())
        {
            spawner = spawnerObject.AddComponent<ParticleSystemSpawner>();
            spawner._particleSystemTemplate = template;
            spawner.spawnInterval = 1f;
        }

        var first = World.CreateGameObject("First").transform;
        var second = World.CreateGameObject("Second").transform;
        second.position = new Vector3(4f, 0f, 9f);
        spawner.StartSpawnParticles(first);
        // Uses up 0.6 s of the 1 s interval. The 3 s spent stopped don't count, so 0.4 s is left
        // for the second note: nothing at 0.9 s, one effect at 1.05 s.
        _run.RunSeconds(0.6f);
        spawner.StopSpawnParticles();
        _run.RunSeconds(3f);
        Assert.Equal(0, first.childCount);

        spawner.StartSpawnParticles(second);
        _run.RunSeconds(0.3f);
        Assert.Equal(0, second.childCount);
        _run.RunSeconds(0.15f);
        var effect = Assert.Single(second.GetComponentsInChildren<EffectWithCallback>());
        // The x comes from the note (4), while y and z come from the spawner (1 and 2).
        Assert.Equal(new Vector3(4f, 1f, 2f), effect.transform.position);
    }

    [Fact]
    public void A_second_wings_play_restarts_them_and_freezes_stop_time_after_it()
    {
        var wingsObject = World.CreateGameObject("Wings");
        var particles = wingsObject.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        var wings = wingsObject.AddComponent<WingsEffect>();
        wings._stopTime = 1f;
        wings._wingsEffect = particles;
        // The wings begin inactive, the same state in which Stop leaves them.
        wingsObject.SetActive(false);

        wings.Play();
        _run.RunSeconds(0.6f);
        wings.Play();
        // Now 1.2 s after the first Play but 0.6 s after the second: still playing means that the
        // second call restarted the 1 s stop time. Another 0.5 s makes 1.1 s, and the wings are
        // frozen.
        _run.RunSeconds(0.6f);
        Assert.True(particles.isPlaying);
        _run.RunSeconds(0.5f);
        Assert.True(particles.isPaused);

        wings.Stop();
        Assert.False(wingsObject.activeSelf);
        // The freeze is a pause, which Stop must clear as well as hiding the object.
        Assert.False(particles.isPaused);
    }

    [Fact]
    public void The_effect_controller_plays_its_effects_and_switches_the_boards()
    {
        VFXController controller;
        using (World.DeferActivation())
        {
            var root = World.CreateGameObject("VFX");
            controller = root.AddComponent<VFXController>();
            controller.winEffect = Particles(root, "Win");
            controller.switchColorEffect = Particles(root, "Switch");
            controller.boardsGameObject = root.CreateChild("Boards");
        }

        controller.PlayWinVFX();
        Assert.True(controller.winEffect!.isPlaying);
        // Playing one effect must leave the other alone.
        Assert.False(controller.switchColorEffect!.isPlaying);
        controller.PlaySwitchColorEffect();
        Assert.True(controller.switchColorEffect.isPlaying);

        controller.DisableBoardsEffect();
        Assert.False(controller.boardsGameObject!.activeSelf);
        controller.EnableBoardsEffect();
        Assert.True(controller.boardsGameObject.activeSelf);
        controller.SetActiveBoards(false);
        Assert.False(controller.boardsGameObject.activeSelf);
    }

    [Fact]
    public void An_object_keeps_its_height_above_its_target_and_its_own_x_and_z()
    {
        var target = World.CreateGameObject("Cat").transform;
        var follower = World.CreateGameObject("Shadow");
        follower.transform.position = new Vector3(1f, 0f, 2f);
        var keep = follower.AddComponent<UpdatePositionY>();
        keep._targetTransform = target;
        keep._offest = 0.5f;

        // The target moves after the component is set up, so the follower's new height can only
        // come from the frame run next: 3 + 0.5 = 3.5.
        target.position = new Vector3(7f, 3f, 9f);
        _run.RunFrames(1);

        Assert.Equal(new Vector3(1f, 3.5f, 2f), follower.transform.position);
    }

    private static ParticleSystem Particles(GameObject parent, string name)
    {
        var ps = parent.CreateChild(name).AddComponent<ParticleSystem>();
        // Without this the effect could start by itself, and isPlaying would no longer prove that
        // the controller started it.
        ps.playOnAwake = false;
        return ps;
    }

    /// <summary>
    /// Builds a template whose emission lasts for the given lifetime. That value is the system's
    /// duration, not the life of a particle: particles live 0.1 s, so a system that doesn't loop is
    /// empty at most 0.1 s after its duration ends.
    /// </summary>
    private EffectWithCallback MakeEffect(string name, bool loops, float lifetime)
    {
        var template = World.CreateTemplate(name);
        var particles = template.AddComponent<ParticleSystem>();
        particles.loop = loops;
        particles.duration = lifetime;
        particles.startLifetime = 0.1f;
        particles.rateOverTime = 20f;
        var effect = template.AddComponent<EffectWithCallback>();
        effect._effect = particles;
        return effect;
    }
}
