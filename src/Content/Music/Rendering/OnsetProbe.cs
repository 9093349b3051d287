namespace CatCup.Content.Music.Rendering;

/// <summary>
/// Finds where a sound starts near a given time: the point that maximises the energy of the next
/// 2 ms over the energy of the 5 ms before it, on a first difference of the mono mix (which favours
/// attacks over sustained bass). Used to check that chart notes sit on the attacks of their sounds.
/// </summary>
public sealed class OnsetProbe
{
    public const int SampleRate = 44100;
    private const int After = SampleRate * 2 / 1000;
    private const int Before = SampleRate * 5 / 1000;
    private readonly double[] _prefix;

    public OnsetProbe(float[] interleavedStereo)
    {
        var frames = interleavedStereo.Length / 2;
        _prefix = new double[frames + 1];
        var previous = 0f;
        for (var n = 0; n < frames; n++)
        {
            var mono = 0.5f * (interleavedStereo[2 * n] + interleavedStereo[(2 * n) + 1]);
            var d = mono - previous;
            previous = mono;
            _prefix[n + 1] = _prefix[n] + (d * (double)d);
        }
    }

    public int Frames => _prefix.Length - 1;

    /// <summary>The detected onset within ±<paramref name="searchSeconds"/> of the time, and how sharply the energy rises there.</summary>
    public (double OnsetSeconds, double Rise) Find(double seconds, double searchSeconds = 0.025)
    {
        var centre = (int)Math.Round(seconds * SampleRate);
        var radius = (int)(searchSeconds * SampleRate);
        var best = centre;
        var bestRise = 0.0;
        for (var p = Math.Max(0, centre - radius); p <= Math.Min(Frames - After, centre + radius); p++)
        {
            var rise = Rise(p);
            if (rise > bestRise)
            {
                bestRise = rise;
                best = p;
            }
        }

        return (best / (double)SampleRate, bestRise);
    }

    /// <summary>Mean energy just after a frame over the mean energy just before it.</summary>
    public double Rise(int frame)
    {
        // Before the first sample there is silence.
        frame = Math.Clamp(frame, 0, Frames - After);
        var after = (_prefix[frame + After] - _prefix[frame]) / After;
        var before = (_prefix[frame] - _prefix[Math.Max(0, frame - Before)]) / Before;
        return (after + 1e-12) / (before + 1e-10);
    }
}
