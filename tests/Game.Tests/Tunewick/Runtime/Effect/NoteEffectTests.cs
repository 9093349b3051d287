/*
 * Tests tap effects and the pool that lends them out. An effect is marked in use when emitted and
 * becomes free when its particle system reports that it stopped, so most tests emit, run time on
 * and look at inUse. The helpers build templates whose particles end at known times: a single
 * burst, or a parent with two bursts of different length. MakePool then creates a pool that has
 * already woken by the time it is returned.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.Services;
using Tunewick;

namespace CatCup.Game.Tests.Tunewick.Runtime.Effect;

public class NoteEffectTests
{
    /// <summary>A short burst that dies out within 0.4 s and reports its stop.</summary>
    internal static ParticleSystem AddBurst(GameObject go, ParticleSystemStopAction stopAction = ParticleSystemStopAction.Callback)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        // All four particles leave at time 0 and nothing follows, since the steady rate is 0. The
        // moment of the stop therefore depends only on the duration and lifetime set here.
        ps.bursts = [new ParticleBurst(0f, 4)];
        ps.startLifetime = 0.2f;
        // The callback is what lets an effect learn that its particles are gone. A test passes
        // None to cut that link.
        ps.stopAction = stopAction;
        return ps;
    }

    internal static GameObject SimpleEffectTemplate(World world)
    {
        var template = world.CreateTemplate("Tap effect");
        AddBurst(template);
        template.AddComponent<NoteEffect>();
        return template;
    }

    private static GameObject NestedEffectTemplate(World world)
    {
        var template = world.CreateTemplate("Nested effect");
        for (var i = 0; i < 2; i++)
        {
            var child = template.CreateChild($"Part {i}");
            // The first part lasts 0.2 s and the second 0.7 s, which leaves a span where one has
            // stopped and the other still plays.
            AddBurst(child).duration = 0.2f + (0.5f * i);
            child.AddComponent<NoteEffect>();
        }

        // The parent has no particle system of its own; the flag makes it rely on the effects in
        // its children.
        template.AddComponent<NoteEffect>().hasNestedEffect = true;
        return template;
    }

    private static TapEffectPool MakePool(HeadlessRunner run, GameObject template, int poolSize)
    {
        // The pool fills itself when it wakes, so its size and template must be set before that.
        // Activation happens as the using block is left, which is before the caller receives the
        // pool.
        using (run.World.DeferActivation())
        {
            var go = run.World.CreateGameObject("Pool");
            go.transform.position = new Vector3(0f, 0f, 5f);
            var pool = go.AddComponent<TapEffectPool>();
            pool.poolSize = poolSize;
            pool.effects = template;
            return pool;
        }
    }

    [Fact]
    public void Quick_taps_beyond_the_pool_make_more_effects_and_stopped_ones_are_reused()
    {
        var run = new HeadlessRunner();
        var pool = MakePool(run, SimpleEffectTemplate(run.World), poolSize: 2);
        var container = pool.transform.Find("Effects")!;
        Assert.Equal(2, container.childCount);
        // The pool sits at z = 5, away from the origin, to show that idle effects start at the
        // pool's position.
        Assert.Equal(new Vector3(0f, 0f, 5f), container.GetChild(0).position);

        var target = run.World.CreateGameObject("Note").transform;
        // No frame runs between the three calls, so neither of the two pooled effects can become
        // free and the third call has to create one.
        var played = new[] { pool.EmitEffects(target), pool.EmitEffects(target), pool.EmitEffects(target) };
        Assert.Equal(3, pool.Effects.Count);
        Assert.Equal(3, container.childCount);
        Assert.Equal(3, played.Distinct().Count());
        Assert.All(played, e => Assert.True(e!.inUse));

        run.RunSeconds(1f);
        Assert.All(pool.Effects, e => Assert.False(e.inUse));

        // The pool has grown to three free effects, so two more taps must leave the count at 3.
        pool.EmitEffects(target);
        pool.EmitEffects(target);
        Assert.Equal(3, pool.Effects.Count);
    }

    [Fact]
    public void An_effect_plays_at_its_target_or_in_place_without_one()
    {
        var run = new HeadlessRunner();
        var effect = run.World.Instantiate(SimpleEffectTemplate(run.World)).GetComponent<NoteEffect>()!;
        effect.transform.position = new Vector3(1f, 2f, 3f);
        var target = run.World.CreateGameObject("Note").transform;
        // The target is moved and also turned by 90 degrees, so that a copy of the position alone
        // would fail the rotation check.
        target.SetPositionAndRotation(new Vector3(4f, 0f, 1f), QuaternionEx.Euler(0f, 90f, 0f));

        effect.StartEffect();
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.transform.position);
        Assert.True(effect.GetComponent<ParticleSystem>()!.isPlaying);

        effect.StartEffect(target);
        Assert.Equal(target.position, effect.transform.position);
        Assert.Equal(target.rotation, effect.transform.rotation);

        effect.StopEffect();
        // Particles already in the air may live on for 0.2 s after the stop; half a second
        // outlasts them.
        run.RunSeconds(0.5f);
        Assert.True(effect.GetComponent<ParticleSystem>()!.isStopped);
    }

    [Fact]
    public void A_nested_effect_is_free_again_once_any_of_its_children_stops()
    {
        var run = new HeadlessRunner();
        var pool = MakePool(run, NestedEffectTemplate(run.World), poolSize: 1);

        var effect = pool.EmitEffects(null)!;
        var children = effect.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(2, children.Length);
        Assert.All(children, ps => Assert.True(ps.isPlaying));

        // At 0.6 s the first part is over, by 0.4 s at the latest, while the second still has 0.1
        // s of its duration left. The effect counts as free even so.
        run.RunSeconds(0.6f);
        Assert.True(children[1].isPlaying);
        Assert.False(effect.inUse);
        // The pool may hand the effect out again while its longer part is still visible.
        Assert.Same(effect, pool.GetUnUsedEffect());
    }

    [Fact]
    public void An_effect_whose_system_does_not_report_its_stop_is_logged_and_stays_in_use()
    {
        using var capture = LogCapture.Start();
        var run = new HeadlessRunner();
        var template = run.World.CreateTemplate("Silent effect");
        AddBurst(template, ParticleSystemStopAction.None);
        template.AddComponent<NoteEffect>();
        var pool = MakePool(run, template, poolSize: 1);

        // Without a callback inUse is never cleared, although the particles are long gone after 1
        // s. The effect stays out of the pool, and the single warning is the only hint.
        var effect = pool.EmitEffects(null)!;
        run.RunSeconds(1f);

        Assert.True(effect.inUse);
        Assert.Equal(1, capture.Count(LogLevel.Warning, "does not report its stop"));
    }

    [Fact]
    public void A_pool_without_a_template_logs_once_and_emits_nothing()
    {
        using var capture = LogCapture.Start();
        var run = new HeadlessRunner();
        // The null template is present when the pool wakes, and two emits follow. The one error
        // expected below covers all of these.
        var pool = MakePool(run, null!, poolSize: 3);

        Assert.Null(pool.EmitEffects(null));
        Assert.Null(pool.EmitEffects(null));
        Assert.Equal(1, capture.Count(LogLevel.Error, "has no effect template"));
    }
}
