/// <summary>The colour themes a song lists, in the order the stage cycles through them.</summary>
public enum EGameColor
{
    Blue = 0,
    Pink = 1,
    Green = 2,
    Purple = 3,
    SunSet = 4,
    Peach = 5,
}
