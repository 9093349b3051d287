/*
 * Tests the path from a sound type or a button click through AudioController to an audio source,
 * and the sound setting that mutes it. The Controller helper builds a controller with its own
 * source in the WindowsRig world, and activating it makes it AudioController.Instance. Tests that
 * click a ButtonSound therefore need a controller built first, while the others call PlaySound on
 * the controller they hold. The last test covers how BaseButton adds and removes its click
 * listener.
 */
using Audio;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using CatCup.Game.Tests.Scripts.UI.UIWindowManager;

namespace CatCup.Game.Tests.Scripts.Audio;

// AudioController.Instance is process-wide: the tests that set it live in this one class, which runs serially.
[Collection(CatCup.Game.Tests.Scripts.Audio.SoundPlayerCollection.Name)]
public sealed class SoundEffectsTests : IDisposable
{
    private readonly WindowsRig _rig = new();
    /// <summary>
    /// The list position of a clip decides its sound type, so the tests put the click first and the
    /// win second. The win lasts one second (44100 samples at 44100 Hz), the click about two
    /// milliseconds.
    /// </summary>
    private readonly AudioClip _click = AudioClip.Create("click", 100, 1, 44100);
    private readonly AudioClip _win = AudioClip.Create("win", 44100, 1, 44100);

    public void Dispose() => _rig.Dispose();

    private (AudioController Controller, AudioSource Source) Controller(List<AudioClip?>? clips)
    {
        var source = _rig.Audio.CreateSource("effects");
        var go = _rig.World.CreateGameObject("Audio");
        // The object stays inactive until source and clips are assigned, so that whatever the
        // controller does on activation finds them set.
        go.SetActive(false);
        var controller = go.AddComponent<AudioController>();
        controller._audioSource = source;
        controller._audioClips = clips;
        go.SetActive(true);
        return (controller, source);
    }

    [Fact]
    public void The_newest_controller_is_the_one_everybody_reaches()
    {
        var (first, _) = Controller([_click]);
        Assert.Same(first, AudioController.Instance);

        var (second, _) = Controller([_click]);

        Assert.Same(second, AudioController.Instance);
    }

    /// <summary>
    /// ButtonPress maps to index 0 and Win to index 1; Lose has no entry in this two-clip list, so
    /// the source keeps a null clip and exactly one warning is expected.
    /// </summary>
    [Theory]
    [InlineData(ESoundType.ButtonPress, "click")]
    [InlineData(ESoundType.Win, "win")]
    [InlineData(ESoundType.Lose, null)]
    public void A_type_plays_the_clip_at_its_index_or_warns_when_the_list_has_none(ESoundType type, string? clip)
    {
        var (controller, source) = Controller([_click, _win]);
        using var log = LogCapture.Start();

        controller.PlaySound(type);

        Assert.Equal(clip, source.clip?.name);
        Assert.Equal(clip is not null, source.isPlaying);
        Assert.Equal(clip is null ? [$"Cant play clip by type {type}"] : [], log.Of(LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void A_controller_without_list_or_source_warns_and_plays_nothing()
    {
        var (noList, _) = Controller(null);
        var (noSource, _) = Controller([_click]);
        // The source is taken away after activation, so its absence must be noticed at play time.
        // The calls below go to each controller directly, since Instance now refers only to the
        // second.
        noSource._audioSource = null;
        using var log = LogCapture.Start();

        noList.PlaySound(ESoundType.ButtonPress);
        noSource.PlaySound(ESoundType.ButtonPress);

        Assert.Equal(2, log.Count(LogLevel.Warning, "Cant play clip by type ButtonPress"));
    }

    [Fact]
    public void A_button_click_cuts_the_jingle_and_plays_the_click()
    {
        var (controller, source) = Controller([_click, _win]);
        var rect = WindowsRig.Place(_rig.Canvas, "Play", 100, 100);
        var button = rect.gameObject.AddComponent<Button>();
        rect.gameObject.AddComponent<ButtonSound>();
        // A step runs between adding ButtonSound and clicking, giving the new component the chance
        // to attach its listener.
        _rig.Run.Step();
        controller.PlaySound(ESoundType.Win);
        // Only 0.2 of the jingle's one second has passed, so the click arrives while it is still
        // playing.
        _rig.Run.RunSeconds(0.2f);

        _rig.Click(button);

        Assert.Same(_click, source.clip);
        Assert.True(source.isPlaying);
        Assert.Equal(1, button.onClick.ListenerCount);
    }

    [Fact]
    public void Sound_off_silences_the_effects_through_the_listener_volume()
    {
        // Every sample is 0.5, so a zero in the output cannot come from the tone itself.
        var (controller, source) = Controller([AudioClip.FromSamples("tone", 1, 44100, Enumerable.Repeat(0.5f, 4410).ToArray())]);
        var service = new SettingsServiceUI(_rig.Settings, _rig.Saves, _rig.Vibration, _rig.Audio, _rig.Localization);
        var output = new float[4096];

        controller.PlaySound(ESoundType.ButtonPress);
        _rig.Audio.Mixer.Render(output);
        Assert.Contains(output, s => s != 0f);

        service.SoundOff();
        controller.PlaySound(ESoundType.ButtonPress);
        _rig.Audio.Mixer.Render(output); // the change is ramped across one block
        _rig.Audio.Mixer.Render(output);

        // The source must still be playing, otherwise the zeros could come from a clip that ended
        // rather than from the volume.
        Assert.True(source.isPlaying);
        Assert.All(output, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_base_button_listens_once_and_only_while_enabled()
    {
        var rect = WindowsRig.Place(_rig.Canvas, "Product", 300, 300);
        var button = rect.gameObject.AddComponent<Button>();
        var product = rect.gameObject.AddComponent<CountingButton>();

        // The first click falls while the component is disabled and must not count. Switching it
        // on, off and on again must then leave one listener; a leftover one would make the second
        // click count twice.
        product.enabled = false;
        _rig.Click(button);
        product.enabled = true;
        product.enabled = false;
        product.enabled = true;
        _rig.Click(button);

        Assert.Equal(1, product.Clicks);
        Assert.Equal(1, button.onClick.ListenerCount);
    }

    private sealed class CountingButton : BaseButton
    {
        public int Clicks { get; private set; }

        protected override void OnClick() => Clicks++;
    }
}
