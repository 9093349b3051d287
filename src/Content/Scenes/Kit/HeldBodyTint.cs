using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace CatCup.Content.Scenes.Kit;

/// <summary>Shows a held long note on its drawn body: half transparent while held, as the kit's detector does with its own sprite.</summary>
public sealed class HeldBodyTint : Behaviour
{
    public const float HeldAlpha = 0.5f;

    public void Dim() => SetAlpha(HeldAlpha);

    public void Restore() => SetAlpha(1f);

    private void SetAlpha(float alpha)
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.color = sprite.color with { a = alpha };
        }
    }
}
