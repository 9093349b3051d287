/*
 * Tests particle systems by running a headless world and reading their counts, particles and
 * state. Make creates each system on an inactive object, silences its emission and speed, applies
 * the test's settings and then activates it, so only what a test asks for is emitted. Expected
 * counts follow from rate, bursts, cycle length and lifetime over the simulated seconds. The other
 * tests cover stopping, pausing, shapes, simulation space, activation and restarting from the
 * Stopped event.
 */
using System.Numerics;
using CatCup.Engine.Animation;
using CatCup.Engine.Rendering;

namespace CatCup.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private readonly HeadlessRunner _run = new();

    private ParticleSystem Make(Action<ParticleSystem> setup, bool active = true)
    {
        var go = _run.World.CreateGameObject("fx");
        // The object must be inactive while it is set up: a system that plays on awake would
        // otherwise start with its default settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0f;
        ps.startSpeed = 0f;
        setup(ps);
        go.SetActive(active);
        return ps;
    }

    [Fact]
    public void An_effect_made_ahead_emits_for_the_first_time_without_allocating()
    {
        // As a pool's copy: made and put away before the level, played in it.
        var ps = Make(p =>
        {
            // Activation must not start the effect here, so that Play makes the first emission
            // inside the measured span.
            p.playOnAwake = false;
            p.rateOverTime = 30f;
            p.startLifetime = 1f;
            p.bursts = [new ParticleBurst(0f, 12)];
        });
        _run.RunFrames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        _run.RunFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // More than 12 particles cannot come from the burst alone, so the rate has emitted too.
        Assert.InRange(ps.particleCount, 13, 60);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_one_shot_burst_lives_out_its_cycle_then_reports_stopped_once()
    {
        var ps = Make(p =>
        {
            p.loop = false;
            p.duration = 1f;
            p.startLifetime = 0.5f;
            p.bursts = [new ParticleBurst(0f, 10)];
        });
        var stoppedAt = new List<float>();
        ps.Stopped += s => stoppedAt.Add(_run.World.Time.Time);

        // A burst at time 0 fires in the first frame.
        _run.Step();
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying && ps.isEmitting);

        _run.RunSeconds(0.6f);
        // The particles die at 0.5 s but the cycle lasts 1 s, so an empty system still counts as
        // playing.
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying, "the cycle is not over yet");

        _run.RunSeconds(1f);
        Assert.True(ps.isStopped);
        var at = Assert.Single(stoppedAt);
        // The stop falls at the end of the 1 s cycle, with room for frame steps. A single entry
        // shows that the event is not raised again in later frames.
        Assert.InRange(at, 0.99f, 1.05f);
    }

    [Fact]
    public void Emission_follows_the_rate_repeats_bursts_each_cycle_and_respects_the_cap()
    {
        var byRate = Make(p =>
        {
            p.rateOverTime = 20f;
            p.startLifetime = 10f;
        });
        var looped = Make(p =>
        {
            p.duration = 0.5f;
            p.startLifetime = 10f;
            // A full cycle emits 3 at its start, 2 at 0.2 s and 2 at 0.3 s, which makes 7.
            p.bursts = [new ParticleBurst(0f, 3), new ParticleBurst(0.2f, 2, cycleCount: 2, repeatInterval: 0.1f)];
        });
        var capped = Make(p =>
        {
            p.rateOverTime = 1000f;
            p.maxParticles = 50;
            p.startLifetime = 10f;
        });

        var mixedLives = Make(p =>
        {
            // With lives spread over 0.1 to 0.6 s, about 60 of 100 are left after 0.3 s. The
            // bounds are wide because the lives are random.
            p.startLifetime = new MinMaxFloat(0.1f, 0.6f);
            p.bursts = [new ParticleBurst(0f, 100)];
        });
        _run.RunSeconds(0.3f);
        var survivors = mixedLives.particles.ToArray();
        Assert.InRange(survivors.Length, 20, 80);
        // All were born in one burst, so the survivors must share one age; removing the dead ones
        // may not disturb the rest.
        Assert.All(survivors, p => Assert.Equal(survivors[0].age, p.age));

        _run.RunSeconds(0.8f);

        // 20 per second over 0.3 + 0.8 = 1.1 s gives 22, or 21 if rounding holds the last one
        // back.
        Assert.InRange(byRate.particleCount, 21, 22);
        // Cycles start at 0, 0.5 and 1.0 s. The third has fired only its opening burst of 3 by 1.1
        // s, as its next is due at 1.2 s.
        Assert.Equal(7 + 7 + 3, looped.particleCount);
        // The rate alone would have made about 1100, so the cap is what holds the count.
        Assert.Equal(50, capped.particleCount);
    }

    [Fact]
    public void Stopping_lets_the_particles_die_out_or_clears_them_at_once()
    {
        var fading = Make(p =>
        {
            p.rateOverTime = 30f;
            p.startLifetime = 0.5f;
        });
        var cleared = Make(p =>
        {
            p.rateOverTime = 30f;
            p.startLifetime = 0.5f;
        });
        var fadingStops = 0;
        var clearedStops = 0;
        fading.Stopped += _ => fadingStops++;
        cleared.Stopped += _ => clearedStops++;
        _run.RunSeconds(1f);

        fading.Stop();
        cleared.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        // Clearing raises Stopped within the call itself, before another frame runs.
        Assert.Equal(1, clearedStops);
        Assert.Equal(0, cleared.particleCount);
        Assert.True(cleared.isStopped);
        var left = fading.particleCount;
        Assert.True(left > 0);

        _run.Step();
        Assert.True(fading.particleCount <= left, "a stopped system emits no more");
        // A plain stop ends emission only. The event waits for the last particle, which is gone
        // within 0.5 s, so the 0.6 s below is enough.
        Assert.Equal(0, fadingStops);
        _run.RunSeconds(0.6f);
        Assert.Equal(0, fading.particleCount);
        Assert.Equal(1, fadingStops);
        Assert.Equal(1, clearedStops);
    }

    [Fact]
    public void Pause_and_a_frozen_time_scale_hold_the_particles_where_they_are()
    {
        var ps = Make(p =>
        {
            p.startSpeed = 2f;
            p.startLifetime = 1f;
            p.bursts = [new ParticleBurst(0f, 1)];
        });
        var unscaled = Make(p =>
        {
            p.useUnscaledTime = true;
            p.startLifetime = 1f;
            p.bursts = [new ParticleBurst(0f, 1)];
        });
        _run.Step();
        ps.Pause();
        var frozen = ps.particles[0];
        _run.RunSeconds(2f);
        Assert.True(ps.isPaused);
        Assert.Equal(frozen.position, ps.particles[0].position);
        // This system is not paused, so its particle reaches the end of its 1 s life while the
        // other is held.
        Assert.Equal(0, unscaled.particleCount);

        ps.Play();
        // A zero time scale holds the ages just as a pause does, but the state stays playing and
        // not paused.
        _run.World.Time.TimeScale = 0f;
        _run.RunSeconds(2f);
        Assert.True(ps.isPlaying);
        Assert.Equal(frozen.age, ps.particles[0].age);

        _run.World.Time.TimeScale = 1f;
        _run.RunSeconds(0.5f);
        Assert.True(ps.particles[0].position.Length() > frozen.position.Length());
    }

    [Fact]
    public void Cone_and_sphere_shapes_emit_from_their_volume_in_their_directions()
    {
        var cone = Make(p =>
        {
            p.shape = ParticleSystemShapeType.Cone;
            p.shapeAngle = 30f;
            p.shapeRadius = 0.5f;
            p.startSpeed = 1f;
            p.bursts = [new ParticleBurst(0f, 200)];
        });
        var sphere = Make(p =>
        {
            p.shape = ParticleSystemShapeType.Sphere;
            p.shapeRadius = 2f;
            p.startSpeed = 1f;
            p.bursts = [new ParticleBurst(0f, 200)];
        });
        // The step is tiny so that the particles are seen almost where they were emitted: at speed
        // 1 they move at most 0.0001, which the tolerances allow for.
        _run.Step(1e-4f);
        Assert.Equal(200, cone.particleCount);

        foreach (var p in cone.particles)
        {
            Assert.True(new Vector2(p.position.X, p.position.Y).Length() <= 0.5f + 1e-4f);
            // The cone opens along z, so the angle comes from the z part of the unit velocity.
            // Without the clamp, rounding just above 1 would make Acos return NaN.
            var angle = MathF.Acos(Math.Clamp(Vector3.Normalize(p.velocity).Z, -1f, 1f)) * MathfEx.Rad2Deg;
            Assert.InRange(angle, 0f, 30.01f);
        }

        foreach (var p in sphere.particles)
        {
            Assert.True(p.position.Length() <= 2f + 1e-3f);
            // Position and velocity point the same way from the centre when their dot product is
            // not negative; the small margin covers particles born near the centre.
            Assert.True(Vector3.Dot(p.position, p.velocity) >= -1e-4f, "sphere particles fly outwards");
        }
    }

    [Fact]
    public void Simulation_space_gravity_and_the_over_lifetime_curves_shape_each_particle()
    {
        var local = Make(p =>
        {
            p.shape = ParticleSystemShapeType.None;
            p.startLifetime = 2f;
            p.startSize = 2f;
            p.startColor = new Color(1f, 1f, 1f, 1f);
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.colorOverLifetime = Gradient.Between(Color.white, new Color(1f, 0f, 0f, 0f));
            p.gravityModifier = 1f;
            p.bursts = [new ParticleBurst(0f, 1)];
        });
        var world = Make(p =>
        {
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shape = ParticleSystemShapeType.None;
            p.startLifetime = 5f;
            p.bursts = [new ParticleBurst(0f, 1)];
        });
        // Emits both particles while the systems are still at the origin; the moves come after, so
        // they can show which space a particle lives in.
        _run.Step(0.001f);
        world.transform.position = new Vector3(5f, 0f, 0f);
        local.transform.position = new Vector3(5f, 0f, 0f);
        // 50 frames of 0.02 s add up to 1 s, half of the local particle's life of 2 s.
        _run.RunFrames(50, 0.02f);

        var p = local.particles[0];
        Assert.Equal(1f, p.age, 3);
        Assert.Equal(-9.81f * p.age, p.velocity.Y, 1);
        // Half way through life the curve gives 0.5, and 0.5 times the start size of 2 is 1. Alpha
        // and green both fade from 1 to 0, so they stand at 0.5.
        Assert.Equal(1f, p.size, 1);
        Assert.Equal(0.5f, p.color.a, 1);
        Assert.Equal(0.5f, p.color.g, 1);
        // In world space the particle stays where it was born, though its system has moved to x =
        // 5. Its start speed is 0 from Make.
        Assert.Equal(Vector3.Zero, world.particles[0].position);
    }

    [Fact]
    public void Activation_plays_a_play_on_awake_system_and_deactivation_puts_it_away_silently()
    {
        var stops = 0;
        var ps = Make(
            p =>
            {
                p.rateOverTime = 10f;
                // The long life keeps particles alive through the second that is run, so the count
                // of 0 later comes from the deactivation.
                p.startLifetime = 10f;
            },
            active: false);
        ps.Stopped += _ => stops++;
        Assert.True(ps.isStopped);

        ps.gameObject.SetActive(true);
        _run.RunSeconds(1f);
        Assert.True(ps.isPlaying);
        Assert.True(ps.particleCount > 0);

        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        // Deactivation clears the particles at once but is not a stop that listeners hear of.
        Assert.Equal(0, stops);

        ps.gameObject.SetActive(true);
        Assert.True(ps.isEmitting);
        // Activating again starts a new cycle from 0 and does not resume the old one.
        Assert.Equal(0f, ps.time);
    }

    [Fact]
    public void A_stop_action_and_a_listener_that_plays_again_both_work_from_the_stop()
    {
        var disabling = Make(p =>
        {
            p.loop = false;
            p.duration = 0.1f;
            p.startLifetime = 0.1f;
            p.bursts = [new ParticleBurst(0f, 1)];
            // When the cycle and its particle have ended, the system switches its own object off.
            p.stopAction = ParticleSystemStopAction.Disable;
        });
        var restarting = Make(p => p.startLifetime = 1f);
        var child = _run.World.CreateGameObject("child", restarting.transform).AddComponent<ParticleSystem>();
        var restarts = 0;
        restarting.Stopped += s =>
        {
            // Only the first stop restarts the system, so the count would show a second stop being
            // reported.
            if (restarts++ == 0)
            {
                s.Play();
            }
        };
        _run.RunSeconds(0.5f);

        restarting.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);

        Assert.Equal(1, restarts);
        // The listener's Play runs inside Stop and must outlast it: the parent is emitting when
        // the call returns, while the child stays stopped.
        Assert.True(restarting.isEmitting);
        Assert.True(child.isStopped);
        Assert.False(disabling.gameObject.activeSelf);
    }
}
