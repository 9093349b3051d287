namespace Game.ColorsChanger;

/// <summary>Marks the scene's colour-theme handler for the container.</summary>
public interface IColorHandler
{
}
