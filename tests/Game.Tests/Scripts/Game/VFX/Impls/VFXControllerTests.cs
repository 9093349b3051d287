/*
 * Builds a VFXController with two particle systems and a boards object, then calls its methods in
 * turn and checks which effect plays and whether the boards are active.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Game.VFX.Impls;

namespace CatCup.Game.Tests.Scripts.Game.VFX;

public class VFXControllerTests
{
    [Fact]
    public void The_effect_controller_plays_its_effects_and_switches_the_boards()
    {
        var run = new HeadlessRunner();
        VFXController controller;
        // Activation waits until the block ends, so the controller's fields and playOnAwake are
        // set before the objects wake.
        using (run.World.DeferActivation())
        {
            var root = run.World.CreateGameObject("VFX");
            controller = root.AddComponent<VFXController>();
            controller.winEffect = Particles(root, "Win");
            controller.switchColorEffect = Particles(root, "Switch");
            controller.boardsGameObject = root.CreateChild("Boards");
        }

        controller.PlayWinVFX();
        Assert.True(controller.winEffect!.isPlaying);
        // This has to be checked before the next call, which starts the switch effect.
        Assert.False(controller.switchColorEffect!.isPlaying);
        controller.PlaySwitchColorEffect();
        Assert.True(controller.switchColorEffect.isPlaying);

        controller.DisableBoardsEffect();
        Assert.False(controller.boardsGameObject!.activeSelf);
        // The boards are off at this point and on before SetActiveBoards(false), so each of these
        // two calls must change the state.
        controller.EnableBoardsEffect();
        Assert.True(controller.boardsGameObject.activeSelf);
        controller.SetActiveBoards(false);
        Assert.False(controller.boardsGameObject.activeSelf);
    }

    private static ParticleSystem Particles(GameObject parent, string name)
    {
        var ps = parent.CreateChild(name).AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        return ps;
    }
}
