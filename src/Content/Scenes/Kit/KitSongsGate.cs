using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// Waits for the kit's songs and then builds the part of a scene that needs them (so its components start
/// with their songs in place, as if authored so); "Loading" shows meanwhile.
/// </summary>
public sealed class KitSongsGate : Behaviour
{
    public const string LoadingText = "Loading";
    public const string LoadFailedText = "The songs could not be loaded";

    public Task<IReadOnlyList<SongItem>>? loading;

    public Action<IReadOnlyList<SongItem>>? build;

    public Text? label;

    [NonCopied]
    private bool _done;

    public bool IsReady => _done;

    protected override void Update()
    {
        if (_done || loading is not { IsCompleted: true } task)
        {
            return;
        }

        _done = true;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Error($"The kit's songs could not be loaded: {task.Exception?.GetBaseException().Message}", this);
            if (label != null)
            {
                label.text = LoadFailedText;
            }

            return;
        }

        label?.gameObject.SetActive(false);
        Log.Info($"{gameObject.scene?.name}: {task.Result.Count} songs ready", this);
        using (World.DeferActivation())
        {
            build?.Invoke(task.Result);
        }
    }
}
