using CatCup.Engine;
using CatCup.Engine.DI;
using Zembrook.Olvemark;

/// <summary>
/// Waits for the user's age (stored by the age screen, or confirmed on it), sends the age-based settings and
/// then starts the advertising service. Only the first age it sees is applied.
/// </summary>
public class MediationRegulatorManager : Behaviour
{
    [Inject]
    private IAdvertisementService _advertisementService = null!;

    [Inject]
    private MediationRegulator _regulator = null!;

    [Inject]
    private IPreferences _preferences = null!;

    private bool _applied;
    private bool _subscribed;

    public void OnApplyUserAge(int age)
    {
        Unsubscribe();
        if (_applied)
        {
            return;
        }

        ApplyAgeAction(age);
        Destroy(gameObject);
    }

    protected override void Awake()
    {
        World.DontDestroyOnLoad(gameObject);
        if (OlvemarkManager.TryGetUserAge(_preferences, out int age))
        {
            ApplyAgeAction(age);
            Destroy(gameObject);
        }
    }

    protected override void Start()
    {
        // A manager that applied the stored age is on its way out; listening now would apply a second age later.
        if (_applied)
        {
            return;
        }

        OlvemarkManager.OnApplyUserAge += OnApplyUserAge;
        _subscribed = true;
    }

    // The event is static: a destroyed manager must not stay on it.
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            OlvemarkManager.OnApplyUserAge -= OnApplyUserAge;
            _subscribed = false;
        }
    }

    private void ApplyAgeAction(int age)
    {
        _applied = true;
        _regulator.ResolveUser(age);
        // Started, not awaited: nobody waits for the SDK's start.
        _ = _advertisementService.InitializeAsync();
    }
}
