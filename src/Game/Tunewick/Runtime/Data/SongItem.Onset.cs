using CatCup.Engine;

namespace Tunewick;

public partial class SongItem
{
    /// <summary>
    /// Onset strengths of <see cref="clip"/> at <see cref="onsetSensitivity"/>, one per 1024-sample frame;
    /// an authoring step, so nothing is stored in the record. Empty when the song has no clip.
    /// </summary>
    public float[] GenerateOnset()
    {
        if (clip == null)
        {
            Log.Error($"Cannot generate onsets for '{name}': the song has no clip", this);
            return [];
        }

        var analysis = new AudioAnalysis(clip);
        analysis.DetectOnsets(onsetSensitivity);
        return analysis.GetOnsets();
    }
}
