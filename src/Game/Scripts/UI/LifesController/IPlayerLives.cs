/// <summary>The lives (wings) of the running level and the immortality that follows each lost one.</summary>
public interface IPlayerLives
{
    bool LifeIsAvailable { get; }

    int RemainingLives { get; }

    /// <summary>An immortality period begins; carries its length in seconds.</summary>
    event Action<int> StartImmortal;

    /// <summary>The countdown has run out; a miss costs a life again.</summary>
    event Action EndImmortal;

    /// <summary>A countdown step begins; carries the seconds left, counting this step.</summary>
    event Action<int> SecondsLeft;

    /// <summary>Refills the lives from the current song; the immortality state is left alone.</summary>
    void ResetHealth();

    /// <summary>Restarts the countdown from the step that was interrupted; returns at once.</summary>
    void UnPauseTimerImmortal();

    void PauseTimerImmortal();

    /// <summary>Absorbs one missed landing: true while the player survives it.</summary>
    bool TryReduceLive();
}
