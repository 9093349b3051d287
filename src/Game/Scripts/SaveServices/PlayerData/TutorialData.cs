/// <summary>The saved tutorial flags.</summary>
[Serializable]
public class TutorialData
{
    /// <summary>Set when the reward window closes after the first won level.</summary>
    public bool FirstLevelIsCompleted;

    /// <summary>Set after the first song purchase; the tutorials run only while it is false.</summary>
    public bool TutorialIsAlreadyShown;
}
