using System.Numerics;
using CatCup.Engine;

namespace Game.Coins;

/// <summary>Spins the models of every coin note of the level in step, so all coins on the track show the same turn.</summary>
public class CoinsRotateController : Behaviour
{
    private const float DefaultRotateSpeed = 250f;

    [NonCopied]
    private Quaternion _currentRotation = Quaternion.Identity;

    [NonCopied]
    private float _rotationZ;

    [NonCopied]
    private readonly List<Transform> _coinsTransform = new();

    private readonly float _rotateSpeed = DefaultRotateSpeed;

    [NonCopied]
    private bool _isCoinsEnabled;

    // Coins enabled right now. Each coin reports its own enable and disable, so one coin going back to
    // the pool must not stop the spin of the others still on the track.
    [NonCopied]
    private int _enabledCoins;

    public bool CoinsEnabled => _isCoinsEnabled;

    public float RotationZ => _rotationZ;

    public IReadOnlyList<Transform> CoinTransforms => _coinsTransform;

    public void AddCoinTransform(Transform coinTransform) => _coinsTransform.Add(coinTransform);

    public void IsCoinsEnabled(bool isEnabled)
    {
        _enabledCoins = isEnabled ? _enabledCoins + 1 : Math.Max(0, _enabledCoins - 1);
        _isCoinsEnabled = _enabledCoins > 0;
    }

    public void ClearTransforms()
    {
        _coinsTransform.Clear();
        _enabledCoins = 0;
        _isCoinsEnabled = false;
    }

    protected override void Update()
    {
        if (!_isCoinsEnabled)
        {
            return;
        }

        _rotationZ += _rotateSpeed * Time.DeltaTime;
        _currentRotation = QuaternionEx.Euler(90f, 0f, _rotationZ);
        for (var i = _coinsTransform.Count - 1; i >= 0; i--)
        {
            var coin = _coinsTransform[i];
            if (coin.gameObject.IsDestroyed)
            {
                _coinsTransform.RemoveAt(i);
                continue;
            }

            coin.rotation = _currentRotation;
        }
    }
}
