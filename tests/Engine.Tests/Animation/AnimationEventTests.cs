/*
 * Plays a clip with timed events in a headless world and checks which receivers hear them, and
 * when. Receivers write down what reaches them along with the world's time, so one list comparison
 * covers order, count and timing.
 */
using CatCup.Engine.Animation;

namespace CatCup.Engine.Tests.Animation;

public class AnimationEventTests
{
    private readonly HeadlessRunner _run = new();

    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public List<string> Heard { get; } = [];

        public void OnAnimationEvent(AnimationEvent animationEvent) =>
            Heard.Add($"{animationEvent.functionName}:{animationEvent.stringParameter}@{Time.Time:0.00}");
    }

    [Fact]
    public void A_clips_events_reach_the_objects_receivers_once_each_at_their_time_and_a_replay_raises_them_again()
    {
        var go = _run.World.CreateGameObject("Banner");
        var animation = go.AddComponent<CatCup.Engine.Rendering.Animation>();
        var receiver = go.AddComponent<Receiver>();
        var other = _run.World.CreateGameObject("Elsewhere").AddComponent<Receiver>();
        // The events are added out of order, and the one at 2 s lies beyond the clip's 1 s, so it
        // must not be heard.
        var clip = new AnimationClip("Intro", 1f);
        clip.AddEvent(new AnimationEvent(0.51f, "Show", "b"));
        clip.AddEvent(new AnimationEvent(0f, "Show", "a"));
        clip.AddEvent(new AnimationEvent(0.99f, "Hide"));
        clip.AddEvent(new AnimationEvent(2f, "Never"));
        animation.AddClip(clip);

        Assert.True(animation.Play("Intro"));
        _run.RunSeconds(1.5f);

        // An event is heard on the first frame at or after its time, so 0.51 shows as 0.52 and
        // 0.99 as 1.00.
        Assert.Equal(["Show:a@0.00", "Show:b@0.52", "Hide:@1.00"], receiver.Heard);
        Assert.Empty(other.Heard);
        Assert.False(animation.isPlaying);

        receiver.Heard.Clear();
        animation.Play("Intro");
        _run.RunSeconds(0.2f);
        animation.Stop();
        _run.RunSeconds(1f);
        // The replay starts at 1.50 and is stopped after 0.2 s, before the event at 0.51 is due.
        Assert.Equal(["Show:a@1.50"], receiver.Heard);
    }
}
