namespace CatCup.Engine;

/// <summary>A system the frame loop ticks once per frame (task scheduler, tween runner, ...).</summary>
public interface ITickable
{
    void Tick(GameTime time);
}
