using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.UI;

namespace Zembrook.Olvemark;

/// <summary>
/// The age screen: asks the user's age once, stores it in the preferences under "user_age" and announces it.
/// </summary>
public class OlvemarkManager : Behaviour
{
    private const string USER_AGE_PROPERTY_NAME = "user_age";

    public bool _autoDestory = true;
    public SnapScrolling? _snapScrollingAge;
    public Button? _applyButton;
    public Text? _applyText;
    public Text? _infoMessage;

    [Inject]
    private IPreferences _preferences = null!;

    /// <summary>Raised with the confirmed age.</summary>
    public static event Action<int>? OnApplyUserAge;

    /// <summary>Handlers on the process-wide <see cref="OnApplyUserAge"/>.</summary>
    public static int ApplyUserAgeListenerCount => OnApplyUserAge?.GetInvocationList().Length ?? 0;

    /// <summary>Whether the preferences hold a confirmed age.</summary>
    public static bool IsAgeReady(IPreferences preferences) => preferences.HasKey(USER_AGE_PROPERTY_NAME);

    /// <summary>The stored age, if any; any stored integer is passed on as it is.</summary>
    public static bool TryGetUserAge(IPreferences preferences, out int age)
    {
        if (preferences.HasKey(USER_AGE_PROPERTY_NAME))
        {
            age = preferences.GetInt(USER_AGE_PROPERTY_NAME);
            return true;
        }

        age = 0;
        return false;
    }

    /// <summary>Lets a host put translated texts on the screen.</summary>
    public void LocalizeOlvemark(string applyText, string infoMessage)
    {
        if (_applyText is not null)
        {
            _applyText.text = applyText;
        }

        if (_infoMessage is not null)
        {
            _infoMessage.text = infoMessage;
        }
    }

    protected override void Awake()
    {
        if (IsAgeReady(_preferences) && _autoDestory)
        {
            Destroy(gameObject);
        }

        World.DontDestroyOnLoad(gameObject);
        _applyButton?.onClick.AddListener(ApplyUserAge);
        if (_snapScrollingAge is not null)
        {
            _snapScrollingAge.OnAgeOptionChanged += AgeOptionChangeHandler;
        }
    }

    protected override void OnDestroy()
    {
        _applyButton?.onClick.RemoveListener(ApplyUserAge);
        if (_snapScrollingAge is not null)
        {
            _snapScrollingAge.OnAgeOptionChanged -= AgeOptionChangeHandler;
        }
    }

    private void ApplyUserAge()
    {
        if (_snapScrollingAge is null)
        {
            return;
        }

        int age = _snapScrollingAge.GetCurrentElement().Age;
        if (age == 0)
        {
            return;
        }

        _preferences.SetInt(USER_AGE_PROPERTY_NAME, age);
        // Written at once: the age must survive a crash or a killed process.
        _preferences.Save();
        OnApplyUserAge?.Invoke(age);
        if (_autoDestory)
        {
            Destroy(gameObject);
        }
    }

    private void AgeOptionChangeHandler(AgeOption ageOption)
    {
        if (_applyButton is not null)
        {
            _applyButton.interactable = ageOption.Age != 0;
        }
    }
}
