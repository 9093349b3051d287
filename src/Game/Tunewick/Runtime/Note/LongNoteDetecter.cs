using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace Tunewick;

/// <summary>The body of a long note: reports touches and whether the body has left the hit line.</summary>
public class LongNoteDetecter : Behaviour
{
    private const string LineAreaTag = "LineArea";

    private SpriteRenderer? spriteRenderer;

    public SceneEvent OnNoteTouchDown = new();

    public SceneEvent OnNoteTouchUp = new();

    /// <summary>The body has left the hit line.</summary>
    public bool exitedLineArea;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    public void OnTouchDown()
    {
        OnNoteTouchDown.Invoke();
        SetAlpha(0.5f);
    }

    public void OnTouchUp()
    {
        OnNoteTouchUp.Invoke();
        SetAlpha(1f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(LineAreaTag))
        {
            exitedLineArea = true;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (spriteRenderer != null)
        {
            var color = spriteRenderer.color;
            color.a = alpha;
            spriteRenderer.color = color;
        }
    }
}
