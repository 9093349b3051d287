namespace CatCup.Content.Catalogue;

/// <summary>The difficulty table: the coin multiplier of each difficulty key.</summary>
public static class DifficultyTable
{
    public static MusicDifficultyConfig Create()
    {
        var table = new MusicDifficultyConfig();
        float[] values = [1f, 1.25f, 1.5f, 2f];
        foreach (var entry in table.DifficultyParametrs)
        {
            entry.Value = values[entry.Key];
        }

        return table;
    }
}
