using Audio;
using CatCup.Content.Music.Synth;
using CatCup.Engine.Audio;

namespace CatCup.Content.Audio;

/// <summary>
/// The interface sounds, synthesised: a short click for buttons and the win and lose jingles. Rendering takes a few
/// milliseconds, so it runs once at start-up, off the frame path.
/// </summary>
public static class InterfaceSounds
{
    private const int Rate = DspMath.SampleRate;

    /// <summary>One clip per <see cref="ESoundType"/>, at the index of its value.</summary>
    public static List<AudioClip?> Render()
    {
        var clips = new List<AudioClip?>();
        foreach (var type in Enum.GetValues<ESoundType>())
        {
            clips.Add(Render(type));
        }

        return clips;
    }

    public static Task<List<AudioClip?>> RenderAsync(CancellationToken cancellationToken = default) =>
        Task.Run(Render, cancellationToken);

    public static AudioClip Render(ESoundType type) => type switch
    {
        ESoundType.ButtonPress => Phrase("ui/click", Patches.Pluck, [(84, 0.0, 0.04)], 0.7f),
        ESoundType.Win => Phrase("ui/win", Patches.Bell, [(72, 0.0, 0.12), (76, 0.1, 0.12), (79, 0.2, 0.12), (84, 0.3, 0.5)], 0.6f),
        ESoundType.Lose => Phrase("ui/lose", Patches.SoftTriangle, [(67, 0.0, 0.2), (63, 0.22, 0.2), (60, 0.44, 0.6)], 0.7f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No sound for this type."),
    };

    /// <summary>Notes (midi, start and held seconds) mixed into one mono clip, peak-normalised to <paramref name="peak"/>.</summary>
    private static AudioClip Phrase(string name, Patch patch, (int Midi, double Start, double Held)[] notes, float peak)
    {
        var length = 0;
        foreach (var (_, start, held) in notes)
        {
            length = Math.Max(length, Seconds(start) + Voice.Length(patch, Seconds(held)));
        }

        var mix = new float[length];
        var voice = new float[length];
        var seed = SplitMix.Hash(name);
        foreach (var (midi, start, held) in notes)
        {
            var gate = Seconds(held);
            var span = voice.AsSpan(0, Voice.Length(patch, gate));
            span.Clear();
            Voice.Render(patch, DspMath.MidiToHz(midi), gate, 1f, seed++, span);
            var offset = Seconds(start);
            for (var i = 0; i < span.Length; i++)
            {
                mix[offset + i] += span[i];
            }
        }

        var max = 0f;
        foreach (var sample in mix)
        {
            max = Math.Max(max, Math.Abs(sample));
        }

        if (max > 0f)
        {
            var gain = peak / max;
            for (var i = 0; i < mix.Length; i++)
            {
                mix[i] *= gain;
            }
        }

        return AudioClip.FromSamples(name, 1, Rate, mix);
    }

    private static int Seconds(double seconds) => (int)Math.Round(seconds * Rate);
}
