namespace Game.Player.Input;

/// <summary>A source of sideways steering.</summary>
public interface IInput
{
    float HorizontalValue { get; }
}
