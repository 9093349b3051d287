using CatCup.Engine;
using CatCup.Engine.UI;

/// <summary>A button that handles its own click in code; it listens only while enabled, with one listener.</summary>
public abstract class BaseButton : Behaviour
{
    protected Button? _button;

    private readonly Action _onClick;

    protected BaseButton() => _onClick = OnClick;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void OnEnable() => _button?.onClick.AddListener(_onClick);

    protected override void OnDisable() => _button?.onClick.RemoveListener(_onClick);

    protected abstract void OnClick();
}
