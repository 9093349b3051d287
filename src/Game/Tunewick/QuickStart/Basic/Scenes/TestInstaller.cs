using CatCup.Engine.DI;
using Game.Player;

namespace Tunewick.QuickStart.Basic.Scenes;

/// <summary>The demo scene's scope: hands out the scene's player behaviour.</summary>
public class TestInstaller : LifetimeScopeBehaviour
{
    public PlayerBehaviour? ball;

    protected override void Configure(ScopeBuilder builder)
    {
        if (ball != null)
        {
            builder.RegisterInstance(ball);
        }
    }
}
