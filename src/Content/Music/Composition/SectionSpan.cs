
/*
 * Places a section within a Composition, with its start in beats but its length in bars.
 */
namespace CatCup.Content.Music.Composition;

public sealed record SectionSpan(string Name, int Index, double StartBeat, int Bars, bool NewTheme);
