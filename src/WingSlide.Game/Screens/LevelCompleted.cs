using System.Globalization;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The end-of-race screen. A victory raises the level and offers the reward times the multiplier under a swinging arrow, or the plain
/// reward; the coins then fly into the level's counter and the game returns to the garage. A failure offers restart and pays nothing.
/// </summary>
public sealed class LevelCompleted : Component
{
    /// <summary>Coins flying per payment.</summary>
    public const int CoinsPerPayment = 10;

    /// <summary>Reference units of the burst offset per unit of its random radius (0.7 .. 1.4).</summary>
    public const float BurstUnit = 160f;

    /// <summary>Full-screen black dimmer; only its alpha is animated.</summary>
    public UIImage? fade;
    public GameObject? victory;
    public GameObject? fail;
    public GameObject? confetti;
    /// <summary>Reward panel (base reward and coin icon).</summary>
    public GameObject? reward;
    /// <summary>Start of the flying coins after a skip.</summary>
    public GameObject? rewardCoin;
    public UIText? rewardText;
    public GameObject? collectButton;
    public GameObject? skipButton;
    public GameObject? restartButton;
    public GameObject? multiplier;
    /// <summary>Moves along the bar; its local x is the arrow position in bar units.</summary>
    public Transform? multiplierArrow;
    /// <summary>On the collect button: reward × multiplier.</summary>
    public UIText? buttonRewardText;
    public GameObject? finalReward;
    /// <summary>Start of the flying coins after a collect.</summary>
    public GameObject? finalRewardCoin;
    public UIText? finalRewardText;

    /// <summary>Base reward in coins, set by the level before the race.</summary>
    public int rewardAmount;

    public GameManager gameManager = null!;
    public int multipliedReward;
    /// <summary>Balance before the payment; where the counter starts.</summary>
    public int prevCoins;
    public bool canConfirmWithKeyboard;
    /// <summary>Reserved; nothing sets or reads it.</summary>
    public bool shouldCollectAfterRewarded;
    /// <summary>Reserved; nothing sets or reads it.</summary>
    public bool shouldRestartAfterInterstitial;
    /// <summary>Reserved; nothing sets or reads it.</summary>
    public bool shouldSkipAfterInterstitial;
    public bool multiplierAnimationStarted;
    public float multiplierTime;
    public float multiplierArrowAmplitude = 384f;
    /// <summary>Factor on <see cref="multiplierTime"/> inside the sine.</summary>
    public float multiplierArrowSpeed = 3f;
    public float multiplierArrowX;
    /// <summary>Multiplier under the arrow, 2 to 5; 0 until the arrow has moved once.</summary>
    public int multiplierValue;

    /// <summary>What the ten coins of one payment share.</summary>
    public sealed class Payment
    {
        public int nFinishedCoins;
        public int nCoins = CoinsPerPayment;
        /// <summary>The balance after the payment.</summary>
        public int coins;

        internal LevelCompleted? screen;

        internal void Arrive() => screen?.OnCoinArrived(this);
    }

    /// <summary>The payment in flight, or null.</summary>
    public Payment? payment;

    private bool _isVictory;

    /// <summary>Shows the screen; the panel follows after <paramref name="appearDelay"/> seconds.</summary>
    public void Show(float appearDelay, bool isVictory)
    {
        gameManager = GameManager.instance;
        _isVictory = isVictory;
        if (fade != null) fade.color = Color.Black.WithAlpha(0f);

        SetShown(victory, false);
        SetShown(fail, false);
        SetShown(confetti, false);
        SetShown(reward, false);
        SetShown(collectButton, false);
        SetShown(skipButton, false);
        SetShown(restartButton, false);
        SetShown(multiplier, false);
        SetShown(finalReward, false);

        canConfirmWithKeyboard = false;
        multiplierAnimationStarted = false;
        multiplierTime = Rng.Range(0f, MathF.Tau);

        if (isVictory)
        {
            gameManager.level = Saturating.Add(gameManager.level, 1);
            gameManager.shouldSaveDataToStorage = true;
            if (rewardText != null) rewardText.text = RewardText(1);
            SetShown(victory, true);
            SetShown(confetti, true);
        }
        else if (fail != null)
        {
            fail.transform.localScale = Vector3.Zero;
            fail.transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
            fail.SetActive(true);
        }

        Tween.DelayedCall(appearDelay, _appear ??= Appear).SetTarget(this);
        gameObject.SetActive(true);
    }

    /// <summary>The panel comes up: each element grows from nothing after its own delay.</summary>
    private void Appear()
    {
        var lm = LevelManager.instance;
        if (lm != null)
        {
            SetShown(lm.levelCanvas, false);
            SetShown(lm.levelProgressCanvas, false);
            SetShown(lm.playerPosCanvas, false);
        }
        fade?.TweenAlpha(0.5f, 0.25f).SetEase(Ease.OutSine);

        if (_isVictory)
        {
            PopIn(reward, 1.5f, Ease.OutBack);
            PopIn(multiplier, 1.75f, Ease.OutBack);
            multiplierAnimationStarted = true;
            PopIn(collectButton, 2.0f, Ease.OutBack);
            PopIn(skipButton, 2.5f, Ease.OutSine);
        }
        else
        {
            PopIn(restartButton, 1.5f, Ease.OutBack);
        }

        if (!gameManager.isTouchDevice) Tween.DelayedCall(_isVictory ? 2.0f : 1.75f, _allowKeyboard ??= AllowKeyboard).SetTarget(this);
    }

