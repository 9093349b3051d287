
/*
 * Selects the step table Harmony uses for scale notes and chord roots.
 */
namespace CatCup.Content.Music.Composition;

public enum ScaleKind
{
    Major,
    Minor,
}
