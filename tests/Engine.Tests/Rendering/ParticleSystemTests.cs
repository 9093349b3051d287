using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace CatCup.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private readonly HeadlessRunner _run = new();

    private ParticleSystem Make(bool loop, float duration = 1f, float lifetime = 0.5f)
    {
        var go = _run.World.CreateGameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = loop;
        ps.duration = duration;
        ps.startLifetime = lifetime;
        return ps;
    }

    [Fact]
    public void A_burst_emits_for_its_duration_then_stops_once_its_particles_have_died()
    {
        var ps = Make(loop: false);
        var stops = new List<float>();
        ps.stopped += p => stops.Add(_run.World.Time.Time);

        ps.Play();
        _run.RunSeconds(1.1f);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        _run.RunSeconds(1f);

        Assert.False(ps.isPlaying);
        Assert.InRange(Assert.Single(stops), 1.5f, 1.55f);
    }

    [Fact]
    public void A_looping_effect_plays_until_stopped_and_clearing_ends_it_at_once()
    {
        var ps = Make(loop: true);
        var stops = 0;
        ps.stopped += _ => stops++;
        ps.Play();
        _run.RunSeconds(5f);
        Assert.True(ps.isEmitting);

        ps.Stop();
        Assert.True(ps.isPlaying);
        ps.Clear();
        Assert.Equal((false, 1), (ps.isPlaying, stops));

        ps.Play();
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal((false, 2), (ps.isPlaying, stops));
    }

    [Fact]
    public void Play_and_stop_reach_the_effects_below_unless_told_not_to()
    {
        var parent = Make(loop: true);
        var sub = parent.gameObject.CreateChild("sub");
        sub.SetActive(false);
        var child = sub.AddComponent<ParticleSystem>();
        child.playOnAwake = false;
        sub.SetActive(true);

        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
        parent.Play();
        Assert.True(child.isPlaying);
        parent.Pause();
        Assert.True(child.isPaused && !child.isPlaying);
        parent.Play();
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(child.isStopped && parent.isStopped);
    }

    [Fact]
    public void Play_on_awake_starts_the_effect_whenever_its_object_is_enabled()
    {
        var go = _run.World.CreateGameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        Assert.False(ps.isPlaying);

        go.SetActive(true);
        Assert.True(ps.isPlaying);
        go.SetActive(false);
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.False(ps.isPlaying);
    }
}
