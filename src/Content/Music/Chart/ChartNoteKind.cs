/*
 * Names the kinds of chart note that ChartMappings ties to octaves and templates.
 */
namespace CatCup.Content.Music.Chart;

public enum ChartNoteKind
{
    Tap,
    LongPress,
    Swipe,
    Spark,
    Coin,
    Intro,
}
