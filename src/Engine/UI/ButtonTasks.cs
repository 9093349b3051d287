namespace CatCup.Engine.UI;

public static class ButtonTasks
{
    /// <summary>Completes on the frame after the button's next click; cancelling removes the wait's listener.</summary>
    public static ValueTask OnClickAsync(this Button button, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(button);
        var onClick = button.onClick;
        return button.World.Tasks.WaitForEvent(onClick.AddListener, onClick.RemoveListener, cancellationToken);
    }
}
