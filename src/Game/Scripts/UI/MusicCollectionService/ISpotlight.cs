/// <summary>The scene's one tutorial spotlight, as the screens that only ever hide it see it.</summary>
public interface ISpotlight
{
    void HideEffect();
}
