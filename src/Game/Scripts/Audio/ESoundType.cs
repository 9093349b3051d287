namespace Audio;

/// <summary>The interface sounds; each value is the index of its clip in the player's list.</summary>
public enum ESoundType
{
    ButtonPress = 0,
    Win = 1,
    Lose = 2,
}
