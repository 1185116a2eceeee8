using System.Collections;
using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// The coin burst of a paid reward: coins pop where the handler sits and fly one after the other
/// to the balance panel, each with a coin sound. Decoration only; the caller pays the coins.
/// </summary>
public class CoinAnimationHandler : Component
{
    public Button? triggerButton;
    public Blueprint? coinPrefab;
    public int coinCount = 10;
    public float moveDuration = 1f;
    public float delayBetweenMoves = 0.05f;
    public Ease moveEaseType = Ease.InOutSine;
    public float popScale = 1.5f;
    /// <summary>The whole pop: half to grow, half to settle.</summary>
    public float popTime = 0.3f;

    private Transform? _target;
    private readonly List<SceneObject> _spawnedCoins = new();

    public override void Awake()
    {
        var display = FindObjectOfType<CoinsDisplay>();
        if (display == null)
        {
            Log.Error("CoinDisplay not found in scene.");
            return;
        }
        _target = display.transform.parent ?? display.transform;
    }

    public override void Start()
    {
        if (triggerButton.Exists()) triggerButton.onClick.AddListener(StartAnimation);
    }

    public void StartAnimation()
    {
        if (coinPrefab == null || !_target.Exists()) return;
        StartRoutine(AnimateCoins());
    }

    private IEnumerator AnimateCoins()
    {
        _spawnedCoins.Clear();
        for (int i = 0; i < coinCount; i++)
        {
            var coin = Instantiate(coinPrefab!, transform);
            coin.transform.localScale = Vector3.Zero;
            float half = popTime * 0.5f;
            Tween.ScaleTo(coin, new Vector3(popScale, popScale, popScale), half)
                .SetEase(Ease.OutBack)
                .OnComplete(sceneObject, nameof(ShrinkBack), coin);
            var audio = AudioManager.instance;
            if (audio.Exists()) audio.PlaySound(audio.coinCollectSound);
            _spawnedCoins.Add(coin);
        }

        // This burst's own coins: a burst started meanwhile refills the shared list.
        var launching = _spawnedCoins.ToArray();
        foreach (var coin in launching)
        {
            if (!coin.Exists() || !_target.Exists()) continue;
            Tween.MoveTo(coin, _target.position, moveDuration)
                .SetEase(moveEaseType)
                .OnComplete(sceneObject, nameof(OnCoinReachTarget), coin);
            yield return new WaitForSeconds(delayBetweenMoves);
        }
    }

    public void ShrinkBack(SceneObject coin)
    {
        if (!coin.Exists()) return;
        Tween.ScaleTo(coin, Vector3.One, popTime * 0.5f).SetEase(Ease.InOutSine);
    }

    public void OnCoinReachTarget(SceneObject coin)
    {
        _spawnedCoins.Remove(coin);
        Destroy(coin);
    }
}
