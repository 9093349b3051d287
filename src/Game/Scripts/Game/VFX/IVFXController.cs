namespace Game.VFX;

/// <summary>Marks the scene's effect controller for the container; its operations are bound in the scene.</summary>
public interface IVFXController
{
}
