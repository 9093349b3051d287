using CatCup.Engine.DI;

namespace CatCup.Testing;

/// <summary>Replacing one service of the game scope with a stand-in, for <see cref="GameHostOptions.GameScopeOverrides"/> and smaller worlds.</summary>
public static class ScopeOverrides
{
    /// <summary>An override that hands out <paramref name="instance"/> under <typeparamref name="TService"/> in place of the game's own.</summary>
    public static Action<ScopeBuilder> Replace<TService>(TService instance)
        where TService : class => builder => builder.RegisterInstance(instance);

    /// <summary>Both overrides, in order.</summary>
    public static Action<ScopeBuilder> Then(this Action<ScopeBuilder> first, Action<ScopeBuilder> next) => builder =>
    {
        first(builder);
        next(builder);
    };
}

/// <summary>
/// Rewarded videos answered as the test says: a video still playing (from <see cref="Playing"/>), else a thrown
/// <see cref="Failure"/>, else the next queued answer, else <see cref="Answer"/>.
/// </summary>
public sealed class ScriptedAdvertisement : IAdvertisementService
{
    /// <summary>Answers given in turn, ahead of <see cref="Answer"/>.</summary>
    public Queue<AdvertisementStatus> Answers { get; } = new();

    /// <summary>The answer once the queue is empty.</summary>
    public AdvertisementStatus Answer { get; set; } = AdvertisementStatus.Failed;

    /// <summary>What an interstitial ends with.</summary>
    public AdvertisementStatus InterstitialAnswer { get; set; } = AdvertisementStatus.Completed;

    /// <summary>The tags of every rewarded request, in order.</summary>
    public List<string> Tags { get; } = [];

    /// <summary>When set, a rewarded request fails with it.</summary>
    public Exception? Failure { get; set; }

    /// <summary>Videos still playing: each rewarded request takes the next one, while any is queued, and waits for its answer.</summary>
    public Queue<TaskCompletionSource<AdvertisementStatus>> Playing { get; } = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public Task<AdvertisementStatus> ShowInterstitialAsync() => Task.FromResult(InterstitialAnswer);

    public Task<AdvertisementStatus> ShowInterstitialIfNeededAsync() => Task.FromResult(AdvertisementStatus.Failed);

    public Task<AdvertisementStatus> ShowRewardedAsync(string tag)
    {
        Tags.Add(tag);
        if (Playing.TryDequeue(out var video))
        {
            return video.Task;
        }

        if (Failure is not null)
        {
            return Task.FromException<AdvertisementStatus>(Failure);
        }

        return Task.FromResult(Answers.TryDequeue(out var answer) ? answer : Answer);
    }
}

/// <summary>A vibration service that only notes its calls ("on", "off", "short").</summary>
public sealed class RecordingVibration : IVibrationService
{
    public List<string> Calls { get; } = [];

    /// <summary>Off for measurements: nothing is noted, so nothing is allocated.</summary>
    public bool Recording { get; init; } = true;

    public void OffVibration() => Note("off");

    public void OnVibration() => Note("on");

    public void VibrateShort() => Note("short");

    private void Note(string call)
    {
        if (Recording)
        {
            Calls.Add(call);
        }
    }
}

/// <summary>Records kept in memory by key; <see cref="Saved"/> lists every save in order. A missing record loads as a new one.</summary>
public sealed class MemorySaveService : ISaveService
{
    private readonly Dictionary<string, object?> _records = [];

    public List<string> Saved { get; } = [];

    /// <summary>Off for measurements: saves are kept but not listed.</summary>
    public bool Recording { get; init; } = true;

    public void Save<T>(string filename, T data)
    {
        _records[filename] = data;
        if (Recording)
        {
            Saved.Add(filename);
        }
    }

    public T? Load<T>(string filename)
        where T : new() => _records.TryGetValue(filename, out var record) ? (T?)record : new T();

    public bool HasSave(string filename) => _records.ContainsKey(filename);

    public void ClearAllSaves() => _records.Clear();
}

/// <summary>A wallet with nothing in it that counts the coins credited to the level and tells of every change.</summary>
public sealed class CountingWallet : IWallet
{
    public float Coins => 0f;

    public int Stars => 0;

    public float CoinsCurrentLevel { get; private set; }

    /// <summary>The level's coins as a whole number.</summary>
    public int LevelCoins => (int)CoinsCurrentLevel;

    public event Action? CoinsChanged;

    public event Action? StarsChanged;

    public event Action? CoinsCurrentLevelChanged;

    public bool TryPayCoins(int coin) => false;

    public bool TryPayStars(int coin) => false;

    public void AddCoins(float count) => CoinsChanged?.Invoke();

    public void AddStars(int count) => StarsChanged?.Invoke();

    public void AddCoinCurrentLevel()
    {
        CoinsCurrentLevel++;
        CoinsCurrentLevelChanged?.Invoke();
    }

    public void ResetCoinsCurrentLevel() => CoinsCurrentLevel = 0f;
}

/// <summary>Lives that never absorb a miss and never count down.</summary>
public sealed class NoLives : IPlayerLives
{
    public bool LifeIsAvailable => false;

    public int RemainingLives => 0;

    public event Action<int>? StartImmortal { add { } remove { } }

    public event Action? EndImmortal { add { } remove { } }

    public event Action<int>? SecondsLeft { add { } remove { } }

    public void ResetHealth()
    {
    }

    public void UnPauseTimerImmortal()
    {
    }

    public void PauseTimerImmortal()
    {
    }

    public bool TryReduceLive() => false;
}