    private void AllowKeyboard() => canConfirmWithKeyboard = true;

    private Action? _appear, _allowKeyboard;

    // The reward's texts, alone and at each multiplier, made once per reward (the level sets it while it loads) rather than at the
    // finish and at every swing of the arrow.
    private string?[]? _rewardTexts;
    private int _rewardTextsFor = -1;
    private const int MostMultiplier = 5;

    /// <summary>Makes the texts of <see cref="rewardAmount"/> at every multiplier, unless they are made for it already.</summary>
    internal void PrepareRewardTexts()
    {
        if (_rewardTexts != null && _rewardTextsFor == rewardAmount) return;
        _rewardTexts ??= new string?[MostMultiplier + 1];
        _rewardTextsFor = rewardAmount;
        for (int m = 1; m <= MostMultiplier; m++) _rewardTexts[m] = Saturating.Multiply(rewardAmount, m).ToString(CultureInfo.InvariantCulture);
    }

    private string RewardText(int multiplier)
    {
        PrepareRewardTexts();
        if (multiplier >= 1 && multiplier <= MostMultiplier) return _rewardTexts![multiplier]!;
        return Saturating.Multiply(rewardAmount, multiplier).ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc/>
    protected override void OnCloned()
    {
        base.OnCloned();
        _rewardTexts = null;
        _rewardTextsFor = -1;
    }

    /// <summary>Makes the screen's timed callbacks while the level loads, so that the finish allocates none.</summary>
    internal void PrepareCallbacks()
    {
        _appear = Appear;
        _allowKeyboard = AllowKeyboard;
    }

    private static void PopIn(GameObject? go, float delay, Ease ease)
    {
        if (go == null) return;
        go.transform.localScale = Vector3.Zero;
        go.SetActive(true);
        go.transform.TweenScale(1f, 0.25f).SetDelay(delay).SetEase(ease);
    }

    private static void SetShown(GameObject? go, bool on) => go?.SetActive(on);

    private static bool IsShown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>The arrow's distance from the middle below which the reward is multiplied by 5 (strict).</summary>
    public const float Times5Within = 64f;
    /// <summary>... by 4.</summary>
    public const float Times4Within = 192f;
    /// <summary>... by 3; beyond it by 2.</summary>
    public const float Times3Within = 320f;

    /// <summary>The multiplier of an arrow position: ×5 below 64, ×4 below 192, ×3 below 320, else ×2 (all strict).</summary>
    public static int MultiplierAt(float arrowX)
    {
        float a = MathF.Abs(arrowX);
        if (a < Times5Within) return 5;
        if (a < Times4Within) return 4;
        if (a < Times3Within) return 3;
        return 2;
    }

    public override void Update()
    {
        // The keys first: a key that stops the arrow pays the multiplier the player saw, where the last frame drew the arrow, as a
        // click on the button does (the buttons act before the updates). Moving it first would pay where it goes next, a band
        // further at a low frame rate.
        if (canConfirmWithKeyboard) HandleKeys();
        if (multiplierAnimationStarted) MoveArrow();
    }

    private void MoveArrow()
    {
        multiplierTime += Time.deltaTime;
        multiplierArrowX = multiplierArrowAmplitude * MathF.Sin(multiplierTime * multiplierArrowSpeed);
        if (multiplierArrow != null) multiplierArrow.localPosition = new Vector3(multiplierArrowX, 0f, 0f);
        int value = MultiplierAt(multiplierArrowX);
        if (value == multiplierValue) return;
        multiplierValue = value;
        if (buttonRewardText != null) buttonRewardText.text = RewardText(value);
    }

    private void HandleKeys()
    {
        if (Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Space))
        {
            if (IsShown(collectButton))
            {
                canConfirmWithKeyboard = false;
                multiplierAnimationStarted = false;
                CollectReward();
                return;
            }
            if (IsShown(restartButton))
            {
                canConfirmWithKeyboard = false;
                Restart();
                return;
            }
        }
        if (Input.GetKeyDown(Key.Escape) && IsShown(skipButton))
        {
            canConfirmWithKeyboard = false;
            multiplierAnimationStarted = false;
            SkipRewardMultiplier();
        }
    }

    public void OnCollectPressed()
    {
        multiplierAnimationStarted = false;
        CollectReward();
    }

    public void OnSkipPressed()
    {
        multiplierAnimationStarted = false;
        SkipRewardMultiplier();
    }

    public void OnRestartPressed() => Restart();

    /// <summary>Pays reward × multiplier and flies the coins from the final panel.</summary>
    public void CollectReward()
    {
        SetShown(collectButton, false);
        SetShown(skipButton, false);
        multipliedReward = Saturating.Multiply(rewardAmount, multiplierValue);
        if (finalRewardText != null) finalRewardText.text = multipliedReward.ToString(CultureInfo.InvariantCulture);
        SetShown(finalReward, true);
        Pay(multipliedReward, finalRewardCoin);
    }

