using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace Tunewick;

/// <summary>Animates a combo display from the combo events: a trigger on every increase, a bool for visibility.</summary>
public class ComboUI : Behaviour
{
    /// <summary>Entry 0: the trigger set on a combo increase; entry 1: the bool parameter for visibility.</summary>
    public string[] animatorParams = [];

    public Animator? anim;

    public void OnComboAdd()
    {
        anim ??= GetComponent<Animator>();
        if (anim == null || !HasParam(0))
        {
            return;
        }

        anim.SetTrigger(animatorParams[0]);
    }

    public void OnVisibilityChanged(bool show)
    {
        anim ??= GetComponent<Animator>();
        if (anim == null || !HasParam(1))
        {
            return;
        }

        anim.SetBool(animatorParams[1], show);
    }

    protected override void Start() => anim = GetComponent<Animator>();

    private bool HasParam(int index)
    {
        if (animatorParams != null && animatorParams.Length > index)
        {
            return true;
        }

        Log.Error($"ComboUI on \"{name}\" needs {index + 1} animator parameter name(s); it has {animatorParams?.Length ?? 0}.", this);
        return false;
    }
}
