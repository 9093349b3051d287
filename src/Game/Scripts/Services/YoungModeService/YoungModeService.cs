using CatCup.Engine;
using R3;

/// <summary>The saved flag of child-directed mode. Young mode, once on, is never switched off.</summary>
public class YoungModeService : IYoungModeService
{
    public string Filename;

    private readonly ISaveService _saveService;
    private readonly ReactiveProperty<bool> _youngModeEnabled;
    private readonly ReactiveProperty<int> _ageAskedThisSession;
    private bool _isAgeAsked;
    private Data _data;

    public YoungModeService(ISaveService saveService)
    {
        Filename = "YoungMode";
        _youngModeEnabled = new ReactiveProperty<bool>(false);
        _ageAskedThisSession = new ReactiveProperty<int>(0);
        _saveService = saveService;

        if (_saveService.HasSave(Filename))
        {
            _data = LoadExisting();
            _isAgeAsked = true;
        }
        else
        {
            _data = new Data();
        }
    }

    public ReadOnlyReactiveProperty<bool> YoungModeEnabled => _youngModeEnabled;

    public bool IsAgeAsked => _isAgeAsked;

    public ReadOnlyReactiveProperty<int> AgeAskedThisSession => _ageAskedThisSession;

    public void SetAge(int age)
    {
        _data.Age = age;
        _saveService.Save(Filename, _data);
        _data = _saveService.Load<Data>(Filename) ?? _data;
        if (IsChild(_data.Age) || IsChild(age))
        {
            _youngModeEnabled.Value = true;
        }

        _ageAskedThisSession.Value = age;
        _isAgeAsked = true;
    }

    private static bool IsChild(int age) => age < MediationRegulator.MAX_CHILDREN_AGE;

    // A record that exists but cannot be read keeps young mode on: the age it held is unknown, and the child
    // settings are the safe side. The file is left as it is.
    private Data LoadExisting()
    {
        Data? data;
        try
        {
            data = _saveService.Load<Data>(Filename);
        }
        catch (Exception e) when (e is SaveDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Young mode record \"{Filename}\" cannot be read, young mode stays on: {e.Message}");
            _youngModeEnabled.Value = true;
            return new Data();
        }

        data ??= new Data();
        if (IsChild(data.Age))
        {
            _youngModeEnabled.Value = true;
        }

        return data;
    }

    /// <summary>The saved record under "YoungMode".</summary>
    [Serializable]
    public class Data
    {
        public int Age;
    }
}