    /// <summary>Pays the plain reward and flies the coins from the reward panel.</summary>
    public void SkipRewardMultiplier()
    {
        SetShown(collectButton, false);
        SetShown(skipButton, false);
        Pay(rewardAmount, rewardCoin);
    }

    private void Pay(int amount, GameObject? source)
    {
        var gm = gameManager;
        var lm = LevelManager.instance;
        if (lm != null) SetShown(lm.coinsCanvas, true);
        prevCoins = gm.coins;
        gm.coins = Saturating.Add(gm.coins, amount);
        gm.shouldSaveDataToStorage = true;
        payment = new Payment { coins = gm.coins, screen = this };
        if (lm != null) SetShown(lm.coinsTransferCanvas, true);
        LaunchCoins(payment, source);
    }

    /// <summary>Ten copies of the source coin burst out and fly, one after another, into the level's coin counter.</summary>
    private void LaunchCoins(Payment pay, GameObject? source)
    {
        var lm = LevelManager.instance;
        var layer = lm?.coinsTransferCanvas;
        if (source == null || layer == null || lm == null)
        {
            // Nothing to animate: settle the payment at once.
            for (int i = 0; i < pay.nCoins; i++) pay.Arrive();
            return;
        }
        // Elements live in canvas space; bring the layout up to date now that the panels and the counter have been shown.
        Runtime.Current?.Service<UIService>().Layout();
        var layerT = layer.transform;
        var start = ToLayer(layerT, CanvasPoint(source.transform));
        var target = ToLayer(layerT, CanvasPoint(lm.coinsIcon!));
        var arrive = pay.Arrive;

        for (int i = 0; i < pay.nCoins; i++)
        {
            var copy = GameObject.Instantiate(source, layerT);
            var ct = copy.transform;
            ct.SetAsFirstSibling();
            var rect = copy.GetComponent<UIRect>();
            if (rect != null)
            {
                rect.anchor = new Vector2(0.5f, 0.5f);
                rect.stretch = false;
            }
            ct.localRotation = Quaternion.Identity;
            ct.localPosition = new Vector3(start, 0f);
            ct.localScale = new Vector3(0.7f);

            float r = Rng.Range(0.7f, 1.4f);
            float angle = Rng.Range(0f, 360f) * MathX.Deg2Rad;
            var burst = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * (r * BurstUnit);

            Tween.Sequence()
                .AppendInterval(i * 0.05f)
                .Append(ct.TweenLocalPosition(new Vector3(start + burst, 0f), 0.5f).SetEase(Ease.OutSine))
                .Join(ct.TweenPunchScale(Vector3.One, 0.5f, 4, 0.2f))
                .AppendInterval(0.5f)
                .Append(ct.TweenLocalPosition(new Vector3(target, 0f), 0.5f).SetEase(Ease.InOutSine))
                .AppendCallback(arrive)
                .SetTarget(ct);
        }
    }

    private static Vector2 CanvasPoint(Transform t)
    {
        var r = t.gameObject.GetComponent<UIRect>();
        return r != null ? r.canvasCenter : new Vector2(t.position.X, t.position.Y);
    }

    // A canvas point in the local frame of the coin layer (a canvas root, or an element that has its own place, turn and scale).
    private static Vector2 ToLayer(Transform layer, Vector2 canvasPoint)
    {
        var r = layer.gameObject.GetComponent<UIRect>();
        if (r == null) return canvasPoint;
        var d = canvasPoint - r.canvasCenter;
        float a = -r.canvasAngle * MathX.Deg2Rad;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        var s = r.canvasScale;
        return new Vector2(s.X != 0f ? local.X / s.X : 0f, s.Y != 0f ? local.Y / s.Y : 0f);
    }

    /// <summary>The counter value after <paramref name="nFinished"/> of <paramref name="nCoins"/> coins have landed.</summary>
    public static int CounterValue(int prevCoins, int coins, int nFinished, int nCoins)
    {
        float f = MathX.Clamp01((float)nFinished / nCoins);
        // The share of the payment in single precision, the balance itself added exactly: a float holds a large balance only to the
        // nearest 128 or so, and the counter would jump below where it started (or wrap when cast back).
        float share = MathF.Ceiling(((long)coins - prevCoins) * f);
        return Saturating.Clamp(prevCoins + (long)share);
    }

    private void OnCoinArrived(Payment pay)
    {
        pay.nFinishedCoins++;
        var text = LevelManager.instance?.coinsText;
        if (pay.nFinishedCoins < pay.nCoins)
        {
            if (text != null) text.text = CounterValue(prevCoins, pay.coins, pay.nFinishedCoins, pay.nCoins).ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (text != null) text.text = pay.coins.ToString(CultureInfo.InvariantCulture);
        ReturnToGarage();
    }

    public void Restart() => gameManager.StartCoroutine(gameManager.ReloadCurrentSceneC());

    public void ReturnToGarage() => gameManager.StartCoroutine(gameManager.ChangeSceneFromLevelToGarageC());
}
