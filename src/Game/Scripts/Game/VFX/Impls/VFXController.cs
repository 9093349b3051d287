/*
 * Plays or toggles the stage's effects on request, each method passing one call to its scene
 * object. An unassigned field makes its methods do nothing. SetActiveBoards takes the state as an
 * argument, where EnableBoardsEffect and DisableBoardsEffect fix it.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace Game.VFX.Impls;

/// <summary>The stage's win effect, colour-switch effect and side boards, driven by scene bindings.</summary>
public class VFXController : Behaviour, IVFXController
{
    public ParticleSystem? winEffect;

    public ParticleSystem? switchColorEffect;

    public GameObject? boardsGameObject;

    public void PlayWinVFX() => winEffect?.Play();

    public void PlaySwitchColorEffect() => switchColorEffect?.Play();

    public void EnableBoardsEffect() => boardsGameObject?.SetActive(true);

    public void DisableBoardsEffect() => boardsGameObject?.SetActive(false);

    public void SetActiveBoards(bool state) => boardsGameObject?.SetActive(state);
}
