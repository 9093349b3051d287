namespace CatCup.Content.Catalogue;

/// <summary>The authored values of one catalogue song; its song record comes from a provider by name.</summary>
public sealed record CatalogueSong(
    string Title,
    string SongName,
    int Price,
    int DifficultyKey,
    float ThreeStarsScore,
    float TwoStarsScore,
    float OneStarsScore,
    EGameColor[] LevelColors,
    int LivesPerLevel);
