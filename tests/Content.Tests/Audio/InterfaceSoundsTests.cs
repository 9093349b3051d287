/*
 * Renders the interface sounds once and checks the clip of each ESoundType for loudness, length
 * and a quiet ending.
 */
using Audio;
using CatCup.Content.Audio;

namespace CatCup.Content.Tests.Audio;

public sealed class InterfaceSoundsTests
{
    [Fact]
    public async Task Every_sound_type_gets_an_audible_short_clip_at_its_index()
    {
        var clips = await InterfaceSounds.RenderAsync();

        // Clips are looked up by the enum's numeric value, so the values must stay valid indexes
        // into this list.
        Assert.Equal(Enum.GetValues<ESoundType>().Length, clips.Count);
        foreach (var type in Enum.GetValues<ESoundType>())
        {
            var clip = clips[(int)type]!;
            var samples = new float[clip.samples * clip.channels];
            clip.GetData(samples, 0);
            var peak = samples.Max(Math.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            Assert.InRange(clip.length, 0.02f, 2f);
            // Compared to two decimals: a clip must fade out, since stopping on a loud sample
            // would click.
            Assert.Equal(0f, samples[^1], 2);
        }

        // The click must be short enough to cut nothing the player notices; the jingles are phrases.
        Assert.True(clips[(int)ESoundType.ButtonPress]!.length < 0.5f);
        Assert.True(clips[(int)ESoundType.Win]!.length > clips[(int)ESoundType.ButtonPress]!.length);
    }
}
