/// <summary>A state's enter and exit hooks.</summary>
public interface IStateHandler
{
    void OnEnter();

    void OnExit();
}
