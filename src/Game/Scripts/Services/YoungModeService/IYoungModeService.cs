using R3;

/// <summary>Whether child-directed mode is on, from the saved "YoungMode" record.</summary>
public interface IYoungModeService
{
    ReadOnlyReactiveProperty<bool> YoungModeEnabled { get; }

    /// <summary>Whether an age has been recorded.</summary>
    bool IsAgeAsked { get; }

    /// <summary>The age given by <see cref="SetAge"/> in this run; 0 before.</summary>
    ReadOnlyReactiveProperty<int> AgeAskedThisSession { get; }

    void SetAge(int age);
}
