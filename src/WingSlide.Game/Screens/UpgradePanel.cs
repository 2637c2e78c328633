using System.Numerics;
using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// One upgrade of the newest unlocked car in the garage: its level, and a buy button with the price, a free-upgrade button (once per
/// visit, only after a purchase and only while unaffordable) or the max marker. Cars before the newest count as maxed.
/// </summary>
public class UpgradePanel : Component
{
    /// <summary>The upgrade kind a panel sells; the values are stored, so they stay fixed.</summary>
    public enum Type
    {
        Speed = 0,
        Acceleration = 1,
        Control = 2,
    }

    public Type type;
    public GameObject? buyButton;
    /// <summary>The free upgrade (no advert is actually shown).</summary>
    public GameObject? adButton;
    /// <summary>The max-level marker.</summary>
    public GameObject? max;
    public UIText? levelText;
    /// <summary>The price on <see cref="buyButton"/>.</summary>
    public UIText? priceText;
    public GameManager gameManager = null!;
    public GarageManager garageManager = null!;
    public int level;
    /// <summary>Current price in coins; 0 while the free upgrade is offered.</summary>
    public int price;
    /// <summary>Reserved; nothing sets or reads it.</summary>
    public bool shouldUpgradeAfterRewarded;
    /// <summary>This panel gave its free upgrade during this garage visit.</summary>
    public bool upgradedForRewarded;

    /// <summary>Optional level pips: the first <see cref="level"/> are lit.</summary>
    public UIImage[] levelPips = Array.Empty<UIImage>();
    public Color pipOnColor = UIKit.Palette.Gold;
    public Color pipOffColor = UIKit.Palette.Disabled;

    /// <summary>The buy button's face, dimmed while the coins do not cover the price.</summary>
    public UIImage? buyImage;
    public Color buyColor = UIKit.Palette.Good;
    public Color buyDimmedColor = Color.Hex(0x7C8A80);
    /// <summary>Shown for a moment when the buy button is pressed without enough coins.</summary>
    public GameObject? notEnoughHint;

    public const float HintSeconds = 1.4f;
    private const float ShakeSeconds = 0.36f;
    private Vector2 _buyHome;
    private bool _buyHomeKnown;
    private float _hintLeft;

    /// <summary>True while the buy button shows a price the coins do not cover.</summary>
    public bool BuyDimmed { get; private set; }

    // The garage can ask for a refresh in its first frame, before this panel's own.
    private void Resolve()
    {
        if (gameManager == null) gameManager = GameManager.instance;
        if (garageManager == null) garageManager = GarageManager.instance!;
    }

    public override void Awake()
    {
        Resolve();
        notEnoughHint?.SetActive(false);
    }

    public override void Update()
    {
        // Coins can change without a refresh (a purchase on another panel, the developer panel): the dimming follows them.
        if (buyButton != null && buyButton.activeSelf) SetDimmed(gameManager != null && gameManager.coins < price);
        if (_hintLeft > 0f)
        {
            _hintLeft -= Time.deltaTime;
            if (_hintLeft <= 0f) notEnoughHint?.SetActive(false);
        }
    }

    private void SetDimmed(bool dimmed)
    {
        BuyDimmed = dimmed;
        if (buyImage != null) buyImage.color = dimmed ? buyDimmedColor : buyColor;
    }

    public override void Start()
    {
        gameManager = GameManager.instance;
        garageManager = GarageManager.instance!;
        UpdatePanel();
    }

    /// <summary>Price of an upgrade from <paramref name="level"/> with <paramref name="nMaxedCars"/> cars maxed.</summary>
    public static int PriceFor(Type type, int level, int nMaxedCars)
    {
        int k = type switch
        {
            Type.Speed => 15,
            Type.Acceleration => 10,
            _ => 5,
        };
        int pow = (int)MathF.Round(MathF.Pow(2f, level), MidpointRounding.ToEven);
        return 50 * nMaxedCars + 50 + k * pow;
    }

    public void UpdatePanel()
    {
        Resolve();
        var gm = gameManager;
        buyButton?.SetActive(false);
        adButton?.SetActive(false);
        max?.SetActive(false);

        if (garageManager != null && garageManager.carIndex < gm.nMaxedCars) level = gm.maxLevel;
        else level = type switch
        {
            Type.Control => gm.controlLevel,
            Type.Acceleration => gm.accelerationLevel,
            _ => gm.speedLevel,
        };
        if (levelText != null) levelText.text = level.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < levelPips.Length; i++) levelPips[i].color = i < level ? pipOnColor : pipOffColor;

        if (level == gm.maxLevel)
        {
            max?.SetActive(true);
            return;
        }

        price = PriceFor(type, level, gm.nMaxedCars);
        if (!upgradedForRewarded && garageManager != null && garageManager.upgradeWasBought && gm.coins < price)
        {
            adButton?.SetActive(true);
            price = 0;
        }
        else
        {
            if (priceText != null) priceText.text = price.ToString(CultureInfo.InvariantCulture);
            buyButton?.SetActive(true);
            SetDimmed(gm.coins < price);
        }
    }

    /// <summary>Buys the upgrade if the coins cover the price; otherwise nothing is bought, the button shakes and the hint shows.</summary>
    public void OnBuyPressed()
    {
        if (gameManager.coins >= price) Upgrade();
        else NotEnoughCoins();
    }

    /// <summary>The feedback of a buy the coins do not cover: a short shake of the button and the "not enough coins" hint.</summary>
    public void NotEnoughCoins()
    {
        if (notEnoughHint != null)
        {
            notEnoughHint.SetActive(true);
            _hintLeft = HintSeconds;
        }
        var rect = buyButton?.GetComponent<UIRect>();
        if (rect == null) return;
        var t = rect.transform;
        if (!_buyHomeKnown)
        {
            _buyHome = rect.anchoredPosition;
            _buyHomeKnown = true;
        }
        // A press during a shake starts it again from the button's place.
        Tween.Kill(t);
        rect.anchoredPosition = _buyHome;
        float step = ShakeSeconds / 5f;
        Tween.Sequence()
            .Append(rect.TweenAnchorX(_buyHome.X + 16f, step * 0.5f).SetEase(Ease.OutQuad))
            .Append(rect.TweenAnchorX(_buyHome.X - 14f, step).SetEase(Ease.InOutQuad))
            .Append(rect.TweenAnchorX(_buyHome.X + 9f, step).SetEase(Ease.InOutQuad))
            .Append(rect.TweenAnchorX(_buyHome.X - 4f, step).SetEase(Ease.InOutQuad))
            .Append(rect.TweenAnchorX(_buyHome.X, step * 1.5f).SetEase(Ease.OutQuad))
            .SetTarget(t);
    }

    /// <summary>The free upgrade, granted at once.</summary>
    public void OnAdPressed() => Upgrade();

    public void Upgrade()
    {
        Resolve();
        if (price >= 1)
        {
            gameManager.AddCoins(-price);
            garageManager.UpdateCoinsText();
            garageManager.upgradeWasBought = true;
        }
        else
        {
            upgradedForRewarded = true;
        }
        gameManager.IncreaseUpgradeLevel(type);
        garageManager.UpdateAfterUpgrade(this);
    }

    /// <summary>The level-up pop of the level text.</summary>
    public void BounceLevelText()
    {
        if (levelText == null) return;
        var t = levelText.transform;
        Tween.Sequence()
            .Append(t.TweenScale(1.5f, 0.25f).SetEase(Ease.OutQuad))
            .Append(t.TweenScale(1f, 0.25f).SetEase(Ease.InQuad))
            .SetTarget(t);
    }
}
